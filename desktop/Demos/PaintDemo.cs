using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Math;
using Platform.Painting;
using Platform.Rendering;
using Platform.Scene;

namespace Desktop.Demos;

/// <summary>
/// A procedurally dirty carpet seen from above, cleaned by a round tool, with the live "%" of dirt its
/// change counter still finds. The mouse cleans while pressed over the carpet; after a few idle seconds
/// without a press the tool cleans along a zigzag by itself.
/// </summary>
public static class PaintDemo
{
    public const int TextureSize = 512;
    public const float CarpetWidth = 1.6f, CarpetDepth = 2.4f;
    public static readonly Color BackgroundColor = new(0.33f, 0.25f, 0.19f, 1f);
    public static readonly Color32 TextColor = new(255, 248, 235, 255);

    [DemoScene("paint")]
    public static void Build()
    {
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.45f, 0.45f, 0.48f);
        RenderSettings.fog = false;

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = BackgroundColor;
        camera.fieldOfView = 40f;
        camera.transform.position = new Vector3(0f, 4.6f, -1.1f);
        camera.transform.LookAt(new Vector3(0f, 0f, 0.1f));

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.8f;
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 180f * 30f, MathF.PI / 180f * 60f, 0f);

        var carpet = new SceneObject("Carpet");
        var carpetMesh = MeshBuilder.CreateGrid(CarpetWidth, CarpetDepth, 24, 36);
        carpetMesh.name = "Carpet";
        carpet.AddComponent<MeshFilter>().sharedMesh = carpetMesh;
        carpet.AddComponent<MeshRenderer>().sharedMaterial = new Material("Unlit") { name = "Carpet" };
        AddLayer(carpet, 0, PatternTexture(), Color.white);
        var dirt = AddLayer(carpet, 1, DirtTexture(), Color.white);
        var paintable = carpet.AddComponent<PaintableObject>();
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
        var cleaner = tool.AddComponent<PaintDemoCleaner>();
        cleaner.Counter = counter;
        cleaner.Pointer = () => MousePointer(camera, paintable);

        // The tool's head, a small lit bead above the point it cleans.
        var head = new SceneObject("Cleaner Head");
        head.transform.SetParent(tool.transform, false);
        head.transform.localPosition = new Vector3(0f, 0.06f, 0f);
        head.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.CreateSphere(0.045f);
        head.AddComponent<MeshRenderer>().sharedMaterial = new Material("Lit") { name = "Cleaner Head", color = new Color(0.55f, 0.85f, 1f) };
    }

    /// <summary>The left button, and the carpet point under the mouse; not pressed when the mouse is off the carpet.</summary>
    public static (bool Pressed, bool OnCarpet, Vector3 Point) MousePointer(Camera camera, PaintableObject carpet)
    {
        var input = InputSystem.Current;
        var ray = camera.ScreenPointToRay(input.MousePosition);
        if (!input.MousePresent || !carpet.Raycast(ray, camera.farClipPlane, out var hit)) return (false, false, default);
        return (input.GetMouseButton(0), true, hit.Point);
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

/// <summary>
/// Moves the paint demo's cleaning tool and shows the dirt the counter still finds as "%" text. The
/// pointer drives the tool; after <see cref="IdleSeconds"/> without a press it follows a zigzag instead.
/// </summary>
public sealed class PaintDemoCleaner : Behaviour
{
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => "%" + i).ToArray();

    public ChangeCounter? Counter;
    /// <summary>Whether the pointer is pressed, whether it is over the carpet, and the carpet point under it.</summary>
    public Func<(bool Pressed, bool OnCarpet, Vector3 Point)>? Pointer;
    public float PressedHeight = 0.1f;
    public float LiftedHeight = 0.4f;
    public float IdleSeconds = 3f;

    private float _idle;
    private float _autoTime;
    private bool _counted;

    /// <summary>The dirt still on the carpet, 0 to 100, as the counter last found it (100 before the first count).</summary>
    public int DirtPercent { get; private set; } = 100;

    protected internal override void Update()
    {
        var (pressed, onCarpet, point) = Pointer?.Invoke() ?? default;
        _idle = pressed ? 0f : _idle + Time.deltaTime;
        if (Pointer is not null && _idle < IdleSeconds)
        {
            _autoTime = 0f;
            if (onCarpet) transform.position = new Vector3(point.X, pressed ? PressedHeight : LiftedHeight, point.Z);
            else transform.position = new Vector3(transform.position.X, LiftedHeight, transform.position.Z);
            return;
        }
        // a zigzag over the carpet, one pass every 1.5 s, lifted on the way back to the start
        _autoTime += Time.deltaTime;
        float t = _autoTime % 24f;
        int row = (int)(t / 1.5f);
        float along = t / 1.5f - row;
        float x = (row % 2 == 0 ? along - 0.5f : 0.5f - along) * (PaintDemo.CarpetWidth - 0.1f);
        float z = (row / 16f - 0.5f) * (PaintDemo.CarpetDepth - 0.1f);
        transform.position = new Vector3(x, row < 16 ? PressedHeight : LiftedHeight, z);
    }

    // Logged at the start and the end only: a line on every change would allocate in steady frames.
    protected internal override void OnApplicationQuit() => Log.Info("paint demo: dirt at the end " + PercentTexts[DirtPercent]);

    protected internal override void LateUpdate()
    {
        if (Counter is { } c && c.Total > 0)
        {
            DirtPercent = System.Math.Clamp((int)MathF.Ceiling(c.Count * 100f / c.Total), 0, 100);
            if (!_counted) Log.Info("paint demo: dirt at the start " + PercentTexts[DirtPercent]);
            _counted = true;
        }
        float s = Screen.height / 960f;
        var list = Presentation.Current.DrawList;
        list.AddText("Dirt", new Vector2(28f * s, Screen.height - 22f * s), 30f * s, FontStyle.Normal, PaintDemo.TextColor);
        list.AddText(PercentTexts[DirtPercent], new Vector2(28f * s, Screen.height - 58f * s), 64f * s, FontStyle.Bold, PaintDemo.TextColor);
    }
}
