namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The chests' static event; the chest behaviour itself is the other part of this class.</summary>
public abstract partial class BaseChestBehaviour
{
    /// <summary>A chest opened and pays the amount as primary (flag set) or secondary money.</summary>
    public static event Action<int, bool, bool>? ChestOpened;

    internal static void RaiseChestOpened(int gainedMoneyAmount, bool IsRewarded, bool gainedPrimaryScore) =>
        ChestOpened?.Invoke(gainedMoneyAmount, IsRewarded, gainedPrimaryScore);

    internal static void ResetStaticEventsForTests() => ChestOpened = null;
}
