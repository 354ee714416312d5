using System.Runtime.InteropServices;
using Platform.Math;

namespace Platform.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>Pixels are always stored as RGBA8; RGB24 keeps alpha opaque and encodes without it.</summary>
public enum TextureFormat { RGBA32, RGB24 }

/// <summary>
/// An RGBA8 image on the CPU. Writers mark what they changed; the desktop uploads only the dirty
/// rectangle and clears it. Row 0 is the bottom row (texture coordinate v = 0).
/// </summary>
public class Texture
{
    private Color32[] _pixels;
    private RectInt _dirty;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        _dirty = new RectInt(0, 0, width, height);
    }

    /// <summary>An RGB24 texture starts opaque black, an RGBA32 one transparent black.</summary>
    public Texture(int width, int height, TextureFormat format) : this(width, height)
    {
        this.format = format;
        if (format == TextureFormat.RGB24) _pixels.AsSpan().Fill(new Color32(0, 0, 0, 255));
    }

    public TextureFormat format = TextureFormat.RGBA32;
    public string name = "";
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int width => Width;
    public int height => Height;

    /// <summary>Grows whenever pixels change; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The area changed since the last upload; empty when nothing changed.</summary>
    public RectInt DirtyRect => _dirty;

    /// <summary>Direct access to the pixels; call <see cref="MarkDirty(RectInt)"/> after writing.</summary>
    public Span<Color32> Pixels => _pixels;
    public Span<uint> PixelsAsUInt => MemoryMarshal.Cast<Color32, uint>(_pixels.AsSpan());
    public Span<byte> PixelBytes => MemoryMarshal.AsBytes(_pixels.AsSpan());

    public void MarkDirty(RectInt area)
    {
        area = area.ClampTo(Width, Height);
        if (area.IsEmpty) return;
        _dirty = _dirty.Union(area);
        Version++;
    }

    public void MarkAllDirty() => MarkDirty(new RectInt(0, 0, Width, Height));

    /// <summary>Called by the uploader once the dirty area is on the GPU.</summary>
    public void ClearDirty() => _dirty = default;

    public Color32 GetPixel32(int x, int y) => _pixels[Index(x, y)];
    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c)
    {
        _pixels[Index(x, y)] = c;
        MarkDirty(new RectInt(x, y, 1, 1));
    }

    /// <summary>Bilinear sample at texture coordinates (u, v in 0..1, clamped or repeated by the wrap mode).</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        if (wrapMode == TextureWrapMode.Repeat) { u -= MathF.Floor(u); v -= MathF.Floor(v); }
        float fx = System.Math.Clamp(u, 0f, 1f) * Width - 0.5f, fy = System.Math.Clamp(v, 0f, 1f) * Height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color a = Fetch(x0, y0), b = Fetch(x0 + 1, y0), c = Fetch(x0, y0 + 1), d = Fetch(x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, tx), Color.LerpUnclamped(c, d, tx), ty);
    }

    private Color Fetch(int x, int y) => _pixels[System.Math.Clamp(y, 0, Height - 1) * Width + System.Math.Clamp(x, 0, Width - 1)];

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length) throw new ArgumentException("Pixel count does not match the texture size.");
        pixels.CopyTo(_pixels);
        MarkAllDirty();
    }

    public void Fill(Color32 c)
    {
        _pixels.AsSpan().Fill(c);
        MarkAllDirty();
    }

    /// <summary>Changes the size; pixels become transparent black.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        Width = newWidth;
        Height = newHeight;
        _pixels = new Color32[newWidth * newHeight];
        MarkAllDirty();
    }

    /// <summary>True once <see cref="Unload"/> has given up the pixels; renderers then free their copy.</summary>
    public bool IsUnloaded { get; private set; }

    /// <summary>
    /// Gives up the pixels at once instead of when the texture is collected: it becomes one transparent pixel, and
    /// the renderers free their copy within a few frames. For big pictures that come and go (the album's photos).
    /// </summary>
    public void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        Width = 1;
        Height = 1;
        _pixels = new Color32[1];
        _dirty = new RectInt(0, 0, 1, 1);
        Version++;
    }

    /// <summary>
    /// Copies <paramref name="source"/> (pixels from the bottom-left) of <see cref="RenderTexture.active"/>,
    /// or of the screen as drawn so far this frame when none is active, to (<paramref name="destX"/>,
    /// <paramref name="destY"/>) of this texture. The copy is on the CPU at once; <see cref="Apply"/> uploads it.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var area = new RectInt((int)MathF.Floor(source.x), (int)MathF.Floor(source.y), (int)MathF.Round(source.width), (int)MathF.Round(source.height));
        if (area.IsEmpty) return;
        var rendering = RenderingSystem.Current;
        rendering.Backend.ReadPixels(rendering.activeRenderTexture, area, this, destX, destY);
        if (format == TextureFormat.RGB24)
            for (int y = System.Math.Max(0, destY); y < System.Math.Min(Height, destY + area.height); y++)
                for (int x = System.Math.Max(0, destX); x < System.Math.Min(Width, destX + area.width); x++)
                    _pixels[y * Width + x].a = 255;
        MarkDirty(new RectInt(destX, destY, area.width, area.height));
    }

    /// <summary>
    /// Copies <paramref name="area"/> of an image (rows from the bottom) to (<paramref name="destX"/>,
    /// <paramref name="destY"/>), leaving out what falls outside either image. Marks nothing dirty.
    /// </summary>
    internal void CopyPixels(ReadOnlySpan<Color32> source, int sourceWidth, int sourceHeight, RectInt area, int destX, int destY)
    {
        int x0 = System.Math.Max(0, System.Math.Max(-area.x, -destX));
        int x1 = System.Math.Min(area.width, System.Math.Min(sourceWidth - area.x, Width - destX));
        int y0 = System.Math.Max(0, System.Math.Max(-area.y, -destY));
        int y1 = System.Math.Min(area.height, System.Math.Min(sourceHeight - area.y, Height - destY));
        if (x1 <= x0) return;
        for (int y = y0; y < y1; y++)
            source.Slice((area.y + y) * sourceWidth + area.x + x0, x1 - x0).CopyTo(_pixels.AsSpan((destY + y) * Width + destX + x0));
    }

    /// <summary>Marks every pixel changed so that the renderer uploads them (after writing through <see cref="Pixels"/>).</summary>
    public void Apply() => MarkAllDirty();

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }

    public override string ToString() => $"Texture '{name}' {Width}x{Height}";
}
