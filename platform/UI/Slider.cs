/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. A press
 * or drag is mapped to a fraction of the track, which normalizedValue turns into a value; Set then
 * limits it, redraws and notifies. Changing the range or the whole-number rule uses the same path
 * without notifying. The two rectangles are plain fields, so assigning one while enabled needs a
 * call to UpdateVisuals.
 */
using System.Numerics;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along
/// the slider. <see cref="fillRect"/> is stretched up to the value; <see cref="handleRect"/> sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
    public sealed class SliderEvent : UiEvent<float>;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public SliderEvent onValueChanged = new();

    private float _min, _max = 1, _value;
    private bool _whole;

    /// <summary>
    /// Redraws even when the value stays the same, because its place in the range moves: 5 in 0 to
    /// 10 is at 0.5, but in 0 to 20 at 0.25.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => _max == _min ? 0 : System.Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => this.value = _min + (_max - _min) * System.Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool vertical => direction is Direction.BottomToTop or Direction.TopToBottom;
    private bool reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float v, bool notify)
    {
        // The bounds are put in order because Clamp throws when the minimum exceeds the maximum,
        // which a reversed range or a half-finished change of both would cause.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = System.Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2.
        if (_whole) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        // Comes last, so listeners see the new value already stored and drawn.
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = vertical ? 1 : 0;
        if (fillRect is not null)
        {
            // At 0.25, left to right gives the fill anchors 0 to 0.25 and right to left 0.75 to 1;
            // the other axis spans the whole parent.
            Vector2 amin = Vector2.Zero, amax = Vector2.One;
            if (reversed) { if (axis == 0) amin.X = 1 - n; else amin.Y = 1 - n; }
            else { if (axis == 0) amax.X = n; else amax.Y = n; }
            fillRect.anchorMin = amin;
            fillRect.anchorMax = amax;
        }
        if (handleRect is not null)
        {
            float p = reversed ? 1 - n : n;
            var amin = handleRect.anchorMin; var amax = handleRect.anchorMax;
            if (axis == 0) { amin.X = amax.X = p; } else { amin.Y = amax.Y = p; }
            handleRect.anchorMin = amin;
            handleRect.anchorMax = amax;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each move, since the control can be blocked in the middle of a drag.
        if (IsActive() && IsInteractable()) UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        // the track is the fill's (or the handle's) parent area, else the slider itself
        var track = (fillRect?.parentRect ?? handleRect?.parentRect) ?? rectTransform;
        if (!ScreenToNormalized(track, e.position, out var n)) return;
        float t = vertical ? n.Y : n.X;
        if (reversed) t = 1 - t;
        // The fraction may lie outside 0 to 1 when the pointer is beyond the track; the setter
        // clamps it to an end.
        normalizedValue = t;
    }
}
