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
public static class SheetParts
{
    /// <summary>A bend over more than this share of the triangles is drawn as the whole mesh: the strips would save little.</summary>
    public const int MaxBentShare = 2;

    /// <summary>
    /// Gathers into <paramref name="selected"/> the triangles (their first index) that reach into the bend's box
    /// <paramref name="box"/> (s0, t0, s1, t1 in fractions of the rectangle); false when nothing is bent or too much is.
    /// </summary>
    public static bool TryFind(PMesh mesh, in FlatOutline sheet, List<int> selected, out Vector4 box)
    {
        selected.Clear();
        box = default;
        var v = mesh.vertices;
        var n = mesh.normals;
        var uv = mesh.uv;
        var tris = mesh.triangles;
        if (n.Length != v.Length || uv.Length != v.Length) return false;
        float s0 = float.MaxValue, t0 = float.MaxValue, s1 = float.MinValue, t1 = float.MinValue;
        int bent = 0;
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if (sheet.Holds(v[a], n[a]) && sheet.Holds(v[b], n[b]) && sheet.Holds(v[c], n[c])) continue;
            bent++;
            Widen(sheet, v, uv, tris, t, ref s0, ref t0, ref s1, ref t1);
        }
        if (bent == 0 || bent * MaxBentShare > tris.Length / 3) return false;
        s0 = MathF.Max(0f, s0); t0 = MathF.Max(0f, t0); s1 = MathF.Min(1f, s1); t1 = MathF.Min(1f, t1);
        box = new Vector4(s0, t0, s1, t1);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            float ts0 = float.MaxValue, tt0 = float.MaxValue, ts1 = float.MinValue, tt1 = float.MinValue;
            Widen(sheet, v, uv, tris, t, ref ts0, ref tt0, ref ts1, ref tt1);
            // Those that only touch the box are drawn too: they overlap the strips across the box's edge, where
            // abutting edges that end at different points could leave a pixel out between them.
            if (ts1 >= s0 - Touch && ts0 <= s1 + Touch && tt1 >= t0 - Touch && tt0 <= t1 + Touch) selected.Add(t);
        }
        return true;
    }

    private const float Touch = 1e-4f;

    /// <summary>Widens the box by the places of the triangle's corners, where they are and where they lay at rest.</summary>
    private static void Widen(in FlatOutline sheet, Vector3[] v, Vector2[] uv, int[] tris, int t, ref float s0, ref float t0, ref float s1, ref float t1)
    {
        for (int k = 0; k < 3; k++)
        {
            int i = tris[t + k];
            var now = sheet.PlaceOf(v[i]);
            var rest = sheet.PlaceOfUv(uv[i]);
            s0 = MathF.Min(s0, MathF.Min(now.X, rest.X)); s1 = MathF.Max(s1, MathF.Max(now.X, rest.X));
            t0 = MathF.Min(t0, MathF.Min(now.Y, rest.Y)); t1 = MathF.Max(t1, MathF.Max(now.Y, rest.Y));
        }
    }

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
