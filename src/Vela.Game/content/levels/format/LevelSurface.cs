namespace Vela.Levels;

/// <summary>What the ground or a patch of it is made of (drawing only).</summary>
public enum LevelSurface
{
    ASPHALT,
    CONCRETE,
    GARAGE_FLOOR,
    GRASS,
}
