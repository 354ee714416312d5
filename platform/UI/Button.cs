using Platform.UI.Events;

namespace Platform.UI;

/// <summary>A control that raises <see cref="onClick"/> on a click (press and release over it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public sealed class ButtonClickedEvent : UiEvent;

    public ButtonClickedEvent onClick = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks from code: the listeners run when the button is active and interactable.</summary>
    public void Click() => Press();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
