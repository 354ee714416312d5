using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Demos;

/// <summary>
/// A procedurally dirty carpet cleaned by a round tool, with the live "%" of its change counter.
/// Without a pointer the tool cleans along a scripted zigzag; with <see cref="PaintDemoCleaner.Pointer"/>
/// set it follows the pointer while pressed and lifts off when released.
/// </summary>
public static class PaintDemo
{
    public const int TextureSize = 512;
    public const float CarpetWidth = 1.6f, CarpetDepth = 2.4f;

    [DemoScene("paint")]
    public static void Build()
    {
        var carpet = new SceneObject("Carpet");
        carpet.AddComponent<MeshFilter>().sharedMesh = CarpetMesh(24, 36);
        carpet.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { name = "Carpet" };
        AddLayer(carpet, 0, PatternTexture(), Color.white);
        var dirt = AddLayer(carpet, 1, DirtTexture(), Color.white);
        carpet.AddComponent<PaintableObject>();
        var counter = carpet.AddComponent<ChangeCounter>();
        counter.PaintableTexture = dirt;
        counter.Color = Color.clear;
        counter.Register();

        var tool = new SceneObject("Cleaner");
        var painter = tool.AddComponent<SpherePainter>();
        painter.Radius = 0.09f;
        painter.Hardness = 0.6f;
        painter.Group = 1;
        painter.BlendMode = PaintBlendMode.Subtract;
        tool.AddComponent<HitNearby>().MaxDistance = 0.3f;
        tool.AddComponent<PaintDemoCleaner>().Counter = counter;
    }

    private static PaintableTextureLayer AddLayer(SceneObject carpet, int group, Texture texture, Color color)
    {
        var layer = carpet.AddComponent<PaintableTextureLayer>();
        layer.Group = group;
        layer.Width = layer.Height = TextureSize;
        layer.Texture = texture;
        layer.Color = color;
        layer.Replace();
        return layer;
    }

