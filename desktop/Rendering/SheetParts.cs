using System.Numerics;
using PMesh = Platform.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// A sheet found lying flat (<see cref="FlatOutline"/>) that a deformer bends in one place (a tool pressing the
/// carpet) is drawn as the triangles around the bend and the tiles of its rectangle outside them: the rest of the
/// sheet still lies flat, and a software renderer pays on the drawing thread for every triangle's vertices and setup.
/// The bend's box, on the rectangle, holds every triangle with a vertex off the sheet, where it is and where it
/// lay at rest (read from its texture coordinates), so that the tiles cover only what the sheet's flat triangles
/// covered. The box is widened to the lines of a fixed grid and the tiles are that grid's cells: a tile outside
/// the bend is the same two triangles from one frame to the next, so that where it lies the picture does not
/// change while the bend moves elsewhere.
/// </summary>
public sealed class SheetParts
{
    /// <summary>A bend over more than this share of the triangles is drawn as the whole mesh: the strips would save little.</summary>
    public const int MaxBentShare = 2;

    private const float Touch = 1e-4f;

    // Per vertex, worked out once a look: whether it is off the sheet, and the box (s0, t0, s1, t1) of its place
    // where it is and where it lay at rest.
    private bool[] _off = [];
    private Vector4[] _reach = [];

    /// <summary>The triangles (their first index) drawn round the bend found last.</summary>
    public List<int> Selected { get; } = new();

    /// <summary>Makes room for a mesh of this size, so that looking at its bends allocates nothing.</summary>
    public void Prepare(int vertices, int triangles)
    {
        if (_off.Length < vertices) { _off = new bool[vertices]; _reach = new Vector4[vertices]; }
        if (Selected.Capacity < triangles) Selected.Capacity = triangles;
    }

    /// <summary>
    /// Gathers into <see cref="Selected"/> the triangles that reach into the bend's box <paramref name="box"/>
    /// (s0, t0, s1, t1 in fractions of the rectangle); false when nothing is bent or too much is.
    /// </summary>
    public bool TryFind(PMesh mesh, in FlatOutline sheet, out Vector4 box)
    {
        var selected = Selected;
        selected.Clear();
        box = default;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        if (n.Length != v.Length || uv.Length != v.Length) return false;
        Prepare(v.Length, tris.Length / 3);
        var off = _off;
        var reach = _reach;
        for (int i = 0; i < v.Length; i++)
        {
            off[i] = !sheet.Holds(v[i], n[i]);
            var now = sheet.PlaceOf(v[i]);
            var rest = sheet.PlaceOfUv(uv[i]);
            reach[i] = new Vector4(MathF.Min(now.X, rest.X), MathF.Min(now.Y, rest.Y), MathF.Max(now.X, rest.X), MathF.Max(now.Y, rest.Y));
        }
        var bend = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        int bent = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (!off[a] && !off[b] && !off[c]) continue;
            bent++;
            bend = Union(bend, Reach(reach, a, b, c));
        }
        if (bent == 0 || bent * MaxBentShare > tris.Length / 3) return false;
        box = Snap(bend);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            var r = Reach(reach, tris[t], tris[t + 1], tris[t + 2]);
            // Those that only touch the box are drawn too: they overlap the strips across the box's edge, where
            // abutting edges that end at different points could leave a pixel out between them.
            if (r.Z >= box.X - Touch && r.X <= box.Z + Touch && r.W >= box.Y - Touch && r.Y <= box.W + Touch) selected.Add(t);
        }
        return true;
    }

    /// <summary>The box of a triangle's corners' places, where they are and where they lay at rest.</summary>
    private static Vector4 Reach(Vector4[] reach, int a, int b, int c) => Union(Union(reach[a], reach[b]), reach[c]);

    private static Vector4 Union(Vector4 p, Vector4 q) => new(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.Z, q.Z), MathF.Max(p.W, q.W));

    /// <summary>The grid's cells along each side of the rectangle.</summary>
    public const int Grid = 8;

    /// <summary>The most tiles: every cell of the grid.</summary>
    public const int MaxTiles = Grid * Grid;

    /// <summary>The grid's corners, (Grid + 1) along each side, row after row (see <see cref="Corner"/>).</summary>
    public const int Corners = (Grid + 1) * (Grid + 1);

    /// <summary>The place of grid line <paramref name="i"/> (0 to Grid), in fractions of the rectangle.</summary>
    public static float Line(int i) => i == Grid ? 1f : i / (float)Grid;

    /// <summary>The number of the grid's corner on lines <paramref name="i"/> across and <paramref name="j"/> along.</summary>
    public static int Corner(int i, int j) => j * (Grid + 1) + i;

    /// <summary>The box (s0, t0, s1, t1) widened to the grid's lines, within the rectangle.</summary>
    public static Vector4 Snap(Vector4 box)
    {
        int i0 = System.Math.Clamp((int)MathF.Floor(box.X * Grid), 0, Grid - 1), j0 = System.Math.Clamp((int)MathF.Floor(box.Y * Grid), 0, Grid - 1);
        int i1 = System.Math.Clamp((int)MathF.Ceiling(box.Z * Grid), i0 + 1, Grid), j1 = System.Math.Clamp((int)MathF.Ceiling(box.W * Grid), j0 + 1, Grid);
        return new Vector4(Line(i0), Line(j0), Line(i1), Line(j1));
    }

    /// <summary>
    /// The grid's cells outside a box on its lines (<see cref="Snap"/>), each as its number i + j * Grid, row after
    /// row: returns how many were written.
    /// </summary>
    public static int Tiles(Vector4 box, Span<int> tiles)
    {
        int count = 0;
        for (int j = 0; j < Grid; j++)
            for (int i = 0; i < Grid; i++)
                if (!(Line(i) >= box.X && Line(i + 1) <= box.Z && Line(j) >= box.Y && Line(j + 1) <= box.W)) tiles[count++] = j * Grid + i;
        return count;
    }
}
