using System.Numerics;
using Platform.Math;

namespace Platform.Rendering;

/// <summary>
/// A rectangle of a texture with a pivot and a border for 9-slicing. <see cref="rect"/> and
/// <see cref="border"/> are in texture pixels (y from the bottom); <see cref="pivot"/> is normalised (0..1).
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name = "";
    public Texture texture { get; }
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>Normalised pivot: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 pivot { get; set; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, bottom, right, top border widths in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>The sprite's area in texture coordinates.</summary>
    public Rect uvRect => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public Bounds bounds
    {
        get
        {
            var s = size;
            var centre = new Vector3((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0);
            return new Bounds(centre, new Vector3(s, 0));
        }
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The sprite rectangle {rect} is not inside the {texture.width}x{texture.height} texture.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { name = texture.name };
    }

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite Create(Texture texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    public override string ToString() => $"Sprite '{name}' {rect}";
}
