/*
 * Stores four independent insets exactly as given; the one-argument constructor repeats its value,
 * so 8 means 8 units on each side.
 */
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

    public UiPadding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }
}
