/*
 * Turns the base class's pointer callbacks into events, which MainMenu_Camera uses to stop its
 * swing, follow drags and notice the release.
 */
using MiniGameSystem.Utilities;
using Platform.UI.Events;

namespace Zar.Tamblo.Systems.MainMenu;

/// <summary>The decoration room's pointer input as three plain events, for the first finger only.</summary>
public class MainMenu_InputManager : PlayerInputBase
{
    public event Action? OnSelect;
    public event Action<PointerEventData>? OnRelease;
    public event Action<PointerEventData>? OnDrag;

    /// <summary>
    /// Left empty so that drags by further fingers do not turn the camera.
    /// </summary>
    protected override void OnMultitouchOtherFingersDragged(PointerEventData eventData) { }
    protected override void OnObjectDragged(PointerEventData eventData) => OnDrag?.Invoke(eventData);
    /// <summary>
    /// Drops the pointer data, since listeners learn only that a press began.
    /// </summary>
    protected override void OnObjectSelected(PointerEventData eventData) => OnSelect?.Invoke();
    protected override void OnObjectReleased(PointerEventData eventData) => OnRelease?.Invoke(eventData);
    protected override void OnFingerChanged(PointerEventData oldFingerData, int newFingerID) { }
    protected override void InitOnActivate() { }
}
