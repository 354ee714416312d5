namespace MiniGameSystem.GameData;

/// <summary>The mini-game types that have rewarded objects, and how many each has (empty in this game).</summary>
public static class GamesThatHaveRewardedObjects
{
    public static List<MiniGameTypes> RewardedLevelTypes { get; } = new();
    public static Dictionary<MiniGameTypes, int> RewardedLevelTypesItemCount { get; } = new();

    internal static void ResetForTests()
    {
        RewardedLevelTypes.Clear();
        RewardedLevelTypesItemCount.Clear();
    }
}
