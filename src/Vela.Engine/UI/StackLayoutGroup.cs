/*
 * Stacks children along one axis that the subclass picks through IsVertical. Fit sets the
 * container's length from Total when fitting is on; Arrange then reads the container's size and
 * moves a cursor from child to child, placing each one. Both gather the children again through the
 * shared list of the base class.
 */
using System.Numerics;
using Vela.Engine.Core;

namespace Vela.Engine.UI;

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

    protected abstract bool IsVertical { get; }

    private float Total(List<(UiRect Rect, Vector2 Size)> children)
    {
        UiPadding pad = Padding;
        float sum = 0f;
        foreach ((UiRect _, Vector2 size) in children)
        {
            sum += IsVertical ? size.Y : size.X;
        }
        // Gaps lie only between children: three have two, and the Max gives an empty list none
        // instead of minus one.
        sum += spacing * Math.Max(0, children.Count - 1);
        return sum + (IsVertical ? pad.top + pad.bottom : pad.left + pad.right);
    }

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
        float free = (IsVertical ? box.Y : box.X) - Total(children);
        // Children that don't fit make free negative; holding it at 0 keeps the first child at the
        // padding, whatever the alignment.
        float cursor = (IsVertical ? pad.top : pad.left) + MathF.Max(0f, free) * (IsVertical ? AlignFactorY(ChildAlignment) : AlignFactorX(ChildAlignment));
        foreach ((UiRect child, Vector2 own) in children)
        {
            Vector2 size = own;
            if (IsVertical)
            {
                if (controlChildCrossSize)
                {
                    // Overrides a preferred width too, and leaves nothing for horizontal alignment
                    // to share out.
                    size.X = innerW;
                }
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
                // Advances by the child's own width, so children of different sizes keep equal
                // gaps.
                cursor += size.X + spacing;
            }
        }
    }
}
