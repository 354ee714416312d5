using Platform.Math;

namespace Desktop.Rendering;

/// <summary>
/// The part of the frame's target drawn anew this frame: a few rectangles of whole pixels (bottom-up) that
/// never overlap, so that drawing the frame inside each of them in turn gives every pixel what drawing it once
/// would (blending twice over an overlap would not). Boxes that touch or come near each other are joined, and
/// so are boxes whose union adds less than a sixteenth of the target's pixels to theirs; past
/// <see cref="MaxRectangles"/>, a box joins the rectangle it grows least. Or the whole target, when something
/// can't be bounded. Allocates nothing.
/// </summary>
public sealed class DamageRegion
{
    public const int MaxRectangles = 4;

    // Rectangles this close are joined: a pass more costs more than the pixels between them.
    private const int JoinGap = 16;

    // Rectangles are also joined while their union adds at most this share of the target's pixels to theirs:
    // each rectangle is a pass that sends every mesh and 2D command reaching into it again, and on a software
    // renderer that costs the calling thread more than the pixels between them cost the rasterizer's threads.
    private const int JoinShare = 16;
    private long _joinArea;

    private readonly RectInt[] _rects = new RectInt[MaxRectangles];
    private int _width, _height;

    public int Count { get; private set; }

    public bool Whole { get; private set; }

    /// <summary>Starts an empty region of a target of this size.</summary>
    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _joinArea = (long)width * height / JoinShare;
        Count = 0;
        Whole = false;
    }

    public void AddWhole() => Whole = true;

    /// <summary>The rectangle <paramref name="index"/> in bottom-up pixels.</summary>
    public RectInt this[int index] => _rects[index];

    /// <summary>The pixels of all the rectangles (or of the whole target).</summary>
    public long Area
    {
        get
        {
            if (Whole) return (long)_width * _height;
            long area = 0;
            for (int i = 0; i < Count; i++) area += AreaOf(_rects[i]);
            return area;
        }
    }

    public void Add(in DamageBox box)
    {
        if (box.whole) Whole = true;
        else if (!box.IsEmpty) Add(box.x0, box.y0, box.x1, box.y1);
    }

    /// <summary>Adds a box in bottom-up pixels, with a pixel of margin (an edge may light a pixel its corners round away from), cut to the target.</summary>
    public void Add(float left, float bottom, float right, float top)
    {
        if (Whole || !(left <= right && bottom <= top)) return;
        int x0 = System.Math.Max(0, (int)MathF.Floor(System.Math.Max(left, -1f)) - 1);
        int y0 = System.Math.Max(0, (int)MathF.Floor(System.Math.Max(bottom, -1f)) - 1);
        int x1 = System.Math.Min(_width, (int)MathF.Ceiling(System.Math.Min(right, _width + 1f)) + 1);
        int y1 = System.Math.Min(_height, (int)MathF.Ceiling(System.Math.Min(top, _height + 1f)) + 1);
        if (x0 >= x1 || y0 >= y1) return;
        Insert(new RectInt(x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>Joins the rectangle with every one it comes near (and what the joined one comes near in turn); past the limit, with the one it grows least.</summary>
    private void Insert(RectInt r)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!Joins(r, _rects[i])) continue;
            r = r.Union(_rects[i]);
            _rects[i] = _rects[--Count];
            i = -1;
        }
        if (Count < MaxRectangles)
        {
            _rects[Count++] = r;
            return;
        }
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            long growth = AreaOf(r.Union(_rects[i])) - AreaOf(_rects[i]);
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        var joined = r.Union(_rects[best]);
        _rects[best] = _rects[--Count];
        Insert(joined);
    }

    private bool Joins(RectInt a, RectInt b) =>
        Near(a, b) || AreaOf(a.Union(b)) - AreaOf(a) - AreaOf(b) <= _joinArea;

    private static bool Near(RectInt a, RectInt b) =>
        a.x <= b.xMax + JoinGap && b.x <= a.xMax + JoinGap && a.y <= b.yMax + JoinGap && b.y <= a.yMax + JoinGap;

    private static long AreaOf(RectInt r) => (long)r.width * r.height;
}
