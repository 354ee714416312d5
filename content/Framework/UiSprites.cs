/*
 * Draws two white sprites in code and stores each in a static field on first read, so later reads
 * return the same sprite. The shape is held in alpha alone. The box gets soft edges from a
 * distance formula, while the star counts the sample points that Inside finds within its outline.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.Framework;

/// <summary>Procedural white sprites for the framework screens: a rounded box (9-sliced) and a five-pointed star.</summary>
public static class UiSprites
{
    private static Sprite? _rounded;
    private static Sprite? _star;

    /// <summary>A 64x64 rounded box with 24-pixel corners, sliced at its corners.</summary>
    public static Sprite Rounded => _rounded ??= MakeRounded(64, 24);

    public static Sprite Star => _star ??= MakeStar(64);

    private static Sprite MakeRounded(int size, int radius)
    {
        var tex = new Texture(size, size) { name = "RoundedBox" };
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Clamping gives the nearest point of the inner square from 24 to 40, so edges and
            // corners share one distance test. Pixel (0, 32) gets d = 23.5 and alpha 1; corner
            // pixel (0, 0) gets about 33.2 and alpha 0.
            float cx = MathF.Min(MathF.Max(x + 0.5f, radius), size - radius);
            float cy = MathF.Min(MathF.Max(y + 0.5f, radius), size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            float a = System.Math.Clamp(radius - d + 0.5f, 0f, 1f);
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(radius, radius, radius, radius));
    }

    private static Sprite MakeStar(int size)
    {
        var tex = new Texture(size, size) { name = "Star" };
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips at radius 30.72 for size 64 and odd ones are notches at 12.8,
            // starting straight up and 36 degrees apart.
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            points[i] = new Vector2(size / 2f + r * MathF.Cos(angle), size / 2f + r * MathF.Sin(angle));
        }
        const int samples = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int inside = 0;
            for (int sy = 0; sy < samples; sy++)
            for (int sx = 0; sx < samples; sx++)
                if (Inside(points, new Vector2(x + (sx + 0.5f) / samples, y + (sy + 0.5f) / samples))) inside++;
            tex.SetPixel(x, y, new Color(1f, 1f, 1f, inside / (float)(samples * samples)));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            // Each edge crossed to the right of p flips the result. The first test rejects edges
            // whose ends have equal Y, so the division never meets zero.
            if ((polygon[i].Y > p.Y) != (polygon[j].Y > p.Y) &&
                p.X < (polygon[j].X - polygon[i].X) * (p.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        }
        return inside;
    }
}
