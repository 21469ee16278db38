namespace Vela.Levels;

public sealed record LevelCone(GroundPoint Position, int Line)
{
    /// <summary>Base diameter of a traffic cone, metres.</summary>
    public const float BASE = 0.4f;

    public const float HEIGHT = 0.7f;

    public GroundRect Footprint => new(Position, 0f, BASE, BASE);
}
