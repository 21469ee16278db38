/*
 * Holds a level's ground size and surface as an immutable value.
 */
namespace Vela.Levels;

public sealed record LevelGround(float Width, float Length, LevelSurface Surface);
