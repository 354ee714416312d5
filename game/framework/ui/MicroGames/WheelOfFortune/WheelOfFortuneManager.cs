/*
 * Drives the micro game from the free spin to its end. Before activation it subscribes to both
 * wheels and their slices and puts a random locked item on the gold slice. FreeSpinButton turns
 * the soft wheel; its OnTurnComplete shrinks it, grows the rewarded wheel and shows the two offer
 * buttons. A watched ad then spins that wheel, while no-thanks shrinks it, and both paths end in
 * DeActivateMicroGame. _currentWheel and _currentIsRewarded hold the stage and change only inside
 * the wheels' completion callbacks once play has begun.
 */
using Game.Framework;
using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;
using Platform.UI;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// The wheel of fortune: a free spin that pays money, then a rewarded wheel whose gold slice carries a locked
/// item (or money when none is locked). The micro game ends itself once the last wheel has shrunk away.
/// </summary>
public class WheelOfFortuneManager : MicroGameManager, ISaltScripts
{
    public const string LastSpinEvent = "GD_Wheel_LastSpin_Completed";

    internal SceneObject? _mainObject;
    internal WheelOfFortuneLevelManager? _currentLevel;
    internal Button? _freeSpinButton;
    protected Wheel? _currentWheel;
    protected bool _currentIsRewarded;
    /// <summary>
    /// Item number counted from 1, drawn before activation and used again in OnSliceGot when the
    /// gold slice wins.
    /// </summary>
    internal int _itemToChange;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    public Wheel? CurrentWheel => _currentWheel;
    public bool CurrentIsRewarded => _currentIsRewarded;

    /// <summary>
    /// Skips a missing level or wheel, and gives subscribing and unsubscribing the same list.
    /// </summary>
    private IEnumerable<Wheel> Wheels()
    {
        if (_currentLevel?.SoftWheel is { } soft) yield return soft;
        if (_currentLevel?.RewardedWheel is { } rewarded) yield return rewarded;
    }

    protected override void OnJustBeforeMicroGameActivated()
    {
        foreach (var wheel in Wheels())
        {
            wheel.OnTurnComplete += OnTurnComplete;
            foreach (var slice in wheel.Slices) slice.SliceGot += OnSliceGot;
        }
        _freeSpinButton?.onClick.AddListener(FreeSpinButton);
        _rewardedButton?.sceneObject.SetActive(false);
        _noThanksButton?.sceneObject.SetActive(false);
        var type = _miniGameManager!.GameType;
        var locked = RewardedItemChoice.LockedItems(type);
        // With no locked item the gold slice keeps its money and the rewarded spin is not forced.
        if (locked.Count == 0) return;
        _itemToChange = locked.PickRandom();
        var current = MiniGameSystemManager.CurrentMiniGameManager;
        if (current is null)
        {
            Log.Warning("The wheel of fortune runs without a current mini game; the rewarded wheel offers no item.");
            return;
        }
        // The level field is typed as Wheel, and only a RewardedWheel can take an item.
        if (_currentLevel?.RewardedWheel is not RewardedWheel rewardedWheel) return;
        // Item numbers start at 1 and the lists at 0: item 3 takes entry 2, while item 0 gives −1
        // and is rejected below. A rejected index leaves the slice paying money.
        int index = _itemToChange - 1;
        if (current.RewardedObjectsShowIs2D)
        {
            if (index >= 0 && index < current.RewardedObjectSprites.Count) rewardedWheel.SetRewObject(current.RewardedObjectSprites[index]);
        }
        else if (current.RewardedObjectsShowIs3D)
        {
            var objects = current.RewardedGameObjectsHideable.Object;
            if (index >= 0 && index < objects.Count) rewardedWheel.SetRewObject(objects[index]);
        }
    }

    protected override void OnJustAfterMicroGameActivated()
    {
        _currentWheel = _currentLevel?.SoftWheel;
        _currentLevel?.SoftWheel?.Initialize(null);
        _currentLevel?.Initialize();
    }

    protected override void OnJustBeforeMicroGameDeActivated()
    {
        foreach (var wheel in Wheels())
        {
            wheel.OnTurnComplete -= OnTurnComplete;
            foreach (var slice in wheel.Slices) slice.SliceGot -= OnSliceGot;
        }
    }

    public void FreeSpinButton()
    {
        if (_freeSpinButton is not null)
        {
            // The free spin is offered once: the listener goes and the button hides before the
            // wheel starts.
            _freeSpinButton.onClick.RemoveListener(FreeSpinButton);
            _freeSpinButton.sceneObject.SetActive(false);
        }
        HandleMoneyButtonEvent();
        VibrationManager.Vibrate(HapticTypes.SoftImpact);
        _currentWheel?.RotateWheel();
        _currentLevel?.TurnButton?.ButtonClicked();
    }

    public void OnTurnComplete(bool rewardedWatched)
    {
        if (_currentWheel is null) return;
        // The stage flag picks the branch, not the argument, which is only passed on to
        // DeActivateMicroGame after the rewarded turn.
        if (!_currentIsRewarded)
        {
            _currentLevel?.TurnButton?.Deactivate();
            // The next wheel waits for this one to finish shrinking, so the two do not overlap.
            _currentWheel.Deactivate(() =>
            {
                _currentLevel?.DoOnWheelDeactivated(false);
                _currentWheel = _currentLevel?.RewardedWheel;
                _currentLevel?.RewardedWheel?.Initialize(() =>
                {
                    // Set only when the rewarded wheel is fully grown, together with the buttons
                    // that can spin or decline it.
                    _currentIsRewarded = true;
                    _rewardedButton?.sceneObject.SetActive(true);
                    _noThanksButton?.sceneObject.SetActive(true);
                });
            });
            OrvaneSDK.SendAnalyticEvent(LastSpinEvent, null, _options);
            return;
        }
        _currentLevel?.DoOnTurnComplete(true);
        // Closing waits for the 0.5 s shrink, since the closing hook below does nothing itself.
        _currentWheel.Deactivate(() => DeActivateMicroGame(rewardedWatched));
    }

    public void OnSliceGot(int prize)
    {
        // −1 marks the item slice: a prize of 200 is scored as money, −1 selects the drawn item
        // instead.
        if (prize != -1)
        {
            GameDataManager.OnBonusGameScored(prize);
            return;
        }
        RewardedItemChoice.Select(_miniGameManager!.GameType, _itemToChange);
    }

    protected override void HandleRewardedButtonEvent() => OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_SpinMega", null, _options);

    protected override void HandleNoThanksButtonEvent() => OrvaneSDK.SendAnalyticEvent("UI_Button_SpinMega_NoThanks", null, _options);

    protected override void DoOnRewardedAdWatched()
    {
        VibrationManager.Vibrate(HapticTypes.SoftImpact);
        _currentWheel?.RotateWheel();
        _currentLevel?.RewardedButton?.ButtonClicked();
    }

    protected override void DoOnNoThanksClicked()
    {
        _currentLevel?.DoOnNoThanksClicked();
        // Without a wheel there is no shrink to wait for, so the micro game ends at once.
        if (_currentWheel is null) DeActivateMicroGame(false);
        else _currentWheel.Deactivate(() => DeActivateMicroGame(false));
    }

    // The micro game ends itself once a wheel has shrunk away.
    protected override void _HandleMicroGameClosing(bool rewardedWatched) { }
}
