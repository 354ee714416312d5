/*
 * Runs the key collection beside a mini game and hands over to the chest room. Keys come from the
 * popped bubble or from the mini game itself; both go to the slots and end in BubblePopped. The
 * chest room opens from a key count update or from a check one frame after activation, and
 * _chestroomOpening keeps these two from opening it twice. Closing first passes through
 * CheckKeysAndDo, which may still pop the bubble.
 */
using System.Numerics;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using MiniGameSystem.Utilities;
using Platform.Core;
using Platform.Physics;
using Platform.Tweening;

namespace MiniGameSystem.GameMechBehaviours.MicroGames;

/// <summary>
/// The key system: a floating key balloon and three key slots over the play. Each placed key is counted; the
/// third opens the chest room behind a transition while the mini game is paused, and the key system ends.
/// </summary>
public partial class ChestroomKeySystemMicroGame : MicroGameManager
{
    public const int ChestroomKeyCount = 3;

    internal Floating3DRewardedKeyBubbleOverlayUI? _keyBubbleOverlayUI;
    internal KeySlotsRect3DOverlayUI? _keySlots;
    protected TweenWrapper? _transformSyncWrapper;
    /// <summary>
    /// Set once the bubble is popped; CheckKeysAndDo then has no bubble left to pop at closing.
    /// </summary>
    protected bool _thisLevelCollected;
    private bool _chestroomOpening;
    private bool _subscribed;

    public bool IsThisLevelCollected() => _thisLevelCollected;

    protected override void OnJustBeforeMicroGameActivated()
    {
        var ui = GameManager.UIManager;
        if (ui?.Floating3DItemOverlayUIsHandlerParent is { } parent)
        {
            transform.SetParent(parent, false);
            if (transform is Platform.UI.RectTransform rect) UIManager.StretchtRectTransform(rect);
            // The layout is rebuilt at once so that the bubble and slots initialise below against
            // the stretched size, not one from before the reparenting.
            if (parent is Platform.UI.RectTransform parentRect) Platform.UI.LayoutRebuilder.ForceRebuildLayoutImmediate(parentRect);
        }
        MiniGameSystemManager.MiniGameInGameKeyCollected += OnMiniGameInGameKeyCollected;
        GameDataManager.KeyCountUpdated += OnKeyCountUpdated;
        if (_keyBubbleOverlayUI is not null) _keyBubbleOverlayUI.BubblePopped += OnRewardedKeyBubblePopped;
        _subscribed = true;
        _keyBubbleOverlayUI?.Initialize();
        _keySlots?.Initialize();
        _keyBubbleOverlayUI?.Open();
        _keySlots?.Open();
    }

    protected override void OnJustAfterMicroGameActivated()
    {
        // A saved count of three or more (the automatic key at an earlier closing) opens the chest room now.
        StartRoutine(CheckSavedKeysNextFrame());
    }

    private System.Collections.IEnumerator CheckSavedKeysNextFrame()
    {
        yield return null;
        // A frame has passed, so closing or a key update may have come first. Unlike
        // OnKeyCountUpdated, this accepts counts above three: a saved 4 opens the room too.
        if (IsClosing || _chestroomOpening || GameDataManager.KeyCount < ChestroomKeyCount) yield break;
        _keySlots?.ShowFilled(ChestroomKeyCount);
        OpenChestroom();
    }

    protected override void OnJustBeforeMicroGameDeActivated()
    {
        Unsubscribe();
        _keyBubbleOverlayUI?.Close();
        _keySlots?.Close();
    }

