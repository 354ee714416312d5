using System.Numerics;
using Platform.Math;
using Platform.Scene;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>
/// A transform placed inside its parent's rectangle: anchors (fractions of the parent rectangle),
/// pivot (fraction of its own), anchored position (pivot from the anchor reference point) and size
/// delta (size beyond the anchors' span). Units are canvas units; a canvas is scaled to screen pixels.
/// </summary>
public sealed class RectTransform : Transform, IRectTweenable
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left, Right, Top, Bottom }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Rect _rect = new(-50, -50, 100, 100);
    private bool _placing;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Recompute(); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Recompute(); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Recompute(); } }
    public Vector2 anchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition == value) return; _anchoredPosition = value; Recompute(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Recompute(); } }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set { localPosition = localPosition with { Z = value.Z }; anchoredPosition = new Vector2(value.X, value.Y); }
    }

    /// <summary>The rectangle in local space: the pivot is the origin.</summary>
    public Rect rect => _rect;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Recompute();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Recompute();
        }
    }

    /// <summary>Sets anchors, pivot, position and size at once with a single refresh.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin; _anchorMax = anchorMax; _pivot = pivot;
        _anchoredPosition = anchoredPosition; _sizeDelta = sizeDelta;
        Recompute();
    }

    public RectTransform? parentRect => parent as RectTransform;

    private Vector2 ParentSize => parent is RectTransform p ? p._rect.size : Vector2.Zero;

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var sd = _sizeDelta;
        float span = i == 0 ? ParentSize.X * (_anchorMax.X - _anchorMin.X) : ParentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Anchors to one parent edge at <paramref name="inset"/> from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; ap.X = (end ? -inset - size * (1 - _pivot.X) : inset + size * _pivot.X); }
        else { amin.Y = amax.Y = anchor; sd.Y = size; ap.Y = (end ? -inset - size * (1 - _pivot.Y) : inset + size * _pivot.Y); }
        _anchorMin = amin; _anchorMax = amax; _sizeDelta = sd; _anchoredPosition = ap;
        Recompute();
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in local space.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Bottom-left, top-left, top-right, bottom-right in world space (screen pixels under an overlay canvas).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned bounds of the world corners (screen pixels under an overlay canvas).</summary>
    public Rect WorldRect()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>
    /// Converts a screen point to this rectangle's local space. False when the rectangle is collapsed
    /// (a zero scale somewhere above it), so that it cannot be hit.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        var m = localToWorldMatrix;
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        local = default;
        if (MathF.Abs(det) < 1e-10f) return false;
        float px = screen.X - m.M41, py = screen.Y - m.M42;
        local = new Vector2((px * d - py * c) / det, (py * a - px * b) / det);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var l) && _rect.Contains(l);

    /// <summary>Recomputes the placement from the parent rectangle, then the children's.</summary>
    internal void Recompute()
    {
        Vector2 size, pos;
        if (parent is RectTransform p)
        {
            var pr = p._rect;
            var aMin = pr.position + pr.size * _anchorMin;
            var aMax = pr.position + pr.size * _anchorMax;
            size = aMax - aMin + _sizeDelta;
            pos = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        }
        else
        {
            size = _sizeDelta;
            pos = _anchoredPosition;
        }
        var newRect = new Rect(-_pivot * size, size);
        var lp = localPosition;
        if (lp.X != pos.X || lp.Y != pos.Y)
        {
            _placing = true;
            localPosition = new Vector3(pos, lp.Z);
            _placing = false;
        }
        if (newRect == _rect) return;
        _rect = newRect;
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.Recompute();
    }

    /// <summary>
    /// Refreshes this subtree of rect transforms from the top: each one under a rect transform is placed in its
    /// parent's rectangle (one under a plain transform keeps its place, and so does a root, which its canvas
    /// places). The setters keep the placement up to date; only writes past them need this.
    /// </summary>
    internal override void RefreshPlacement()
    {
        if (parent is RectTransform) Recompute();
        var kids = children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.RefreshPlacement();
    }

    protected override void OnHierarchyChanged() => Recompute();

    /// <summary>Placing by position keeps the anchors and pivot and moves the anchored position.</summary>
    protected override void OnLocalPositionChanged()
    {
        if (_placing) return;
        var lp = localPosition;
        var reference = Vector2.Zero;
        if (parent is RectTransform p)
        {
            var pr = p._rect;
            reference = Vector2.Lerp(pr.position + pr.size * _anchorMin, pr.position + pr.size * _anchorMax, _pivot);
        }
        _anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
    }
}
