namespace Vela;

/// <summary>The scenes' numbers in the scene catalogue, passed to the loader as 32-bit integers.</summary>
public enum VelaScene
{
    INIT = 0,
    MAIN_MENU = 1,
    GARAGE = 2,
    GAME = 3,
    GAME_DARK = 4,
    MULTIPLAYER = 5,
    MULTIPLAYER_GAME = 6,
    PRELOADER = 7,
}
