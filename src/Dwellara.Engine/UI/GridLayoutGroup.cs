/*
 * Lays children out as a grid in two phases that depend on their order. The horizontal calculation
 * refills the inherited rectChildren list and reports a minimum and preferred width; the vertical
 * one reads that list, and for a flexible grid also the current width, to report a height.
 * SetCellsAlongAxis then does the placing: the horizontal pass sizes the cells only, and the
 * vertical pass positions them on both axes. Property changes go through SetProperty, which marks
 * the layout for a rebuild when the value differs.
 */
using System;
using System.Numerics;

namespace Dwellara.Engine.UI;

/// <summary>
/// Places its children in cells of one size, filling rows (or columns) from a start corner; the number of columns
/// or rows is flexible (as many as fit) or fixed.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Corner _startCorner = Corner.UpperLeft;
    private Axis _startAxis = Axis.Horizontal;
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing = Vector2.Zero;
    private Constraint _constraint = Constraint.Flexible;
    private int _constraintCount = 2;

    public Corner startCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public Axis startAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 cellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public Constraint constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int constraintCount
    {
        get => _constraintCount;
        // Clamped before it is compared and stored, so 0 or a negative count becomes 1 and the
        // divisions by it never meet zero.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Must run first: the base call refills rectChildren, which is counted here and read again
        // by the later passes.
        base.CalculateLayoutInputHorizontal();
        var count = rectChildren.Count;
        int minColumns;
        int preferredColumns;
        if (_constraint == Constraint.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows give 2.33, so 3 columns. The small
            // subtraction keeps a float result just above a whole number from adding a column.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            minColumns = 1;
            // A flexible grid can shrink to one column but prefers a roughly square shape: 10
            // children have a root of 3.16, so 4 columns.
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }
        var p = padding;
        // Each column brings one spacing, and the one after the last column is taken off again: 3
        // columns of 100 with spacing 10 need 110 * 3 - 10 = 320, plus padding.
        SetLayoutInputForAxis(
            p.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            p.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = rectChildren.Count;
        int minRows;
        if (_constraint == Constraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            var width = rectTransform.rect.width;
            // The row count follows from the width the rect has now, so the width must be settled
            // before this runs. Adding one spacing makes up for the last column having none: a
            // width of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns, and 0.001
            // keeps rounding from making that 2.
            var cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)cellCountX);
        }
        var minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = rectChildren;
        var count = children.Count;
        // Both coordinates wait for the vertical pass because the height can decide how many rows
        // fit, and so which column a child lands in.
        if (axis == 0)
        {
            // Widths first: every cell is sized; positions come with the heights.
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                child.SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), _cellSize, child.anchoredPosition);
            }
            return;
        }

        var rect = rectTransform.rect;
        var p = padding;
        int cellCountX;
        int cellCountY;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up, with a minimum of 1: 7 children in 3 columns give 2
            // full rows and one more for the remainder.
            cellCountY = count > cellCountX ? count / cellCountX + (count % cellCountX > 0 ? 1 : 0) : 1;
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            cellCountX = count > cellCountY ? count / cellCountY + (count % cellCountY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // A cell step of zero or less would let endless cells fit, so the count becomes
            // int.MaxValue instead of a division by that step; the clamps below bring it back to
            // the child count.
            cellCountX = _cellSize.X + _spacing.X <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.width - p.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((rect.height - p.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        // Splits the corner into two flags and so relies on the enum's values: LowerLeft is 2,
        // giving cornerX 0 (left) and cornerY 1 (bottom).
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis;
        int actualCellCountX;
        int actualCellCountY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Counts the columns in use rather than those that fit: with room for 4 but only 3
            // children, the block is 3 wide, and alignment and mirroring work on those 3.
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualCellCountY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualCellCountX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }

        var required = new Vector2(
            actualCellCountX * _cellSize.X + (actualCellCountX - 1) * _spacing.X,
            actualCellCountY * _cellSize.Y + (actualCellCountY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int positionX;
            int positionY;
            if (_startAxis == Axis.Horizontal)
            {
                // The main axis takes the remainder and the other the quotient: with 4 cells per
                // row, child 6 goes to column 2 of row 1.
                positionX = i % cellsPerMainAxis;
                positionY = i / cellsPerMainAxis;
            }
            else
            {
                positionX = i / cellsPerMainAxis;
                positionY = i % cellsPerMainAxis;
            }
            // Mirrors the index within the used cells, so that in a block of 3 columns the first
            // child moves from column 0 to column 2. Rows count down from the top edge, so the
            // lower corners mirror them likewise.
            if (cornerX == 1)
                positionX = actualCellCountX - 1 - positionX;
            if (cornerY == 1)
                positionY = actualCellCountY - 1 - positionY;
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * positionX, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * positionY, _cellSize.Y);
        }
    }

    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }
}
