/*
 * Computes a column count from the constraint, then derives rows, container height and cell
 * positions from it. Fit sets only the container's height, while Arrange places the children, and
 * both go through Columns so that they agree on the grid. In the flexible case the container's
 * width is an input, so it must be settled before either runs.
 */
using System.Numerics;
using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>Lays children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [KeepOnClone] private Vector2 cellSize = new(100f, 100f);
    [KeepOnClone] private Vector2 spacing;
    [KeepOnClone] private GridConstraint constraint;
    [KeepOnClone] private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => constraint = value;
    }

    public int ConstraintCount
    {
        get => constraintCount;
        // At least 1, because the count is used as a divisor.
        set => constraintCount = Math.Max(1, value);
    }

    private int Columns(int count)
    {
        switch (constraint)
        {
            case GridConstraint.FIXED_COLUMNS:
                return constraintCount;
            case GridConstraint.FIXED_ROWS:
                // Rounds up: 7 children in 3 rows need 3 columns. The minimum of 1 covers an empty
                // group, as callers divide by the result.
                return Math.Max(1, (count + constraintCount - 1) / constraintCount);
            default:
                UiPadding pad = Padding;
                float inner = Container.Size.X - pad.left - pad.right;
                // The last column needs no spacing after it, so one spacing is added to the width:
                // 430 units with cells of 100 and spacing 10 give 440 / 110 = 4 columns.
                return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
        }
    }

    internal override void Fit()
    {
        if (!FitToChildren)
        {
            return;
        }
        int n = Children().Count;
        int cols = Columns(n);
        int rows = (n + cols - 1) / cols;
        UiPadding pad = Padding;
        SetContainerHeight(pad.top + pad.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    internal override void Arrange()
    {
        List<(UiRect Rect, Vector2 Size)> children = Children();
        int cols = Columns(children.Count);
        int rows = (children.Count + cols - 1) / cols;
        UiPadding pad = Padding;
        Vector2 box = Container.Size;
        // Counts only occupied columns, so two children in a four-column grid are aligned as a
        // block two cells wide.
        float usedW = Math.Min(cols, children.Count) * cellSize.X + Math.Max(0, Math.Min(cols, children.Count) - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // Only leftover space is shared out by alignment; when the cells overflow, the grid starts
        // at the padding.
        float x0 = pad.left + MathF.Max(0f, box.X - pad.left - pad.right - usedW) * AlignFactorX(ChildAlignment);
        float y0 = pad.top + MathF.Max(0f, box.Y - pad.top - pad.bottom - usedH) * AlignFactorY(ChildAlignment);
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols;
            int r = i / cols;
            PlaceChild(children[i].Rect, x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
