/*
 * The load hook subscribes to the level and background events, and the handlers share their clocks
 * through one State object. OnLevelBegin resets those clocks and arms a one-shot touch handler;
 * OnFirstTouch and OnLevelEnd then measure from the same start and subtract the time added up by
 * the background pair. Separately, the first level start builds a queue of goals sorted by level,
 * and changes of the global level index take goals from its head. A level must begin before its
 * touch or end is measured.
 */
using System.Globalization;
using com.orvane.sdk.utilities.instanced;
using Platform.Core;
using static com.orvane.sdk.SDKConfig;

namespace com.orvane.sdk;

/// <summary>
/// Measures each level between the level start and end: the time to the first touch and the duration,
/// both without background time, and the frame rate while it runs; and sends one attribution event per
/// level goal the first time the player's level index reaches it.
/// </summary>
public static partial class OrvaneLevelTracking
{
    public const string LEVEL_INDEX_KEY = "OrvaneLT_LevelIndex";

    private sealed class State
    {
        /// <summary>
        /// Ascending by level. Stays null until Initialize has read a complete, non-empty goal
        /// list.
        /// </summary>
        public Queue<(string Token, int Level)>? _remainingGoals;
        public DateTime _levelBegin;
        /// <summary>
        /// Zero until the first touch of the level.
        /// </summary>
        public TimeSpan _levelFirstTouchDuration;
        public DateTime _backgroundTimerBegin;
        /// <summary>
        /// Sum of all background stays since the level began.
        /// </summary>
        public TimeSpan _timeSpentInBackground;
        public FPSTracker _fpsTracker = new();
        public Action? _initialize;
    }

    private static State S => EngineLocal<State>.Value;

    private static Queue<(string Token, int Level)>? _remainingGoals { get => S._remainingGoals; set => S._remainingGoals = value; }
    private static readonly Dictionary<string, object> _options = new() { [OrvaneAnalytics.WITH_GAME_PROGRESS] = true };
    private static DateTime _levelBegin { get => S._levelBegin; set => S._levelBegin = value; }
    private static TimeSpan _levelFirstTouchDuration { get => S._levelFirstTouchDuration; set => S._levelFirstTouchDuration = value; }
    private static DateTime _backgroundTimerBegin { get => S._backgroundTimerBegin; set => S._backgroundTimerBegin = value; }
    private static TimeSpan _timeSpentInBackground { get => S._timeSpentInBackground; set => S._timeSpentInBackground = value; }
    private static FPSTracker _fpsTracker { get => S._fpsTracker; set => S._fpsTracker = value; }
    private static Action? _initialize { get => S._initialize; set => S._initialize = value; }
    /// <summary>
    /// Held in a field so that subscribing and unsubscribing use the same delegate.
    /// </summary>
    private static readonly Action<int> _onFirstTouch = OnFirstTouch;
    private static readonly Action<GlobalData.GlobalDataObject> _handleUserLevel = HandleUserLevel;

    internal static FPSTracker Tracker => _fpsTracker;
    internal static int RemainingGoalCount => _remainingGoals?.Count ?? 0;

