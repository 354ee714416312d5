/*
 * Picks one locked item at activation, shows its picture and selects it once the rewarded ad has
 * been watched; AnimatedItemPopup plays the animations and ends the micro game.
 */
using Game.Framework;
using com.orvane.sdk;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A gift box holding one random locked item: a watched rewarded ad opens it and selects the item.</summary>
public class MysteryBox : AnimatedItemPopup
{
    protected override void OnJustBeforeMicroGameActivated()
    {
        // Kept in the field so that the item shown is also the item granted.
        _itemToChange = RewardedItemChoice.PickLocked(_miniGameManager!.GameType);
        ListenToAnimationEvents();
        RewardedItemChoice.ShowPicture(_miniGameManager, _itemToChange, _changeableShowRewardedObjectImage, _changeableShowRewardedObjectName);
    }

    protected override void HandleRewardedButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_GiftBox", null, _options);

    protected override void HandleNoThanksButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_GiftBox_NoThanks", null, _options);

    protected override void DoOnRewardedAdWatched()
    {
        // The pick is −1 when nothing was locked, and the ad then changes no item.
        if (_itemToChange >= 0) RewardedItemChoice.Select(_miniGameManager!.GameType, _itemToChange);
    }
}
