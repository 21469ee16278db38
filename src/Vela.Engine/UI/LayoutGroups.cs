/*
 * Sizes and places child rectangles as stacks or as a grid. The work takes two passes: Fit,
 * children before parents, may resize the container from its children, then Arrange, parents
 * before children, reads the settled container size and positions each child through PlaceChild.
 * Both passes gather the children anew through Children(), which refills one list per group, so a
 * result holds only until the next call. StackLayoutGroup does the work for both directions and
 * its two subclasses only pick the axis; GridLayoutGroup works out columns and rows from its
 * constraint.
 */
using System.Numerics;
using Vela.Engine.Core;
using Vela.Engine.Mathematics;
using Vela.Engine.Rendering;

namespace Vela.Engine.UI;

/// <summary>Space kept free inside a container, canvas units.</summary>
[Serializable]
public struct UiPadding
{
    public float left;
    public float right;
    public float top;
    public float bottom;

    public UiPadding(float all)
        : this(all, all, all, all)
    {
    }

    /// <summary>
    /// Values are stored unchecked; a negative side lets children reach past that edge of the
    /// container.
    /// </summary>
    public UiPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}

/// <summary>
/// Places the active children of its object (each UI pass, before routing and painting). Children
/// are anchored at the container's top-left; with <see cref="FitToChildren"/> the container grows or
/// shrinks along its axis to hold them (scroll content).
/// </summary>
public abstract class LayoutGroup : Component
{
    [KeepOnClone] private UiPadding padding;
    [KeepOnClone] private TextAlign childAlignment = TextAlign.UPPER_LEFT;
    [KeepOnClone] private bool fitToChildren;

    public UiPadding Padding
    {
        get => padding;
        set => padding = value;
    }

    public TextAlign ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public bool FitToChildren
    {
        get => fitToChildren;
        set => fitToChildren = value;
    }

    /// <summary>
    /// Not a plain read: an object without a UiRect gets one here, so callers need no null check.
    /// </summary>
    protected UiRect Container => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    // Refilled by every Children() call: the UI lays out every frame.
    private readonly List<(UiRect Rect, Vector2 Size)> partakers = [];

    /// <summary>The children taking part, with their sizes in canvas units; the same list each call, refilled.</summary>
    protected List<(UiRect Rect, Vector2 Size)> Children()
    {
        List<(UiRect Rect, Vector2 Size)> list = partakers;
        list.Clear();
        foreach (Transform t in Transform.Children)
        {
            // Looks at the child's own active flag. A child without a UiRect is skipped, not given
            // one, so it takes up no space and no grid cell.
            if (!t.SceneObject.ActiveSelf || t.SceneObject.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }
            LayoutElement? le = t.SceneObject.GetComponent<LayoutElement>();
            if (le is { IgnoreLayout: true })
            {
                continue;
            }
            Vector2 size = r.Size;
            if (le != null)
            {
                // Each axis is decided on its own: a child of 80 x 30 with a preferred width of
                // 120 and height of -1 takes part as 120 x 30. Zero counts as a preference, not as
                // unset.
                size = new Vector2(le.PreferredWidth >= 0f ? le.PreferredWidth : size.X, le.PreferredHeight >= 0f ? le.PreferredHeight : size.Y);
            }
            list.Add((r, size));
        }
        return list;
    }

    /// <summary>First pass, children before parents: size the container when it fits its children.</summary>
    internal abstract void Fit();

    /// <summary>Second pass, parents before children: place the children.</summary>
    internal abstract void Arrange();

