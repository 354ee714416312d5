using Platform.Core;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The chests' static event; the chest behaviour itself is the other part of this class.</summary>
public abstract partial class BaseChestBehaviour
{
    /// <summary>A chest opened and pays the amount as primary (flag set) or secondary money.</summary>
    public static event Action<int, bool, bool>? ChestOpened { add => S.ChestOpened += value; remove => S.ChestOpened -= value; }

    internal static void RaiseChestOpened(int gainedMoneyAmount, bool IsRewarded, bool gainedPrimaryScore) =>
        S.ChestOpened?.Invoke(gainedMoneyAmount, IsRewarded, gainedPrimaryScore);

    private sealed class State
    {
        public Action<int, bool, bool>? ChestOpened;
    }

    private static State S => EngineLocal<State>.Value;
}
