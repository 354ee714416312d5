/*
 * Lays out children in one line, with the direction chosen by the isVertical flag that the two
 * sealed classes pass in. For each axis CalcAlongAxis first turns the children's sizes into totals
 * for the group, and SetChildrenAlongAxis later shares the real size out by those totals, so the
 * calculation must come first. Both read each child through GetChildSizes, which keeps their sums
 * consistent. Along the line sizes add up; across it the largest child decides.
 */
namespace Platform.UI;

/// <summary>Children in a row or a column: spacing, control of the children's sizes and expansion into free space.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth = true;
    public bool childControlHeight = true;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the line: a column (isVertical) on axis 0, or a row on
        // axis 1.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        for (int i = 0; i < kids.Count; i++)
        {
            GetChildSizes(kids[i], axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, so one is taken off: three children of 50 with
        // spacing 10 and padding 20 give 20 + 180 - 10 = 190. An empty group has no gap to remove.
        if (!alongOtherAxis && kids.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // A child may prefer less than its minimum, so the total is raised to keep preferred from
        // falling below min.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool controlSize = axis == 0 ? childControlWidth : childControlHeight;
        bool forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var kids = rectChildren;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < kids.Count; i++)
            {
                var child = kids[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // A flexible child fills the inner size, others stop at their preferred size, and
                // none goes below its minimum. With size 200, padding 20, min 50 and preferred 120
                // the result is 180 if flexible, else 120. The inner Max calls keep the upper
                // bound from dropping under min, which would make Clamp throw.
                float required = System.Math.Clamp(inner, min, flexible > 0 ? MathF.Max(min, size) : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // The child keeps its own size and is aligned within the slot: a child of 100
                    // in a slot of 180 at alignment 0.5 moves by 40.
                    float current = axis == 0 ? child.rect.width : child.rect.height;
                    SetChildAlongAxis(child, axis, start + (required - current) * alignment);
                }
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis), totalMin = GetTotalMinSize(axis), totalFlexible = GetTotalFlexibleSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // With nobody to take the surplus, the whole block is aligned; padding is removed
            // because the total includes it. Otherwise the surplus is split per flexible unit:
            // size 400, preferred 300 and a flexible total of 2 give 50 per unit.
            if (totalFlexible == 0) pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else flexMultiplier = surplus / totalFlexible;
        }
        // Tells how far each child grows from min to preferred: size 250 between totals 200 and
        // 300 gives 0.5. Equal totals would divide by zero, so they use 0. Below the total minimum
        // it stays 0 and the children overflow.
        float lerp = totalMin != totalPreferred ? System.Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * lerp + flexible * flexMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float current = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, pos + (childSize - current) * alignment);
            }
            // Advances by the slot rather than the child's own size, so children whose size is not
            // controlled still keep to their shares.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled counts with its current size as both min and
        // preferred, so it never shrinks in the sums.
        if (!controlSize)
        {
            min = axis == 0 ? child.rect.width : child.rect.height;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises flexible to at least 1, also for uncontrolled children: they get a wider slot but
        // are not stretched. A child that asks for 3 keeps 3.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// The base step runs before CalcAlongAxis reads rectChildren; the vertical calculation uses
    /// the same list without calling it again.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, true); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <summary>
    /// As in the vertical group, the base step has to come before the children are measured.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0, false); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}