    /// <summary>Puts a child's top-left corner at (x, y) below and right of the container's top-left, with the given size.</summary>
    protected static void PlaceChild(UiRect child, float x, float y, Vector2 size)
    {
        // Y grows upwards in anchor space, so (0, 1) is the top-left. Putting both anchors on one
        // point keeps the child from stretching with the container.
        var topLeft = new Vector2(0f, 1f);
        child.AnchorMin = topLeft;
        child.AnchorMax = topLeft;
        child.SizeDelta = size;
        Vector2 p = child.Pivot;
        // The anchored position places the pivot, not the corner, so the distance from corner to
        // pivot is added, and y is negated because the input counts downwards. For x 10, y 20,
        // size 100 x 40 and a centred pivot: (10 + 50, -20 - 20) = (60, -40).
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -y - (1f - p.Y) * size.Y);
    }

    /// <summary>
    /// Share of the free width that goes to the left of the content; a value not listed here counts
    /// as left.
    /// </summary>
    protected static float AlignFactorX(TextAlign a) => a switch
    {
        TextAlign.UPPER_CENTER or TextAlign.MIDDLE_CENTER or TextAlign.LOWER_CENTER => 0.5f,
        TextAlign.UPPER_RIGHT or TextAlign.MIDDLE_RIGHT or TextAlign.LOWER_RIGHT => 1f,
        _ => 0f,
    };

    /// <summary>
    /// Share of the free height that goes above the content, so 1 means bottom, unlike anchor space
    /// where 1 is the top.
    /// </summary>
    protected static float AlignFactorY(TextAlign a) => a switch
    {
        TextAlign.MIDDLE_LEFT or TextAlign.MIDDLE_CENTER or TextAlign.MIDDLE_RIGHT => 0.5f,
        TextAlign.LOWER_LEFT or TextAlign.LOWER_CENTER or TextAlign.LOWER_RIGHT => 1f,
        _ => 0f,
    };

    /// <summary>
    /// Writes the size as a whole, so the current width is read back and kept.
    /// </summary>
    protected void SetContainerHeight(float h)
    {
        UiRect c = Container;
        c.SetSize(new Vector2(c.Size.X, h));
    }

    protected void SetContainerWidth(float w)
    {
        UiRect c = Container;
        c.SetSize(new Vector2(w, c.Size.Y));
    }
}

/// <summary>Stacks children from the top (vertical) or from the left (horizontal) with a spacing.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    [KeepOnClone] private float spacing;
    [KeepOnClone] private bool controlChildCrossSize;

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    /// <summary>Children span the container across the stacking axis (full width in a vertical stack).</summary>
    public bool ControlChildCrossSize
    {
        get => controlChildCrossSize;
        set => controlChildCrossSize = value;
    }

    /// <summary>
    /// The one thing a subclass decides: which axis the children are stacked along.
    /// </summary>
    protected abstract bool IsVertical { get; }

    /// <summary>
    /// Length needed along the stacking axis, padding included. Three children 30 high with spacing
    /// 10 and padding 5 above and below need 90 + 20 + 10 = 120. The Max keeps an empty list from
    /// counting minus one gap, leaving the padding alone.
    /// </summary>
    private float Total(List<(UiRect Rect, Vector2 Size)> children)
    {
        UiPadding pad = Padding;
        float sum = 0f;
        foreach ((UiRect _, Vector2 size) in children)
        {
            sum += IsVertical ? size.Y : size.X;
        }
        sum += spacing * Math.Max(0, children.Count - 1);
        return sum + (IsVertical ? pad.top + pad.bottom : pad.left + pad.right);
    }

    /// <summary>
    /// Changes the stacking axis only; the container's other dimension stays as it is.
    /// </summary>
    internal override void Fit()
    {
        if (!FitToChildren)
        {
            return;
        }
        float total = Total(Children());
        if (IsVertical)
        {
            SetContainerHeight(total);
        }
        else
        {
            SetContainerWidth(total);
        }
    }

    internal override void Arrange()
    {
        List<(UiRect Rect, Vector2 Size)> children = Children();
        UiPadding pad = Padding;
        Vector2 box = Container.Size;
        float innerW = box.X - pad.left - pad.right;
        float innerH = box.Y - pad.top - pad.bottom;
        // Measured against the whole box, not the inner one, because Total already counts the
        // padding.
        float free = (IsVertical ? box.Y : box.X) - Total(children);
        // Free space goes before the first child by alignment: a box 200 high with a total of 120,
        // top padding 5 and middle alignment starts at 5 + 80 * 0.5 = 45. When the children don't
        // fit, free is negative and is held at 0, so they overflow at the far end and the first
        // one stays in place.
        float cursor = (IsVertical ? pad.top : pad.left) + MathF.Max(0f, free) * (IsVertical ? AlignFactorY(ChildAlignment) : AlignFactorX(ChildAlignment));
        foreach ((UiRect child, Vector2 own) in children)
        {
            Vector2 size = own;
            if (IsVertical)
            {
                if (controlChildCrossSize)
                {
                    // With the full inner width the term below becomes zero, so horizontal
                    // alignment has no effect on such a child.
                    size.X = innerW;
                }
                // Not held at 0 as the cursor is: a child wider than the inner area sticks out on
                // both sides when centred, and on the left when right-aligned.
                float x = pad.left + (innerW - size.X) * AlignFactorX(ChildAlignment);
                PlaceChild(child, x, cursor, size);
                cursor += size.Y + spacing;
            }
            else
            {
                if (controlChildCrossSize)
                {
                    size.Y = innerH;
                }
                float y = pad.top + (innerH - size.Y) * AlignFactorY(ChildAlignment);
                PlaceChild(child, cursor, y, size);
                cursor += size.X + spacing;
            }
        }
    }
}

