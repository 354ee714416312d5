using Platform.Core;

namespace MiniGameSystem.GameData;

/// <summary>The mini-game types that have rewarded objects, and how many each has (empty in this game), one set per engine.</summary>
public static class GamesThatHaveRewardedObjects
{
    private sealed class State
    {
        public readonly List<MiniGameTypes> rewardedLevelTypes = new();
        public readonly Dictionary<MiniGameTypes, int> rewardedLevelTypesItemCount = new();
    }

    private static State S => EngineLocal<State>.Value;

    public static List<MiniGameTypes> RewardedLevelTypes => S.rewardedLevelTypes;
    public static Dictionary<MiniGameTypes, int> RewardedLevelTypesItemCount => S.rewardedLevelTypesItemCount;
}