    private void Unsubscribe()
    {
        // Deactivation and destruction both come here; the flag makes the second call do nothing.
        if (!_subscribed) return;
        _subscribed = false;
        MiniGameSystemManager.MiniGameInGameKeyCollected -= OnMiniGameInGameKeyCollected;
        GameDataManager.KeyCountUpdated -= OnKeyCountUpdated;
        if (_keyBubbleOverlayUI is not null) _keyBubbleOverlayUI.BubblePopped -= OnRewardedKeyBubblePopped;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    public void OnRewardedKeyBubblePopped(Floating3DRewardedKeyBubbleUIElement bubble, Action? onFinished)
    {
        _thisLevelCollected = true;
        // With no slots or no key object there is nothing to place, so the callback and the event
        // run at once; otherwise both wait until the key has been placed.
        if (_keySlots is null || bubble.KeyObject is null)
        {
            onFinished?.Invoke();
            RaiseBubblePopped();
            return;
        }
        _keySlots.PlaceKey(GameDataManager.KeyCount, bubble.KeyObject, () =>
        {
            onFinished?.Invoke();
            RaiseBubblePopped();
        });
    }

    public void OnMiniGameInGameKeyCollected(Vector3 screenPosition, Quaternion rotation)
    {
        _keySlots?.PlaceKey(GameDataManager.KeyCount, screenPosition, rotation, null);
        RaiseBubblePopped();
    }

    public void OnKeyCountUpdated()
    {
        // Only an update that lands exactly on three opens the room: going from 2 to 3 does, a
        // later update at 4 does not.
        if (GameDataManager.KeyCount == ChestroomKeyCount && !_chestroomOpening) OpenChestroom();
    }

    public void OpenChestroom()
    {
        // Set before anything else, so a key update raised during the opening cannot start a
        // second one.
        _chestroomOpening = true;
        ShowPrimaryTransition();
        var micro = GameManager.MicroGameSystemManager;
        var game = MiniGameSystemManager.CurrentMiniGameManager ?? _miniGameManager;
        if (micro is null || game is null)
        {
            Log.Error("The chest room cannot open without the micro-game orchestration and a mini game.");
            return;
        }
        micro.OpenMicroGame(game, MicroGameTypes.Chestroom,
            () =>
            {
                GameManager.MiniGameSystemManager?.PauseMinigame(true);
                RaiseRewardedGameOpening();
                _transformSyncWrapper?.Cancel(false);
                // The tweened value is unused; the endless loop only serves to call
                // Physics.SyncTransforms at each step. It runs in unscaled time, so colliders keep
                // following moved transforms even at time scale zero. With a fixed step of 0.02 s
                // that is up to 50 calls a second.
                _transformSyncWrapper = Tweens.To(() => 0f, _ => { }, 1f, Time.fixedDeltaTime)
                    .SetLoops(-1).SetUpdate(true).SetLink(sceneObject).OnStepComplete(Physics.SyncTransforms).GetWrapped(sceneObject);
            },
            () => DeActivateMicroGame(false),
            null,
            () => GameManager.MiniGameSystemManager?.ResumeMinigame(true));
    }

    /// <summary>
    /// Deactivation is handed over as a callback, so it waits for a bubble that still has to pop.
    /// </summary>
    protected override void _HandleMicroGameClosing(bool rewardedWatched) => CheckKeysAndDo(() =>
    {
        _transformSyncWrapper?.Cancel(false);
        DeActivateMicroGame(false);
    });

    public void CheckKeysAndDo(Action onChecked)
    {
        var game = MiniGameSystemManager.CurrentMiniGameManager ?? _miniGameManager;
        // The bubble is popped for the player only if the mini game has no key collection of its
        // own and the bubble was not popped yet. With no mini game at all, onChecked runs at once.
        if (game is { HasOwnKeyCollectionImplementation: false } && !_thisLevelCollected && _keyBubbleOverlayUI is not null)
            _keyBubbleOverlayUI.PopIfNotPopped(onChecked);
        else onChecked();
    }

    public override void ForceMicroGameClosing(bool rewardedWatched)
    {
        // Closing has to start first, as it may pop the bubble; the calls below then hurry the
        // running animations.
        if (!IsClosing) HandleMicroGameClosing(rewardedWatched);
        _keyBubbleOverlayUI?.SpeedUpForForceClose();
        if (GameDataManager.KeyCount >= 0) _keySlots?.SpeedUpForForceClose(GameDataManager.KeyCount);
    }
}