    [StartupHook(LoadPhase.AfterAssembliesLoaded)]
    public static void InitializeOnStart()
    {
        // Kept so that Initialize can remove this very listener when it runs.
        _initialize = Initialize;
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, _initialize, false, 1);
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, (Action)OnLevelBegin);
        OrvaneSDK.AddListener(OrvaneEvent.LevelTracking.END_TRACKING, (Action)OnLevelEnd);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_WENT_BACKGROUND, (Action)StartBackgroundTimer);
        OrvaneSDK.AddListener(OrvaneEvent.BackgroundHandling.APP_CAME_FOREGROUND, (Action)EndBackgroundTimer);
    }

    /// <summary>The level goals, once, at the first level start (after the level index has been read).</summary>
    public static void Initialize()
    {
        // Removed before the early returns below, so a missing or unreadable configuration is not
        // read again at the next level.
        if (_initialize is not null) OrvaneSDK.TryRemoveListener(OrvaneEvent.LevelTracking.BEGIN_TRACKING, _initialize);
        var pairs = GetSpecialFormattedConfigSafe(SDKConfigKeys.STR_SPECIAL_FORMATTED_LEVEL_COMPLETE_GOAL_POINTS, null);
        if (pairs is null || pairs.Count == 0) return;
        var goals = new List<(string Token, int Level)>(pairs.Count);
        for (int i = 0; i < pairs.Count; i++)
        {
            // One unreadable level gives up all goals, because the queue is assigned only after
            // the loop: with levels "3" and "x", part 2 is logged and level 3 is not tracked
            // either.
            if (!int.TryParse(pairs[i].Item2, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                OrvaneSDK.LogError($"Level goals: part {i + 1} of the goal string cannot be read; no level goal is tracked in this run.");
                return;
            }
            goals.Add((pairs[i].Item1, level));
        }
        // HandleUserLevel looks only at the head of the queue, so the lowest level must come
        // first.
        goals.Sort((a, b) => a.Level.CompareTo(b.Level));
        int current = CurrentLevelIndex();
        // Goals at or below the current level count as reached: at level 5, goals 3, 5 and 8 leave
        // only 8. Without a stored level the current one is -1, so a goal at level 0 is kept.
        _remainingGoals = new Queue<(string, int)>(goals.Where(g => g.Level > current));
        // Registered last, when the queue is ready for the first change.
        GlobalData.Get(LEVEL_INDEX_KEY).SetListener(_handleUserLevel);
    }

    public static void HandleUserLevel(GlobalData.GlobalDataObject levelIndexObject)
    {
        if (_remainingGoals is not { Count: > 0 } goals) return;
        // Only in these two states is there a level to read.
        if (levelIndexObject.CurrentState is not (GlobalData.GlobalDataState.Created or GlobalData.GlobalDataState.Updated)) return;
        // At or above, so a goal at 8 is still sent when the index goes from 7 to 9. Dequeuing
        // removes the goal, so it is not sent again.
        if (levelIndexObject.GetData<int>() >= goals.Peek().Level)
            OrvaneSDK.SendAppTrackingEvent(goals.Dequeue().Token, null, null);
    }

    /// <summary>
    /// Returns -1 when no level has been stored, which lies below any level counted from 0.
    /// </summary>
    private static int CurrentLevelIndex()
    {
        var value = GlobalData.Get(LEVEL_INDEX_KEY);
        return value.CurrentState is GlobalData.GlobalDataState.Created or GlobalData.GlobalDataState.Updated ? value.GetData<int>() : -1;
    }

    public static void OnLevelBegin()
    {
        _fpsTracker.StartFPSTracking();
        OrvaneSDK.SendAnalyticEvent("SDK_LevelStart", null, _options);
        // The three clocks are reset before the touch handler is armed, so a touch is measured
        // against this level and not the last one.
        _levelBegin = Time.UtcNow;
        _levelFirstTouchDuration = TimeSpan.Zero;
        _timeSpentInBackground = TimeSpan.Zero;
        // Once only: a level that ends before any touch must not leave a second subscription behind.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        TouchTrackingUtility.TouchDownTracked += _onFirstTouch;
    }

    public static void OnFirstTouch(int touchCount)
    {
        // Unsubscribes itself, so later touches in the level leave the measured delay alone.
        TouchTrackingUtility.TouchDownTracked -= _onFirstTouch;
        // Example: a touch 10 s after the start, with 4 s spent in the background, gives 6 s.
        _levelFirstTouchDuration = Time.UtcNow - _levelBegin - _timeSpentInBackground;
        OrvaneSDK.SendAnalyticEvent("SDK_LevelFirstTouch", null, _options);
        OrvaneSDK.SendSDKEvent(OrvaneEvent.LevelTracking.FIRST_TOUCH);
    }

    public static void OnLevelEnd()
    {
        _fpsTracker.FinishFPSTracking();
        // Example: 60 s since the start, 10 s in the background and a first touch at 6 s report
        // 50, 6 and 44. Without a touch the delay is 0 and the last figure equals the whole
        // duration.
        var duration = Time.UtcNow - _levelBegin - _timeSpentInBackground;
        OrvaneSDK.SendAnalyticEvent("SDK_LevelComplete", new Dictionary<string, object>
        {
            ["m_LevelDurationInSeconds"] = WholeSeconds(duration),
            ["m_LevelFirstTouchDelayInSeconds"] = WholeSeconds(_levelFirstTouchDuration),
            ["m_LevelDurationFromFirstTouch"] = WholeSeconds(duration - _levelFirstTouchDuration),
        }, _options);
        OrvaneSDK.SendAnalyticEvent("SDK_Health_FPS", _fpsTracker.ToParameters(), _options);
    }

    /// <summary>
    /// Also sends the frame rate figures as they stand when the app leaves the foreground.
    /// </summary>
    public static void StartBackgroundTimer()
    {
        _backgroundTimerBegin = Time.UtcNow;
        OrvaneSDK.SendAnalyticEvent("SDK_Health_FPS_BG", _fpsTracker.ToParameters(), _options);
    }

    /// <summary>
    /// Relies on StartBackgroundTimer having set the begin time. It adds to the sum, so stays of 5
    /// s and 7 s count as 12 s.
    /// </summary>
    public static void EndBackgroundTimer() => _timeSpentInBackground += Time.UtcNow - _backgroundTimerBegin;

    /// <summary>
    /// Halves go to the even number: 2.5 gives 2 and 3.5 gives 4. Each figure is rounded on its
    /// own, so they need not add up: 10.5 s in all with a touch at 3.5 s reports 10, 4 and 7.
    /// </summary>
    private static double WholeSeconds(TimeSpan span) => System.Math.Round(span.TotalSeconds, MidpointRounding.ToEven);
}
