namespace Vela.Levels;

/// <summary>
/// Where a stage is parked. <see cref="Rotation"/> is the heading the parked car must face; <see cref="Width"/>
/// runs across the car and <see cref="Length"/> along it. The level's end-point transform is turned by
/// <see cref="EndPointYaw"/> so that its local x axis points the way the car must face.
/// </summary>
public sealed record LevelEndPoint(GroundPoint Position, float Rotation, float Width, float Length,
    EndPointEntry Entry, EndPointExtension Extension, int Line)
{
    /// <summary>Metres added to a long car's end point by its trigger adjustment.</summary>
    public const float LONG_CAR_EXTENSION = LongCars.BAY_EXTENSION;

    public GroundRect Rect => new(Position, Rotation, Width, Length);

    /// <summary>The yaw of the end point's transform: its local +X is then the facing direction.</summary>
    public float EndPointYaw => Rotation - 90f;

    public GroundPoint Facing => GroundPoint.Heading(Rotation);

    /// <summary>The strip a long car's end point gains beyond its base rectangle.</summary>
    public GroundRect ExtensionRect
    {
        get
        {
            float sign = Extension == EndPointExtension.FRONT ? 1f : -1f;
            return new GroundRect(Position, Rotation, Width, LONG_CAR_EXTENSION).Offset(0f, sign * (Length + LONG_CAR_EXTENSION) * 0.5f);
        }
    }
}
