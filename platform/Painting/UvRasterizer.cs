/*
 * Walks the mesh's index list three at a time, tests the texels in each triangle's clipped
 * bounding box with barycentric weights, and writes hits straight into the caller's spans. Nothing
 * is cleared first, so earlier coverage stays and a later triangle overwrites positions where UVs
 * overlap.
 */
using System.Numerics;
using Platform.Rendering;

namespace Platform.Painting;

/// <summary>
/// Draws a mesh's triangles in texture space: every texel whose centre lies inside a triangle's UVs is
/// marked covered and, when asked, gets the triangle's interpolated vertex position.
/// </summary>
public static class UvRasterizer
{
    public static void Rasterize(Mesh mesh, int width, int height, Span<byte> coverage, Span<Vector3> positions = default)
    {
        var uv = mesh.uv;
        var tris = mesh.triangles;
        var verts = mesh.vertices;
        if (uv.Length < mesh.vertexCount) throw new InvalidOperationException($"Mesh '{mesh.name}' has no texture coordinates for every vertex.");
        // A span of any other length, including the default empty one, turns positions off without
        // an error.
        bool withPositions = positions.Length == width * height;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            // texel centres sit at integer coordinates here
            var a = new Vector2(uv[ia].X * width - 0.5f, uv[ia].Y * height - 0.5f);
            var b = new Vector2(uv[ib].X * width - 0.5f, uv[ib].Y * height - 0.5f);
            var c = new Vector2(uv[ic].X * width - 0.5f, uv[ic].Y * height - 0.5f);
            float area = Cross(b - a, c - a);
            // Slivers with almost no UV area are skipped, as the division below would blow up.
            if (MathF.Abs(area) < 1e-12f) continue;
            // The area keeps its sign, so inside weights come out positive for either winding.
            float inv = 1f / area;
            // Clamping drops UVs outside 0..1 instead of wrapping them. With width 4, U from 0.25
            // to 0.75 maps to 0.5 to 2.5, so columns 1 and 2 are visited.
            int x0 = System.Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 1e-4f));
            int x1 = System.Math.Min(width - 1, (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) + 1e-4f));
            int y0 = System.Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 1e-4f));
            int y1 = System.Math.Min(height - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 1e-4f));
            // Slightly below zero, so rounding leaves no gaps along shared edges.
            const float eps = -1e-5f;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x, y);
                    float wa = Cross(b - p, c - p) * inv;
                    float wb = Cross(c - p, a - p) * inv;
                    float wc = 1f - wa - wb;
                    if (wa < eps || wb < eps || wc < eps) continue;
                    int idx = y * width + x;
                    // Must stay 1: SurfaceMap sums these bytes to get CoveredCount.
                    coverage[idx] = 1;
                    if (withPositions) positions[idx] = verts[ia] * wa + verts[ib] * wb + verts[ic] * wc;
                }
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
