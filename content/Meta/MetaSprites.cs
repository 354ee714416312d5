/*
 * Draws the menu's icons and backdrops pixel by pixel on first use and keeps each sprite in a
 * static field, so later reads cost nothing. A property calls Make or MakeRect with a pixel
 * function that maps a point in 0 to 1 coordinates, y upwards, to a colour. The pixel functions
 * build shapes from signed distances (Disc, Box, Segment), colour them with Fill and stack them
 * with Over. Those shapes have hard edges; the smoothing comes from Make and MakeRect, which
 * average four samples per pixel.
 */
using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.Meta;

/// <summary>
/// The main menu's and loading screen's procedural pictures: drawn once from distance functions with soft
/// anti-aliased edges, then cached.
/// </summary>
public static class MetaSprites
{
    /// <summary>
    /// The palette is shared by the drawings here and by the screens that tint images and text, so
    /// a change shows in both places.
    /// </summary>
    public static readonly Color Cream = new(0.96f, 0.90f, 0.80f, 1f);
    public static readonly Color Wood = new(0.55f, 0.34f, 0.20f, 1f);
    public static readonly Color WoodDark = new(0.33f, 0.20f, 0.12f, 1f);
    public static readonly Color CarpetRed = new(0.78f, 0.20f, 0.22f, 1f);
    public static readonly Color Teal = new(0.20f, 0.62f, 0.60f, 1f);
    public static readonly Color Gold = new(1.00f, 0.78f, 0.16f, 1f);
    public static readonly Color GoldDark = new(0.80f, 0.52f, 0.06f, 1f);
    public static readonly Color StarYellow = new(1.00f, 0.88f, 0.20f, 1f);
    public static readonly Color Ink = new(0.20f, 0.13f, 0.10f, 1f);

    private static Sprite? _circle, _coin, _star, _roller, _padlock, _arrow, _illustration, _gradient, _glint;

    /// <summary>
    /// White, so that the image's own colour tints it freely. The radius of 0.48 leaves about 2.5
    /// pixels of the 128 free at the border, which keeps the smoothed edge from being cut off.
    /// </summary>
    public static Sprite Circle => _circle ??= Make("Circle", 128, (x, y) => Fill(Color.white, Disc(x, y, 0.5f, 0.5f, 0.48f)));
    public static Sprite Coin => _coin ??= Make("Coin", 128, CoinPixel);
    public static Sprite Star => _star ??= Make("StarIcon", 128, StarPixel);
    public static Sprite Roller => _roller ??= Make("PaintRoller", 128, RollerPixel);
    public static Sprite Padlock => _padlock ??= Make("Padlock", 128, PadlockPixel);
    public static Sprite BackArrow => _arrow ??= Make("BackArrow", 128, ArrowPixel);
    /// <summary>
    /// Alpha falls in a straight line from 1 at the centre through 0.5 at distance 0.25 to 0 at
    /// 0.5. The corners are farther away, up to 0.71, and would go negative without the Max.
    /// </summary>
    public static Sprite Glint => _glint ??= Make("Glint", 64, (x, y) => new Color(1f, 1f, 1f, MathF.Max(0f, 1f - Vector2.Distance(new(x, y), new(0.5f, 0.5f)) * 2f)));
    public static Sprite Illustration => _illustration ??= Make("CarpetAndBucket", 256, IllustrationPixel);
    public static Sprite WarmGradient => _gradient ??= Make("WarmGradient", 64, (x, y) => Color.Lerp(new Color(0.93f, 0.55f, 0.32f, 1f), new Color(0.99f, 0.88f, 0.68f, 1f), y));

    private static Sprite? _barFill;

    /// <summary>A pill as wide as the loading bar's fill, so that a horizontally filled image keeps its round ends.</summary>
    public static Sprite BarFill => _barFill ??= MakeRect("BarFill", 512, 36, (x, y) =>
    {
        const float r = 0.5f, aspect = 512f / 36f;
        // Works in units of the bar's height, so x runs from 0 to about 14.2 and the caps come out
        // as circles. Clamping to 0.5 and 13.7 finds the nearest point on the centre line.
        float px = x * aspect, cx = System.Math.Clamp(px, r, aspect - r);
        // Distance to that centre line minus the radius: the corner (0, 0) gives 0.71 - 0.5 = 0.21
        // and is outside, while the middle of the bar gives -0.5.
        float d = MathF.Sqrt((px - cx) * (px - cx) + (y - 0.5f) * (y - 0.5f)) - r;
        var c = Color.Lerp(new Color(1f, 0.70f, 0.12f, 1f), new Color(1f, 0.90f, 0.40f, 1f), y);
        return d < 0 ? c : c.WithAlpha(0f);
    });

