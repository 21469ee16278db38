namespace Vela.Levels;

/// <summary>A position with a heading: the heading is the yaw in degrees of the object's forward (+Z) axis.</summary>
public readonly record struct GroundPlacement(GroundPoint Position, float Rotation)
{
    public GroundPoint Forward => GroundPoint.Heading(Rotation);

    public Quaternion WorldRotation => Rotations.Euler(0f, Rotation, 0f);
}
