namespace Vela.Engine.UI;

public enum NavigationMode
{
    /// <summary>Keys and the gamepad move focus to and from this control.</summary>
    AUTOMATIC,

    /// <summary>Never focused by keys (the driving controls, which keys work through their own rules).</summary>
    NONE,
}
