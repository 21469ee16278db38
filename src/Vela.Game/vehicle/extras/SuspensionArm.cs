namespace Vela;

/// <summary>Turns a visible suspension arm about its own up axis as its wheel rises and falls.</summary>
public class SuspensionArm : Behaviour
{
    public WheelCollider? wheel;

    /// <summary>The arm's modelled local Euler angles, degrees (taken before the first frame).</summary>
    public Vector3 originalRotation;

    /// <summary>The wheel's travel when the car was placed, metres.</summary>
    public float originalTravelPosition;

    public float offsetAngle = 30f;

    /// <summary>Degrees of turn per metre of wheel rise.</summary>
    public float angleFactor = 150f;

    private bool warned;

    protected override void OnFirstFrame()
    {
        originalRotation = Transform.LocalEulerAngles;
        if (wheel.IsAlive())
        {
            originalTravelPosition = Travel(wheel!);
        }
    }

    protected override void OnFixedStep()
    {
        if (!wheel.IsAlive())
        {
            if (!warned)
            {
                warned = true;
                Log.Warning($"Suspension arm '{Name}' has no wheel; it stays still");
            }
            return;
        }
        Transform.LocalEulerAngles = originalRotation;
        float angle = (Travel(wheel!) - originalTravelPosition) * angleFactor - offsetAngle;
        Transform.Rotate(new Vector3(0f, angle, 0f));
    }

    /// <summary>The height of the wheel's pose in the wheel collider's own space.</summary>
    private static float Travel(WheelCollider w)
    {
        w.GetWorldPose(out Vector3 position, out _);
        return w.Transform.InverseTransformPoint(position).Y;
    }
}
