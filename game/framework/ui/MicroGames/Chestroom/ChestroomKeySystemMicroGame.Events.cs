using Platform.Core;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The key-system micro game's static events; the micro game itself is the other part of this class.</summary>
public partial class ChestroomKeySystemMicroGame
{
    private sealed class State
    {
        public Action? BubblePopped;
        public Action? RewardedGameOpening;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>The player popped the floating key bubble during play.</summary>
    public static event Action? BubblePopped { add => S.BubblePopped += value; remove => S.BubblePopped -= value; }
    /// <summary>The key-system micro game opens the chest room, right after it paused the mini game.</summary>
    public static event Action? RewardedGameOpening { add => S.RewardedGameOpening += value; remove => S.RewardedGameOpening -= value; }

    internal static void RaiseBubblePopped() => S.BubblePopped?.Invoke();
    internal static void RaiseRewardedGameOpening() => S.RewardedGameOpening?.Invoke();
}
