/*
 * Stores an axis-aligned box as centre and half-size, and derives size, min and max from those two
 * fields on each read. Growing the box goes through SetMinMax, which turns two corners back into
 * centre and extents; the containment and overlap tests compare corners, and the ray test hands
 * them to Intersections.RayBox.
 */
using System.Numerics;

namespace Platform.Math;

/// <summary>An axis-aligned box given by its centre and extents (half the size).</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents come first because the centre is built from them: corners 2 and 6 on an axis
        // give extents 2, then centre 4.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>
    /// Both corners are computed before SetMinMax changes any field. A default box is a point at
    /// the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds b)
    {
        Encapsulate(b.min);
        Encapsulate(b.max);
    }

    /// <summary>
    /// Faces count as inside, and boxes that only touch count as intersecting below.
    /// </summary>
    public readonly bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    public readonly bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    /// <summary>Distance along the ray to the box; 0 when the origin is inside.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance) =>
        Intersections.RayBox(ray.origin, ray.direction, min, max, out distance);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
