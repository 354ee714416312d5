/*
 * Answers bounds, ray and nearest-point queries for a box by taking the query into the transform's
 * local space, where the box is axis-aligned, and mapping the result back to the world.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Physics;

/// <summary>A box in the local space of its transform (so it rotates and scales with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => TransformBounds(transform.localToWorldMatrix, center, Vector3.Abs(size) * 0.5f);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, toLocal);
        // The direction keeps the length the matrix gives it, so t means the same in both spaces
        // and can be compared with maxDistance: at scale 2 a unit direction becomes 0.5 long.
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        if (!RayBox(o, d, center - half, center + half, out float t, out var n) || t > maxDistance) return false;
        hit = new RaycastHit { point = ray.GetPoint(t), normal = WorldNormal(transform, n), distance = t, collider = this };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var p = transform.InverseTransformPoint(point);
        var half = Vector3.Abs(size) * 0.5f;
        var clamped = Vector3.Clamp(p, center - half, center + half);
        // A point already inside comes back untouched, without the rounding of a trip through both
        // matrices.
        return clamped == p ? point : transform.TransformPoint(clamped);
    }
}
