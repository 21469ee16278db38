namespace Vela;

/// <summary>
/// A free orbit around the car in world axes (the car's heading does not turn it), turned by drags
/// and zoomed by pinches reported by the <see cref="GestureDetector"/>.
/// </summary>
[Serializable]
public class ThirdPersonFreeCameraState : CameraState
{
    /// <summary>How the drag's pixels turn into degrees: per pixel, times <see cref="cameraSpeed"/>.</summary>
    private const float DRAG_DEGREES_PER_PIXEL = 0.02f;

    /// <summary>Base orientation of the orbit, degrees.</summary>
    public Vector3 cameraRotation = Vector3.Zero;

    /// <summary>Orbit distance when a car is handed over.</summary>
    public float distance = 10f;

    public float maxDistance = 8f;

    public float minDistance = 3f;

    public float cameraSpeed = 1f;

    public float zoomSpeed = 1f;

    /// <summary>Limits of the pitch offset set by dragging, degrees.</summary>
    public float maxVerticalAngle = 80f;

    public float minVerticalAngle = 5f;

    /// <summary>How quickly the camera follows, seconds: the time constant of its lag is half of it.</summary>
    public float cameraFollowSpeed = 0.5f;

    public float angleX;

    public float angleY;

    public float orbitDistance;

    private CameraFollow follow;
    private CameraClearance clearance;

    public override void SetViewConfig(VehicleConfig? config)
    {
        orbitDistance = distance;
        GestureDetector? detector = GestureDetector.Instance;
        if (detector == null)
        {
            Log.Debug("OrbitCamera : Missing instance of GestureDetector");
            return;
        }
        // This view owns the drag and pinch of the driving scene: earlier subscribers are replaced.
        detector.onMove = OnCameraMove;
        detector.onZoom = OnCameraZoom;
    }

    public override void SetEnabled(bool value)
    {
        enabled = value;
        if (value && Camera != null)
        {
            angleX = cameraRotation.X;
            angleY = cameraRotation.Y;
        }
    }

    /// <summary>Screen pixels since the last frame: dragging up lowers the pitch, dragging right turns right. Acts in every view.</summary>
    public void OnCameraMove(Vector2 moveVector)
    {
        angleX = Mathf.Clamp(angleX - moveVector.Y * cameraSpeed * DRAG_DEGREES_PER_PIXEL, minVerticalAngle, maxVerticalAngle);
        angleY += moveVector.X * cameraSpeed * DRAG_DEGREES_PER_PIXEL;
    }

    /// <summary>How much the pinch shrank, pixels: pinching in moves the camera away. Acts in every view.</summary>
    public void OnCameraZoom(float zoomDelta)
    {
        orbitDistance = Mathf.Clamp(orbitDistance + zoomSpeed * zoomDelta * Clock.DeltaTime, minDistance, maxDistance);
    }

    public override void MoveCameraToStartPosition()
    {
        angleX = 0f;
        angleY = 0f;
        if (Camera.IsAlive())
        {
            follow.Begin(Camera!.Transform.Position, Camera.Transform.EulerAngles);
            clearance.Reset();
        }
        Follow(0f);
    }

    public override void Update() => Follow(Clock.DeltaTime);

    private void Follow(float dt)
    {
        if (!enabled || !target.IsAlive() || !Camera.IsAlive())
        {
            return;
        }
        var angles = new Vector3(cameraRotation.X + angleX, cameraRotation.Y + angleY, cameraRotation.Z);
        orbitDistance = Mathf.Clamp(orbitDistance, minDistance, maxDistance);
        Vector3 p = target!.DrawnPosition;
        Vector3 goal = p + Vector3.Transform(new Vector3(0f, 0f, -1f), Rotations.Euler(angles)) * orbitDistance;
        follow.Step(goal, angles, CameraFollow.RateFor(cameraFollowSpeed), dt);
        Vector3 placed = clearance.Apply(WorldOf(target), p, target.DrawnRotation, follow.Position, dt);
        Camera!.Transform.SetPositionAndRotation(placed, Rotations.Euler(follow.Angles));
    }
}
