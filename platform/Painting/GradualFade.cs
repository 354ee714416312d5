using Platform.Math;
using Platform.Scene;

namespace Platform.Painting;

/// <summary>
/// Moves one layer back towards its original by itself: every <see cref="Interval"/> seconds (scaled time)
/// each channel of each changed texel steps towards the original by <see cref="Speed"/> x interval of the
/// full range, so a texel painted all the way returns within 1 / <see cref="Speed"/> seconds.
/// </summary>
public sealed class GradualFade : Behaviour
{
    public PaintableTextureLayer? Layer;
    /// <summary>Fraction of the full channel range per second.</summary>
    public float Speed = 0.5f;
    public float Interval = 0.05f;

    [NonCloned] private float _elapsed;

    protected internal override void OnEnable() => world.Engine.GetSystem<PaintingSystem>().Add(this);
    protected internal override void OnDisable() => world.Engine.GetSystem<PaintingSystem>().Remove(this);

    internal void Tick(float deltaTime)
    {
        var layer = Layer;
        if (layer is null || !Component.Alive(layer) || Speed <= 0f) return;
        _elapsed += deltaTime;
        float interval = System.MathF.Max(Interval, 1e-3f);
        if (_elapsed < interval) return;
        int passes = (int)(_elapsed / interval);
        _elapsed -= passes * interval;
        int step = System.Math.Max(1, (int)System.MathF.Round(Speed * interval * passes * 255f));
        FadeStep(layer, step);
    }

    /// <summary>One pass over the changed area; returns whether anything moved.</summary>
    internal static bool FadeStep(PaintableTextureLayer layer, int step)
    {
        var rect = layer.ModifiedRect;
        if (rect.IsEmpty) return false;
        var px = layer.PixelArray;
        var orig = layer.OriginalArray;
        int w = layer.Width;
        bool moved = false;
        for (int y = rect.y; y < rect.yMax; y++)
        {
            for (int i = y * w + rect.x, end = y * w + rect.xMax; i < end; i++)
            {
                var p = px[i];
                var o = orig[i];
                if (p == o) continue;
                px[i] = new Color32(Toward(p.r, o.r, step), Toward(p.g, o.g, step), Toward(p.b, o.b, step), Toward(p.a, o.a, step));
                moved = true;
            }
        }
        if (moved) layer.MarkPainted(rect);
        else layer.ClearModified();
        return moved;
    }

    private static byte Toward(byte value, byte target, int step) =>
        value < target ? (byte)System.Math.Min(target, value + step) : (byte)System.Math.Max(target, value - step);
}
