namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The key-system micro game's static events; the micro game itself is the other part of this class.</summary>
public partial class ChestroomKeySystemMicroGame
{
    /// <summary>The player popped the floating key bubble during play.</summary>
    public static event Action? BubblePopped;
    /// <summary>The key-system micro game opens the chest room, right after it paused the mini game.</summary>
    public static event Action? RewardedGameOpening;

    internal static void RaiseBubblePopped() => BubblePopped?.Invoke();
    internal static void RaiseRewardedGameOpening() => RewardedGameOpening?.Invoke();

    internal static void ResetStaticEventsForTests()
    {
        BubblePopped = null;
        RewardedGameOpening = null;
    }
}
