/*
 * Grades a level as easy, medium or hard; LevelFile requires one.
 */
namespace Vela.Levels;

public enum LevelDifficulty
{
    EASY,
    MEDIUM,
    HARD,
}
