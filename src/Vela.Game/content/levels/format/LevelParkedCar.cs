namespace Vela.Levels;

/// <summary>
/// A parked car: a static obstacle recoloured by the level. <see cref="Model"/> is the car index for
/// <see cref="ParkedCarKind.MODEL"/>, else -1 and the builder picks any short or long model.
/// </summary>
public sealed record LevelParkedCar(ParkedCarKind Kind, int Model, GroundPoint Position, float Rotation, int Line)
{
    public GroundPlacement Placement => new(Position, Rotation);
}
