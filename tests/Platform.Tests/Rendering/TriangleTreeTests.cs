using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>
/// The tree of boxes over a mesh's triangles must find, for every ray, the hit that testing every triangle in
/// order finds (the nearest, and of equally near ones the last), to the bit: painting and picking depend on it.
/// </summary>
public class TriangleTreeTests
{
    /// <summary>The reference: every triangle in order.</summary>
    private static (int Triangle, float T, float U, float V) Each(Mesh mesh, Vector3 o, Vector3 d, float max)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        (int, float, float, float) hit = (-1, 0, 0, 0);
        float best = max;
        for (int i = 0; i + 2 < tris.Length; i += 3)
            if (Intersections.RayTriangle(o, d, v[tris[i]], v[tris[i + 1]], v[tris[i + 2]], out float t, out float tu, out float tv) && t <= best)
            {
                best = t;
                hit = (i, t, tu, tv);
            }
        return hit;
    }

    /// <summary>A carpet-like sheet of <paramref name="n"/> x <paramref name="n"/> squares, flat or rippled.</summary>
    private static Mesh Sheet(int n, bool rippled)
    {
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(x / (float)n - 0.5f, rippled ? 0.05f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.4f) : 0f, z / (float)n - 0.5f);
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                tris.AddRange([a, c, b, b, c, d]);
            }
        return new Mesh { vertices = verts, triangles = tris.ToArray() };
    }

    private static Mesh Soup(int count, int seed)
    {
        var random = new Random(seed);
        Vector3 Point() => new(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
        var verts = new Vector3[count * 3];
        for (int i = 0; i < verts.Length; i += 3)
        {
            var c = Point();
            verts[i] = c;
            verts[i + 1] = c + Point() * 0.2f;
            verts[i + 2] = c + Point() * 0.2f;
        }
        // Every triangle twice over, so that equally near hits are many and the last of them must win.
        var tris = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            tris[i * 3] = tris[count * 3 + i * 3] = i * 3;
            tris[i * 3 + 1] = tris[count * 3 + i * 3 + 1] = i * 3 + 1;
            tris[i * 3 + 2] = tris[count * 3 + i * 3 + 2] = i * 3 + 2;
        }
        return new Mesh { vertices = verts, triangles = tris };
    }

    private static void AssertSameAsEach(Mesh mesh, int seed)
    {
        var random = new Random(seed);
        int hits = 0;
        for (int r = 0; r < 3000; r++)
        {
            // Rays from every side, some starting inside the mesh's box, some cut short, of any length.
            var o = new Vector3(random.NextSingle() * 3 - 1.5f, random.NextSingle() * 3 - 1.5f, random.NextSingle() * 3 - 1.5f);
            var d = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * (1 + random.Next(3));
            float max = r % 5 == 0 ? random.NextSingle() : float.PositiveInfinity;
            var expected = Each(mesh, o, d, max);
            bool hit = TriangleTree.Raycast(mesh, o, d, max, out int triangle, out float t, out float u, out float v);
            Assert.Equal(expected.Triangle >= 0, hit);
            if (!hit) continue;
            hits++;
            Assert.Equal(expected, (triangle, t, u, v));
        }
        Assert.True(hits > 50, $"only {hits} of the rays met the mesh");
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(40, true)]
    [InlineData(3, true)] // fewer triangles than the tree is worth
    public void A_sheet_gives_the_hit_that_testing_every_triangle_gives(int squares, bool rippled)
    {
        var mesh = Sheet(squares, rippled);
        AssertSameAsEach(mesh, seed: squares);
    }

    [Fact]
    public void Equally_near_triangles_give_the_same_hit_as_testing_every_triangle()
    {
        AssertSameAsEach(Soup(500, seed: 3), seed: 4);
        // Straight down through the shared edges and corners of a flat sheet: two to six triangles equally near.
        var sheet = Sheet(20, rippled: false);
        for (int i = 0; i < 8; i++) TriangleTree.Raycast(sheet, Vector3.UnitY, -Vector3.UnitY, float.PositiveInfinity, out _, out _, out _, out _);
        for (int z = -10; z <= 10; z++)
            for (int x = -10; x <= 10; x++)
            {
                var o = new Vector3(x / 20f, 1f, z / 20f);
                var expected = Each(sheet, o, -Vector3.UnitY, float.PositiveInfinity);
                Assert.True(TriangleTree.Raycast(sheet, o, -Vector3.UnitY, float.PositiveInfinity, out int tri, out float t, out float u, out float v));
                Assert.Equal(expected, (tri, t, u, v));
            }
    }

    [Fact]
    public void A_mesh_reshaped_between_raycasts_is_hit_where_it_is_now()
    {
        var mesh = Sheet(30, rippled: false);
        var down = -Vector3.UnitY;
        var o = new Vector3(0.1f, 1f, 0.1f);
        for (int i = 0; i < 10; i++) Assert.True(TriangleTree.Raycast(mesh, o, down, 10f, out _, out float t, out _, out _) && t == 1f);
        // Lifted in place and marked, then moved by a new array: each time the next ray sees the new shape.
        var verts = mesh.vertices;
        for (int i = 0; i < verts.Length; i++) verts[i].Y += 0.5f;
        mesh.MarkChanged();
        Assert.True(TriangleTree.Raycast(mesh, o, down, 10f, out _, out float lifted, out _, out _));
        Assert.Equal(0.5f, lifted, 5);
        for (int i = 0; i < 10; i++) TriangleTree.Raycast(mesh, o, down, 10f, out _, out _, out _, out _);
        mesh.vertices = verts.Select(p => p + new Vector3(5f, 0f, 0f)).ToArray();
        Assert.False(TriangleTree.Raycast(mesh, o, down, 10f, out _, out _, out _, out _));
        mesh.vertices = verts;
        AssertSameAsEach(mesh, seed: 9);
    }

    [Fact]
    public void A_prepared_mesh_is_walked_from_its_first_ray_and_allocates_nothing()
    {
        var o = new Vector3(0.1f, 1f, 0.1f);
        var warm = Sheet(20, rippled: true);
        TriangleTree.Prepare(warm);
        TriangleTree.Raycast(warm, o, -Vector3.UnitY, 10f, out _, out _, out _, out _);

        var mesh = Sheet(40, rippled: true);
        TriangleTree.Prepare(mesh);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) TriangleTree.Raycast(mesh, o + new Vector3(i * 0.03f, 0, 0), -Vector3.UnitY, 10f, out _, out _, out _, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        AssertSameAsEach(mesh, seed: 11);
    }
}
