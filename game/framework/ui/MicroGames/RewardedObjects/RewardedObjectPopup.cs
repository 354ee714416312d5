/*
 * Offers one locked item for an ad or for money, with MicroGameType deciding which of the two
 * buttons appears. Activation picks the item, starts listening to the animation events and sets up
 * the buttons. Both ways of paying end in Grant, which makes the item the selected one, while
 * AnimatedItemPopup plays the animations and closes the popup.
 */
using Game.Framework;
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// Offers one random locked item of the mini game: unlocked by a rewarded ad or, in the money variants, by its
/// price in primary money. The reveal ("Open") or the close ("Close") animation ends the micro game.
/// </summary>
public class RewardedObjectPopup : AnimatedItemPopup
{
    public const string StartTrigger = "Start", OpenTrigger = "Open", CloseTrigger = "Close";
    /// <summary>
    /// AnimatedItemPopup compares animation events with these names: the first deactivates the
    /// micro game with true, the second with false, so they must match the events in the
    /// animations.
    /// </summary>
    public const string FinishWatchedEvent = "FinishWatched", FinishUnwatchedEvent = "FinishUnwatched";

    internal Text? _moneyText;

    public bool IsMoneyVariant => MicroGameType is MicroGameTypes.RewardedObjectPopupItemWithMoney or MicroGameTypes.RewardedObjectPopupCharacterWithMoney;

    protected override void OnJustBeforeMicroGameActivated()
    {
        var type = _miniGameManager!.GameType;
        _itemToChange = RewardedItemChoice.PickLocked(type);
        ListenToAnimationEvents();
        RewardedItemChoice.ShowPicture(_miniGameManager, _itemToChange, _changeableShowRewardedObjectImage, _changeableShowRewardedObjectName);
        _noThanksButton?.sceneObject.SetActive(true);
        _noThanksButtonGameObject?.SetActive(true);
        bool money = IsMoneyVariant;
        _buyMoneyButton?.sceneObject.SetActive(money);
        _buyMoneyButtonGameObject?.SetActive(money);
        // The rewarded button gets the opposite of the money button, so one popup never offers
        // both.
        _rewardedButton?.sceneObject.SetActive(!money);
        _rewardedButtonGameObject?.SetActive(!money);
        if (money && _moneyText is not null) _moneyText.text = _prize.ToString(CultureInfo.InvariantCulture);
        _showMoneyInPanel = money;
    }

    protected override void HandleRewardedButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_ItemPop", null, _options);

    protected override void HandleMoneyButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_Item_Buy", null, _options);

    protected override void HandleNoThanksButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent(IsMoneyVariant ? "UI_Button_Item_NoThanks" : "UI_Button_ItemPop_NoThanks", null, _options);

    protected override void DoOnRewardedAdWatched() => Grant();
    protected override void DoOnBoughtWithMoney() => Grant();

    private void Grant()
    {
        // PickLocked gives −1 when no item was locked at activation; without this check Select
        // would write a status for item −1.
        if (_itemToChange < 0) return;
        RewardedItemChoice.Select(_miniGameManager!.GameType, _itemToChange);
    }
}
