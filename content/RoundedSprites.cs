using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content;

/// <summary>Generated white shapes for tinted UI images: a rounded rectangle (nine-sliced) and a disc.</summary>
public static class RoundedSprites
{
    private const int Size = 64;

    /// <summary>A 64x64 rounded rectangle with 24-pixel corners, sliced so it stretches to any size.</summary>
    public static Sprite RoundedRect(int radius = 24)
    {
        var t = new Texture(Size, Size) { name = "RoundedRect" + radius };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cx = System.Math.Clamp(x + 0.5f, radius, Size - radius), cy = System.Math.Clamp(y + 0.5f, radius, Size - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                t.SetPixel(x, y, new Color(1, 1, 1, System.Math.Clamp(radius - d + 0.5f, 0f, 1f)));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius));
    }

    /// <summary>A 64x64 disc.</summary>
    public static Sprite Disc()
    {
        var t = new Texture(Size, Size) { name = "Disc" };
        float r = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                t.SetPixel(x, y, new Color(1, 1, 1, System.Math.Clamp(r - d, 0f, 1f)));
            }
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A 64x64 diagonal band from the top left to the bottom right, for crossing something out.</summary>
    public static Sprite Strike(float thickness = 7f)
    {
        var t = new Texture(Size, Size) { name = "Strike" };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Distance from the line x + y = Size (texture rows run bottom-up).
                float d = MathF.Abs(x + 0.5f + (y + 0.5f) - Size) / MathF.Sqrt(2f);
                bool inside = x > 6 && x < Size - 6;
                t.SetPixel(x, y, new Color(1, 1, 1, inside ? System.Math.Clamp(thickness - d, 0f, 1f) : 0f));
            }
        t.Apply();
        return Sprite.Create(t);
    }
}
