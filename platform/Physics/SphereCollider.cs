/*
 * Answers ray, closest-point and bounds queries for a sphere from one world-space centre and
 * radius, both recomputed from the transform on each read.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            // Absolute values keep a mirrored scale from giving a negative radius: radius 0.5 at
            // scale (1, -3, 2) gives 1.5.
            var s = Vector3.Abs(transform.lossyScale);
            return MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds => new() { center = worldCenter, extents = new Vector3(worldRadius) };

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = worldCenter;
        if (!RaySphere(ray.origin, ray.direction, c, worldRadius, out float t) || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(p - c), distance = t, collider = this };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = worldCenter;
        float r = worldRadius;
        var v = point - c;
        float len = v.Length();
        // A point inside comes back unchanged, which also keeps len = 0 out of the division; with
        // r = 2, a point 5 away lands at c + v * 0.4.
        return len <= r ? point : c + v * (r / len);
    }
}
