/*
 * Lets the player trade an ad view for triple score. Initialize connects the buttons, the
 * animation events and the SDK's result event; a tap shows the ad, whose outcome arrives later
 * through OnRewardedResult. Accepting and declining both only trigger "Close", and the popup goes
 * away when the animation reports "OnDisableFinished".
 */
using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.UI;

namespace MiniGameSystem.UI.Popups;

/// <summary>
/// Offers three times the level's score for a rewarded ad ("x3CollectPopup"), or "No thanks". Its entry plays
/// by itself; only the end of its exit closes the popup.
/// </summary>
public sealed class x3CollectPopupUIVariant : LevelEndPopupVariantUI
{
    public const string Placement = "x3CollectPopup";
    public const string RewardedResultEvent = "MediationRVHandle_OnRewardedResulted";

    internal Button? _x3Button, _noThanksButton;
    /// <summary>
    /// False from the x3 tap until the popup closes, unless no ad was ready; it blocks a second ad
    /// and "No thanks" meanwhile.
    /// </summary>
    private bool _clickEnabled = true;
    private int _score;
    private bool _listeningToResult;

    public override void Initialize(object? parameters)
    {
        if (_animEventTriggerDetector is not null) _animEventTriggerDetector.AnimEventOccured += OnAnimEventOccured;
        _x3Button?.onClick.AddListener(OnX3ButtonClicked);
        _noThanksButton?.onClick.AddListener(OnNoThanksButtonClicked);
        OrvaneSDK.AddListener(RewardedResultEvent, OnRewardedResult);
        _listeningToResult = true;
        // Anything but an int here counts as a score of 0, so a watched ad would then pay 3 * 0 =
        // 0.
        _score = ResultElement(parameters, 3) is int s ? s : 0;
    }

    public void OnX3ButtonClicked()
    {
        if (!_clickEnabled) return;
        _clickEnabled = false;
        if (OrvaneSDK.IsRewardedAdReady()) OrvaneSDK.ShowRewardedAd(Placement);
        else
        {
            GameManager.UIManager?.GetOverlayUI<FeedbackUI>(OverlayTypes.FeedBackOverlay)?.ShowFeedBackText("No video available!");
            _clickEnabled = true;
        }
    }

    public void OnNoThanksButtonClicked()
    {
        if (_clickEnabled) _animator?.SetTrigger("Close");
    }

    private void OnRewardedResult(object payload)
    {
        if (payload is ValueTuple<string, bool> pair) OnRewardedAdWatched(pair);
    }

    public void OnRewardedAdWatched((string placement, bool watched) result)
    {
        // The result event carries a placement, so results for other placements are ignored here.
        if (result.placement != Placement) return;
        // The mini game is gone by now: the reward goes straight to the banked money.
        if (result.watched) GameDataManager.OnBonusGameScored(3 * _score);
        // An ad that was not watched closes the popup too, only without the money.
        _animator?.SetTrigger("Close");
    }

    public override void OnAnimEventOccured(string name)
    {
        if (name != "OnDisableFinished") return;
        StopListening();
        StopResult();
        GameManager.UIManager?.CloseCurrentPopup(null);
    }

    private void StopResult()
    {
        // Runs at the exit's end and again on destruction; the flag lets only the first call
        // remove the listener.
        if (!_listeningToResult) return;
        _listeningToResult = false;
        OrvaneSDK.RemoveListener(RewardedResultEvent, OnRewardedResult);
    }

    protected override void OnDestroy() => StopResult();
}
