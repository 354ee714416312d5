namespace MiniGameSystem.UI;

/// <summary>An overlay that keeps rectangle-anchored items in place in the floating items' rectangle when the screen changes.</summary>
public abstract class Rect3DOverlayUI : OverlayUI
{
    internal bool _update;

    protected override void OnInitialize() => Updated += UpdateRectTransforms;

    protected override void OnBeforeOpen(object? parameters) => UpdateRectTransforms();

    public virtual void UpdateRectTransforms()
    {
        foreach (var element in GetComponentsInChildren<Rect3DOverlayUIElement>(true))
            element.UpdatePositionInWorldRect(Floating3DItemOverlayUIsHandler.ViewportTopLeft, Floating3DItemOverlayUIsHandler.ViewportBottomRight);
    }
}
