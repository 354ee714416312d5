using Zar.Tamblo.Systems.DecorationMenu.Scripts;
namespace Game.Meta;

/// <summary>Reads the rewarded-ad result payload: a pair of the placement and whether the ad rewarded.</summary>
internal static class RewardedResult
{
    public const string EventName = "MediationRVHandle_OnRewardedResulted";

    public static bool TryRead(object? payload, out string placement, out bool rewarded)
    {
        if (payload is ValueTuple<string, bool> pair)
        {
            placement = pair.Item1;
            rewarded = pair.Item2;
            return true;
        }
        placement = "";
        rewarded = false;
        return false;
    }
}
