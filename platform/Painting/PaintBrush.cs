using System.Numerics;
using System.Runtime.CompilerServices;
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

    internal Vector4 PremultipliedColor => _premultiplied;
    internal Vector4 ColorVector => _color;

    /// <summary>Blends one premultiplied texel (0..255 channels) with weight <paramref name="w"/> in 0..1.</summary>
    internal Vector4 Apply(Vector4 p, Vector4 original, float w)
    {
        switch (Kind)
        {
            case PaintBlendKind.AlphaBlend: return AlphaBlend(p, _premultiplied, _color.W, w);
            case PaintBlendKind.Replace: return Replace(p, _premultiplied, w);
            case PaintBlendKind.ReplaceOriginal: return Replace(p, original, w);
            case PaintBlendKind.Subtract: return Subtract(p, _color.W, w);
            case PaintBlendKind.Additive: return Additive(p, _premultiplied, w);
            case PaintBlendKind.Multiply: return Multiply(p, _color, w);
            default: return p;
        }
    }

    // One definition of each kind, for Apply and for the painting loops specialised by kind.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 AlphaBlend(Vector4 p, Vector4 cp, float alpha, float w) => cp * w + p * (1f - alpha * w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Replace(Vector4 p, Vector4 target, float w) => Vector4.Lerp(p, target, w);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Subtract(Vector4 p, float alpha, float w)
    {
        if (p.W <= 0f) return p;
        float a = MathF.Max(0f, p.W - alpha * w * 255f);
        return p * (a / p.W);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Additive(Vector4 p, Vector4 cp, float w) => p + cp * w;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector4 Multiply(Vector4 p, Vector4 c, float w) => Vector4.Lerp(p, p * c, w);
}
