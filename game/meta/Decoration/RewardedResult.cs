using com.orvane.sdk;
using MiniGameSystem.Managers;
using MiniGameSystem.UI;

namespace Game.Meta;

/// <summary>The decoration menu's rewarded ads: shows one, and reads its result payload (the placement and whether the ad rewarded).</summary>
internal static class RewardedResult
{
    public const string EventName = "MediationRVHandle_OnRewardedResulted";

    /// <summary>
    /// Shows a rewarded ad for <paramref name="placement"/>, its result reaching <paramref name="onResult"/>; when
    /// none is ready, says "No video available!" and returns false.
    /// </summary>
    public static bool TryShow(string placement, Action<object> onResult)
    {
        if (!OrvaneSDK.IsRewardedAdReady())
        {
            GameManager.UIManager?.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)?.ShowFeedBackText("No video available!");
            return false;
        }
        OrvaneSDK.AddListener(EventName, onResult);
        OrvaneSDK.ShowRewardedAd(placement);
        return true;
    }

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
