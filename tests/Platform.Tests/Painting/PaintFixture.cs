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
        var mesh = MeshBuilder.CreateGrid(size, size, cells, cells);
        if (uMax != 1f) mesh.uv = Array.ConvertAll(mesh.uv, t => new Vector2(t.X * uMax, t.Y));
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
