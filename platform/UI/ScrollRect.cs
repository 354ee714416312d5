/*
 * Scrolls a content rectangle behind a view rectangle. Drag events place the content from the
 * point where the press began, the wheel moves it in steps, and LateUpdate samples velocity during
 * a drag and afterwards runs the inertia or the spring back. CalculateOffset is the shared test
 * for the limits, working from bounds measured in the view's space. Position changes go through
 * SetContentPosition, which holds a disabled axis still and raises onValueChanged.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and by the wheel, with
/// inertia after a drag and an elastic pull back past the edges. The drag belongs to the scroll view
/// from the press on, so it goes on when the pointer leaves the view.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }
    public sealed class ScrollRectEvent : UiEvent<Vector2>;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Seconds to come back after being pulled past an edge.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Velocity kept per second after a drag.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel step.</summary>
    public float scrollSensitivity = 40f;
    public ScrollRectEvent onValueChanged = new();

    /// <summary>
    /// In anchored-position units per second; LateUpdate both measures it while dragging and spends
    /// it afterwards.
    /// </summary>
    [NonCloned] private Vector2 _velocity;
    [NonCloned] private bool _dragging;
    [NonCloned] private Vector2 _pointerStartLocal, _contentStartPosition;
    [NonCloned] private Vector2 _prevPosition;
    [NonCloned] private bool _hasPrev;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool isDragging => _dragging;

    private RectTransform ViewRect => viewport ?? UiUtil.EnsureRect(this);

    protected internal override void Awake() => UiUtil.EnsureRect(this);

    /// <summary>
    /// Clearing both means a view enabled again neither resumes an old drag nor glides on.
    /// </summary>
    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private Rect ContentBounds()
    {
        if (content is null) return default;
        var view = ViewRect;
        Span<Vector3> c = stackalloc Vector3[4];
        content.GetWorldCorners(c);
        var inv = view.worldToLocalMatrix;
        // The extremes start reversed so that the first corner replaces them. Taking the minimum
        // and maximum over four transformed corners gives an upright box even when the content is
        // rotated or scaled against the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>How far the content must move (in viewport units) to be back inside the limits.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta is a movement not yet made, so callers can test a position before applying it.
        // Example: view 0 to 100, content 0 to 300 and a delta of 20 put the left edge at 20, so
        // the offset is -20.
        if (movementType == MovementType.Unrestricted || content is null) return Vector2.Zero;
        var view = ViewRect.rect;
        var b = ContentBounds();
        b.x += delta.X; b.y += delta.Y;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float minX = b.xMin, maxX = b.xMax;
            // Content smaller than the view is treated as if padded to the view's width, with the
            // spare space split by its pivot. With 40 spare, a pivot of 0 holds the content at the
            // left edge and 0.5 centres it.
            if (b.width < view.width) { float extra = view.width - b.width; minX -= extra * Pivot.X; maxX += extra * (1 - Pivot.X); }
            if (minX > view.xMin) offset.X = view.xMin - minX;
            else if (maxX < view.xMax) offset.X = view.xMax - maxX;
        }
        if (vertical)
        {
            float minY = b.yMin, maxY = b.yMax;
            if (b.height < view.height) { float extra = view.height - b.height; minY -= extra * Pivot.Y; maxY += extra * (1 - Pivot.Y); }
            if (maxY < view.yMax) offset.Y = view.yMax - maxY;
            else if (minY > view.yMin) offset.Y = view.yMin - minY;
        }
        return offset;
    }

    private Vector2 Pivot => content?.pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>Viewport units to the content's anchored-position units.</summary>
    private Vector2 ViewToContentScale()
    {
        // View units times the view's world scale give world units, and dividing by the parent's
        // world scale gives the units anchoredPosition uses. A view scale of 2 under a parent
        // scale of 1 turns a drag of 10 into 20. A zero parent scale yields 1 to avoid dividing by
        // zero.
        if (content?.parent is not Transform p) return Vector2.One;
        var vs = ViewRect.lossyScale;
        var ps = p.lossyScale;
        return new Vector2(ps.X == 0 ? 1 : vs.X / ps.X, ps.Y == 0 ? 1 : vs.Y / ps.Y);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        // An unchanged position returns here, so listeners are not called while the content rests.
        // The event comes after the move and reports the new normalized position.
        if (position == current) return;
        content.anchoredPosition = position;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>
    /// A press stops a running glide, even if no drag follows.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        // Measured from the press point, not the current pointer, so movement made before the drag
        // was recognised is included. If the point cannot be mapped into the view, no drag starts
        // and OnDrag does nothing.
        if (!ViewRect.ScreenPointToLocal(eventData.pressPosition, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
        // The first LateUpdate of the drag then only records a position, keeping that initial
        // catch-up jump out of the velocity.
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || content is null) return;
        if (!ViewRect.ScreenPointToLocal(eventData.position, out var local)) return;
        // Worked out from the start of the drag instead of adding up steps, so errors do not build
        // up and content held at an edge follows again once the pointer returns.
        var delta = (local - _pointerStartLocal) * ViewToContentScale();
        var position = _contentStartPosition + delta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var size = ViewRect.rect.size;
            // The position now sits exactly at the limit. Subtracting the damped part of the
            // offset lets the content go past the edge by less than the pointer did.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, size.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, size.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        var d = eventData.scrollDelta;
        d.Y = -d.Y;
        // A view that scrolls on one axis takes whichever wheel axis is stronger, so a sideways
        // wheel also works on a vertical list. A delta of 3 across and 1 along scrolls by 3.
        if (vertical && !horizontal) { if (MathF.Abs(d.X) > MathF.Abs(d.Y)) d.Y = d.X; d.X = 0; }
        if (horizontal && !vertical) { if (MathF.Abs(d.Y) > MathF.Abs(d.X)) d.X = d.Y; d.Y = 0; }
        // wheel up shows what is above: the content moves down
        var position = content.anchoredPosition + d * scrollSensitivity;
        // The elastic type is limited fully here, so the wheel does not stretch past an edge as a
        // drag can.
        if (movementType == MovementType.Clamped || movementType == MovementType.Elastic) position += CalculateOffset(position - content.anchoredPosition);
        SetContentPosition(position);
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below viewSize. For a view of 100, a
    /// pull of 20 gives (1 - 1 / 1.11) * 100, about 9.9. The sign of the input is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Nothing moves here during a drag, as OnDrag owns the position then. Otherwise the axes
        // are handled separately, so one can spring back while the other still glides.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? _velocity.X : _velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0)
                {
                    pos = SmoothDamp(pos, pos + off, ref vel, elasticity, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of dt makes the slowdown independent of frame
                    // rate: at 0.135, a speed of 1000 falls to 135 after one second. Speeds under
                    // 1 are cut to zero so that the glide ends.
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                if (axis == 0) { position.X = pos; _velocity.X = vel; } else { position.Y = pos; _velocity.Y = vel; }
            }
            if (movementType == MovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var v = (content.anchoredPosition - _prevPosition) / dt;
            // Each sample is blended in, with a weight of about 0.17 at 60 frames per second and 1
            // from a tenth of a second up. Holding the pointer still before release therefore lets
            // the throw die away.
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1, dt * 10));
        }
        _prevPosition = content.anchoredPosition;
        _hasPrev = true;
    }

    /// <summary>
    /// A damped spring step that eases towards the target and updates the velocity for the next
    /// frame. The fraction in exp approximates exponential decay, and the floor on smoothTime
    /// avoids dividing by zero.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // A step that would pass the target stops on it, so the spring does not swing to the other
        // side.
        if ((target - current > 0) == (output > target)) { output = target; velocity = 0; }
        return output;
    }

    /// <summary>0..1 per axis: (0, 0) shows the bottom-left of the content, (0, 1) the top.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        var b = ContentBounds();
        var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        // Content that fits has no range to divide by, so the answer is just one end or the other.
        if (bSize <= vSize) return (vMin > bMin) ? 1 : 0;
        // Example: view from 0, 100 wide, and content from -50, 300 wide, give 50 / 200 = 0.25.
        // The result is not clamped, so content pulled past an edge reads below 0 or above 1.
        return (vMin - bMin) / (bSize - vSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        // Must come before the measuring below, which relies on current rectangles.
        Canvas.ForceUpdateCanvases();
        var b = ContentBounds();
        var v = ViewRect.rect;
        float bMin = axis == 0 ? b.xMin : b.yMin, bSize = axis == 0 ? b.width : b.height;
        float vMin = axis == 0 ? v.xMin : v.yMin, vSize = axis == 0 ? v.width : v.height;
        float hidden = bSize - vSize;
        // The inverse of GetNormalized: with 200 units hidden, a value of 0.25 puts the content's
        // lower edge 50 before the view's. The value is not clamped.
        float desiredMin = vMin - value * hidden;
        float move = (desiredMin - bMin) * (axis == 0 ? ViewToContentScale().X : ViewToContentScale().Y);
        if (MathF.Abs(move) < 0.001f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        // SetContentPosition ignores changes on a disabled axis, so both are enabled for this one
        // call. That lets code position an axis the user cannot scroll.
        var keepH = horizontal; var keepV = vertical;
        horizontal = vertical = true;
        SetContentPosition(p);
        horizontal = keepH; vertical = keepV;
    }
}