public sealed class VerticalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : StackLayoutGroup
{
    protected override bool IsVertical => false;
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    FLEXIBLE,
    FIXED_COLUMNS,
    FIXED_ROWS,
}

/// <summary>Lays children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [KeepOnClone] private Vector2 cellSize = new(100f, 100f);
    [KeepOnClone] private Vector2 spacing;
    [KeepOnClone] private GridConstraint constraint;
    /// <summary>
    /// Counts columns or rows depending on the constraint and is not used by FLEXIBLE. The setter
    /// keeps it at 1 or more, as Columns divides by it.
    /// </summary>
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
        set => constraintCount = Math.Max(1, value);
    }

    /// <summary>
    /// Returns at least 1, which the callers rely on when they divide by it.
    /// </summary>
    private int Columns(int count)
    {
        switch (constraint)
        {
            case GridConstraint.FIXED_COLUMNS:
                return constraintCount;
            case GridConstraint.FIXED_ROWS:
                // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns. The
                // count is an upper limit on rows, as cells still fill row by row: 4 children with
                // a count of 3 give 2 columns and so 2 rows.
                return Math.Max(1, (count + constraintCount - 1) / constraintCount);
            default:
                UiPadding pad = Padding;
                float inner = Container.Size.X - pad.left - pad.right;
                // The last column needs no gap after it, so one spacing is added to the width
                // before dividing. With an inner width of 320, cells of 100 and spacing 10, 330 /
                // 110 gives 3 columns; without it the result would be 2. The lower bound of 1
                // avoids dividing by zero.
                return Math.Max(1, (int)MathF.Floor((inner + spacing.X) / MathF.Max(1f, cellSize.X + spacing.X)));
        }
    }

    /// <summary>
    /// Only the height is fitted. With FLEXIBLE the row count depends on the container's width at
    /// this moment.
    /// </summary>
    internal override void Fit()
    {
        if (!FitToChildren)
        {
            return;
        }
        int n = Children().Count;
        int cols = Columns(n);
        // Rounded up so a part-filled last row counts; no children gives 0 rows and a height of
        // just the padding.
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
        // Counts the cells really used in the widest row, so 2 children in 4 columns are aligned
        // as a block of 2.
        float usedW = Math.Min(cols, children.Count) * cellSize.X + Math.Max(0, Math.Min(cols, children.Count) - 1) * spacing.X;
        float usedH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        // The block is aligned as a whole, so a short last row still starts at the block's left
        // edge. The Max keeps a block that is too large from moving before the padding.
        float x0 = pad.left + MathF.Max(0f, box.X - pad.left - pad.right - usedW) * AlignFactorX(ChildAlignment);
        float y0 = pad.top + MathF.Max(0f, box.Y - pad.top - pad.bottom - usedH) * AlignFactorY(ChildAlignment);
        for (int i = 0; i < children.Count; i++)
        {
            int c = i % cols;
            int r = i / cols;
            // Children take cells in list order: with 3 columns, index 5 lands in column 2, row 1.
            // The size is the cell's, so the sizes gathered by Children() are not used here.
            PlaceChild(children[i].Rect, x0 + c * (cellSize.X + spacing.X), y0 + r * (cellSize.Y + spacing.Y), cellSize);
        }
    }
}
