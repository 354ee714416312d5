using Platform.Core;

namespace MiniGameSystem.UI;

/// <summary>The floating money bubble's static event; the element itself is the other part of this class.</summary>
public partial class Floating3DRewardedMoneyBubbleUIElement
{
    /// <summary>The bubble's rewarded ad was watched: pays the amount as secondary (flag set) or primary money.</summary>
    public static event Action<int, bool, FeedbackType[]?>? RewardedWatched { add => S.RewardedWatched += value; remove => S.RewardedWatched -= value; }

    internal static void RaiseRewardedWatched(int gainedMoneyAmount, bool gainedSecondaryScore, FeedbackType[]? feedbackList) =>
        S.RewardedWatched?.Invoke(gainedMoneyAmount, gainedSecondaryScore, feedbackList);

    private sealed class State
    {
        public Action<int, bool, FeedbackType[]?>? RewardedWatched;
    }

    private static State S => EngineLocal<State>.Value;
}
