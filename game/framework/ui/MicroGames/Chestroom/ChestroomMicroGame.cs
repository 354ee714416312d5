/*
 * Runs a visit to the chest room: activation resets keys and chests and deals the chests to their
 * places. A tap arrives through the static ChestClicked, spends a key and opens the chest; the
 * amount comes back later through ChestOpened and is added to the session totals. A watched ad
 * resets the keys and arms the automatic leave. Leaving goes through DoOnNoThanksClicked, which
 * gives the view back to the mini game before closing.
 */
using Game.Framework;
using com.orvane.sdk;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Scene;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// The chest room: chests dealt to random places and three keys; each key opens one chest. A watched ad gives
/// three more keys, after which the room leaves by itself; the mega chest opens for its own ad.
/// </summary>
public class ChestroomMicroGame : MicroGameManager, ISaltScripts
{
    public const float AutoLeaveSeconds = 1f;

    internal SceneObject? _mainObject;
    public event Action? ChestGameFinished;
    internal List<BaseChestBehaviour> _chests = new();
    internal Transform[] _chestParents = [];
    internal KeyBehaviour[] _keyBehaviours = [];
    /// <summary>
    /// Set by the watched ad and cleared by ResetGame; until it is set, running out of keys does
    /// not make the room leave.
    /// </summary>
    protected bool _x3KeysAreUsed;
    private TweenWrapper? _leaveDelay;
    private bool _subscribed;

    private sealed class State
    {
        /// <summary>
        /// ResetGame leaves both totals alone, so they add up over several visits.
        /// </summary>
        public int SessionScoreOnlyNonRewarded;
        public int SessionSecondaryScoreOnlyNonRewarded;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>Primary money paid by regular chests in this app run.</summary>
    public static int SessionScoreOnlyNonRewarded { get => S.SessionScoreOnlyNonRewarded; private set => S.SessionScoreOnlyNonRewarded = value; }
    /// <summary>Secondary money paid by regular chests in this app run.</summary>
    public static int SessionSecondaryScoreOnlyNonRewarded { get => S.SessionSecondaryScoreOnlyNonRewarded; private set => S.SessionSecondaryScoreOnlyNonRewarded = value; }

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject? MainGameObject => _mainObject;
    public void Enable() => SaltScreen.Set(_mainObject, ParentGameObject, true);
    public void Disable() => SaltScreen.Set(_mainObject, ParentGameObject, false);

    protected override void OnJustBeforeMicroGameActivated()
    {
        ChestBehaviour.ChestClicked += OnChestClicked;
        BaseChestBehaviour.ChestOpened += OnChestOpened;
        _subscribed = true;
        ResetGame();
        FillRandom();
    }

    protected override void OnJustBeforeMicroGameDeActivated() => Unsubscribe();

    private void Unsubscribe()
    {
        // Lets destruction after a normal deactivation pass without removing the handlers twice.
        if (!_subscribed) return;
        _subscribed = false;
        ChestBehaviour.ChestClicked -= OnChestClicked;
        BaseChestBehaviour.ChestOpened -= OnChestOpened;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    public void ResetGame()
    {
        _x3KeysAreUsed = false;
        foreach (var key in _keyBehaviours) key.ResetKey();
        foreach (var chest in _chests) chest.ResetChest();
    }

    public void FillRandom()
    {
        // Picks come from a copy, so _chests stays whole for ResetGame and for the check in
        // OnChestClicked.
        var pool = new List<BaseChestBehaviour>(_chests);
        foreach (var place in _chestParents)
        {
            var chest = pool.PickRandom(true);
            // When no chest is left to pick, dealing stops and the remaining places get none.
            if (chest is null) return;
            chest.transform.SetParent(place, false);
            chest.transform.localPosition = System.Numerics.Vector3.Zero;
        }
    }

    public KeyBehaviour? GetUsableKey()
    {
        foreach (var key in _keyBehaviours) if (!key.IsUsed) return key;
        return null;
    }

    public void OnChestClicked(ChestBehaviour chest)
    {
        // The event is static and may come from a chest outside this room; such a chest must not
        // cost a key here.
        if (!_chests.Contains(chest)) return;
        var key = GetUsableKey();
        // Without a usable key the chest stays closed and can be tapped again once the keys are
        // reset.
        if (key is null) return;
        key.UseKey();
        chest.Open();
        // With three keys and an ad watched after the third chest, the sixth chest starts the
        // one-second delay; the third did not, as the flag was still false.
        if (GetUsableKey() is null && _x3KeysAreUsed)
        {
            _leaveDelay?.Cancel(false);
            _leaveDelay = Tweens.DelayedCall(AutoLeaveSeconds, OnNoThanksClicked, true).SetLink(sceneObject).GetWrapped(sceneObject);
        }
    }

    public void OnChestOpened(int amount, bool isRewarded, bool gainPrimaryScore)
    {
        // Rewarded chests stay out of the totals, which cover regular chests only.
        if (isRewarded) return;
        if (gainPrimaryScore) SessionScoreOnlyNonRewarded += amount;
        else SessionSecondaryScoreOnlyNonRewarded += amount;
    }

    protected override void HandleRewardedButtonEvent() =>
        OrvaneSDK.SendAnalyticEvent("UI_Button_Rewarded_MoreKeys", new Dictionary<string, object>
        {
            ["PrimaryMoneyEarned"] = SessionScoreOnlyNonRewarded,
            ["SecondaryMoneyEarned"] = SessionSecondaryScoreOnlyNonRewarded,
        }, null);

    protected override void DoOnRewardedAdWatched()
    {
        _x3KeysAreUsed = true;
        // Resets the existing keys instead of adding to them: a player with one unused key has
        // three afterwards, not four.
        foreach (var key in _keyBehaviours) key.ResetKey();
    }

    protected override void DoOnNoThanksClicked()
    {
        ChestGameFinished?.Invoke();
        OrvaneSDK.SendAnalyticEvent("UI_Screen_ChestRoom_Close", new Dictionary<string, object>
        {
            ["TotalPrimaryMoney"] = SessionScoreOnlyNonRewarded,
            ["TotalSecondaryMoney"] = SessionSecondaryScoreOnlyNonRewarded,
        }, null);
        ShowPrimaryTransition();
        if ((MiniGameSystemManager.CurrentMiniGameManager ?? _miniGameManager) is { } game)
        {
            // Camera and canvas come back on before the closing below, so the mini game is ready
            // to be seen when the room goes.
            game.MiniGameCamera.sceneObject.SetActive(true);
            if (game.MiniGameCanvas is { } canvas) canvas.enabled = true;
        }
        // The room stays open after a watched ad (its template sets it to stay open), so leaving closes it here.
        if (!_stayOpen || IsClosing) return;
        SetButtonsDeactive();
        // Set before closing, so a second leave, such as the delayed one after a tap, stops at the
        // check above.
        IsClosing = true;
        _HandleMicroGameClosing(false);
    }
}
