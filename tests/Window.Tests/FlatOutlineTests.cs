/*
 * Checks FlatOutline.TryFind, which looks for the rectangle that can stand in for a dense flat
 * mesh. Each test takes a fresh plane from Sheet; some turn it over or stand it up and compare the
 * outline's corners, normal, colour and texture coordinates with the mesh. The theory makes one
 * change per case and expects TryFind to refuse. Facing reduces a triangle to the signs of its
 * cross product, so small grid triangles can be compared with the outline's large ones.
 */
using System.Numerics;
using Desktop.Rendering;
using Platform.Math;
using Platform.Rendering;

namespace Window.Tests;

/// <summary>
/// A dense sheet lying flat is drawn as the rectangle it covers, so the rectangle must be found only where its two
/// triangles draw what the sheet's many do: the same plane, normal, colour, texture coordinates and winding, and no
/// part of the rectangle left out or covered twice.
/// </summary>
public sealed class FlatOutlineTests
{
    /// <summary>
    /// Lies in Y = 0 and reaches 1 either way in X and 1.5 in Z. The last two arguments make it
    /// dense enough to be accepted; with 4 and 4 it is refused as having too few triangles.
    /// </summary>
    private static Mesh Sheet() => MeshBuilder.CreatePlane(2, 3, 24, 36);

    [Fact]
    public void A_flat_grid_is_its_rectangle_with_the_grids_corners_texture_coordinates_and_winding()
    {
        var sheet = Sheet();
        Assert.True(FlatOutline.TryFind(sheet, out var outline));
        Assert.Equal(Vector3.UnitY, outline.Normal);
        Assert.Null(outline.Colour);
        for (int k = 0; k < 4; k++)
        {
            // Only absolute values are compared, because the test does not fix which corner comes
            // first.
            var corner = outline.Corner(k);
            Assert.Equal(1f, MathF.Abs(corner.X));
            Assert.Equal(1.5f, MathF.Abs(corner.Z));
            Assert.Equal(0f, corner.Y);
            // The grid's own vertex at that corner has these texture coordinates.
            int i = Array.FindIndex(sheet.vertices, v => v == corner);
            // The corner must equal a grid vertex exactly. If none matches, FindIndex gives -1 and
            // this index throws, which fails the test too.
            Assert.Equal(sheet.uv[i], outline.Uv(k));
        }
        Assert.Equal(Facing(sheet.vertices[sheet.triangles[0]], sheet.vertices[sheet.triangles[1]], sheet.vertices[sheet.triangles[2]]),
            Facing(outline.Corner(0), outline.Corner(1), outline.Corner(2)));
        // The rectangle is taken as triangles 0, 1, 2 and 0, 2, 3. Both turning the same way puts
        // corners 1 and 3 on opposite sides of the diagonal from 0 to 2, so the two triangles do
        // not cover each other.
        Assert.Equal(Facing(outline.Corner(0), outline.Corner(1), outline.Corner(2)), Facing(outline.Corner(0), outline.Corner(2), outline.Corner(3)));
    }

