/*
 * Fills the popup for one of two variants, chosen by MicroGameType, and tells the game data
 * whether the offered item was claimed or skipped. The base class drives it: ActivateMicroGame
 * calls the setup hook, and the button handlers call first the Handle hooks for analytics and then
 * the DoOn hooks for the outcome. MicroGameType must therefore be set before activation, as the
 * button setup and the no-thanks event depend on it.
 */
using System.Globalization;
using com.orvane.sdk;
using MiniGameSystem.Managers;
using Platform.Core;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames.CustomizableCharacterPopup;

/// <summary>
/// Offers the character's next head item in the unlock order, for a rewarded ad or, in the money variant, for
/// its price; declining skips the item. The reveal or close animation ends the popup.
/// </summary>
public class CustomizableCharacterPopup : AnimatedItemPopup
{
    internal Text? _moneyText;

    private bool IsMoney => MicroGameType == MicroGameTypes.CustomizableCharacterPopupWithMoney;
    private bool IsRewarded => MicroGameType == MicroGameTypes.CustomizableCharacterPopupRW;

    protected override void OnJustBeforeMicroGameActivated()
    {
        _itemToChange = GameDataManager.GetNextAvailableCustomizableCharacterRewardedItemIndex();
        ListenToAnimationEvents();
        var sprites = GameManager.GameDataManager?.RewardedObjectSprites;
        // An index outside the picture list, such as -1 or 5 in a list of five, gives no sprite:
        // the popup still opens, with a warning and an empty name.
        var sprite = sprites is not null && _itemToChange >= 0 && _itemToChange < sprites.Count ? sprites[_itemToChange] : null;
        if (sprite is null) Log.Warning($"The game data has no character item picture {_itemToChange}.");
        if (_changeableShowRewardedObjectImage is not null) _changeableShowRewardedObjectImage.sprite = sprite;
        if (_changeableShowRewardedObjectName is not null) _changeableShowRewardedObjectName.text = sprite?.name ?? "";
        _noThanksButton?.sceneObject.SetActive(true);
        _noThanksButtonGameObject?.SetActive(true);
        if (IsMoney)
        {
            _rewardedButton?.sceneObject.SetActive(false);
            _rewardedButtonGameObject?.SetActive(false);
            _buyMoneyButton?.sceneObject.SetActive(true);
            _buyMoneyButtonGameObject?.SetActive(true);
            // The base copies the prize from the mini game before it calls this hook, so the price
            // shown is the one OnBuyMoneyPressed later charges.
            if (_moneyText is not null) _moneyText.text = _prize.ToString(CultureInfo.InvariantCulture);
            // Has to be set in this hook, because ActivateMicroGame reads it afterwards when it
            // hides the game panel.
            _showMoneyInPanel = true;
        }
        else if (IsRewarded)
        {
            _buyMoneyButton?.sceneObject.SetActive(false);
            _buyMoneyButtonGameObject?.SetActive(false);
            _rewardedButton?.sceneObject.SetActive(true);
            _rewardedButtonGameObject?.SetActive(true);
            _showMoneyInPanel = false;
        }
    }

    /// <summary>
    /// Sent at the press, before the base checks for a ready ad, so presses that end in the
    /// no-video toast count too.
    /// </summary>
    protected override void HandleRewardedButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_CustomizableCharacterPopup_ItemPop", null, _options);

    /// <summary>
    /// Sent before the base checks the player's money, so it counts presses and not purchases.
    /// </summary>
    protected override void HandleMoneyButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_CustomizableCharacterPopup_Buy", null, _options);

    protected override void HandleNoThanksButtonEvent()
    {
        if (IsMoney) OrvaneSDK.SendAnalyticEvent("UI_Button_CustomizableCharacterPopupMoney_NoThanks", null, _options);
        else if (IsRewarded) OrvaneSDK.SendAnalyticEvent("UI_Button_CustomizableCharacterPopupRW_NoThanks", null, _options);
    }

    protected override void DoOnRewardedAdWatched() => GameManager.GameDataManager?.CustomizableCharacterClaimNextObject();
    /// <summary>
    /// Runs inside the base's deferred save, so the claim is written together with the debit.
    /// </summary>
    protected override void DoOnBoughtWithMoney() => GameManager.GameDataManager?.CustomizableCharacterClaimNextObject();
    protected override void DoOnNoThanksClicked() => GameManager.GameDataManager?.CustomizableCharacterDontClaimNextObject();
}
