using Game.Framework;
using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

using MiniGameSystem.MicroGames;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>A gift box holding one random locked item: a watched rewarded ad opens it and selects the item.</summary>
public class MysteryBox : MicroGameManager, ISaltScripts
{
    internal SceneObject? _mainObject;
    internal Animator? _animator;
    internal AnimEventTriggerDetector? _animEventTrigger;
    internal Image? _changeableShowRewardedObjectImage;
    internal Text? _changeableShowRewardedObjectName;
    internal int _itemToChange;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    protected override void OnJustBeforeMicroGameActivated()
    {
        _itemToChange = RewardedItemChoice.PickLocked(_miniGameManager!.GameType);
        if (_animEventTrigger is not null) _animEventTrigger.AnimEventOccured += OnAnimEventOccured;
        RewardedItemChoice.ShowPicture(_miniGameManager, _itemToChange, _changeableShowRewardedObjectImage, _changeableShowRewardedObjectName);
    }

    protected override void OnJustAfterMicroGameActivated() => _animator?.SetTrigger(RewardedObjectPopup.StartTrigger);

    protected override void OnJustBeforeMicroGameDeActivated() => Unsubscribe();

    protected override void HandleRewardedButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_GiftBox", null, _options);

    protected override void HandleNoThanksButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_GiftBox_NoThanks", null, _options);

    protected override void DoOnRewardedAdWatched()
    {
        if (_itemToChange >= 0) RewardedItemChoice.Select(_miniGameManager!.GameType, _itemToChange);
    }

    protected override void _HandleMicroGameClosing(bool rewardedWatched) =>
        _animator?.SetTrigger(rewardedWatched ? RewardedObjectPopup.OpenTrigger : RewardedObjectPopup.CloseTrigger);

    public void OnAnimEventOccured(string e)
    {
        if (e == RewardedObjectPopup.FinishWatchedEvent) { Unsubscribe(); DeActivateMicroGame(true); }
        else if (e == RewardedObjectPopup.FinishUnwatchedEvent) { Unsubscribe(); DeActivateMicroGame(false); }
    }

    private void Unsubscribe()
    {
        if (_animEventTrigger is not null) _animEventTrigger.AnimEventOccured -= OnAnimEventOccured;
    }
}
