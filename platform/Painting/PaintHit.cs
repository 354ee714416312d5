using System.Numerics;

namespace Platform.Painting;

/// <summary>Where a ray met a paintable object's rest-pose mesh.</summary>
public struct PaintHit
{
    public PaintableObject? Paintable;
    public Vector3 Point;
    public Vector3 LocalPoint;
    public Vector3 Normal;
    public float Distance;
    public Vector2 TextureCoord;
}
