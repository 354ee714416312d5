/*
 * Reduces a capsule to a world-space segment and one radius, and answers each query from those.
 * GetWorldSegment derives them from the transform on every call, so nothing is cached and a moved
 * object needs no refresh. Points are judged by their distance to the segment, rays by a cylinder
 * test and two sphere tests.
 */
using System.Numerics;
using Platform.Math;

namespace Platform.Physics;

/// <summary>A capsule along a local axis (<see cref="direction"/> 0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    /// <summary>World ends of the inner segment and the world radius.</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float r)
    {
        var axis = direction == 0 ? Vector3.UnitX : direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        var s = Vector3.Abs(transform.lossyScale);
        float axisScale = direction == 0 ? s.X : direction == 2 ? s.Z : s.Y;
        // The cross-section stays round under uneven scale by taking the larger of the two scales
        // across the axis: radius 0.5 along Y with scale (1, 1, 3) gives 1.5.
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 2 ? MathF.Max(s.X, s.Y) : MathF.Max(s.X, s.Z);
        r = MathF.Abs(radius) * across;
        // The caps are part of the height, so r comes off each half: height 2 and radius 0.5 at
        // scale 1 leave 0.5 on either side of the centre. A height shorter than the two caps
        // clamps to 0, and the capsule becomes a sphere with a equal to b.
        float halfWorld = MathF.Max(0f, MathF.Abs(height) * 0.5f * axisScale - r);
        var c = transform.TransformPoint(center);
        var dir = transform.TransformDirection(axis);
        a = c - dir * halfWorld;
        b = c + dir * halfWorld;
    }

    public override Bounds bounds
    {
        get
        {
            GetWorldSegment(out var a, out var b, out float r);
            var min = Vector3.Min(a, b) - new Vector3(r);
            var max = Vector3.Max(a, b) + new Vector3(r);
            var bounds = new Bounds();
            bounds.SetMinMax(min, max);
            return bounds;
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        GetWorldSegment(out var a, out var b, out float r);
        var o = ray.origin;
        var d = ray.direction;
        if ((ClosestOnSegment(a, b, o) - o).LengthSquared() <= r * r) return false;

        // The capsule is the union of the open cylinder and the two end spheres: the entry is the nearest entry of the three.
        float best = float.PositiveInfinity;
        var ba = b - a;
        var oa = o - a;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
            // These are the coefficients of a quadratic in t, scaled by baba to avoid dividing by
            // the segment length. They hold for a ray direction of unit length, as does RaySphere.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            // qa nears zero when the ray runs along the axis; the division is then skipped and the
            // end spheres supply the entry.
            if (qa > 1e-9f && h >= 0)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + t * bard;
                // y runs from 0 at a to baba at b, so a value outside that range lies beyond the
                // cylinder, where a cap decides.
                if (t >= 0 && y > 0 && y < baba) best = t;
            }
        }
        if (RaySphere(o, d, a, r, out float ta) && ta < best) best = ta;
        if (RaySphere(o, d, b, r, out float tb) && tb < best) best = tb;
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        var p = ray.GetPoint(best);
        hit = new RaycastHit { point = p, normal = Vector3.Normalize(p - ClosestOnSegment(a, b, p)), distance = best, collider = this };
        return true;
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        GetWorldSegment(out var a, out var b, out float r);
        var q = ClosestOnSegment(a, b, point);
        var v = point - q;
        float len = v.Length();
        // Here len is greater than r, which is not negative, so the division cannot be by zero.
        return len <= r ? point : q + v * (r / len);
    }
}
