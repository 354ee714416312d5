/*
 * Does whole-number rectangle arithmetic for regions of an image: joining, intersecting and
 * cutting to the image's bounds. Each operation turns the rectangles into edges, combines those
 * and converts back to corner and size. xMax and yMax are exclusive, one past the last texel.
 */
namespace Platform.Math;

/// <summary>An integer rectangle in texels or pixels; empty when width or height is 0.</summary>
public struct RectInt : IEquatable<RectInt>
{
    public int x, y, width, height;

    public RectInt(int x, int y, int width, int height)
    {
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    /// <summary>
    /// Negative sizes count as empty too.
    /// </summary>
    public readonly bool IsEmpty => width <= 0 || height <= 0;
    public readonly int xMax => x + width;
    public readonly int yMax => y + height;

    /// <summary>The smallest rectangle holding both; an empty side is ignored.</summary>
    public readonly RectInt Union(RectInt o)
    {
        // An empty rectangle still has a position, and taking it in would stretch the result: (0,
        // 0, 0, 0) with (10, 10, 5, 5) would become (0, 0, 15, 15).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = System.Math.Min(x, o.x), y0 = System.Math.Min(y, o.y);
        int x1 = System.Math.Max(xMax, o.xMax), y1 = System.Math.Max(yMax, o.yMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The part both share; empty (zero size) when they do not meet.</summary>
    public readonly RectInt Intersect(RectInt o)
    {
        int x0 = System.Math.Max(x, o.x), y0 = System.Math.Max(y, o.y);
        int x1 = System.Math.Min(xMax, o.xMax), y1 = System.Math.Min(yMax, o.yMax);
        return new RectInt(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Cuts to an image of w x h, neither of which may be negative, as Math.Clamp throws when its
    /// limits are reversed. Clamping edges rather than the size keeps the remaining texels in
    /// place: (-3, 2, 10, 4) in 8 x 5 becomes (0, 2, 7, 3).
    /// </summary>
    public readonly RectInt ClampTo(int w, int h)
    {
        int x0 = System.Math.Clamp(x, 0, w), y0 = System.Math.Clamp(y, 0, h);
        int x1 = System.Math.Clamp(xMax, 0, w), y1 = System.Math.Clamp(yMax, 0, h);
        return new RectInt(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Compares the fields, so two empty rectangles at different positions are not equal.
    /// </summary>
    public readonly bool Equals(RectInt o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is RectInt r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(RectInt a, RectInt b) => a.Equals(b);
    public static bool operator !=(RectInt a, RectInt b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
