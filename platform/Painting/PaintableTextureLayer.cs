using System.Numerics;
using Platform.Math;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// One paint layer of a <see cref="PaintableObject"/>: a CPU image at <see cref="Width"/> x <see cref="Height"/>
/// that painters of the same <see cref="Group"/> change. Pixels are stored premultiplied (rgb already times
/// alpha), so fully transparent texels are all alike whatever colour they were painted with.
/// </summary>
public sealed class PaintableTextureLayer : Behaviour
{
    /// <summary>Painters reach the layers whose group equals theirs.</summary>
    public int Group;
    /// <summary>The layer's start image, tinted by <see cref="Color"/>; absent means the colour alone.</summary>
    public Texture? Texture;
    public Color Color = Color.white;
    public int Width = 512;
    public int Height = 512;

    [NonCloned] private Color32[] _pixels = [];
    [NonCloned] private Color32[] _original = [];
    [NonCloned] private RectInt _dirty;
    [NonCloned] private RectInt _modified;

    /// <summary>Grows whenever pixels change.</summary>
    public int Version { get; private set; }

    /// <summary>The premultiplied pixels, row 0 at v = 0. Call <see cref="MarkPainted"/> after writing.</summary>
    public Span<Color32> Pixels { get { EnsureCreated(); return _pixels; } }

    /// <summary>The layer as <see cref="Replace"/> left it (premultiplied); fades and ReplaceOriginal move back to it.</summary>
    public ReadOnlySpan<Color32> Original { get { EnsureCreated(); return _original; } }

    /// <summary>Changed since the last composite.</summary>
    public RectInt DirtyRect => _dirty;

    /// <summary>Changed since the pixels last equalled the original (what a fade has to visit).</summary>
    public RectInt ModifiedRect => _modified;

    public bool IsCreated => _pixels.Length > 0;

    internal Color32[] PixelArray { get { EnsureCreated(); return _pixels; } }
    internal Color32[] OriginalArray { get { EnsureCreated(); return _original; } }

    protected internal override void Awake() => EnsureCreated();

    /// <summary>Resets the pixels to Texture x Color (Color alone without a texture), discarding the paint.</summary>
    public void Replace()
    {
        if (Width <= 0 || Height <= 0) throw new InvalidOperationException($"Paint layer '{sceneObject.name}' needs a positive size.");
        int n = Width * Height;
        if (_pixels.Length != n) { _pixels = new Color32[n]; _original = new Color32[n]; }
        FillFrom(Texture, Color, Width, Height, _original);
        _original.AsSpan().CopyTo(_pixels);
        _modified = default;
        MarkPainted(new RectInt(0, 0, Width, Height));
        _modified = default;
    }

    /// <summary>Records that <paramref name="area"/> was written.</summary>
    public void MarkPainted(RectInt area)
    {
        area = area.ClampTo(Width, Height);
        if (area.IsEmpty) return;
        _dirty = _dirty.Union(area);
        _modified = _modified.Union(area);
        Version++;
    }

    internal void ClearDirty() => _dirty = default;
    internal void ClearModified() => _modified = default;
    internal void SetModified(RectInt area) => _modified = area;

    internal void EnsureCreated()
    {
        if (_pixels.Length == 0 || _pixels.Length != Width * Height) Replace();
    }

    /// <summary>Writes texture x colour (premultiplied) into <paramref name="target"/> at the given size.</summary>
    internal static void FillFrom(Texture? texture, Color color, int width, int height, Span<Color32> target)
    {
        if (texture is null)
        {
            target.Fill(Premultiply(color));
            return;
        }
        bool sameSize = texture.Width == width && texture.Height == height;
        var src = texture.Pixels;
        var tint = (Vector4)color;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector4 c = sameSize
                    ? ToVector(src[y * width + x])
                    : (Vector4)Sample(texture, (x + 0.5f) / width, (y + 0.5f) / height);
                target[y * width + x] = Premultiply(c * tint);
            }
        }
    }

    /// <summary>The texture at (u, v): nearest texel for point filtering, else bilinear.</summary>
    internal static Color Sample(Texture texture, float u, float v)
    {
        if (texture.filterMode != FilterMode.Point) return texture.GetPixelBilinear(u, v);
        int x = System.Math.Clamp((int)(u * texture.Width), 0, texture.Width - 1);
        int y = System.Math.Clamp((int)(v * texture.Height), 0, texture.Height - 1);
        return texture.GetPixel32(x, y);
    }

    internal static Vector4 ToVector(Color32 c) => new Vector4(c.r, c.g, c.b, c.a) * (1f / 255f);

    internal static Color32 Premultiply(Vector4 straight)
    {
        straight = Vector4.Clamp(straight, Vector4.Zero, Vector4.One);
        var p = new Vector4(straight.X * straight.W, straight.Y * straight.W, straight.Z * straight.W, straight.W);
        return FromPremultiplied(p);
    }

    /// <summary>A premultiplied colour in 0..1 to bytes, rounded.</summary>
    internal static Color32 FromPremultiplied(Vector4 p)
    {
        p = Vector4.Clamp(p * 255f + new Vector4(0.5f), Vector4.Zero, new Vector4(255f));
        return new Color32((byte)p.X, (byte)p.Y, (byte)p.Z, (byte)p.W);
    }
}
