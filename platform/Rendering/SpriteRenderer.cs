using System.Numerics;
using Platform.Math;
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
            var m = transform.localToWorldMatrix;
            var result = new Bounds(Vector3.Transform(local.center, m), Vector3.Zero);
            var e = local.extents;
            for (int i = 0; i < 4; i++)
                result.Encapsulate(Vector3.Transform(local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, 0), m));
            return result;
        }
    }
}
