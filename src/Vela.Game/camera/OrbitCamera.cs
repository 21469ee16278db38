using Vela.Engine.Tweening;

namespace Vela;

/// <summary>
/// The garage camera: circles a target point at a fixed distance. Drags turn it around the target
/// (heading without limit) and tilt it between <see cref="minAngle"/> and <see cref="maxAngle"/>;
/// a car switch glides it to a start pose behind the new target.
/// </summary>
public class OrbitCamera : Behaviour
{
    public Camera? mainCamera;

    /// <summary>The point circled; the garage sets it to the spawn point of the car on show.</summary>
    public Transform? orbitTarget;

    /// <summary>Start pose, degrees: pitch (x) and heading (y) relative to the target's own angles.</summary>
    public Vector2 orbitAngle = Vector2.Zero;

    public float distance = 5f;

    /// <summary>
    /// Optional framing of each target: how high above it the camera aims and from how far, metres
    /// (a minibus is looked at higher up and from further away than a city car). Null: the target itself, <see cref="distance"/>.
    /// </summary>
    public Func<Transform, Vector2>? framing;

    /// <summary>Lowest pitch, degrees.</summary>
    public float minAngle = 10f;

    /// <summary>Highest pitch, degrees: 90 looks straight down onto the target.</summary>
    public float maxAngle = 90f;

    /// <summary>Degrees per pixel of drag.</summary>
    public float cameraSpeed = 1f;

    public float m_orbitX;

    /// <summary>Current heading, degrees; never wrapped.</summary>
    public float m_orbitY;

    public Vector3 negDistance;

    private GestureDetector.MoveDelegate? onCameraMoveEvent;

    /// <summary>Raised after each drag step with the move vector that turned the camera.</summary>
    public event GestureDetector.MoveDelegate? OnCameraMoveEvent
    {
        add => onCameraMoveEvent += value;
        remove => onCameraMoveEvent -= value;
    }

    /// <summary>Once angle &lt; −360 or &gt; 360 is wrapped by one turn, clamped to min..max.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f)
        {
            angle += 360f;
        }
        if (angle > 360f)
        {
            angle -= 360f;
        }
        return Mathf.Clamp(angle, min, max);
    }

    // Also set here, not only before the first frame: the garage may ask for the start pose from
    // its own first frame, which can run before this one's, and a zero offset would put the camera
    // inside the target.
    protected override void OnCreated() => negDistance = new Vector3(0f, 0f, -distance);

    protected override void OnFirstFrame()
    {
        negDistance = new Vector3(0f, 0f, -distance);
        GestureDetector? detector = GestureDetector.Instance;
        if (detector == null)
        {
            Log.Debug("OrbitCamera : Missing instance of GestureDetector");
            return;
        }
        detector.onMove += OnCameraMove;
    }

    /// <summary>Glides to the start pose of the current <see cref="orbitTarget"/> over <paramref name="durationSeconds"/>.</summary>
    public void MoveCameraToStartPosition(float durationSeconds)
    {
        if (!orbitTarget.IsAlive())
        {
            return;
        }
        Vector3 euler = orbitTarget!.EulerAngles;
        m_orbitX = ClampAngle(orbitAngle.X + euler.X, minAngle, maxAngle);
        m_orbitY = orbitAngle.Y + euler.Y;
        if (!mainCamera.IsAlive())
        {
            return;
        }
        Tweener.Move(mainCamera!.Transform, PlacementPoint(), durationSeconds);
        Tweener.Rotate(mainCamera.Transform, new Vector3(m_orbitX, m_orbitY, 0f), durationSeconds);
    }

    private void OnCameraMove(Vector2 moveVector)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        m_orbitX -= moveVector.Y * cameraSpeed;
        m_orbitY += moveVector.X * cameraSpeed;
        m_orbitX = ClampAngle(m_orbitX, minAngle, maxAngle);
        if (mainCamera.IsAlive() && orbitTarget.IsAlive())
        {
            mainCamera!.Transform.SetPositionAndRotation(PlacementPoint(), Rotations.Euler(m_orbitX, m_orbitY, 0f));
        }
        onCameraMoveEvent?.Invoke(moveVector);
    }

    private Vector3 PlacementPoint()
    {
        if (framing?.Invoke(orbitTarget!) is not { } f)
        {
            return orbitTarget!.Position + Vector3.Transform(negDistance, Rotations.Euler(m_orbitX, m_orbitY, 0f));
        }
        return orbitTarget!.Position + new Vector3(0f, f.X, 0f) + Vector3.Transform(new Vector3(0f, 0f, -f.Y), Rotations.Euler(m_orbitX, m_orbitY, 0f));
    }
}
