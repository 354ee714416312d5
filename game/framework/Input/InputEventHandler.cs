/*
 * Passes an object's pointer callbacks on to subscribers such as PlayerInputBase. Pointer down and
 * up are raised twice, first on this object's own event and then on a static event shared by the
 * handlers; drag has only the per-object event. The derived class adds enter and exit in the same
 * way.
 */
using Platform.Core;
using Platform.Scene;
using Platform.UI.Events;

namespace MiniGameSystem.Utilities;

/// <summary>Re-raises the pointer-down, drag and pointer-up callbacks of its object as events (only while enabled).</summary>
public class InputEventHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public event Action<PointerEventData>? PointerDowned;
    public event Action<PointerEventData>? PointerDragged;
    public event Action<PointerEventData>? PointerUpped;

    private sealed class State
    {
        public Action<PointerEventData>? pointerDownStatic;
        public Action<PointerEventData>? pointerUpStatic;
    }

    private static State S => EngineLocal<State>.Value;

    /// <summary>
    /// Adding creates or reuses the state through Value, while removing looks only at Existing:
    /// with no state there is nothing to detach.
    /// </summary>
    public static event Action<PointerEventData>? PointerDownStatic { add => S.pointerDownStatic += value; remove { if (EngineLocal<State>.Existing is { } s) s.pointerDownStatic -= value; } }
    public static event Action<PointerEventData>? PointerUpStatic { add => S.pointerUpStatic += value; remove { if (EngineLocal<State>.Existing is { } s) s.pointerUpStatic -= value; } }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // This object's listeners run first, so an exception in one of them keeps the static event
        // from being raised.
        PointerDowned?.Invoke(eventData);
        S.pointerDownStatic?.Invoke(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        PointerUpped?.Invoke(eventData);
        S.pointerUpStatic?.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => PointerDragged?.Invoke(eventData);
}

/// <summary>An <see cref="InputEventHandler"/> that also re-raises pointer enter and exit.</summary>
public class ExtendedInputEventHandler : InputEventHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? PointerEntered;
    public event Action<PointerEventData>? PointerExited;

    public virtual void OnPointerEnter(PointerEventData eventData) => PointerEntered?.Invoke(eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => PointerExited?.Invoke(eventData);
}
