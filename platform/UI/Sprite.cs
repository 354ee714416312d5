using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// A rectangle of a texture (pixels, origin bottom-left) with a pivot (fraction of the rectangle) and a
/// border for 9-slicing (left, bottom, right, top in pixels).
/// </summary>
public sealed class Sprite
{
    public string name = "";
    public Texture texture { get; }
    public Rect rect { get; }
    /// <summary>Fraction of <see cref="rect"/>: (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot { get; }
    /// <summary>Left, bottom, right, top in pixels.</summary>
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"Sprite rectangle {rect} is outside the {texture.width}x{texture.height} texture.", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0 ? 100f : pixelsPerUnit, border);
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>The sprite's rectangle in texture coordinates (0..1).</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
