namespace Vela;

public enum ButtonStyle
{
    PRIMARY,
    BLUE,
    RAISED,
    DANGER,

    /// <summary>No plate until hovered or focused.</summary>
    GHOST,
}
