namespace Vela.Levels;

/// <summary>A flat patch of another surface on the ground (drawing only, not an obstacle).</summary>
public sealed record LevelArea(GroundPoint Position, float Rotation, float Width, float Length, LevelSurface Surface, int Line)
{
    public GroundRect Rect => new(Position, Rotation, Width, Length);
}
