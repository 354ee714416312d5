using System.Numerics;
using Platform.Math;
using PMesh = Platform.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// The rectangle that a dense mesh lying flat covers: a sheet made of many triangles for its deformers (a carpet
/// once unrolled) that lies in one of its axis planes with one normal and one colour, covers the whole rectangle
/// of its vertices, and maps texture coordinates linearly from positions, draws the picture of that rectangle's
/// two triangles. A software renderer pays on the drawing thread for every triangle's vertices and setup.
/// </summary>
public readonly struct FlatOutline
{
    /// <summary>Meshes of fewer triangles are drawn as they are: the look-up would save nothing.</summary>
    public const int MinTriangles = 128;

    // How far a normal, a vertex off the plane or a texture coordinate may be from the rectangle's (rounding in
    // the deformers' last steps), and how far the triangles' area may be from the rectangle's, relatively.
    private const float NormalTolerance = 1e-5f, PlaneTolerance = 1e-6f, UvTolerance = 1e-5f, AreaTolerance = 1e-4f;

    private readonly Vector3 _p0, _p1, _p2, _p3;
    private readonly Vector2 _uv0, _uv1, _uv2, _uv3;

    private FlatOutline(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector3 normal, Color32? colour)
    {
        (_p0, _p1, _p2, _p3) = (p0, p1, p2, p3);
        (_uv0, _uv1, _uv2, _uv3) = (uv0, uv1, uv2, uv3);
        Normal = normal;
        Colour = colour;
    }

    /// <summary>The rectangle's normal (one of the axes, either way).</summary>
    public Vector3 Normal { get; }

    /// <summary>The mesh's one vertex colour, or null when it has none.</summary>
    public Color32? Colour { get; }

    /// <summary>Corner <paramref name="k"/> (0 to 3); triangles (0, 1, 2) and (0, 2, 3) wind as the mesh's do.</summary>
    public Vector3 Corner(int k) => k switch { 0 => _p0, 1 => _p1, 2 => _p2, _ => _p3 };

    /// <summary>The texture coordinates at corner <paramref name="k"/>.</summary>
    public Vector2 Uv(int k) => k switch { 0 => _uv0, 1 => _uv1, 2 => _uv2, _ => _uv3 };

    /// <summary>Whether two outlines are the same rectangle with the same texture coordinates, normal and colour.</summary>
    public static bool Same(in FlatOutline a, in FlatOutline b)
    {
        if (a._p0 != b._p0 || a._p1 != b._p1 || a._p2 != b._p2 || a._p3 != b._p3) return false;
        if (a._uv0 != b._uv0 || a._uv1 != b._uv1 || a._uv2 != b._uv2 || a._uv3 != b._uv3 || a.Normal != b.Normal) return false;
        if (a.Colour is { } x) return b.Colour is { } y && x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
        return b.Colour is null;
    }

    /// <summary>The rectangle the mesh covers, when it is such a sheet; false for any other mesh.</summary>
    public static bool TryFind(PMesh mesh, out FlatOutline outline)
    {
        outline = default;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var colours = mesh.colors32;
        var tris = mesh.triangles;
        int count = v.Length;
        if (tris.Length / 3 < MinTriangles || tris.Length % 3 != 0 || n.Length != count || uv.Length != count) return false;
        if (colours.Length != 0 && colours.Length != count) return false;

        // One normal along an axis.
        var normal = n[0];
        int axis = MathF.Abs(normal.X) > 0.5f ? 0 : MathF.Abs(normal.Y) > 0.5f ? 1 : 2;
        var exact = axis switch { 0 => new Vector3(MathF.Sign(normal.X), 0, 0), 1 => new Vector3(0, MathF.Sign(normal.Y), 0), _ => new Vector3(0, 0, MathF.Sign(normal.Z)) };
        for (int i = 0; i < count; i++)
            if (!Near(n[i], exact, NormalTolerance)) return false;
        for (int i = 1; i < colours.Length; i++)
            if (!colours[i].Equals(colours[0])) return false;

        // One plane, and the rectangle of the two other axes.
        int ua = axis == 0 ? 1 : 0, va = axis == 2 ? 1 : 2;
        float plane = Get(v[0], axis);
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            if (MathF.Abs(Get(v[i], axis) - plane) > PlaneTolerance * MathF.Max(1f, MathF.Abs(plane))) return false;
            float x = Get(v[i], ua), z = Get(v[i], va);
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            z0 = MathF.Min(z0, z); z1 = MathF.Max(z1, z);
        }
        if (!(x1 > x0 && z1 > z0)) return false;

        // Its corners are vertices, and the texture coordinates follow the position linearly from them.
        int c00 = -1, c10 = -1, c01 = -1, c11 = -1;
        for (int i = 0; i < count; i++)
        {
            float x = Get(v[i], ua), z = Get(v[i], va);
            if (x == x0 && z == z0 && c00 < 0) c00 = i;
            else if (x == x1 && z == z0 && c10 < 0) c10 = i;
            else if (x == x0 && z == z1 && c01 < 0) c01 = i;
            else if (x == x1 && z == z1 && c11 < 0) c11 = i;
        }
        if (c00 < 0 || c10 < 0 || c01 < 0 || c11 < 0) return false;
        Vector2 uv00 = uv[c00], du = uv[c10] - uv00, dv = uv[c01] - uv00;
        float width = x1 - x0, depth = z1 - z0;
        float uvScale = MathF.Max(1f, MathF.Max(du.Length(), dv.Length()));
        for (int i = 0; i < count; i++)
        {
            var expected = uv00 + (Get(v[i], ua) - x0) / width * du + (Get(v[i], va) - z0) / depth * dv;
            if (!Near(uv[i], expected, UvTolerance * uvScale)) return false;
        }

        // Every triangle faces one way, and together they cover the rectangle's area: no hole and no fold.
        float sum = 0;
        int facing = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count) return false;
            float ax = Get(v[a], ua), az = Get(v[a], va);
            float cross = (Get(v[b], ua) - ax) * (Get(v[c], va) - az) - (Get(v[b], va) - az) * (Get(v[c], ua) - ax);
            int sign = MathF.Sign(cross);
            if (sign == 0) continue;
            if (facing == 0) facing = sign;
            else if (sign != facing) return false;
            sum += MathF.Abs(cross) * 0.5f;
        }
        float area = width * depth;
        if (facing == 0 || MathF.Abs(sum - area) > AreaTolerance * area) return false;

        Vector3 P(float x, float z)
        {
            var p = Vector3.Zero;
            Set(ref p, axis, plane); Set(ref p, ua, x); Set(ref p, va, z);
            return p;
        }
        var p00 = P(x0, z0); var p10 = P(x1, z0); var p11 = P(x1, z1); var p01 = P(x0, z1);
        Color32? colour = colours.Length == 0 ? null : colours[0];
        // (00, 10, 11) turns the way the mesh's triangles do in the plane's two axes when their cross is positive.
        outline = facing > 0
            ? new FlatOutline(p00, p10, p11, p01, uv[c00], uv[c10], uv[c11], uv[c01], exact, colour)
            : new FlatOutline(p00, p01, p11, p10, uv[c00], uv[c01], uv[c11], uv[c10], exact, colour);
        return true;
    }

    /// <summary>
    /// A point's place on the rectangle, as fractions (s along corner 0 to 1, t along corner 0 to 3): those of a
    /// position projected onto the plane.
    /// </summary>
    public Vector2 PlaceOf(Vector3 position)
    {
        Vector3 e1 = _p1 - _p0, e3 = _p3 - _p0, d = position - _p0;
        return new Vector2(Vector3.Dot(d, e1) / e1.LengthSquared(), Vector3.Dot(d, e3) / e3.LengthSquared());
    }

    /// <summary>Where on the rectangle a vertex with these texture coordinates lies at rest (they follow the position linearly).</summary>
    public Vector2 PlaceOfUv(Vector2 uv)
    {
        Vector2 a = _uv1 - _uv0, b = _uv3 - _uv0, d = uv - _uv0;
        float det = a.X * b.Y - a.Y * b.X;
        return det == 0f ? Vector2.Zero : new Vector2((d.X * b.Y - d.Y * b.X) / det, (a.X * d.Y - a.Y * d.X) / det);
    }

    /// <summary>The point of the rectangle at fractions (s, t), with its texture coordinates.</summary>
    public (Vector3 position, Vector2 uv) At(float s, float t) =>
        (_p0 + s * (_p1 - _p0) + t * (_p3 - _p0), _uv0 + s * (_uv1 - _uv0) + t * (_uv3 - _uv0));

    /// <summary>Whether a vertex lies in the rectangle's plane with its normal, as a vertex of the sheet at rest does.</summary>
    public bool Holds(Vector3 position, Vector3 normal)
    {
        float plane = Vector3.Dot(_p0, Normal);
        return MathF.Abs(Vector3.Dot(position, Normal) - plane) <= PlaneTolerance * MathF.Max(1f, MathF.Abs(plane))
            && Near(normal, Normal, NormalTolerance);
    }

    private static bool Near(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    private static bool Near(Vector3 a, Vector3 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    private static float Get(Vector3 p, int axis) => axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;

    private static void Set(ref Vector3 p, int axis, float value)
    {
        if (axis == 0) p.X = value; else if (axis == 1) p.Y = value; else p.Z = value;
    }
}
