using System.Numerics;
using Platform.Math;
using Platform.Physics;
using Platform.Tweening;

namespace Platform.Rendering;

/// <summary>Draws a sprite as a quad in the object's XY plane (facing -Z), tinted by <see cref="color"/>; always blended.</summary>
public sealed class SpriteRenderer : Renderer, IColorTweenable
{
    public Sprite? sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    /// <summary>Higher orders draw later among the blended renderers at the same distance.</summary>
    public int sortingOrder;

    public float alpha { get => color.a; set => color = color.WithAlpha(value); }

    Color IColorTweenable.color { get => color; set => color = value; }

    public override Bounds bounds
    {
        get
        {
            if (sprite is null) return new Bounds(transform.position, Vector3.Zero);
            var local = sprite.bounds;
            return Collider.TransformBounds(transform.localToWorldMatrix, local.center, local.extents with { Z = 0 });
        }
    }
}
