using Platform.Math;

namespace Desktop.Rendering;

/// <summary>
/// A box on the frame's target in bottom-up pixels, grown by what is added to it; empty until then, or the whole
/// target once something can't be bounded.
/// </summary>
public struct DamageBox
{
    public float x0, y0, x1, y1;
    public bool whole;

    public static DamageBox Empty => new() { x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue };

    public static DamageBox Whole => new() { whole = true };

    public readonly bool IsEmpty => !whole && x0 > x1;

    public void Add(float left, float bottom, float right, float top)
    {
        if (left < x0) x0 = left;
        if (bottom < y0) y0 = bottom;
        if (right > x1) x1 = right;
        if (top > y1) y1 = top;
    }

    public void Add(in DamageBox other)
    {
        if (other.whole) whole = true;
        else if (!other.IsEmpty) Add(other.x0, other.y0, other.x1, other.y1);
    }

    /// <summary>
    /// The whole pixels the box touches, with a pixel of margin (an edge may light a pixel its corners round
    /// away from), within the target: none when empty, all of it when whole.
    /// </summary>
    public readonly RectInt Pixels(int left, int bottom, int width, int height)
    {
        if (whole) return new RectInt(left, bottom, width, height);
        if (IsEmpty) return new RectInt(left, bottom, 0, 0);
        int x = System.Math.Max(left, (int)MathF.Floor(x0) - 1), y = System.Math.Max(bottom, (int)MathF.Floor(y0) - 1);
        int w = System.Math.Max(0, System.Math.Min(left + width, (int)MathF.Ceiling(x1) + 1) - x);
        int h = System.Math.Max(0, System.Math.Min(bottom + height, (int)MathF.Ceiling(y1) + 1) - y);
        return new RectInt(x, y, w, h);
    }

    /// <summary>Whether the box (grown by a pixel, as <see cref="Pixels"/> grows it) reaches into the rectangle; a whole box reaches everywhere.</summary>
    public readonly bool Touches(RectInt r) =>
        whole || (!IsEmpty && x1 + 1 >= r.x && x0 - 1 <= r.xMax && y1 + 1 >= r.y && y0 - 1 <= r.yMax);
}
