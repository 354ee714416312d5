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
            ((RectTransform)transform).anchoredPosition = local;
    }
}
