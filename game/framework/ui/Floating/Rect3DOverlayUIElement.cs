using System.Numerics;
using Platform.Math;
using Platform.Scene;

namespace MiniGameSystem.UI;

/// <summary>An item placed in the floating items' rectangle by an anchor, a pivot and a position, like a UI rectangle in world units.</summary>
public class Rect3DOverlayUIElement : Behaviour
{
    public static readonly Vector2 HalfVector = new(0.5f, 0.5f);

    public Rect RectTransform = new(0, 0, 1, 1);
    public Vector2 Anchor = HalfVector;
    public Vector2 Pivot = HalfVector;

    public void UpdatePositionInWorldRect(Vector3 topLeftCorner, Vector3 bottomRightCorner)
    {
        var a = Vector2.Clamp(Anchor, Vector2.Zero, Vector2.One);
        float x = topLeftCorner.X + (bottomRightCorner.X - topLeftCorner.X) * a.X + RectTransform.width * (0.5f - Pivot.X) + RectTransform.x;
        float y = bottomRightCorner.Y + (topLeftCorner.Y - bottomRightCorner.Y) * a.Y + RectTransform.height * (0.5f - Pivot.Y) + RectTransform.y;
        transform.position = new Vector3(x, y, transform.position.Z);
    }
}
