using Game.Framework;
using System.Numerics;
using MiniGameSystem.GameMechBehaviours.Interfaces;
using MiniGameSystem.Managers;
using MiniGameSystem.MicroGames;
using Platform.Animation;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI;
using static MiniGameSystem.Managers.TutorialManager;

namespace MiniGameSystem.UI;

/// <summary>
/// The tutorial hand: a tap at a point or a drag between two points of the 3D game as seen by a camera,
/// once, repeated or back and forth, in game time. The hand steps aside (its graphics hide) while a micro game is open.
/// </summary>
public sealed class TutorialHandOverlayUI : OverlayUI, ISaltScripts
{
    internal SceneObject? _mainObject;
    internal RectTransform? _handTransform;
    internal Animator? _handAnimator;
    internal List<Graphic> _handGraphics = new();
    private Tween? _tweenWrapper;

    public SceneObject? ParentGameObject => SaltScreen.ParentOf(this);
    public SceneObject MainGameObject => _mainObject ?? sceneObject;

    public void Enable() => SaltScreen.Set(MainGameObject, ParentGameObject, true);

    public void Disable() => SaltScreen.Set(MainGameObject, ParentGameObject, false);

    protected override void OnInitialize()
    {
        Disable();
        MicroGameSystemManager.MicroGameStarted += OnRewardedGameOpening;
        MicroGameSystemManager.MicroGameFinished += OnRewardedGameClosed;
    }

    protected override void OnDestroy()
    {
        MicroGameSystemManager.MicroGameStarted -= OnRewardedGameOpening;
        MicroGameSystemManager.MicroGameFinished -= OnRewardedGameClosed;
        base.OnDestroy();
    }

    public void OnRewardedGameOpening(MicroGameManager microGame)
    {
        foreach (var g in _handGraphics) g.enabled = false;
    }

    public void OnRewardedGameClosed(bool rewardedWatched)
    {
        foreach (var g in _handGraphics) g.enabled = true;
    }

    protected override void OnBeforeOpen(object? parameters) { }
    protected override void OnAfterOpen(object? parameters) { }
    protected override void OnBeforeClose() => CancelMovement();
    protected override void OnAfterClose() { }

    private void CancelMovement()
    {
        _tweenWrapper?.Kill();
        _tweenWrapper = null;
    }

    public void HideHand()
    {
        CancelMovement();
        _handTransform?.sceneObject.SetActive(false);
    }

    /// <summary>Replaces the running movement by <paramref name="data"/>. A loop type other than none, normal or ping-pong fails before anything moves.</summary>
    public void DoHandMovement(HandMovementData data)
    {
        if (data.LoopType is not (LoopTypes.None or LoopTypes.Normal or LoopTypes.PingPong))
            throw new ArgumentOutOfRangeException(nameof(data), data.LoopType, "Unknown loop type of the tutorial hand.");
        CancelMovement();
        var hand = _handTransform ?? throw new InvalidOperationException("The tutorial hand has no hand rectangle set.");
        hand.sceneObject.SetActive(true);
        _handAnimator?.SetTrigger(data.HandActionType.ToString());

        var size = ((RectTransform)transform).rect.size;
        var startViewport = data.RenderingCam.WorldToViewportPoint(data.StartWorldPos);
        var endViewport = data.RenderingCam.WorldToViewportPoint(data.EndWorldPos);
        var start = new Vector2(startViewport.X * size.X, startViewport.Y * size.Y);
        var end = new Vector2(endViewport.X * size.X, endViewport.Y * size.Y);
        hand.anchoredPosition = start;

        bool drag = data.HandActionType == HandActionTypes.Drag;
        string endTrigger = string.Format("{0}End", data.HandActionType);
        _tweenWrapper = data.LoopType switch
        {
            LoopTypes.Normal => StartLoopTween(start, end, data.Time, drag, endTrigger, drag ? 1f : 0f, false, pingPong: false),
            LoopTypes.PingPong => StartLoopTween(start, end, data.Time, drag, endTrigger, drag ? 1f : 0f, false, pingPong: true),
            _ => Leg(start, end, data.Time),
        };
    }

    private Tween Leg(Vector2 from, Vector2 to, float time)
    {
        var hand = _handTransform!;
        return Tweens.FromTo(v => hand.anchoredPosition = v, from, to, time).SetEase(Ease.Linear).SetLink(sceneObject);
    }

    /// <summary>
    /// One repetition: the leg after <paramref name="startEndDelay"/>, then a delayed call of the same length that
    /// starts the next repetition with its start action run at once (a ping-pong swaps the ends each time). A drag
    /// leg puts the hand back at its start and fires "Drag" when it starts, and fires the end trigger when it completes.
    /// </summary>
    private Tween StartLoopTween(Vector2 from, Vector2 to, float time, bool drag, string endTrigger, float startEndDelay, bool callOnStartBeforeDelay, bool pingPong)
    {
        var hand = _handTransform!;
        Action? onStart = drag ? () =>
        {
            _handAnimator?.ResetTrigger(endTrigger);
            hand.anchoredPosition = from;
            _handAnimator?.SetTrigger("Drag");
        } : null;
        if (callOnStartBeforeDelay)
        {
            onStart?.Invoke();
            onStart = null;
        }
        var leg = Leg(from, to, time).SetDelay(startEndDelay);
        if (onStart is not null) leg.OnStart(onStart);
        leg.OnComplete(() =>
        {
            if (drag)
            {
                _handAnimator?.ResetTrigger("Drag");
                _handAnimator?.SetTrigger(endTrigger);
            }
            _tweenWrapper = Tweens.DelayedCall(startEndDelay, () =>
            {
                var (nextFrom, nextTo) = pingPong ? (to, from) : (from, to);
                _tweenWrapper = StartLoopTween(nextFrom, nextTo, time, drag, endTrigger, startEndDelay, true, pingPong);
            }).SetLink(sceneObject);
        });
        return leg;
    }
}
