namespace Vela;

/// <summary>A chase view: a point fixed in the car's frame, looking along the car's heading and pitch.</summary>
[Serializable]
public class ThirdPersonCameraState : CameraState
{
    /// <summary>From the car to the camera, in the car's frame.</summary>
    public Vector3 cameraOffsetDirection = new(0f, 0f, -1f);

    /// <summary>Degrees added to the car's pitch (x) and heading (y); z is not used.</summary>
    public Vector3 cameraRotation = Vector3.Zero;

    public float distance = 10f;

    /// <summary>Extra world height, metres.</summary>
    public float height = 5f;

    /// <summary>How quickly the camera follows, seconds: the time constant of its lag is half of it.</summary>
    public float cameraFollowSpeed = 0.5f;

    private CameraFollow follow;
    private CameraClearance clearance;

    public override void Update() => Follow(Clock.DeltaTime);

    /// <summary>Glides from wherever the camera is now: the follow starts from its pose.</summary>
    public override void MoveCameraToStartPosition()
    {
        if (Camera.IsAlive())
        {
            follow.Begin(Camera!.Transform.Position, Camera.Transform.EulerAngles);
            clearance.Reset();
        }
        Follow(0f);
    }

    private void Follow(float dt)
    {
        if (!enabled || !target.IsAlive() || !Camera.IsAlive())
        {
            return;
        }
        Vector3 p = target!.DrawnPosition;
        Quaternion r = target.DrawnRotation;
        Vector3 euler = Rotations.ToEuler(r);
        Vector3 goal = p + Vector3.Transform(cameraOffsetDirection, r) * distance + new Vector3(0f, height, 0f);
        // The car's roll is left out, so the horizon stays level on a camber.
        follow.Step(goal, new Vector3(euler.X + cameraRotation.X, euler.Y + cameraRotation.Y, 0f), CameraFollow.RateFor(cameraFollowSpeed), dt);
        Vector3 placed = clearance.Apply(WorldOf(target), p, r, follow.Position, dt);
        Camera!.Transform.SetPositionAndRotation(placed, Rotations.Euler(follow.Angles));
    }
}
