using System.Numerics;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Painting;

/// <summary>A flat carpet of 1 x 1 units in the x-z plane at y = 0, texture u along x and v along z.</summary>
internal static class PaintFixture
{
    public static Mesh Grid(int cells = 4, float size = 1f, float uMax = 1f)
    {
        var verts = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
        {
            float fx = x / (float)cells, fz = z / (float)cells;
            verts.Add(new Vector3((fx - 0.5f) * size, 0f, (fz - 0.5f) * size));
            uv.Add(new Vector2(fx * uMax, fz));
        }
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int i = z * (cells + 1) + x;
            tris.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
        }
        var mesh = new Mesh { name = "grid", vertices = verts.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A carpet with one layer per colour, groups 0, 1, 2, ... in order.</summary>
    public static PaintableObject Carpet(int size, Mesh? mesh = null, params Color[] layerColors)
    {
        var go = new SceneObject("carpet");
        go.AddComponent<MeshFilter>().sharedMesh = mesh ?? Grid();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        for (int i = 0; i < layerColors.Length; i++)
        {
            var layer = go.AddComponent<PaintableTextureLayer>();
            layer.Group = i;
            layer.Width = size;
            layer.Height = size;
            layer.Color = layerColors[i];
            layer.Replace();
        }
        return go.AddComponent<PaintableObject>();
    }

    public static PaintableTextureLayer Layer(PaintableObject p, int group) => p.Layers.Single(l => l.Group == group);

    public static ChangeCounter Counter(PaintableTextureLayer layer, Color reference)
    {
        var counter = layer.sceneObject.AddComponent<ChangeCounter>();
        counter.PaintableTexture = layer;
        counter.Color = reference;
        counter.Register();
        return counter;
    }

    /// <summary>World units per texel on the 1 x 1 carpet.</summary>
    public static float Texel(int size) => 1f / size;
}
