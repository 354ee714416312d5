/*
 * Places the children of a layout group in cells of equal size. The two calculate methods report
 * the room the grid asks for; the two set methods both run SetCells, which works out columns and
 * rows afresh and places the children along one axis. Flexible grids take their counts from the
 * current rectangle through FlexibleCells, so the width must be settled before the height is
 * calculated. No counts are kept between passes.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>Children in cells of one size, filled row by row (or column by column) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }
    public enum Axis { Horizontal, Vertical }
    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    public Corner startCorner = Corner.UpperLeft;
    public Axis startAxis = Axis.Horizontal;
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Constraint constraint = Constraint.Flexible;
    public int constraintCount = 2;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int n = rectChildren.Count, minColumns, preferredColumns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: minColumns = preferredColumns = System.Math.Max(1, constraintCount); break;
            case Constraint.FixedRowCount: minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)System.Math.Max(1, constraintCount)); break;
            // A flexible grid can shrink to one column but prefers a nearly square shape: 5
            // children give ceil(sqrt(5)) = 3 columns.
            default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n)); break;
        }
        // Each column brings one gap and the last gap is taken off again: 3 columns of 100 with
        // spacing 10 and no padding need 110 * 3 - 10 = 320.
        SetLayoutInputForAxis(
            padding.horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            padding.horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int n = rectChildren.Count, rows;
        switch (constraint)
        {
            case Constraint.FixedColumnCount: rows = (int)MathF.Ceiling(n / (float)System.Math.Max(1, constraintCount)); break;
            case Constraint.FixedRowCount: rows = System.Math.Max(1, constraintCount); break;
            default:
                int columns = FlexibleCells(0);
                rows = (int)MathF.Ceiling(n / (float)columns);
                break;
        }
        float space = padding.vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    private int FlexibleCells(int axis)
    {
        var size = rectTransform.rect.size;
        // One spacing is added because n cells have only n - 1 gaps: width 320 without padding,
        // cells of 100 and spacing 10 give 330 / 110 = 3 cells.
        float avail = axis == 0 ? size.X - padding.horizontal + spacing.X : size.Y - padding.vertical + spacing.Y;
        float step = axis == 0 ? cellSize.X + spacing.X : cellSize.Y + spacing.Y;
        // The 0.001 keeps rounding from losing a cell that fits exactly. A step of zero or less
        // cannot be divided by, so the line then counts as unlimited and SetCells clamps the
        // number to the children.
        return step <= 0 ? int.MaxValue : System.Math.Max(1, (int)MathF.Floor((avail + 0.001f) / step));
    }

    public override void SetLayoutHorizontal() => SetCells(0);
    public override void SetLayoutVertical() => SetCells(1);

    private void SetCells(int axis)
    {
        int n = rectChildren.Count;
        // With no children the clamps below would get an upper bound of 0 under a lower bound of
        // 1, and Math.Clamp would throw.
        if (n == 0) return;
        int cellsX, cellsY;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = System.Math.Max(1, constraintCount);
                cellsY = (int)MathF.Ceiling(n / (float)cellsX);
                break;
            case Constraint.FixedRowCount:
                cellsY = System.Math.Max(1, constraintCount);
                cellsX = (int)MathF.Ceiling(n / (float)cellsY);
                break;
            default:
                cellsX = FlexibleCells(0);
                cellsY = FlexibleCells(1);
                break;
        }
        // perMain is the number of cells before the order wraps. The actual counts cover only
        // occupied cells, so the used block is what gets aligned: 2 children in a row of 5 columns
        // give actualX = 2.
        int perMain;
        int actualX, actualY;
        if (startAxis == Axis.Horizontal)
        {
            perMain = cellsX;
            actualX = System.Math.Clamp(cellsX, 1, n);
            actualY = System.Math.Clamp(cellsY, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = System.Math.Clamp(cellsY, 1, n);
            actualX = System.Math.Clamp(cellsX, 1, (int)MathF.Ceiling(n / (float)perMain));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        float start = GetStartOffset(axis, axis == 0 ? required.X : required.Y);
        bool flipX = startCorner is Corner.UpperRight or Corner.LowerRight;
        bool flipY = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == Axis.Horizontal) { x = i % perMain; y = i / perMain; }
            else { x = i / perMain; y = i % perMain; }
            // Mirrors the index inside the occupied block: with 3 columns filled by rows, child 3
            // is at x = 0, y = 1, and an upper right start moves it to x = 2.
            if (flipX) x = actualX - 1 - x;
            if (flipY) y = actualY - 1 - y;
            if (axis == 0) SetChildAlongAxis(rectChildren[i], 0, start + (cellSize.X + spacing.X) * x, cellSize.X);
            else SetChildAlongAxis(rectChildren[i], 1, start + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
