using System.Numerics;
using Platform.Math;

namespace Platform.Painting;

/// <summary>What one stroke puts down: blend kind, colour, opacity, hardness and the paint group it reaches.</summary>
public readonly struct PaintBrush
{
    public PaintBrush(PaintBlendKind kind, Color color, float opacity, float hardness, int group)
    {
        Kind = kind;
        Color = color;
        Opacity = System.Math.Clamp(opacity, 0f, 1f);
        Hardness = System.Math.Clamp(hardness, 0f, 1f);
        Group = group;
        var c = (Vector4)color;
        _premultiplied = new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W) * 255f;
        _color = c;
    }

    private readonly Vector4 _premultiplied;
    private readonly Vector4 _color;

    /// <summary>A painter's own values scaled by its blend mode.</summary>
    public static PaintBrush From(in PaintBlendMode mode, Color color, float opacity, float hardness, int group) =>
        new(mode.Kind, color * mode.Color, opacity * mode.Opacity, hardness * mode.Hardness, group);

    public PaintBlendKind Kind { get; }
    public Color Color { get; }
    public float Opacity { get; }
    public float Hardness { get; }
    public int Group { get; }

    /// <summary>
    /// Weight at normalised distance <paramref name="t"/> (0 centre, 1 edge): full inside hardness x radius,
    /// then linear down to 0 at the edge. Hardness 1 is a hard disc, 0 a cone.
    /// </summary>
    public float Falloff(float t)
    {
        if (t >= 1f) return 0f;
        if (t <= Hardness) return 1f;
        return (1f - t) / (1f - Hardness);
    }

    /// <summary>Blends one premultiplied texel (0..255 channels) with weight <paramref name="w"/> in 0..1.</summary>
    internal Vector4 Apply(Vector4 p, Vector4 original, float w)
    {
        var c = _color;
        var cp = _premultiplied;
        switch (Kind)
        {
            case PaintBlendKind.AlphaBlend:
                return cp * w + p * (1f - c.W * w);
            case PaintBlendKind.Replace:
                return Vector4.Lerp(p, cp, w);
            case PaintBlendKind.ReplaceOriginal:
                return Vector4.Lerp(p, original, w);
            case PaintBlendKind.Subtract:
            {
                if (p.W <= 0f) return p;
                float a = MathF.Max(0f, p.W - c.W * w * 255f);
                return p * (a / p.W);
            }
            case PaintBlendKind.Additive:
                return p + cp * w;
            case PaintBlendKind.Multiply:
                return Vector4.Lerp(p, p * c, w);
            default:
                return p;
        }
    }
}
