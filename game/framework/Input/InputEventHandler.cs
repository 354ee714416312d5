using Platform.Scene;
using Platform.UI.Events;

namespace MiniGameSystem.Utilities;

/// <summary>Re-raises the pointer-down, drag and pointer-up callbacks of its object as events (only while enabled).</summary>
public class InputEventHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public event Action<PointerEventData>? PointerDowned;
    public event Action<PointerEventData>? PointerDragged;
    public event Action<PointerEventData>? PointerUpped;

    public static event Action<PointerEventData>? PointerDownStatic;
    public static event Action<PointerEventData>? PointerUpStatic;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        PointerDowned?.Invoke(eventData);
        PointerDownStatic?.Invoke(eventData);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        PointerUpped?.Invoke(eventData);
        PointerUpStatic?.Invoke(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => PointerDragged?.Invoke(eventData);

    internal static void ResetStaticsForTests()
    {
        PointerDownStatic = null;
        PointerUpStatic = null;
    }
}

/// <summary>An <see cref="InputEventHandler"/> that also re-raises pointer enter and exit.</summary>
public class ExtendedInputEventHandler : InputEventHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action<PointerEventData>? PointerEntered;
    public event Action<PointerEventData>? PointerExited;

    public virtual void OnPointerEnter(PointerEventData eventData) => PointerEntered?.Invoke(eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => PointerExited?.Invoke(eventData);
}
