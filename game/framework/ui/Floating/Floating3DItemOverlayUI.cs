/*
 * Ties one floating item to the life of an overlay screen. Initialisation finds the item and
 * subscribes to the shared resolution-change event; opening stops and centres the item before the
 * screen is shown and starts its drift afterwards, and closing stops it once the screen is hidden.
 */
using System.Numerics;
using Platform.Core;

namespace MiniGameSystem.UI;

/// <summary>An overlay that holds one floating item: opening starts its drift from the parent's centre.</summary>
public class Floating3DItemOverlayUI : OverlayUI
{
    internal Floating3DItemOverlayUIElement? _floating3DItemOverlayUiElement;

    protected override void OnInitialize()
    {
        _floating3DItemOverlayUiElement ??= GetComponentInChildren<Floating3DItemOverlayUIElement>(true);
        if (_floating3DItemOverlayUiElement is null)
        {
            Log.Error("There is an error with floating 3d item!");
            return;
        }
        _floating3DItemOverlayUiElement.Initialize();
        sceneObject.SetActive(true);
        Updated += OnUpdated;
    }

    protected override void OnBeforeOpen(object? parameters)
    {
        if (_floating3DItemOverlayUiElement is null) return;
        _floating3DItemOverlayUiElement.Disable();
        // The item's tween has to be cancelled before this reset, or a running leg would move it
        // off the centre again.
        _floating3DItemOverlayUiElement.transform.localPosition = Vector3.Zero;
    }

    protected override void OnAfterOpen(object? parameters) => _floating3DItemOverlayUiElement?.StartFloating();

    protected override void OnBeforeClose() { }

    protected override void OnAfterClose() => _floating3DItemOverlayUiElement?.Disable();

    public virtual void OnUpdated() => _floating3DItemOverlayUiElement?.UpdateFloating();

    protected override void OnDestroy()
    {
        // The event's state is shared and outlives this overlay, so a handler left behind would
        // still be called after destruction.
        Updated -= OnUpdated;
        base.OnDestroy();
    }
}
