using System.Numerics;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Content.Meta;

/// <summary>
/// Keeps a screen-space panel over a point of the world as seen through a camera, every frame; hidden while the
/// point is behind the camera.
/// </summary>
public sealed class ScreenAnchorFollower : Behaviour
{
    public Transform? Anchor;
    public Camera? Camera;
    public RectTransform? Space;
    public SceneObject? Visual;

    protected override void LateUpdate()
    {
        if (Anchor is null || Camera is null || Space is null) return;
        Vector3 screen = Camera.WorldToScreenPoint(Anchor.position);
        bool inFront = screen.Z > 0f;
        if (Visual is not null && Visual.activeSelf != inFront) Visual.SetActive(inFront);
        if (!inFront) return;
        if (Space.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out Vector2 local))
            ((RectTransform)transform).anchoredPosition = KeepInside(local);
    }

    /// <summary>Space kept free at the space's edges (left, bottom, right, top, in the space's units): the panel stays whole inside the rest.</summary>
    public Vector4 Margins;

    private Vector2 KeepInside(Vector2 local)
    {
        var self = (RectTransform)transform;
        var area = Space!.rect;
        var half = self.sizeDelta * 0.5f * new Vector2(self.localScale.X, self.localScale.Y);
        float x0 = area.xMin + Margins.X + half.X, x1 = area.xMax - Margins.Z - half.X;
        float y0 = area.yMin + Margins.Y + half.Y, y1 = area.yMax - Margins.W - half.Y;
        return new Vector2(x0 <= x1 ? System.Math.Clamp(local.X, x0, x1) : local.X, y0 <= y1 ? System.Math.Clamp(local.Y, y0, y1) : local.Y);
    }
}