    /// <summary>A flat grid in the x-z plane, centred on the origin, u along x and v along z.</summary>
    public static Mesh CarpetMesh(int cellsX, int cellsZ)
    {
        var verts = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        var uv = new Vector2[verts.Length];
        var tris = new int[cellsX * cellsZ * 6];
        for (int z = 0, k = 0; z <= cellsZ; z++)
        for (int x = 0; x <= cellsX; x++, k++)
        {
            float u = x / (float)cellsX, v = z / (float)cellsZ;
            verts[k] = new Vector3((u - 0.5f) * CarpetWidth, 0f, (v - 0.5f) * CarpetDepth);
            uv[k] = new Vector2(u, v);
        }
        for (int z = 0, t = 0; z < cellsZ; z++)
        for (int x = 0; x < cellsX; x++)
        {
            int i = z * (cellsX + 1) + x;
            tris[t++] = i; tris[t++] = i + cellsX + 1; tris[t++] = i + 1;
            tris[t++] = i + 1; tris[t++] = i + cellsX + 1; tris[t++] = i + cellsX + 2;
        }
        var mesh = new Mesh { name = "Carpet", vertices = verts, uv = uv, triangles = tris };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A woven-looking red and cream carpet with a border and a diamond medallion.</summary>
    public static Texture PatternTexture()
    {
        var tex = new Texture(TextureSize, TextureSize) { name = "Carpet pattern" };
        var px = tex.Pixels;
        var red = new Vector3(0.62f, 0.12f, 0.14f);
        var cream = new Vector3(0.93f, 0.86f, 0.70f);
        var navy = new Vector3(0.12f, 0.16f, 0.34f);
        for (int y = 0; y < TextureSize; y++)
        for (int x = 0; x < TextureSize; x++)
        {
            float u = (x + 0.5f) / TextureSize - 0.5f, v = (y + 0.5f) / TextureSize - 0.5f;
            float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
            Vector3 c;
            if (edge > 0.44f) c = navy;
            else if (edge > 0.41f) c = cream;
            else
            {
                float diamond = MathF.Abs(u) + MathF.Abs(v);
                c = diamond < 0.18f ? navy : diamond < 0.22f ? cream : red;
                if (MathF.Abs(MathF.Sin(diamond * 60f)) > 0.97f) c = Vector3.Lerp(c, cream, 0.5f);
            }
            float weave = ((x + y) & 3) == 0 ? 0.92f : 1f;
            c *= weave;
            px[y * TextureSize + x] = new Color32((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), 255);
        }
        tex.MarkAllDirty();
        return tex;
    }

    /// <summary>Brown grime from a few octaves of value noise, fixed seed, mostly opaque.</summary>
    public static Texture DirtTexture()
    {
        var tex = new Texture(TextureSize, TextureSize) { name = "Dirt" };
        var px = tex.Pixels;
        var rng = new Random(7);
        const int grid = 17;
        var lattice = new float[grid * grid];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = rng.NextSingle();
        float Noise(float u, float v, int scale)
        {
            float fx = u * scale, fy = v * scale;
            int x0 = (int)fx, y0 = (int)fy;
            float tx = fx - x0, ty = fy - y0;
            float L(int x, int y) => lattice[(y % grid) * grid + (x % grid)];
            float a = L(x0, y0) + (L(x0 + 1, y0) - L(x0, y0)) * tx;
            float b = L(x0, y0 + 1) + (L(x0 + 1, y0 + 1) - L(x0, y0 + 1)) * tx;
            return a + (b - a) * ty;
        }
        for (int y = 0; y < TextureSize; y++)
        for (int x = 0; x < TextureSize; x++)
        {
            float u = x / (float)TextureSize, v = y / (float)TextureSize;
            float n = 0.55f * Noise(u, v, 4) + 0.3f * Noise(u, v, 9) + 0.15f * Noise(u, v, 16);
            float alpha = System.Math.Clamp(0.55f + n * 0.5f, 0f, 1f);
            byte shade = (byte)(60 + 50 * n);
            px[y * TextureSize + x] = new Color32((byte)(shade + 20), shade, (byte)(shade / 2), (byte)(alpha * 255));
        }
        tex.MarkAllDirty();
        return tex;
    }
}

/// <summary>Moves the paint demo's cleaning tool and shows the counter's progress as "%" text.</summary>
public sealed class PaintDemoCleaner : Behaviour
{
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => "%" + i).ToArray();

    public ChangeCounter? Counter;
    /// <summary>When set: whether the pointer is pressed and the carpet point under it. Unset: the scripted path.</summary>
    public Func<(bool Pressed, Vector3 Point)>? Pointer;
    public float PressedHeight = 0.1f;
    public float LiftedHeight = 0.8f;

    private int _start = -1;
    private float _progress;

    protected internal override void Update()
    {
        if (Pointer is not null)
        {
            var (pressed, point) = Pointer();
            transform.position = new Vector3(point.X, pressed ? PressedHeight : LiftedHeight, point.Z);
            return;
        }
        // a zigzag over the carpet, one pass every 1.5 s, lifted on the way back to the start
        float t = Time.time % 24f;
        int row = (int)(t / 1.5f);
        float along = t / 1.5f - row;
        float x = (row % 2 == 0 ? along - 0.5f : 0.5f - along) * (PaintDemo.CarpetWidth - 0.1f);
        float z = (row / 16f - 0.5f) * (PaintDemo.CarpetDepth - 0.1f);
        transform.position = new Vector3(x, row < 16 ? PressedHeight : LiftedHeight, z);
    }

    protected internal override void LateUpdate()
    {
        if (Counter is { } c && c.Total > 0)
        {
            if (_start < 0 && c.Count > 0) _start = c.Count;
            if (_start > 0) _progress = System.Math.Clamp(1f - c.Count / (float)_start, 0f, 1f);
        }
        var text = PercentTexts[(int)(_progress * 100f)];
        Presentation.Current.DrawList.AddText(text, new Vector2(24f, Screen.height - 24f), 48f, FontStyle.Bold, new Color32(255, 255, 255, 255));
    }
}
