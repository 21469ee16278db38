using Vela.Engine.Tweening;

namespace Vela;

/// <summary>One view of the game camera. Only the controller's current state is updated.</summary>
[Serializable]
public abstract class CameraState
{
    public Transform? target;

    public bool enabled;

    /// <summary>The camera this state moves; the controller hands it over on every mode change.</summary>
    public Camera? Camera { protected get; set; }

    public virtual void SetEnabled(bool value) => enabled = value;

    public virtual void SetViewConfig(VehicleConfig? config)
    {
    }

    public virtual void Update()
    {
    }

    /// <summary>Places the camera when the state becomes current.</summary>
    public virtual void MoveCameraToStartPosition()
    {
    }

    /// <summary>The physics world the camera's rays are cast in: the followed car's scene.</summary>
    protected static PhysicsWorld? WorldOf(Transform target) => target.SceneObject.Scene is { } scene ? PhysicsWorld.Of(scene) : null;
}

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

/// <summary>A view from a fixed point of the car; the base of the driver's seat.</summary>
[Serializable]
public abstract class MirrorCameraState : CameraState
{
    /// <summary>Where the main camera sits.</summary>
    public Transform? cameraPosition;

    public GameCameraController.CameraMode targetMode;

    public RequestChangeCamera? onRequestCameraChange;

    protected MirrorCameraState(GameCameraController.CameraMode targetMode)
    {
        this.targetMode = targetMode;
    }
}

/// <summary>The driver's seat: the main camera at the driver's eye, three mirror cameras at the car's mirror poses.</summary>
[Serializable]
public class FirstPersonCameraState : MirrorCameraState
{
    public Camera? leftCamera;

    public Camera? rightCamera;

    public Camera? backCamera;

    public Transform? leftCameraPosition;

    public Transform? rightCameraPosition;

    public Transform? backCameraPosition;

    public FirstPersonCameraState()
        : base(GameCameraController.CameraMode.FP_Main)
    {
    }

    public override void SetViewConfig(VehicleConfig? config)
    {
        cameraPosition = config?.driverView;
        leftCameraPosition = config?.leftMirrorView;
        rightCameraPosition = config?.rightMirrorView;
        backCameraPosition = config?.backView;
    }

    /// <summary>The mirrors render only while the seat is the view.</summary>
    public override void SetEnabled(bool value)
    {
        enabled = value;
        SwitchCamera(leftCamera, value);
        SwitchCamera(rightCamera, value);
        SwitchCamera(backCamera, value);
    }

    public override void Update()
    {
        if (!enabled || !cameraPosition.IsAlive())
        {
            return;
        }
        Place(Camera, cameraPosition);
        Place(leftCamera, leftCameraPosition);
        Place(rightCamera, rightCameraPosition);
        Place(backCamera, backCameraPosition);
    }

    /// <summary>Any tween still moving the camera jumps to its end first, so the switch into the seat is instant.</summary>
    public override void MoveCameraToStartPosition()
    {
        if (Camera.IsAlive())
        {
            Tweener.CompleteAll(Camera!.Transform);
        }
        Update();
    }

    private static void SwitchCamera(Camera? camera, bool on)
    {
        if (camera.IsAlive())
        {
            camera!.Enabled = on;
        }
    }

    private static void Place(Camera? camera, Transform? pose)
    {
        if (camera.IsAlive() && pose.IsAlive())
        {
            camera!.Transform.SetPositionAndRotation(pose!.DrawnPosition, pose.DrawnRotation);
        }
    }
}
