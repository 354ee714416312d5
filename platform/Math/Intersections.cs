using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Math;

/// <summary>Ray intersection helpers shared by colliders and paintable surfaces.</summary>
public static class Intersections
{
    /// <summary>
    /// Ray against a triangle, both faces (Möller-Trumbore). <paramref name="u"/> and <paramref name="v"/>
    /// are the barycentric weights of <paramref name="b"/> and <paramref name="c"/>.
    /// </summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>
    /// Ray against an axis-aligned box; <paramref name="distance"/> is 0 when the origin is inside. The
    /// direction need not be of unit length: the distance is then in units of the direction.
    /// </summary>
    // Inlined: the bounds pre-test runs for every collider of every raycast.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RayBox(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float distance)
    {
        distance = 0;
        if (!RaySlabs(origin, direction, min, max, out float enter, out float exit, out _, out _)) return false;
        float t = MathF.Max(0f, enter);
        if (t > exit) return false;
        distance = t;
        return true;
    }

    /// <summary>
    /// Slab test of the line through <paramref name="origin"/> against an axis-aligned box: the line
    /// parameters where it enters and leaves (enter is negative when the origin is inside), and the axis
    /// (-1 when none bounds the entry) and side (-1 or +1) of the face it enters through.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool RaySlabs(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max,
        out float enter, out float exit, out int axis, out float side)
    {
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        axis = -1;
        side = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            float di = i == 0 ? direction.X : i == 1 ? direction.Y : direction.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (lo - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > enter) { enter = t1; axis = i; side = s; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        return true;
    }
}
