using System.Numerics;
using Desktop.Rendering;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// A flat sheet bent in one place is drawn as the triangles round the bend and the tiles of its rectangle around
/// them: every bent triangle must be among those drawn, and the tiles with them must cover all of the rectangle the
/// sheet covered at rest, wherever a deformer moved the bent vertices to.
/// </summary>
public sealed class SheetPartsTests
{
    private static (Mesh mesh, FlatOutline sheet) BentSheet(Func<Vector3, Vector3> bend, bool torn = false)
    {
        var mesh = MeshBuilder.CreatePlane(2, 3, 24, 36);
        if (torn)
        {
            // Every triangle with corners of its own: a bent one leaves a gap where it lay.
            var t = mesh.triangles;
            var (v, uv) = (mesh.vertices, mesh.uv);
            mesh = new Mesh { vertices = t.Select(i => v[i]).ToArray(), uv = t.Select(i => uv[i]).ToArray(), triangles = Enumerable.Range(0, t.Length).ToArray() };
            mesh.RecalculateNormals();
            Assert.True(FlatOutline.TryFind(mesh, out var tornSheet));
            // Each triangle near the centre moves whole, half way towards it and up.
            var centre = new Vector3(-0.2f, 0, 0.5f);
            var moved = mesh.vertices;
            for (int k = 0; k < moved.Length; k += 3)
            {
                var middle = (moved[k] + moved[k + 1] + moved[k + 2]) / 3;
                if (Vector3.Distance(middle, centre) > 0.4f) continue;
                var shift = (centre - middle) * 0.5f + new Vector3(0, 0.05f, 0);
                for (int c = 0; c < 3; c++) moved[k + c] += shift;
            }
            mesh.vertices = moved;
            mesh.RecalculateNormals();
            return (mesh, tornSheet);
        }
        Assert.True(FlatOutline.TryFind(mesh, out var sheet));
        mesh.vertices = mesh.vertices.Select(bend).ToArray();
        mesh.RecalculateNormals();
        return (mesh, sheet);
    }

    // Pressed down and pushed out round a point, as the tools' magnets do; pulled in towards it; lifted at a corner;
    // pulled in where the triangles have corners of their own, which opens gaps round the bend.
    public static TheoryData<string> Bends => new() { "pressed", "pulled in", "corner", "torn" };

    private static Func<Vector3, Vector3> Bend(string name) => name switch
    {
        "pressed" => p => Near(p, new Vector3(0.3f, 0, -0.4f), 0.35f, out float w) ? p + (p - new Vector3(0.3f, 0.15f, -0.4f)) * 0.4f * w : p,
        "pulled in" => p => Near(p, new Vector3(-0.2f, 0, 0.5f), 0.4f, out float w) ? p + (new Vector3(-0.2f, 0.1f, 0.5f) - p) * 0.6f * w : p,
        "corner" => p => Near(p, new Vector3(1f, 0, 1.5f), 0.5f, out float w) ? p + new Vector3(0, 0.2f * w, 0) : p,
        _ => p => p,
    };

    private static bool Near(Vector3 p, Vector3 centre, float radius, out float weight)
    {
        float d = Vector3.Distance(p, centre);
        weight = d < radius ? MathF.Pow(1 - d / radius, 2) : 0;
        return weight > 0;
    }

