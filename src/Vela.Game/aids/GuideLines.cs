using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The reversing guide lines, drawn in R over the picture of a camera at the rear bumper (an inset
/// on the driving screen): fixed lines straight back along the car's sides with cross marks 0.5, 1
/// and 2 m behind the bumper (larger and brighter the nearer), and lines that bend with the wheel
/// along the path the bumper's corners will take. The inset shows in R from the driver's seat, and
/// over the reversing chase view by option. The marks are a fixed pool moved each frame.
/// </summary>
public class GuideLines : Behaviour
{
    public const int PATH_MARKS = 18;
    public const int SIDE_MARKS = 10;
    public const int BAR_MARKS = 7;
    public const float PATH_LENGTH = 3f;
    public static readonly float[] BAR_DISTANCES = [0.5f, 1f, 2f];

    /// <summary>The rear camera: above the bumper, looking back and down, degrees.</summary>
    public const float CAMERA_HEIGHT = 1.0f;
    public const float CAMERA_PITCH = 32f;

    public static readonly Vector2 PICTURE_SIZE = new(384f, 216f);

    public InsetCamera? rear;
    public Image?[] marks = [];

    private readonly Vector2[] points = new Vector2[PATH_MARKS * 2 + SIDE_MARKS * 2 + BAR_MARKS * 3];
    private readonly int[] kinds = new int[PATH_MARKS * 2 + SIDE_MARKS * 2 + BAR_MARKS * 3];
    private VehiclePhysics? physics;
    private SceneObject? car;
    private float rearAxleZ;
    private float wheelbase;
    private float halfWidth;
    private float bumperZ;
    private ParkingAids? following;
    private MarkingPalette.Kind palette = (MarkingPalette.Kind)(-1);

    /// <summary>The rear camera with its lines is on screen.</summary>
    public bool LinesShown => rear?.Shown ?? false;

    /// <summary>The marks in the car's plan frame (x right, z forwards), as last laid out; for tests.</summary>
    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>The lines for this frame, from the car's steering; drawn after the frame's moments, where the car is drawn.</summary>
    public void Follow(ParkingAids aids) => following = aids;

    protected override void OnAfterFrame()
    {
        ParkingAids? aids = following;
        bool reversing = aids != null && aids.GuidesActive && aids.DrivingShown && aids.Gear == (int)VehicleMobileInput.Transmission.R;
        GameCameraController? cam = aids?.session?.Camera;
        bool chase = cam.IsAlive() && cam!.cameraMode is GameCameraController.CameraMode.TP_Back or GameCameraController.CameraMode.TP_Main;
        bool show = reversing && (!chase || AidSettings.GuidesInChaseView) && Measure(aids!.Car);
        rear?.Show(show);
        if (!show || rear == null)
        {
            return;
        }
        Layout();
        Paint();
        Transform t = car!.Transform;
        Vector3 p = t.DrawnPosition;
        Quaternion r = t.DrawnRotation;
        rear.Follow(p, r, new Vector3(0f, CAMERA_HEIGHT, bumperZ + 0.1f), Rotations.Euler(CAMERA_PITCH, 180f, 0f));
        for (int i = 0; i < points.Length && i < marks.Length; i++)
        {
            if (marks[i] is not { } m)
            {
                continue;
            }
            Vector3 world = p + Vector3.Transform(new Vector3(points[i].X, 0.02f, points[i].Y), r);
            Vector3 on = rear.OnPicture(world, PICTURE_SIZE);
            bool visible = on.Z > 0.05f;
            if (m.Enabled != visible)
            {
                m.Enabled = visible;
            }
            if (visible)
            {
                // Nearer marks are drawn larger, as on the ground.
                float size = MarkSize(kinds[i]) * Math.Clamp(2f / on.Z, 0.6f, 1.5f);
                m.Rect.AnchoredPosition = new Vector2(on.X, on.Y);
                m.Rect.SizeDelta = new Vector2(size, size);
            }
        }
    }
    /// <summary>The car's measures: its contact outline, its axles.</summary>
    private bool Measure(SceneObject? now)
    {
        if (!now.IsAlive())
        {
            return false;
        }
        if (now == car && physics.IsAlive())
        {
            return true;
        }
        car = now;
        physics = now!.GetComponent<VehiclePhysics>();
        if (physics == null || now.GetComponent<CollidersDetector>()?.centerCollider is not BoxCollider outline)
        {
            return false;
        }
        halfWidth = outline.size.X * 0.5f;
        bumperZ = outline.center.Z - outline.size.Z * 0.5f;
        float front = 0f, rear = 0f;
        foreach (WheelCollider? w in physics.frontWheels)
        {
            front += w == null ? 0f : now.Transform.InverseTransformPoint(w.Transform.Position).Z / physics.frontWheels.Length;
        }
        foreach (WheelCollider? w in physics.rearWheels)
        {
            rear += w == null ? 0f : now.Transform.InverseTransformPoint(w.Transform.Position).Z / physics.rearWheels.Length;
        }
        rearAxleZ = rear;
        wheelbase = front - rear;
        return true;
    }

    /// <summary>The marks in the plan frame: kind 0 path, 1..3 the cross marks by distance, 4 the fixed side lines.</summary>
    private void Layout()
    {
        var path = new GuidePath(rearAxleZ, wheelbase, physics!.SteerAngle);
        int n = 0;
        for (int side = -1; side <= 1; side += 2)
        {
            var corner = new Vector2(side * halfWidth, bumperZ);
            for (int i = 0; i < PATH_MARKS; i++)
            {
                kinds[n] = 0;
                points[n++] = path.Reversed(corner, PATH_LENGTH * i / (PATH_MARKS - 1));
            }
            for (int i = 0; i < SIDE_MARKS; i++)
            {
                kinds[n] = 4;
                points[n++] = new Vector2(side * halfWidth, bumperZ - BAR_DISTANCES[^1] * i / (SIDE_MARKS - 1));
            }
        }
        for (int b = 0; b < BAR_DISTANCES.Length; b++)
        {
            for (int i = 0; i < BAR_MARKS; i++)
            {
                kinds[n] = 3 - b;
                points[n++] = new Vector2(-halfWidth + 2f * halfWidth * i / (BAR_MARKS - 1), bumperZ - BAR_DISTANCES[b]);
            }
        }
    }

    private void Paint()
    {
        MarkingPalette.Kind now = AidSettings.Palette;
        if (now == palette)
        {
            return;
        }
        palette = now;
        for (int i = 0; i < points.Length; i++)
        {
            Color c = kinds[i] switch
            {
                0 => MarkingPalette.Of(now, MarkingPalette.State.REACHED_BAY),
                4 => MarkingPalette.Of(now, MarkingPalette.State.REACHED_BAY).WithAlpha(0.55f),
                int k => MarkingPalette.Strip(now, k),
            };
            if (i < marks.Length && marks[i] is { } m)
            {
                m.Color = c;
            }
        }
    }

    private static float MarkSize(int kind) => kind switch
    {
        0 => 6f,
        4 => 4f,
        3 => 9f,
        2 => 7f,
        _ => 6f,
    };

    /// <summary>Builds the rear camera's inset at the bottom right of <paramref name="screen"/> and the marks over its picture.</summary>
    public static GuideLines Build(SceneObject host, UiRect screen)
    {
        GuideLines g = host.AddComponent<GuideLines>();
        g.rear = InsetCamera.Build(host, screen, "Rear Camera", "REAR CAMERA", new Vector2(1f, 0f), new Vector2(-16f, 104f), PICTURE_SIZE, 80f);
        int count = g.points.Length;
        g.marks = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            Image m = UiFactory.Panel(g.rear.Picture, "Mark", Color.white, 3f);
            m.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(8f, 8f));
            m.Rect.Pivot = new Vector2(0.5f);
            m.PointerTarget = false;
            g.marks[i] = m;
        }
        return g;
    }
}
