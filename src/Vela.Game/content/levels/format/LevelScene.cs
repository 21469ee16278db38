namespace Vela.Levels;

/// <summary>The game scene a level is played in; the numbers are the scene numbers of the game's scene list.</summary>
public enum LevelScene
{
    GAME = 3,
    GAME_DARK = 4,
}
