namespace Vela.Levels;

/// <summary>
/// The largest level a file may describe. The shipped lots stay well inside them (grounds of 90 m,
/// 50 cones); past them, the builder's meshes and the free-space check would grow with the numbers
/// until memory runs out, so the parser refuses the file instead.
/// </summary>
public static class LevelLimits
{
    public const int MAX_FILE_CHARS = 1_000_000;
    /// <summary>Positions and segment ends, metres from the lot's centre either way.</summary>
    public const float MAX_COORDINATE = 500f;
    /// <summary>Width and length of the ground, an area, a building, a planter or any other box.</summary>
    public const float MAX_SIZE = 300f;
    public const float MAX_HEIGHT = 100f;
    /// <summary>Smaller measures: bay and end point sizes, thicknesses, line widths, tree parts, lamp range.</summary>
    public const float MAX_MEASURE = 100f;

    /// <summary>Longest target time, seconds.</summary>
    public const float MAX_TARGET_SECONDS = 600f;
    public const float MAX_ROTATION = 3600f;
    public const float MAX_UPDATE_DISTANCE = 1000f;
    public const int MAX_ITEMS = 500;
    public const int MAX_END_POINTS = 32;
    public const int MAX_COLORS = 64;
    public const int MAX_TEXT_LENGTH = 200;
    /// <summary>Drawn pieces the builder would make (ground tiles, fence posts, barrier stripes, windows, shrubs, objects).</summary>
    public const int MAX_PIECES = 100_000;
}
