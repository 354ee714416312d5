using System.Numerics;
using MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts;
using Platform.Deformers;
using Platform.Math;
using Platform.Painting;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;

namespace Content.Carpet;

/// <summary>
/// The carpets' outlines: Classic (the rectangle with tassels), Circle (a round rug), Brick (a narrow runner)
/// and Flower (a six-petal rug). Each mesh is cut to its outline from a fine grid, so the painted and counted
/// texels follow the shape; the base texture's alpha softens the edge.
/// </summary>
public static class CarpetShapes
{
    /// <summary>Width of the softened edge, in metres.</summary>
    public const float Soft = 0.05f;
    /// <summary>Cell size of the grid the outlines are cut from, in metres.</summary>
    public const float Cell = 0.025f;

    public static readonly CarpetType[] Shaped = [CarpetType.Circle, CarpetType.Brick, CarpetType.Flower];

    public static (float Width, float Depth) Size(CarpetType type) => type switch
    {
        CarpetType.Circle => (2.1f, 2.1f),
        CarpetType.Brick => (1.3f, 3.0f),
        CarpetType.Flower => (2.2f, 2.2f),
        _ => (CarpetContent.CarpetWidth, CarpetContent.CarpetDepth),
    };

    /// <summary>The flower's outline radius at angle <paramref name="theta"/>: six round petals meeting in narrow notches.</summary>
    public static float FlowerRadius(float theta) => 1.1f * (0.7f + 0.3f * MathF.Sqrt(MathF.Abs(MathF.Cos(3f * theta))));

    /// <summary>Roughly the distance of the local point (x, z) from the outline in metres, positive inside.</summary>
    public static float Inside(CarpetType type, float x, float z)
    {
        var (w, d) = Size(type);
        switch (type)
        {
            case CarpetType.Circle:
                return w * 0.5f - MathF.Sqrt(x * x + z * z);
            case CarpetType.Flower:
                float rho = MathF.Sqrt(x * x + z * z);
                // Scaled so that the value near the petal tips and notches is close to a distance.
                return (FlowerRadius(MathF.Atan2(z, x)) - rho) * 0.8f;
            default:
                return MathF.Min(w * 0.5f - MathF.Abs(x), d * 0.5f - MathF.Abs(z));
        }
    }

    /// <summary>The local point of texture coordinates (u, v), both 0 to 1 across the carpet's bounds.</summary>
    public static (float X, float Z) Local(CarpetType type, float u, float v)
    {
        var (w, d) = Size(type);
        return ((u - 0.5f) * w, (v - 0.5f) * d);
    }

    /// <summary>The base alpha that softens the outline: 0 on it, 1 from <see cref="Soft"/> inside.</summary>
    public static float EdgeAlpha(CarpetType type, float u, float v)
    {
        var (x, z) = Local(type, u, v);
        return Mathf.Clamp01(Inside(type, x, z) / Soft);
    }

    /// <summary>A fine grid over the carpet's bounds keeping only the cells that reach inside the outline.</summary>
    public static Mesh CutMesh(CarpetType type)
    {
        var (w, d) = Size(type);
        int sx = (int)MathF.Ceiling(w / Cell), sz = (int)MathF.Ceiling(d / Cell);
        int cols = sx + 1;
        var index = new int[cols * (sz + 1)];
        Array.Fill(index, -1);
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        int Vertex(int x, int z)
        {
            int k = z * cols + x;
            if (index[k] >= 0) return index[k];
            float u = x / (float)sx, v = z / (float)sz;
            index[k] = vertices.Count;
            vertices.Add(new Vector3((u - 0.5f) * w, 0f, (v - 0.5f) * d));
            uvs.Add(new Vector2(u, v));
            return index[k];
        }
        bool In(int x, int z) => Inside(type, (x / (float)sx - 0.5f) * w, (z / (float)sz - 0.5f) * d) > 0f;
        for (int z = 0; z < sz; z++)
            for (int x = 0; x < sx; x++)
            {
                if (!In(x, z) && !In(x + 1, z) && !In(x, z + 1) && !In(x + 1, z + 1)) continue;
                int a = Vertex(x, z), b = Vertex(x, z + 1), c = Vertex(x + 1, z + 1), e = Vertex(x + 1, z);
                triangles.AddRange([a, b, c, a, c, e]);
            }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh { name = type + " Carpet", vertices = vertices.ToArray(), normals = normals, uv = uvs.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The Circle, Brick and Flower templates, built like the Classic one (five layers, fade, deformable, collider).</summary>
    public static MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet[] BuildCarpets(Transform parent) =>
        Shaped.Select(t => BuildCarpet(t, parent)).ToArray();

    public static MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet BuildCarpet(CarpetType type, Transform parent)
    {
        var (w, d) = Size(type);
        var o = new SceneObject(type + " Carpet");
        o.SetActive(false);
        o.transform.SetParent(parent, false);
        o.layer = CarpetContent.CarpetLayer;
        o.AddComponent<MeshFilter>().sharedMesh = CutMesh(type);
        var material = new Material("Lit") { name = "Carpet", renderQueue = CarpetContent.CarpetRenderQueue };
        material.SetColor(PaintableObject.RefractionColorProperty, new Color(1f, 1f, 1f, 0f));
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        o.AddComponent<BoxCollider>().size = new Vector3(w, 0.02f, d);
        for (int group = 0; group < 5; group++)
        {
            var layer = o.AddComponent<PaintableTextureLayer>();
            layer.Group = group;
            layer.Color = group == 0 ? Color.white : new Color(1f, 1f, 1f, 0f);
        }
        o.AddComponent<PaintableObject>();
        o.AddComponent<GradualFade>().Speed = 0.35f;
        o.AddComponent<Deformable>();
        var carpet = o.AddComponent<MiniGames.CarpetCleaning_Minigame.CarpetCleaningScripts.Carpet>();
        carpet.CarpetType = type;
        carpet.FillFromOwnComponents();
        return carpet;
    }
}
