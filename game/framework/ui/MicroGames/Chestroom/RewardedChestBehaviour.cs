/*
 * Turns a click on the chest into a rewarded ad and the ad's result into a random amount and the
 * opening animation. OnClicked blocks further clicks and listens for the result only while its own
 * ad is pending. An unwatched or unavailable ad lifts the block, but a watched one leaves it on
 * until ResetChest, which is what limits the chest to one opening.
 */
using com.orvane.sdk;
using MiniGameSystem.GameData;
using MiniGameSystem.MicroGames;
using Platform.Core;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>The mega chest: its own rewarded ad opens it for a larger amount, once per room.</summary>
public class RewardedChestBehaviour : BaseChestBehaviour
{
    public const string Placement = "RewardedChest";

    internal bool _isPrimaryScore = true;
    internal bool _clickBlock;
    private bool _listening;

    public override bool IsRewarded => true;
    public override bool IsPrimaryScore => _isPrimaryScore;

    public override void OnClicked()
    {
        if (_clickBlock) return;
        _clickBlock = true;
        OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_Chest", new Dictionary<string, object>(), null);
        if (OrvaneSDK.IsRewardedAdReady())
        {
            Listen(true);
            OrvaneSDK.ShowRewardedAd(Placement);
        }
        else
        {
            MicroGameManager.ShowNoVideoToast();
            _clickBlock = false;
        }
    }

    private void Listen(bool on)
    {
        // Keeps adding and removing paired, so OnDestroy may call Listen(false) even when no ad
        // was ever requested.
        if (on == _listening) return;
        _listening = on;
        if (on) OrvaneSDK.AddListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedResult);
        else OrvaneSDK.RemoveListener(OrvaneEvent.Advertisement.RewardHandling.ON_REWARDED_RESULTED, (Action<object>)OnRewardedResult);
    }

    private void OnRewardedResult(object payload)
    {
        // Results of other placements leave both the listener and the click block in place, since
        // this chest's own result is still to come.
        if (!MicroGameManager.TryReadResult(payload, out var placement, out bool watched) || placement != Placement) return;
        Listen(false);
        if (!watched)
        {
            _clickBlock = false;
            return;
        }
        SetMoneyAmount(RandomSource.Current.NextIntInclusive(GameConfig.MegaChestMinScore, GameConfig.MegaChestMaxScore));
        PlayOpenAnimation();
    }

    public override void ResetChest() => _clickBlock = false;

    protected override void OnDestroy()
    {
        Listen(false);
        base.OnDestroy();
    }
}
