/*
 * Fades a paint layer back to its original pixels in fixed time steps. Tick gathers elapsed time,
 * folds the whole intervals that have passed into a single step size, and hands it to FadeStep.
 * That pass compares the layer's pixel bytes with the original's, only inside the modified
 * rectangle, and then shrinks the rectangle to what moved or clears it once nothing differs.
 */
using System.Numerics;
using System.Runtime.InteropServices;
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
        // Returns before time is added, so a missing layer or a stopped fade builds up no backlog.
        if (layer is null || !Component.Alive(layer) || Speed <= 0f) return;
        _elapsed += deltaTime;
        float interval = System.MathF.Max(Interval, 1e-3f);
        if (_elapsed < interval) return;
        // With an interval of 0.05, an elapsed 0.12 gives 2 passes and carries 0.02 over.
        int passes = (int)(_elapsed / interval);
        _elapsed -= passes * interval;
        // At speed 0.5 those 2 passes give 12.75, so a step of 13; the minimum of 1 keeps a slow
        // fade from rounding to no movement.
        int step = System.Math.Max(1, (int)System.MathF.Round(Speed * interval * passes * 255f));
        FadeStep(layer, step);
    }

    /// <summary>One pass over the changed area; returns whether anything moved.</summary>
    internal static bool FadeStep(PaintableTextureLayer layer, int step)
    {
        var rect = layer.ModifiedRect;
        if (rect.IsEmpty) return false;
        var px = MemoryMarshal.AsBytes(layer.PixelArray.AsSpan());
        var orig = MemoryMarshal.AsBytes(layer.OriginalArray.AsSpan());
        int w = layer.Width;
        var stepVector = new Vector<byte>((byte)System.Math.Clamp(step, 1, 255));
        int lanes = Vector<byte>.Count;
        int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1;
        for (int y = rect.y; y < rect.yMax; y++)
        {
            int start = (y * w + rect.x) * 4, end = (y * w + rect.xMax) * 4;
            int first = int.MaxValue, last = -1;
            int i = start;
            for (; i + lanes <= end; i += lanes)
            {
                var p = new Vector<byte>(px.Slice(i, lanes));
                var o = new Vector<byte>(orig.Slice(i, lanes));
                // Bytes are unsigned, so larger minus smaller gives the distance without wrapping.
                var diff = Vector.Max(p, o) - Vector.Min(p, o);
                if (Vector.EqualsAll(diff, Vector<byte>.Zero)) continue;
                // Capped at the distance, so a channel lands on its original and cannot overshoot.
                var move = Vector.Min(diff, stepVector);
                Vector.ConditionalSelect(Vector.LessThan(p, o), p + move, p - move).CopyTo(px.Slice(i, lanes));
                if (first == int.MaxValue) first = i;
                last = i + lanes - 1;
            }
            // Finishes the row bytewise, as another full vector would reach past the rectangle.
            for (; i < end; i++)
            {
                byte p = px[i], o = orig[i];
                if (p == o) continue;
                px[i] = Toward(p, o, step);
                if (first == int.MaxValue) first = i;
                last = i;
            }
            if (last < 0) continue;
            // Byte index to column: in a layer 100 wide, byte 836 of row 2 is texel 209, column 9.
            x0 = System.Math.Min(x0, first / 4 - y * w);
            x1 = System.Math.Max(x1, last / 4 - y * w);
            if (y0 == int.MaxValue) y0 = y;
            y1 = y;
        }
        // No byte differed, so later passes can return at the empty check.
        if (x1 < 0)
        {
            layer.ClearModified();
            return false;
        }
        var changed = new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        layer.MarkPainted(changed);
        layer.SetModified(changed);
        return true;
    }

    private static byte Toward(byte value, byte target, int step) =>
        value < target ? (byte)System.Math.Min(target, value + step) : (byte)System.Math.Max(target, value - step);
}
