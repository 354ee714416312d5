using System.Numerics;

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
}
