using Game.Framework;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// A micro game that shows one item in an animated popup: "Start" plays when it opens, and its end is the reveal
/// ("Open", after a watched ad or a purchase) or the close ("Close"), whose last animation event ends the micro game.
/// </summary>
public abstract class AnimatedItemPopup : MicroGameManager, ISaltScripts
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

    /// <summary>Listens to the popup's animation events until the micro game ends; called as it is activated.</summary>
    protected void ListenToAnimationEvents()
    {
        if (_animEventTrigger is not null) _animEventTrigger.AnimEventOccured += OnAnimEventOccured;
    }

    protected override void OnJustAfterMicroGameActivated() => _animator?.SetTrigger(RewardedObjectPopup.StartTrigger);

    protected override void OnJustBeforeMicroGameDeActivated() => Unsubscribe();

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
