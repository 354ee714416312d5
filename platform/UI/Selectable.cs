/*
 * Gives controls their interaction state and its visual feedback. Pointer and selection events set
 * flags, currentState reduces the flags to one state, and UpdateState turns that state into a tint
 * and a scale. Tint changes either apply at once or start a fade that Update advances each frame.
 * Update also compares the tint with the expected one, to catch changes that arrive without an
 * event. Derived controls that override the pointer handlers need to call the base versions to
 * keep the flags right.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Scene;
using Platform.UI.Events;

namespace Platform.UI;

/// <summary>Normal, highlighted, pressed and disabled tints of a control.</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>
/// Base of the controls: interactable (also through the canvas groups above), pointer state, and
/// feedback: the target graphic is tinted by state and, when <see cref="pressedScale"/> differs from 1,
/// the control shrinks while pressed. Feedback runs on unscaled time.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// The flags combine. With the default of ColorTint alone, pressedScale has no effect until
    /// Scale is added.
    /// </summary>
    [Flags]
    public enum Transition { None = 0, ColorTint = 1, Scale = 2 }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool _interactable = true;
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Scale of the control while pressed (with <see cref="Transition.Scale"/>).</summary>
    public float pressedScale = 0.95f;

    [NonCloned] private bool _pointerInside, _pointerDown, _selected;
    [NonCloned] private Color _tintFrom = Color.white, _tintTo = Color.white;
    [NonCloned] private float _fadeStart, _fadeLength;
    [NonCloned] private bool _fading;
    /// <summary>
    /// The factor currently multiplied into localScale; SetScale needs it to take its own effect
    /// out again.
    /// </summary>
    [NonCloned] private float _scaleApplied = 1f;

    public bool interactable
    {
        get => _interactable;
        // Dropping the press keeps the control from coming back as pressed when it is made
        // interactable again. The new look applies without a fade.
        set { if (_interactable == value) return; _interactable = value; if (!value) _pointerDown = false; UpdateState(true); }
    }

    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    /// <summary>Interactable, and no canvas group above forbids interaction.</summary>
    public bool IsInteractable() => _interactable && UiUtil.GroupsAllowInteraction(transform);

    public bool IsActive() => isActiveAndEnabled;

    protected bool isPointerInside => _pointerInside;
    protected bool isPointerDown => _pointerDown;

    protected internal override void Awake() => UiUtil.EnsureRect(this);
    protected internal override void OnEnable() => UpdateState(true);

    /// <summary>
    /// Takes back the tint and the scale, so a disabled component leaves no feedback on objects it
    /// shares with others. Pointer flags are cleared, while selection stays until OnDeselect.
    /// </summary>
    protected internal override void OnDisable()
    {
        _pointerDown = _pointerInside = false;
        SetScale(1f);
        if (targetGraphic is not null && Component.Alive(targetGraphic)) targetGraphic.canvasTint = Color.white;
        _fading = false;
    }

    /// <summary>
    /// The first match wins. A pressed control stays Pressed after the pointer leaves it, and a
    /// selected one shows Selected even under the pointer.
    /// </summary>
    protected SelectionState currentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Update()
    {
        if (_fading && targetGraphic is not null)
        {
            // A length of zero or less counts as finished, which avoids a division by zero.
            float t = _fadeLength <= 0 ? 1 : ((float)Engine.Current!.TimeState.unscaledTimeAsDouble - _fadeStart) / _fadeLength;
            targetGraphic.canvasTint = Color.Lerp(_tintFrom, _tintTo, t);
            if (t >= 1) _fading = false;
        }
        // a control made non-interactable by a group changes look without an event
        var tint = TargetTint(currentState);
        // Skipped during a fade, so a change made meanwhile is picked up once the fade ends. It
        // also catches colours edited from code.
        if (!_fading && targetGraphic is not null && (transition & Transition.ColorTint) != 0 && targetGraphic.canvasTint != tint) UpdateState(false);
    }

    private Color TargetTint(SelectionState s) => (s switch
    {
        SelectionState.Disabled => colors.disabledColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Selected => colors.selectedColor,
        SelectionState.Highlighted => colors.highlightedColor,
        _ => colors.normalColor,
    }) * colors.colorMultiplier;

    protected void UpdateState(bool instant)
    {
        var state = currentState;
        if ((transition & Transition.ColorTint) != 0 && targetGraphic is not null)
        {
            var target = TargetTint(state);
            // An inactive control gets its tint at once, because a fade depends on Update to move
            // forward.
            if (instant || colors.fadeDuration <= 0 || !isActiveAndEnabled) { targetGraphic.canvasTint = target; _fading = false; }
            else
            {
                // Starting from the tint now shown lets a new fade take over from an unfinished
                // one without a jump.
                _tintFrom = targetGraphic.canvasTint;
                _tintTo = target;
                _fadeStart = (float)(Engine.Current?.TimeState.unscaledTimeAsDouble ?? 0);
                _fadeLength = colors.fadeDuration;
                _fading = true;
            }
        }
        // The lower bound of 0.01 matters because SetScale later divides by the factor it applied;
        // zero could not be undone.
        if ((transition & Transition.Scale) != 0) SetScale(state == SelectionState.Pressed ? MathF.Max(0.01f, pressedScale) : 1f);
    }

    private void SetScale(float s)
    {
        if (_scaleApplied == s || !Component.Alive(this)) return;
        var t = transform;
        // Replaces only this control's own factor, so scaling done elsewhere survives. A scale of
        // 2 pressed at 0.95 becomes 1.9, and on release 1.9 / 0.95 returns it to 2.
        t.localScale = t.localScale / _scaleApplied * s;
        _scaleApplied = s;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        _pointerDown = true;
        UpdateState(false);
    }

    /// <summary>
    /// Has no interactable check, unlike the press, so a control blocked while held still lets go.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _pointerDown = false;
        UpdateState(false);
    }

    /// <summary>
    /// Tracked even while the control is not interactable, so it can show as highlighted as soon as
    /// it becomes so.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) { _pointerInside = true; UpdateState(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { _pointerInside = false; UpdateState(false); }
    public virtual void OnSelect(BaseEventData eventData) { _selected = true; UpdateState(false); }
    public virtual void OnDeselect(BaseEventData eventData) { _selected = false; UpdateState(false); }

    /// <summary>
    /// Goes through the event system; _selected itself changes only in OnSelect and OnDeselect.
    /// </summary>
    public void Select() => EventSystem.current.SetSelectedGameObject(sceneObject);

    /// <summary>Screen point to a fraction of this rectangle (0..1 on each axis, unclamped).</summary>
    protected static bool ScreenToNormalized(RectTransform rt, Vector2 screen, out Vector2 normalized)
    {
        normalized = default;
        if (!rt.ScreenPointToLocal(screen, out var local)) return false;
        var r = rt.rect;
        // With xMin at -50 and a width of 200, a local X of 0 gives 0.25. A side of zero length
        // gives 0 instead of dividing by it.
        normalized = new Vector2(r.width == 0 ? 0 : (local.X - r.xMin) / r.width, r.height == 0 ? 0 : (local.Y - r.yMin) / r.height);
        return true;
    }
}
