using Vela.Engine.Core;

namespace Vela.Engine.UI;

/// <summary>Settings a layout group reads from one child.</summary>
public sealed class LayoutElement : Component
{
    [KeepOnClone] private bool ignoreLayout;
    [KeepOnClone] private float preferredWidth = -1f;
    [KeepOnClone] private float preferredHeight = -1f;

    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => ignoreLayout = value;
    }

    /// <summary>Width the group gives the child, in canvas units; negative keeps the child's own.</summary>
    public float PreferredWidth
    {
        get => preferredWidth;
        set => preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => preferredHeight = value;
    }
}
