namespace Vela.Autopilot;

/// <summary>Angle helpers in radians.</summary>
public static class Angles
{
    /// <summary>The angle brought into (−π, π].</summary>
    public static float Wrap(float a)
    {
        a %= MathF.Tau;
        if (a <= -MathF.PI)
        {
            a += MathF.Tau;
        }
        else if (a > MathF.PI)
        {
            a -= MathF.Tau;
        }
        return a;
    }

    /// <summary>The yaw whose right vector is <paramref name="right"/> (a unit vector in x, z).</summary>
    public static float YawOfRight(Vector2 right) => MathF.Atan2(-right.Y, right.X);
}
