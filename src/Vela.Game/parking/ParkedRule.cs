namespace Vela;

/// <summary>
/// When a car counts as parked in a bay: it stands wholly inside the bay (the bay's centre trigger
/// holds it and none of its edge triggers does), faces the bay's way, its gear selector is in P,
/// and it has touched nothing since the attempt began. Every mode asks here; nothing else decides.
/// </summary>
public static class ParkedRule
{
    /// <summary>Cosine of the widest angle between the car's heading and the bay's direction (about 45 degrees).</summary>
    public const float SAME_DIRECTION_DOT = 0.7f;

    /// <summary>The car is wholly inside <paramref name="bay"/> and faces its way (the bay's x axis points along its parking direction).</summary>
    public static bool StandsIn(CollidersDetector bay, Transform car) =>
        bay.IsCollided() && FacesSameWay(car.Forward, bay.Transform.Right);

    public static bool FacesSameWay(Vector3 forward, Vector3 bayDirection)
    {
        float dot = (forward.X * bayDirection.X + forward.Y * bayDirection.Y) + forward.Z * bayDirection.Z;
        return dot > SAME_DIRECTION_DOT;
    }

    /// <summary>A car standing in its bay is parked once the selector is in P, unless it touched something on the way.</summary>
    public static bool Accepts(int gear, bool touched) => gear == (int)VehicleMobileInput.Transmission.P && !touched;
}