    /// <summary>
    /// The rectangular counterpart of Make, with the same four samples per pixel. The pixel
    /// function gets x and y both scaled to 0 to 1, so it has to correct for the aspect ratio
    /// itself.
    /// </summary>
    private static Sprite MakeRect(string name, int width, int height, Func<float, float, Color> pixel)
    {
        var tex = new Texture(width, height) { name = name };
        for (int py = 0; py < height; py++)
        for (int px = 0; px < width; px++)
        {
            float a = 0; Color sum = default;
            for (int s = 0; s < 4; s++)
            {
                // s runs over a 2 by 2 grid: s % 2 picks the column and the integer division s / 2
                // the row, giving offsets of 0.25 and 0.75 within the pixel.
                var c = pixel((px + (s % 2 + 0.5f) / 2f) / width, (py + (s / 2 + 0.5f) / 2f) / height);
                sum = new Color(sum.r + c.r * c.a, sum.g + c.g * c.a, sum.b + c.b * c.a, 0);
                a += c.a;
            }
            tex.SetPixel(px, py, a > 0 ? new Color(sum.r / a, sum.g / a, sum.b / a, a / 4f) : new Color(1f, 1f, 1f, 0f));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
    }

    // ---- drawing ----

    internal static Sprite Make(string name, int size, Func<float, float, Color> pixel)
    {
        var tex = new Texture(size, size) { name = name };
        const int ss = 2;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                var c = pixel((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size);
                // Colours are weighted by alpha so that clear samples do not darken the edge. Two
                // opaque red samples and two clear ones sum to a = 2, which gives pure red at
                // alpha 0.5.
                r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
            }
            var n = ss * ss;
            // A pixel with no coverage takes the second branch, which avoids dividing by zero and
            // stores clear white, not clear black.
            tex.SetPixel(px, py, a > 0 ? new Color(r / a, g / a, b / a, a / n) : new Color(1f, 1f, 1f, 0f));
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Signed distance to a disc (negative inside), in texture units.</summary>
    internal static float Disc(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// Signed distance to a rectangle given by its centre and half sizes. Rounding shrinks the core
    /// and grows it back, so the outer size stays: 0.33 by 0.12 with round 0.08 is a core of 0.25
    /// by 0.04 widened by 0.08. Keep round no larger than the smaller half size.
    /// </summary>
    internal static float Box(float x, float y, float cx, float cy, float hw, float hh, float round = 0f)
    {
        float dx = MathF.Abs(x - cx) - hw + round, dy = MathF.Abs(y - cy) - hh + round;
        return MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0)) + MathF.Min(MathF.Max(dx, dy), 0) - round;
    }

    /// <summary>
    /// Signed distance to a line with round ends and half-width r. The clamp holds the nearest
    /// point between a and b; the two must differ, because their squared distance is the divisor.
    /// </summary>
    internal static float Segment(float x, float y, Vector2 a, Vector2 b, float r)
    {
        var p = new Vector2(x, y);
        var ab = b - a;
        float t = System.Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - r;
    }

    /// <summary>A colour where the distance is negative (inside); callers layer them back to front.</summary>
    internal static Color Fill(Color c, float d) => d < 0 ? c : new Color(c.r, c.g, c.b, 0f);

    /// <summary>
    /// A clear upper layer leaves the lower one as it is and an opaque one replaces it. In between,
    /// the colours mix by the upper alpha and the larger alpha is kept, so a 0.55 white highlight
    /// on opaque gold stays opaque.
    /// </summary>
    internal static Color Over(Color under, Color over) => over.a <= 0 ? under : over.a >= 1 ? over : Color.Lerp(under, over.WithAlpha(1f), over.a).WithAlpha(MathF.Max(under.a, over.a));

    private static Color CoinPixel(float x, float y)
    {
        var c = new Color(0, 0, 0, 0);
        // Shifted right and down, so only a crescent of this shadow shows past the coin drawn over
        // it.
        c = Over(c, Fill(new Color(0f, 0f, 0f, 0.25f), Disc(x, y, 0.52f, 0.47f, 0.45f)));
        c = Over(c, Fill(GoldDark, Disc(x, y, 0.5f, 0.5f, 0.45f)));
        c = Over(c, Fill(Gold, Disc(x, y, 0.5f, 0.5f, 0.37f)));
        // Embossed mark: a bold "C" ring, dark below and light above.
        bool gap = x > 0.6f && MathF.Abs(y - 0.5f) < 0.08f;
        if (!gap)
        {
            // Taking the absolute distance and subtracting 0.05 turns the disc into a ring, here
            // from radius 0.13 to 0.23. The lighter ring is thinner and 0.015 higher: both reach
            // 0.72 at the top, but at the bottom dark ends at 0.26 and light at 0.29, so the dark
            // edge shows below.
            c = Over(c, Fill(GoldDark, MathF.Abs(Disc(x, y, 0.5f, 0.49f, 0.18f)) - 0.05f));
            c = Over(c, Fill(new Color(1f, 0.92f, 0.50f, 1f), MathF.Abs(Disc(x, y, 0.5f, 0.505f, 0.18f)) - 0.035f));
        }
        c = Over(c, Fill(new Color(1f, 1f, 1f, 0.55f), Disc(x, y, 0.36f, 0.66f, 0.07f)));
        return c;
    }

    private static Vector2[]? _starPoints;

    private static Color StarPixel(float x, float y)
    {
        _starPoints ??= StarPolygon(0.5f, 0.48f, 0.47f, 0.21f);
        var c = new Color(0, 0, 0, 0);
        // Testing the point at x - 0.02, y + 0.03 moves the shape the other way, right and down.
        // The tests here overwrite c instead of blending, so the last one that matches wins.
        if (InPolygon(_starPoints, x - 0.02f, y + 0.03f)) c = new Color(0f, 0f, 0f, 0.25f);
        if (InPolygon(_starPoints, x, y)) c = new Color(0.90f, 0.62f, 0.05f, 1f);
        var inner = StarPolygon(0.5f, 0.48f, 0.36f, 0.16f);
        if (InPolygon(inner, x, y)) c = StarYellow;
        if (InPolygon(inner, x, y) && Disc(x, y, 0.42f, 0.60f, 0.08f) < 0) c = new Color(1f, 0.97f, 0.75f, 1f);
        return c;
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius. Index 0 is at
    /// 90 degrees, the top point: (0.5, 0.95) for the large star.
    /// </summary>
    private static Vector2[] StarPolygon(float cx, float cy, float outer, float inner)
    {
        var p = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            p[i] = new Vector2(cx + r * MathF.Cos(angle), cy + r * MathF.Sin(angle));
        }
        return p;
    }

    /// <summary>
    /// Counts the edges crossed to the right of the point; an odd number means inside, which also
    /// works for the star's notches. An edge counts only when its ends lie on different sides of y,
    /// so level edges are skipped and the division never meets zero.
    /// </summary>
    private static bool InPolygon(Vector2[] polygon, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
            if ((polygon[i].Y > y) != (polygon[j].Y > y) &&
                x < (polygon[j].X - polygon[i].X) * (y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y) + polygon[i].X)
                inside = !inside;
        return inside;
    }

    private static Color RollerPixel(float x, float y)
    {
        var c = new Color(0, 0, 0, 0);
        var white = Color.white;
        // Roller drum, the frame bent down to the handle, the handle.
        c = Over(c, Fill(white, Box(x, y, 0.48f, 0.72f, 0.33f, 0.12f, 0.08f)));
        c = Over(c, Fill(new Color(0.85f, 0.85f, 0.85f, 1f), Box(x, y, 0.48f, 0.66f, 0.31f, 0.03f)));
        // The axle overlaps the drum's right end at 0.81, and each later segment starts where the
        // last one ended, so the round ends join into one bent frame that stops at the handle's
        // top, 0.36.
        c = Over(c, Fill(white, Segment(x, y, new(0.83f, 0.72f), new(0.90f, 0.72f), 0.03f)));
        c = Over(c, Fill(white, Segment(x, y, new(0.90f, 0.72f), new(0.90f, 0.50f), 0.03f)));
        c = Over(c, Fill(white, Segment(x, y, new(0.90f, 0.50f), new(0.52f, 0.46f), 0.03f)));
        c = Over(c, Fill(white, Segment(x, y, new(0.52f, 0.46f), new(0.52f, 0.36f), 0.035f)));
        c = Over(c, Fill(white, Box(x, y, 0.52f, 0.20f, 0.07f, 0.16f, 0.05f)));
        return c;
    }

    private static Color PadlockPixel(float x, float y)
    {
        var c = new Color(0, 0, 0, 0);
        float shackle = MathF.Abs(Disc(x, y, 0.5f, 0.62f, 0.17f)) - 0.05f;
        // Only the upper part of the ring is drawn. The two legs continue it at 0.5 plus or minus
        // 0.17 with the same half-width, and the body drawn afterwards hides their lower ends.
        if (y > 0.55f) c = Over(c, Fill(new Color(0.92f, 0.92f, 0.92f, 1f), shackle));
        c = Over(c, Fill(new Color(0.92f, 0.92f, 0.92f, 1f), Segment(x, y, new(0.33f, 0.62f), new(0.33f, 0.5f), 0.05f)));
        c = Over(c, Fill(new Color(0.92f, 0.92f, 0.92f, 1f), Segment(x, y, new(0.67f, 0.62f), new(0.67f, 0.5f), 0.05f)));
        c = Over(c, Fill(Gold, Box(x, y, 0.5f, 0.33f, 0.27f, 0.21f, 0.06f)));
        c = Over(c, Fill(WoodDark, Disc(x, y, 0.5f, 0.37f, 0.06f)));
        c = Over(c, Fill(WoodDark, Box(x, y, 0.5f, 0.27f, 0.025f, 0.07f)));
        return c;
    }

    private static Color ArrowPixel(float x, float y)
    {
        var c = new Color(0, 0, 0, 0);
        var white = Color.white;
        // The three strokes start from the same tip at (0.25, 0.5), so the arrow points left.
        c = Over(c, Fill(white, Segment(x, y, new(0.25f, 0.5f), new(0.72f, 0.5f), 0.075f)));
        c = Over(c, Fill(white, Segment(x, y, new(0.25f, 0.5f), new(0.45f, 0.72f), 0.075f)));
        c = Over(c, Fill(white, Segment(x, y, new(0.25f, 0.5f), new(0.45f, 0.28f), 0.075f)));
        return c;
    }

    private static Color IllustrationPixel(float x, float y)
    {
        var c = new Color(0, 0, 0, 0);
        // Soft floor shadow.
        float shadow = MathF.Sqrt((x - 0.5f) * (x - 0.5f) / 0.16f + (y - 0.17f) * (y - 0.17f) / 0.004f) - 1f;
        c = Over(c, Fill(new Color(0.35f, 0.18f, 0.08f, 0.25f), shadow));
        // Rolled carpet lying across: a long rounded body with stripes and a spiral end.
        float body = Box(x, y, 0.40f, 0.30f, 0.30f, 0.11f, 0.10f);
        var red = CarpetRed;
        // Stripes only choose the colour; the body's distance still decides the outline, so they
        // end at the carpet's rounded edge.
        bool stripe = MathF.Abs(x - 0.24f) < 0.025f || MathF.Abs(x - 0.56f) < 0.025f;
        c = Over(c, Fill(stripe ? new Color(1f, 0.86f, 0.35f, 1f) : red, body));
        c = Over(c, Fill(new Color(1f, 1f, 1f, 0.18f), Box(x, y, 0.40f, 0.36f, 0.27f, 0.025f, 0.02f)));
        float end = Disc(x, y, 0.69f, 0.30f, 0.11f);
        c = Over(c, Fill(new Color(0.62f, 0.12f, 0.15f, 1f), end));
        float spiral = MathF.Abs(Disc(x, y, 0.69f, 0.30f, 0.065f)) - 0.012f;
        // The larger of two distances is the overlap of the shapes, which keeps the ring within
        // the carpet's end.
        c = Over(c, Fill(new Color(0.95f, 0.75f, 0.45f, 1f), MathF.Max(spiral, end)));
        c = Over(c, Fill(new Color(0.95f, 0.75f, 0.45f, 1f), Disc(x, y, 0.69f, 0.30f, 0.02f)));
        // Bucket: a teal tapered pail with a rim, a handle and a little foam.
        float t = System.Math.Clamp((y - 0.2f) / 0.34f, 0f, 1f);
        float half = 0.12f + 0.04f * t;
        float pail = MathF.Max(MathF.Abs(x - 0.80f) - half, MathF.Max(0.2f - y, y - 0.54f));
        float handle = MathF.Abs(Disc(x, y, 0.80f, 0.56f, 0.15f)) - 0.012f;
        // Handle and foam are drawn before the pail, which then covers the lower part of the foam;
        // the y test keeps just the upper arc of the handle.
        if (y > 0.56f) c = Over(c, Fill(WoodDark, handle));
        c = Over(c, Fill(new Color(0.95f, 0.97f, 1f, 1f), Disc(x, y, 0.75f, 0.57f, 0.06f)));
        c = Over(c, Fill(new Color(0.95f, 0.97f, 1f, 1f), Disc(x, y, 0.84f, 0.58f, 0.05f)));
        c = Over(c, Fill(Teal, pail));
        c = Over(c, Fill(new Color(0.14f, 0.46f, 0.45f, 1f), Box(x, y, 0.80f, 0.54f, 0.17f, 0.025f, 0.02f)));
        c = Over(c, Fill(new Color(1f, 1f, 1f, 0.22f), Box(x, y, 0.74f, 0.37f, 0.025f, 0.12f, 0.02f)));
        return c;
    }
}
