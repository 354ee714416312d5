using System.Numerics;
using PMesh = Platform.Rendering.Mesh;

namespace Desktop.Rendering;

/// <summary>
/// A sheet found lying flat (<see cref="FlatOutline"/>) that a deformer bends in one place (a tool pressing the
/// carpet) is drawn as the triangles around the bend and the strips of its rectangle outside them: the rest of the
/// sheet still lies flat, and a software renderer pays on the drawing thread for every triangle's vertices and setup.
/// The bend's box, on the rectangle, holds every triangle with a vertex off the sheet, where it is and where it
/// lay at rest (read from its texture coordinates), so that the strips cover only what the sheet's flat triangles
/// covered.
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
        box = new Vector4(MathF.Max(0f, bend.X), MathF.Max(0f, bend.Y), MathF.Min(1f, bend.Z), MathF.Min(1f, bend.W));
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

    /// <summary>The most strips: the cells of a three by three grid round the box but its middle.</summary>
    public const int MaxStrips = 8;

    /// <summary>
    /// The strips of the rectangle around the box (s0, t0, s1, t1 each, in fractions): the cells of the grid that
    /// the box's edges cut the rectangle into, but the box, so that strips side by side share whole edges; empty
    /// ones are left out.
    /// </summary>
    public static int Strips(Vector4 box, Span<Vector4> strips)
    {
        Span<float> s = [0f, box.X, box.Z, 1f];
        Span<float> t = [0f, box.Y, box.W, 1f];
        int count = 0;
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
                if ((i != 1 || j != 1) && s[i + 1] > s[i] && t[j + 1] > t[j]) strips[count++] = new Vector4(s[i], t[j], s[i + 1], t[j + 1]);
        return count;
    }
}
