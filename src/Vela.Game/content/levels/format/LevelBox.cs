namespace Vela.Levels;

/// <summary>A solid box standing on the ground (pillar, planter, building, barrier, wheel stop).</summary>
public sealed record LevelBox(GroundPoint Position, float Rotation, float Width, float Length, float Height, Color? Color, int Line)
{
    public GroundRect Footprint => new(Position, Rotation, Width, Length);
}
