/*
 * Moves an item by position tweens between random points of the rectangle whose corners the
 * overlays' handler computes. StartFloating picks the point source and NextLeg starts a leg whose
 * completion calls NextLeg again, so the drift runs until the handle in _tweenWrapper is
 * cancelled. The FloatToPosition overloads and FloatToRandomPosition make single moves instead and
 * put their own handle in the same field. Corners must have been computed before a target is
 * drawn.
 */
using System.Numerics;
using MiniGameSystem.Utilities;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Scene;
using Platform.Tweening;
using Platform.UI.Events;

namespace MiniGameSystem.UI;

/// <summary>
/// A 3D item that drifts over the game from one random point of the visible rectangle to the next (on its
/// edges or inside it) while its overlay is open. Each leg is a straight move in unscaled time.
/// </summary>
public abstract class Floating3DItemOverlayUIElement : Behaviour, IPointerDownHandler
{
    internal float _speed = 1f;
    internal AnimationCurve? _movementCurve;
    internal SphereCollider? _collider;
    internal bool _onlyBounceFromEdges;
    protected TweenWrapper? _tweenWrapper;
    private Func<Vector3>? _getRandomPos;
    /// <summary>
    /// Starts at 0, which is no member of Edges, so the first edge drawn is never swapped for
    /// another.
    /// </summary>
    private Edges _lastContactEdge;

    public Edges LastContactEdge => _lastContactEdge;
    /// <summary>
    /// Tells whether a tween is held, not whether it moves: it stays true while paused and after a
    /// single move has run out, until Cancel drops the tween.
    /// </summary>
    public bool IsFloating => _tweenWrapper is { HasActiveTween: true };

    public virtual void OnPointerDown(PointerEventData eventData) => OnTappedOnTheItem();

    public virtual void Initialize() => Disable();

    public virtual void Disable()
    {
        _tweenWrapper?.Cancel(false);
        sceneObject.SetActive(false);
    }

    public abstract void OnTappedOnTheItem();

    public abstract void OnHitToBorder();

    public void StartFloating()
    {
        sceneObject.SetActive(true);
        _tweenWrapper?.Cancel(false);
        // Chosen anew at each start, so a change of _onlyBounceFromEdges takes effect at the next
        // StartFloating. Until the first start the field is null and the callers fall back to
        // points inside the rectangle.
        _getRandomPos = _onlyBounceFromEdges ? GetRandomPointOnEdgesOfRectangle : GetRandomPointInRectangle;
        NextLeg();
    }

    // One leg after the other for as long as the item floats: the move, its handle and the callback that starts
    // the next leg are made once and reused, so that floating allocates nothing from leg to leg.
    [NonCloned] private Tweener<Vector3>? _leg;
    [NonCloned] private TweenWrapper? _legHandle;
    private Action? _legDone;

    private void NextLeg()
    {
        var target = (_getRandomPos ?? GetRandomPointInRectangle)();
        // Reuse needs a leg that was not killed and is still the current move. After Cancel the
        // leg is dead, and after a FloatToPosition the current handle is another one; both cases
        // build a new leg below.
        if (_leg is not null && _leg.IsActive() && ReferenceEquals(_tweenWrapper, _legHandle))
        {
            // The leg starts from where the item is now, and its duration is recomputed because
            // each target lies at a different distance; Restart then runs it from the beginning.
            _leg.ChangeValues(transform.position, target);
            _leg.ChangeDuration(LegSeconds(target, null));
            _leg.Restart();
            return;
        }
        _legDone ??= () =>
        {
            // The next leg is set up before the border hook runs, so a hook that calls
            // StopFloating cancels that new leg and the drift ends. For the same reason
            // LastContactEdge already names the edge being headed for.
            NextLeg();
            if (_onlyBounceFromEdges) OnHitToBorder();
        };
        // Kept after each leg and never pooled: a killed leg is never handed out again under this reference.
        _leg = Move(target, null, _legDone).SetAutoKill(false).SetRecyclable(false);
        if (_movementCurve is not null) _leg.SetEase(_movementCurve); else _leg.SetEase(Ease.Linear);
        _tweenWrapper = _legHandle = _leg.GetWrapped(sceneObject);
    }

    public void StopFloating() => _tweenWrapper?.Cancel(false);

