using System.Text.Json.Serialization;
using Platform.Math;

namespace Platform.Painting;

/// <summary>
/// A painter's blend mode as a value: copied, never shared, and plain data so that level files can carry
/// it. <see cref="Color"/>, <see cref="Opacity"/> and <see cref="Hardness"/> scale the painter's own colour,
/// opacity and hardness (the defaults leave them as they are).
/// </summary>
public record struct PaintBlendMode
{
    public PaintBlendMode() { }

    public PaintBlendMode(PaintBlendKind kind) : this(kind, Color.white, 1f, 1f) { }

    public PaintBlendMode(PaintBlendKind kind, Color color, float opacity, float hardness)
    {
        Kind = kind;
        Color = color;
        Opacity = opacity;
        Hardness = hardness;
    }

    public PaintBlendKind Kind { get; set; }
    [JsonConverter(typeof(ColorJsonConverter))]
    public Color Color { get; set; } = Color.white;
    public float Opacity { get; set; } = 1f;
    public float Hardness { get; set; } = 1f;

    public static PaintBlendMode AlphaBlend => new(PaintBlendKind.AlphaBlend);
    public static PaintBlendMode Replace => new(PaintBlendKind.Replace);
    public static PaintBlendMode ReplaceOriginal => new(PaintBlendKind.ReplaceOriginal);
    public static PaintBlendMode Subtract => new(PaintBlendKind.Subtract);
    public static PaintBlendMode Additive => new(PaintBlendKind.Additive);
    public static PaintBlendMode Multiply => new(PaintBlendKind.Multiply);
}
