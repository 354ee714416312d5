/*
 * Before the first scene loads, the configured goals are parsed, those already passed are dropped
 * and the rest are queued by ascending threshold. A callback on the stored revenue total then
 * sends goals from the head of the queue.
 */
using System.Globalization;
using Platform.Core;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// Sends one attribution event per revenue goal the first time the total estimated ad revenue rises
/// strictly above the goal's single-precision threshold; goals passed in earlier runs are not queued.
/// </summary>
public static class OrvaneRoasGoalTracking
{
    private sealed class State
    {
        /// <summary>
        /// Null while there is nothing to track.
        /// </summary>
        public Queue<(float Threshold, string Token)>? _remainingGoals;
    }

    private static State S => EngineLocal<State>.Value;

    private static Queue<(float Threshold, string Token)>? _remainingGoals { get => S._remainingGoals; set => S._remainingGoals = value; }

    internal static int RemainingGoalCount => _remainingGoals?.Count ?? 0;

    [StartupHook(LoadPhase.BeforeSceneLoad)]
    public static void Initialize()
    {
        string? text = GetConfigSafe<string?>(SDKConfigKeys.STR_SPECIAL_FORMATTED_ROAS_GOAL_POINTS, null);
        if (string.IsNullOrWhiteSpace(text)) return;
        double current = UserData.Load(OrvaneAppTracking.EST_LTV_ALL, 0d);

        var kept = new List<(float Threshold, string Token)>();
        var parts = text.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            var pieces = parts[i].Split('=');
            // Parts read threshold=token, joined by "&", as in "5=abc&10=def". One bad part
            // discards all goals, since the queue is assigned only after the loop.
            if (pieces.Length < 2 || !float.TryParse(pieces[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float threshold))
            {
                // The part is not quoted: it holds a token.
                OrvaneSDK.LogError($"ROAS goals: part {i + 1} of the goal string cannot be read; no goal is tracked in this run.");
                return;
            }
            // A total equal to the threshold keeps the goal, matching the strict comparison in
            // HandleLTV.
            if (current < threshold) kept.Add((threshold, pieces[0]));
        }
        if (kept.Count == 0) return;
        kept.Sort((a, b) => a.Threshold.CompareTo(b.Threshold));
        _remainingGoals = new Queue<(float, string)>(kept);
        UserData.AddAlteringCallback(OrvaneAppTracking.EST_LTV_ALL, HandleLTV);
    }

    public static void HandleLTV(object? value)
    {
        if (_remainingGoals is null) return;
        double x = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        // One rise can pass several goals: with thresholds 1, 2 and 5, a total of 3 sends two and
        // leaves 5.
        while (_remainingGoals.Count > 0 && x > _remainingGoals.Peek().Threshold)
            OrvaneSDK.SendAppTrackingEvent(_remainingGoals.Dequeue().Token, null, null);
    }
}