    [Fact]
    public void A_sheet_turned_over_keeps_its_winding_and_its_colour()
    {
        var sheet = Sheet();
        var t = sheet.triangles;
        // Swapping two indices of a triangle reverses its winding. The normals are negated below
        // to go with it, so the sheet faces down in both respects.
        for (int i = 0; i < t.Length; i += 3) (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        sheet.triangles = t;
        sheet.normals = Enumerable.Repeat(-Vector3.UnitY, sheet.vertexCount).ToArray();
        sheet.colors32 = Enumerable.Repeat(new Color32(200, 10, 20, 255), sheet.vertexCount).ToArray();
        Assert.True(FlatOutline.TryFind(sheet, out var outline));
        Assert.Equal(-Vector3.UnitY, outline.Normal);
        Assert.Equal(new Color32(200, 10, 20, 255), outline.Colour);
        Assert.Equal(Facing(sheet.vertices[t[0]], sheet.vertices[t[1]], sheet.vertices[t[2]]), Facing(outline.Corner(0), outline.Corner(1), outline.Corner(2)));
    }

    [Fact]
    public void A_sheet_standing_in_another_axis_plane_is_found_there()
    {
        var sheet = Sheet();
        // Putting Z into Y mirrors the sheet, so its triangles turn the other way about +Z than
        // they did about +Y. It must still be found, as they all agree with one another.
        sheet.vertices = sheet.vertices.Select(v => new Vector3(v.X, v.Z, 0.25f)).ToArray();
        sheet.normals = Enumerable.Repeat(Vector3.UnitZ, sheet.vertexCount).ToArray();
        Assert.True(FlatOutline.TryFind(sheet, out var outline));
        Assert.Equal(Vector3.UnitZ, outline.Normal);
        for (int k = 0; k < 4; k++) Assert.Equal(0.25f, outline.Corner(k).Z);
    }

    /// <summary>
    /// Each name selects a case in the switch below and serves as the failure message. A name
    /// without a case would leave the sheet unchanged, and the test would then fail because the
    /// sheet is found.
    /// </summary>
    public static TheoryData<string> NotARectangle() =>
    [
        "a vertex off the plane", "a normal tilted", "a hole", "a triangle folded back", "texture coordinates bent",
        "two colours", "too few triangles", "a vertex beyond the edge",
    ];

    [Theory]
    [MemberData(nameof(NotARectangle))]
    public void A_mesh_that_its_rectangle_would_draw_otherwise_is_drawn_as_it_is(string change)
    {
        var sheet = Sheet();
        // One vertex half way through the array is changed, so looking only at the first or last
        // vertices would not notice.
        int middle = sheet.vertexCount / 2;
        switch (change)
        {
            case "a vertex off the plane":
                var v = sheet.vertices; v[middle].Y = 0.01f; sheet.vertices = v;
                break;
            case "a normal tilted":
                var n = sheet.normals; n[middle] = Vector3.Normalize(new Vector3(0.1f, 1, 0)); sheet.normals = n;
                break;
            case "a hole":
                // Drops one triangle but no vertex: the rectangle's extent stays the same while
                // the triangles no longer fill it.
                sheet.triangles = sheet.triangles[3..];
                break;
            case "a triangle folded back":
                // Reverses one triangle among many, so the winding is no longer the same
                // throughout.
                var t = sheet.triangles; (t[1], t[2]) = (t[2], t[1]); sheet.triangles = t;
                break;
            case "texture coordinates bent":
                var uv = sheet.uv; uv[middle] += new Vector2(0.01f, 0); sheet.uv = uv;
                break;
            case "two colours":
                var c = Enumerable.Repeat(new Color32(255, 255, 255, 255), sheet.vertexCount).ToArray();
                c[middle] = new Color32(0, 0, 0, 255);
                sheet.colors32 = c;
                break;
            case "too few triangles":
                // This sheet is flat and complete; only its triangle count makes it unfit.
                sheet = MeshBuilder.CreatePlane(2, 3, 4, 4);
                break;
            case "a vertex beyond the edge":
                // No triangle uses it, but it widens the rectangle past what the triangles cover.
                var grid = Sheet();
                // The added vertex keeps the plane and normal. Its -0.25 also continues a mapping
                // that runs from 0 at x = -1 to 1 at x = 1: (-1.5 + 1) / 2. What gives it away is
                // the extent.
                sheet = new Mesh
                {
                    vertices = [.. grid.vertices, new Vector3(-1.5f, 0, 0)],
                    normals = [.. grid.normals, Vector3.UnitY],
                    uv = [.. grid.uv, new Vector2(-0.25f, 0.5f)],
                    triangles = grid.triangles,
                };
                break;
        }
        Assert.False(FlatOutline.TryFind(sheet, out _), change);
    }

    /// <summary>Which way a triangle turns seen from +Y, +Z and +X at once (its cross product's sign along each axis).</summary>
    private static (int, int, int) Facing(Vector3 a, Vector3 b, Vector3 c)
    {
        // Only signs are kept, so size does not matter. A triangle in a plane of constant Y gives
        // zero for X and Z, leaving the Y sign to tell its winding.
        var cross = Vector3.Cross(b - a, c - a);
        return (MathF.Sign(cross.X), MathF.Sign(cross.Y), MathF.Sign(cross.Z));
    }
}
