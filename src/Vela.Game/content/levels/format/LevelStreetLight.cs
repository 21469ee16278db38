namespace Vela.Levels;

/// <summary>A lamp post; <see cref="Rotation"/> is the heading its arm and lamp reach towards.</summary>
public sealed record LevelStreetLight(GroundPoint Position, float Rotation, float Height, float Range, Color Color, int Line)
{
    /// <summary>Side of the square footprint of the pole's base, metres.</summary>
    public const float POLE = 0.3f;

    public GroundRect Footprint => new(Position, 0f, POLE, POLE);
}
