using System.Numerics;
using Platform.Math;
using Platform.Rendering;

namespace Content.FrameworkUi;

/// <summary>
/// Draws anti-aliased vector shapes into a square texture from signed distance functions. Coordinates are
/// in units of the canvas (0..1 on both axes, y up); distances are converted to pixels for the soft edge.
/// Used once per sprite when the kit is first asked for it.
/// </summary>
internal sealed class SdfCanvas
{
    private readonly Texture _texture;
    private readonly int _w, _h;

    public SdfCanvas(int width, int height)
    {
        _w = width;
        _h = height;
        _texture = new Texture(width, height) { name = "ui-kit" };
        foreach (ref var p in _texture.Pixels) p = new Color32(255, 255, 255, 0);
    }

    /// <summary>Pixels per canvas unit along x (the unit square maps to the width).</summary>
    private float Scale => _w;

    public Texture Texture => _texture;

    /// <summary>Paints <paramref name="color"/> where the distance is negative, blended over what is there.</summary>
    public SdfCanvas Fill(Func<Vector2, float> sdf, Color color, float blur = 0f)
    {
        var px = _texture.Pixels;
        float soft = 1f + blur * Scale;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var p = new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale);
                float d = sdf(p) * Scale;
                float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (cover <= 0f) continue;
                ref var dst = ref px[y * _w + x];
                Blend(ref dst, color, cover * color.a);
            }
        return this;
    }

    /// <summary>Removes alpha where the distance is negative (a hole through what was painted).</summary>
    public SdfCanvas Cut(Func<Vector2, float> sdf)
    {
        var px = _texture.Pixels;
        for (int y = 0; y < _h; y++)
            for (int x = 0; x < _w; x++)
            {
                var p = new Vector2((x + 0.5f) / Scale, (y + 0.5f) / Scale);
                float cover = Math.Clamp(0.5f - sdf(p) * Scale, 0f, 1f);
                if (cover <= 0f) continue;
                ref var dst = ref px[y * _w + x];
                dst.a = (byte)(dst.a * (1f - cover));
            }
        return this;
    }

    private static void Blend(ref Color32 dst, Color src, float a)
    {
        float da = dst.a / 255f;
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        float r = (src.r * a + dst.r / 255f * da * (1f - a)) / oa;
        float g = (src.g * a + dst.g / 255f * da * (1f - a)) / oa;
        float b = (src.b * a + dst.b / 255f * da * (1f - a)) / oa;
        dst = new Color32(ToByte(r), ToByte(g), ToByte(b), ToByte(oa));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    public Sprite ToSprite(string name, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        _texture.name = name;
        _texture.MarkAllDirty();
        var s = Sprite.Create(_texture, new Rect(0, 0, _w, _h), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);
        s.name = name;
        return s;
    }
}

/// <summary>Signed distance functions (negative inside), in canvas units.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ring(Vector2 p, Vector2 c, float r, float halfThickness) => MathF.Abs(Vector2.Distance(p, c) - r) - halfThickness;

    public static float Box(Vector2 p, Vector2 c, Vector2 half, float radius = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfThickness)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - halfThickness;
    }

    /// <summary>An arc of a ring between two angles (radians, counter-clockwise from +x), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float halfThickness)
    {
        var d = p - c;
        float a = MathF.Atan2(d.Y, d.X);
        float span = Wrap(to - from);
        if (Wrap(a - from) <= span) return MathF.Abs(d.Length() - r) - halfThickness;
        var e1 = c + new Vector2(MathF.Cos(from), MathF.Sin(from)) * r;
        var e2 = c + new Vector2(MathF.Cos(to), MathF.Sin(to)) * r;
        return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - halfThickness;
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    /// <summary>A closed polygon (any winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] Star(Vector2 c, float outer, float inner, int points, float rotation = MathF.PI / 2)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = rotation + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
