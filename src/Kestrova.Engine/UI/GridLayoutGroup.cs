/*
 * Lays out children as equal cells, working on one axis per call. CalculateSizes reports how much
 * room the grid wants, and SetChildrenAlongAxis turns each child's index into a column and row and
 * places it. Both derive their counts from the constraint, or from FittingCount when it is
 * flexible. The flexible height depends on the grid's current width, so the width has to be
 * settled before the vertical sizes are calculated.
 */
using System.Numerics;

namespace Kestrova.Engine.UI;

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Cells of one size in rows and columns. Without a constraint as many columns fit as the width allows;
/// the grid's preferred height is then what its rows need, so a fitter can size a scrolling list to it.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private GridCorner startCorner = GridCorner.UpperLeft;
    private GridAxis startAxis = GridAxis.Horizontal;
    private GridConstraint constraint = GridConstraint.Flexible;
    /// <summary>
    /// Columns or rows, depending on the constraint; ignored while it is Flexible. The setter keeps
    /// it at 1 or more, so it can serve as a divisor.
    /// </summary>
    private int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetLayoutDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetLayoutDirty(); } }
    public GridCorner StartCorner { get => startCorner; set { startCorner = value; SetLayoutDirty(); } }
    public GridAxis StartAxis { get => startAxis; set { startAxis = value; SetLayoutDirty(); } }
    public GridConstraint Constraint { get => constraint; set { constraint = value; SetLayoutDirty(); } }

    public int ConstraintCount
    {
        get => constraintCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "a grid needs at least one row or column");
            constraintCount = value;
            SetLayoutDirty();
        }
    }

    protected override void CalculateSizes(int axis, List<RectTransform> children, out float min, out float preferred, out float flexible)
    {
        int count = children.Count;
        flexible = 0;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (constraint)
            {
                case GridConstraint.FixedColumnCount: minColumns = preferredColumns = constraintCount; break;
                case GridConstraint.FixedRowCount: minColumns = preferredColumns = CeilDiv(count, constraintCount); break;
                // Can shrink to a single column but prefers a roughly square grid: 10 children
                // have a root of about 3.16, so 4 columns.
                default: minColumns = 1; preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count)); break;
            }
            // The last column has no gap after it, hence the subtraction: 4 columns of 100 with
            // spacing 10 take 430 plus padding.
            min = Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X;
            preferred = Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X;
            return;
        }
        // A fixed row count asks for all its rows even when there are too few children to fill
        // them.
        int rows = constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(count, constraintCount),
            GridConstraint.FixedRowCount => constraintCount,
            _ => CeilDiv(count, FittingCount(0)),
        };
        min = preferred = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
    }

    private int FittingCount(int axis)
    {
        float step = cellSize.Component(axis) + spacing.Component(axis);
        if (step <= 0) return int.MaxValue;
        // One spacing is added because n cells have only n - 1 gaps: a width of 340 with 20 of
        // padding, cells of 100 and spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding error
        // from losing a cell that fits exactly, and a grid too narrow for one cell still gets one.
        return Math.Max(1, (int)MathF.Floor((OwnSize(axis) - Padding.Along(axis) + spacing.Component(axis) + 0.001f) / step));
    }

    /// <summary>
    /// Division rounded up, so a partly filled line counts: 7 children in 3 columns need 3 rows.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    protected override void SetChildrenAlongAxis(int axis, List<RectTransform> children)
    {
        int count = children.Count;
        if (count == 0) return;
        int columns, rows;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: columns = constraintCount; rows = CeilDiv(count, columns); break;
            case GridConstraint.FixedRowCount: rows = constraintCount; columns = CeilDiv(count, rows); break;
            default: columns = FittingCount(0); rows = FittingCount(1); break;
        }
        // How many children are placed along the start axis before wrapping. The actual counts
        // below cover just the lines in use, so 2 children in a grid 5 columns wide are aligned as
        // a block of 2.
        int perMainAxis;
        int actualColumns, actualRows;
        if (startAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            actualColumns = Math.Clamp(columns, 1, count);
            actualRows = Math.Clamp(rows, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            perMainAxis = rows;
            actualRows = Math.Clamp(rows, 1, count);
            actualColumns = Math.Clamp(columns, 1, CeilDiv(count, perMainAxis));
        }
        float required = axis == 0
            ? actualColumns * cellSize.X + (actualColumns - 1) * spacing.X
            : actualRows * cellSize.Y + (actualRows - 1) * spacing.Y;
        float start = GetStartOffset(axis, required);
        bool flipX = startCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool flipY = startCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < count; i++)
        {
            // With 3 per line, child 5 lands at column 2, row 1 when filling horizontally, and at
            // column 1, row 2 when filling vertically.
            int x = startAxis == GridAxis.Horizontal ? i % perMainAxis : i / perMainAxis;
            int y = startAxis == GridAxis.Horizontal ? i / perMainAxis : i % perMainAxis;
            // Mirrors within the used columns: of 3, column 2 becomes 0, so filling begins at the
            // right.
            if (flipX) x = actualColumns - 1 - x;
            if (flipY) y = actualRows - 1 - y;
            int cell = axis == 0 ? x : y;
            // Moves only the current axis; the other coordinate is applied by the call for that
            // axis. The child's size is set to the cell's, whatever its own layout asks for.
            SetChildAlongAxis(children[i], axis, start + (cellSize.Component(axis) + spacing.Component(axis)) * cell, cellSize.Component(axis));
        }
    }
}
