/*
 * Answers ray and closest-point queries by solving for the unbounded plane in world space first
 * and then, when size is finite, applying the edges in the transform's local space.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Physics;

/// <summary>
/// A flat plane through the transform's position, facing its up axis. <see cref="size"/> is its extent on
/// the local X and Z axes; zero (the default) makes it infinite. Rays hit it from either side.
/// </summary>
public sealed class PlaneCollider : Collider
{
    public Vector2 size;

    private const float Far = 1e6f;

    /// <summary>
    /// One side at zero or below is enough to drop both limits: (10, 0) is infinite, not a strip.
    /// </summary>
    private bool Infinite => size.X <= 0 || size.Y <= 0;

    public override Bounds bounds
    {
        get
        {
            if (Infinite)
            {
                var n = transform.up;
                // An axis shrinks as the normal lines up with it: up (0, 1, 0) gives (1e6, 0,
                // 1e6), and Max then keeps the flat axis at 1e-3.
                var e = new Vector3(Far * (1 - MathF.Abs(n.X)), Far * (1 - MathF.Abs(n.Y)), Far * (1 - MathF.Abs(n.Z)));
                return new Bounds { center = transform.position, extents = Vector3.Max(e, new Vector3(1e-3f)) };
            }
            return TransformBounds(transform.localToWorldMatrix, Vector3.Zero, new Vector3(size.X * 0.5f, 1e-3f, size.Y * 0.5f));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var n = transform.up;
        var p0 = transform.position;
        float denom = Vector3.Dot(ray.direction, n);
        // A nearly parallel ray counts as a miss, which keeps the division below away from zero.
        if (MathF.Abs(denom) < 1e-9f) return false;
        float t = Vector3.Dot(p0 - ray.origin, n) / denom;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        if (!Infinite)
        {
            // Tested in local units, so scale widens the plane: size.X = 10 accepts local X from
            // -5 to 5.
            var local = transform.InverseTransformPoint(p);
            if (MathF.Abs(local.X) > size.X * 0.5f || MathF.Abs(local.Z) > size.Y * 0.5f) return false;
        }
        hit = new RaycastHit { point = p, normal = denom < 0 ? n : -n, distance = t, collider = this };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var n = transform.up;
        var p0 = transform.position;
        // Removes the offset along the normal; a finite plane then clamps the result to its edges.
        var onPlane = point - n * Vector3.Dot(point - p0, n);
        if (Infinite) return onPlane;
        var local = transform.InverseTransformPoint(onPlane);
        local.X = System.Math.Clamp(local.X, -size.X * 0.5f, size.X * 0.5f);
        local.Z = System.Math.Clamp(local.Z, -size.Y * 0.5f, size.Y * 0.5f);
        local.Y = 0;
        return transform.TransformPoint(local);
    }
}
