using System.Numerics;
using Platform.Scene;

namespace Platform.UI;

/// <summary>
/// Base of the layout groups: padding, child alignment, the list of children that take part (active,
/// not ignoring layout) and the sizes the group reports to its own parent.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    [NonCloned] private readonly List<RectTransform> _rectChildren = new();
    [NonCloned] private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    protected List<RectTransform> rectChildren => _rectChildren;
    public RectTransform rectTransform => UiUtil.EnsureRect(this);

    protected internal override void Awake() => UiUtil.EnsureRect(this);

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var kids = rectTransform.children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt && rt.sceneObject.activeInHierarchy && !LayoutUtility.IgnoresLayout(rt)) _rectChildren.Add(rt);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float minWidth => _totalMin.X;
    public float preferredWidth => _totalPreferred.X;
    public float flexibleWidth => _totalFlexible.X;
    public float minHeight => _totalMin.Y;
    public float preferredHeight => _totalPreferred.Y;
    public float flexibleHeight => _totalFlexible.Y;
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>0 start, 0.5 centre, 1 end along the axis (vertical runs from the top).</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.FromTop();

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts, given the alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.horizontal : padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the top-left along an axis, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos) =>
        SetChildAlongAxis(child, axis, pos, axis == 0 ? child.rect.width : child.rect.height);

    /// <summary>Places and sizes a child along an axis, anchored to the parent's top-left corner.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var amin = child.anchorMin; var amax = child.anchorMax; var sd = child.sizeDelta; var ap = child.anchoredPosition;
        if (axis == 0)
        {
            amin.X = amax.X = 0;
            sd.X = size;
            ap.X = pos + size * child.pivot.X;
        }
        else
        {
            amin.Y = amax.Y = 1;
            sd.Y = size;
            ap.Y = -pos - size * (1 - child.pivot.Y);
        }
        child.Set(amin, amax, child.pivot, ap, sd);
    }
}
