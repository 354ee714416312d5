/*
 * Turns the hooks called by PlayerInputBase into public events, so other code can follow a touch
 * without subclassing. Selected, Dragged and Released come from the tracked finger; Entered and
 * Exited come straight from the pointer interfaces, past the finger tracking.
 */
using Platform.UI.Events;

namespace MiniGameSystem.Utilities;

/// <summary>A ready-made multi-touch input handler that re-raises the routed gestures as events.</summary>
public class EasyInputManager : PlayerInputBase, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? Selected;
    public event Action<PointerEventData>? Dragged;
    public event Action<PointerEventData>? Released;
    public event Action<PointerEventData>? Entered;
    public event Action<PointerEventData>? Exited;

    /// <summary>
    /// Runs on every activation, so a value set beforehand in the scene is overwritten.
    /// </summary>
    protected override void InitOnActivate() => MultiTouchSupport = true;
    protected override void OnObjectSelected(PointerEventData eventData) => Selected?.Invoke(eventData);
    protected override void OnObjectDragged(PointerEventData eventData) => Dragged?.Invoke(eventData);
    protected override void OnObjectReleased(PointerEventData eventData) => Released?.Invoke(eventData);
    protected override void OnMultitouchOtherFingersDragged(PointerEventData eventData) { }
    /// <summary>
    /// A hand-over raises nothing: listeners get Released only when the last finger lifts.
    /// </summary>
    protected override void OnFingerChanged(PointerEventData oldFingerData, int newFingerID) { }

    public virtual void OnPointerEnter(PointerEventData eventData) => Entered?.Invoke(eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Exited?.Invoke(eventData);
}
