namespace Vela.Levels;

/// <summary>A painted bay: same frame as an end point (rotation = heading of a car parked nose-in).</summary>
public sealed record LevelBay(GroundPoint Position, float Rotation, float Width, float Length, float LineWidth, BayLines Lines, int Line)
{
    public GroundRect Rect => new(Position, Rotation, Width, Length);
}