    public void UpdateFloating()
    {
        // An item without a held tween stays at rest; otherwise its current target may lie outside
        // the new rectangle, so the drift restarts from the present position with a fresh target.
        if (_tweenWrapper is not { HasActiveTween: true }) return;
        _tweenWrapper.Cancel(false);
        StartFloating();
    }

    public void FloatToPosition(Vector3 position, Ease easeType, float? customSpeed = null, Action? onComplete = null) =>
        _tweenWrapper = Move(position, customSpeed, onComplete).SetEase(easeType).GetWrapped(sceneObject);

    public void FloatToPosition(Vector3 position, AnimationCurve? animationCurve, float? customSpeed = null, Action? onComplete = null)
    {
        var move = Move(position, customSpeed, onComplete);
        if (animationCurve is not null) move.SetEase(animationCurve); else move.SetEase(Ease.Linear);
        _tweenWrapper = move.GetWrapped(sceneObject);
    }

    private Tweener<Vector3> Move(Vector3 position, float? customSpeed, Action? onComplete) =>
        transform.TweenMove(position, LegSeconds(position, customSpeed)).SetUpdate(true).OnComplete(onComplete);

    /// <summary>
    /// Time is distance over speed, so the pace is the same on short and long legs: 6 units at
    /// speed 2 take 3 seconds. A speed of zero or less gives a duration of 0 instead of a division
    /// by zero.
    /// </summary>
    private float LegSeconds(Vector3 position, float? customSpeed)
    {
        float speed = customSpeed ?? _speed;
        return speed > 0f ? Vector3.Distance(transform.position, position) / speed : 0f;
    }

    /// <summary>
    /// Makes one move without chaining another; the caller's callback runs before the border hook.
    /// </summary>
    public void FloatToRandomPosition(Action? onComplete)
    {
        var target = (_getRandomPos ?? GetRandomPointInRectangle)();
        FloatToPosition(target, _movementCurve, null, () =>
        {
            onComplete?.Invoke();
            if (_onlyBounceFromEdges) OnHitToBorder();
        });
    }

    public Vector3 GetRandomPointInRectangle()
    {
        var tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft;
        var br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        var random = RandomSource.Current;
        return new Vector3(Between(random, tl.X, br.X), Between(random, br.Y, tl.Y), tl.Z);
    }

    public Vector3 GetRandomPointOnEdgesOfRectangle()
    {
        var tl = Floating3DItemOverlayUIsHandler.ViewportTopLeft;
        var br = Floating3DItemOverlayUIsHandler.ViewportBottomRight;
        var random = RandomSource.Current;
        float r = random.NextFloat(0f, 1f);
        // Half the collider's width is kept as a margin, so that the item's body rather than its
        // centre meets the edge; without a collider the centre goes right to it.
        float m = _collider is null ? 0f : _collider.bounds.size.X / 2f;
        // One draw decides both choices through the parity of its leading digits: 0.5375 gives 53,
        // odd, so a side edge, and 537, odd, so the first of the pair, Left.
        bool side = (int)(r * 100f) % 2 == 1;
        bool first = (int)(r * 1000f) % 2 == 1;
        var edge = side ? (first ? Edges.Left : Edges.Right) : (first ? Edges.Top : Edges.Bottom);
        // Swaps Left with Top and Right with Bottom, so two successive draws never give the same
        // edge and a leg does not slide along the edge it starts on.
        if (edge == _lastContactEdge)
            edge = edge switch { Edges.Left => Edges.Top, Edges.Top => Edges.Left, Edges.Right => Edges.Bottom, _ => Edges.Right };
        Vector3 point = edge switch
        {
            Edges.Left => new Vector3(tl.X + m, Between(random, tl.Y - m, br.Y + m), br.Z),
            Edges.Right => new Vector3(br.X - m, Between(random, tl.Y - m, br.Y + m), br.Z),
            Edges.Top => new Vector3(Between(random, tl.X + m, br.X - m), tl.Y - m, br.Z),
            _ => new Vector3(Between(random, tl.X + m, br.X - m), br.Y + m, br.Z),
        };
        _lastContactEdge = edge;
        return point;
    }

    /// <summary>
    /// Orders the bounds first, since callers pass the top before the bottom, and a margin wider
    /// than half the rectangle makes the bounds cross.
    /// </summary>
    private static float Between(RandomSource random, float a, float b) =>
        a <= b ? random.NextFloat(a, b) : random.NextFloat(b, a);
}
