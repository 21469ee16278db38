namespace Vela;

/// <summary>
/// One straight camera flight from <see cref="startPoint"/> to <see cref="endPoint"/> at constant
/// speed and fixed orientation. Inactive until <see cref="ActivateCamera"/>; reports its progress
/// every frame and switches itself off on arrival.
/// </summary>
public class MovingCameraController : Behaviour
{
    public delegate void OnCameraInLastPosition(Camera camera);

    public delegate void OnCameraPositionChange(float currentDistance, float maxDIstance);

    /// <summary>Units per second.</summary>
    public float speed = 1f;

    public Transform? startPoint;

    public Transform? endPoint;

    /// <summary>The camera's Euler angles throughout the flight, degrees.</summary>
    public Vector3 rotation;

    /// <summary>The flight ends when the camera is closer than this to the end point.</summary>
    public float switchDistance = 0.05f;

    public Camera? Camera;

    public OnCameraInLastPosition? onCameraInLastPositionDelegate;

    public OnCameraPositionChange? onCameraPositionChangeDelegate;

    /// <summary>From start point to end point; measured before the first frame.</summary>
    public float maxDistance;

    /// <summary>Starts the flight: the object comes on, the camera goes to the start point, the callbacks replace earlier ones.</summary>
    public void ActivateCamera(OnCameraInLastPosition? onCameraInLastPositionDelegate, OnCameraPositionChange? onCameraPositionChangeDelegate)
    {
        SceneObject.SetActive(true);
        if (Camera.IsAlive() && startPoint.IsAlive())
        {
            Camera!.Transform.Position = startPoint!.Position;
        }
        this.onCameraInLastPositionDelegate = onCameraInLastPositionDelegate;
        this.onCameraPositionChangeDelegate = onCameraPositionChangeDelegate;
    }

    protected override void OnCreated() => SceneObject.SetActive(false);

    protected override void OnFirstFrame()
    {
        maxDistance = startPoint.IsAlive() && endPoint.IsAlive() ? Vector3.Distance(startPoint!.Position, endPoint!.Position) : 0f;
    }

    protected override void OnFrame()
    {
        if (!Camera.IsAlive() || !startPoint.IsAlive() || !endPoint.IsAlive())
        {
            return;
        }
        Transform cam = Camera!.Transform;
        onCameraPositionChangeDelegate?.Invoke(Vector3.Distance(startPoint!.Position, cam.Position), maxDistance);
        Vector3 end = endPoint!.Position;
        if (Vector3.Distance(cam.Position, end) < switchDistance && onCameraInLastPositionDelegate != null)
        {
            SceneObject.SetActive(false);
            onCameraInLastPositionDelegate(Camera);
            return;
        }
        cam.Position = MoveTowards(cam.Position, end, speed * Clock.DeltaTime);
        cam.Rotation = Rotations.Euler(rotation);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d / length * maxStep;
    }
}
