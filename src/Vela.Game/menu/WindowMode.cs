namespace Vela;

/// <summary>How the game's window sits on the desktop.</summary>
public enum WindowMode
{
    WINDOWED = 0,
    BORDERLESS = 1,
    FULLSCREEN = 2,
}