    [Theory]
    [MemberData(nameof(Bends))]
    public void The_bend_and_the_tiles_cover_the_sheets_rectangle_and_every_bent_triangle_is_drawn(string bend)
    {
        var (mesh, sheet) = BentSheet(Bend(bend), torn: bend == "torn");
        var parts = new SheetParts();
        Assert.True(parts.TryFind(mesh, sheet, out var box));
        var selected = parts.Selected;
        var tris = mesh.triangles;
        var drawn = selected.ToHashSet();
        Assert.True(selected.Count < tris.Length / 3 / 2, $"{selected.Count} of {tris.Length / 3} triangles drawn round the bend");
        for (int t = 0; t < tris.Length; t += 3)
        {
            bool bent = Enumerable.Range(0, 3).Any(k => !sheet.Holds(mesh.vertices[tris[t + k]], mesh.normals[tris[t + k]]));
            if (bent) Assert.Contains(t, drawn);
        }

        // The box lies on the grid's lines, and the tiles are the grid's cells outside it.
        Assert.All(new[] { box.X, box.Y, box.Z, box.W }, f => Assert.Equal(MathF.Round(f * SheetParts.Grid), f * SheetParts.Grid, 4));
        Span<int> tiles = stackalloc int[SheetParts.MaxTiles];
        int count = SheetParts.Tiles(box, tiles);
        var tileList = tiles[..count].ToArray().Select(k => new Vector4(SheetParts.Line(k % SheetParts.Grid), SheetParts.Line(k / SheetParts.Grid),
            SheetParts.Line(k % SheetParts.Grid + 1), SheetParts.Line(k / SheetParts.Grid + 1))).ToArray();
        Assert.True(count < SheetParts.MaxTiles, "no tile was left to the bend");
        // Every point of the rectangle lies in a tile or in the rest place of a triangle drawn round the bend.
        for (int i = 0; i <= 100; i++)
            for (int j = 0; j <= 100; j++)
            {
                var q = new Vector2(i / 100f * 0.998f + 0.001f, j / 100f * 0.998f + 0.001f);
                bool inTile = tileList.Any(r => q.X >= r.X && q.X <= r.Z && q.Y >= r.Y && q.Y <= r.W);
                bool inBend = selected.Any(t => Inside(q, sheet.PlaceOfUv(mesh.uv[tris[t]]), sheet.PlaceOfUv(mesh.uv[tris[t + 1]]), sheet.PlaceOfUv(mesh.uv[tris[t + 2]])));
                Assert.True(inTile || inBend, $"({q.X}, {q.Y}) of the rectangle is left out ({bend})");
            }
        // What a tile covers, the sheet's flat triangles covered: a gap that a bend opened is not filled.
        var flat = Enumerable.Range(0, tris.Length / 3).Select(k => k * 3)
            .Where(t => Enumerable.Range(0, 3).All(k => sheet.Holds(mesh.vertices[tris[t + k]], mesh.normals[tris[t + k]]))).ToArray();
        foreach (var r in tileList)
            for (int i = 0; i <= 40; i++)
                for (int j = 0; j <= 40; j++)
                {
                    var q = new Vector2(r.X + (r.Z - r.X) * (0.001f + 0.998f * i / 40f), r.Y + (r.W - r.Y) * (0.001f + 0.998f * j / 40f));
                    Assert.True(flat.Any(t => Inside(q, sheet.PlaceOf(mesh.vertices[tris[t]]), sheet.PlaceOf(mesh.vertices[tris[t + 1]]), sheet.PlaceOf(mesh.vertices[tris[t + 2]]))),
                        $"({q.X}, {q.Y}) of a tile was not covered by the flat sheet ({bend})");
                }
        // Tiles side by side share whole edges (no corner of one in the middle of another's edge).
        foreach (var a in tileList)
            foreach (var b in tileList)
                if (a != b && (a.Z == b.X || a.X == b.Z) && a.Y < b.W && b.Y < a.W) Assert.True(a.Y == b.Y && a.W == b.W, $"tiles {a} and {b} meet along part of an edge");
                else if (a != b && (a.W == b.Y || a.Y == b.W) && a.X < b.Z && b.X < a.Z) Assert.True(a.X == b.X && a.Z == b.Z, $"tiles {a} and {b} meet along part of an edge");
        // The tiles stay out of the box.
        foreach (var r in tileList)
            Assert.False(r.X < box.Z && r.Z > box.X && r.Y < box.W && r.W > box.Y, $"a tile {r} reaches into the bend's box {box}");
    }

    [Fact]
    public void A_sheet_lying_flat_or_bent_all_over_is_not_drawn_in_parts()
    {
        var parts = new SheetParts();
        var (flat, sheet) = BentSheet(p => p);
        Assert.False(parts.TryFind(flat, sheet, out _));
        var (wavy, sheet2) = BentSheet(p => p + new Vector3(0, 0.05f * MathF.Sin(p.X * 3) * MathF.Cos(p.Z * 2), 0));
        Assert.False(parts.TryFind(wavy, sheet2, out _));
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        const float e = 1e-6f;
        return (d1 >= -e && d2 >= -e && d3 >= -e) || (d1 <= e && d2 <= e && d3 <= e);
    }
}
