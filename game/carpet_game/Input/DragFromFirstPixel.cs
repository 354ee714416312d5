using Platform.Scene;
using Platform.UI.Events;

namespace Game.Carpet;

/// <summary>On the carpet screen's touch surface a drag starts with the first pixel of movement, so the tool moves at once.</summary>
public sealed class DragFromFirstPixel : Behaviour, IInitializePotentialDragHandler
{
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
