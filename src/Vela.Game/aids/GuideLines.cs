using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The reversing guide lines, drawn in R over the reversing view as rows of marks on the ground:
/// fixed lines straight back along the car's sides with cross marks 0.5, 1 and 2 m behind the bumper
/// (larger and brighter the nearer), and lines that bend with the wheel along the path the bumper's
/// corners will take. By option, the same lines also show from above in a small inset while the
/// other views are up. The marks are a fixed pool moved each frame; nothing is made per frame.
/// </summary>
public class GuideLines : Behaviour
{
    public const int PATH_MARKS = 18;
    public const int SIDE_MARKS = 10;
    public const int BAR_MARKS = 7;
    public const float PATH_LENGTH = 3f;
    public static readonly float[] BAR_DISTANCES = [0.5f, 1f, 2f];

    /// <summary>Inset scale, canvas units per metre.</summary>
    public const float INSET_SCALE = 34f;

    public UiRect? layer;
    public Image?[] marks = [];
    public SceneObject? inset;
    public UiRect? insetArea;
    public Image?[] insetMarks = [];
    public Image? insetCar;

    private readonly Vector2[] points = new Vector2[PATH_MARKS * 2 + SIDE_MARKS * 2 + BAR_MARKS * 3];
    private readonly int[] kinds = new int[PATH_MARKS * 2 + SIDE_MARKS * 2 + BAR_MARKS * 3];
    private VehiclePhysics? physics;
    private SceneObject? car;
    private float rearAxleZ;
    private float wheelbase;
    private float halfWidth;
    private float bumperZ;
    private float carLength;
    private bool shown;
    private bool insetShown;
    private MarkingPalette.Kind palette = (MarkingPalette.Kind)(-1);

    public bool LinesShown => shown;

    public bool InsetShown => insetShown;

    /// <summary>The marks in the car's plan frame (x right, z forwards), as last laid out; for tests.</summary>
    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>The lines for this frame: laid out from the car's steering, then drawn in the reversing view or the inset.</summary>
    public void Follow(ParkingAids aids)
    {
        bool reversing = aids.GuidesActive && aids.DrivingShown && aids.Gear == (int)VehicleMobileInput.Transmission.R;
        GameCameraController? cam = aids.session?.Camera;
        bool rearView = reversing && cam.IsAlive() && cam!.cameraMode == GameCameraController.CameraMode.TP_Back && cam.mainCamera.IsAlive();
        bool wantInset = reversing && !rearView && AidSettings.GuidesInChaseView;
        if (reversing && !Measure(aids.Car))
        {
            rearView = wantInset = false;
        }
        if (rearView || wantInset)
        {
            Layout();
            Paint();
        }
        SetShown(rearView);
        SetInset(wantInset);
        if (rearView)
        {
            Project(cam!.mainCamera!);
        }
        if (wantInset)
        {
            DrawInset();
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
        carLength = outline.size.Z;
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
                0 => MarkingPalette.Of(now, MarkingPalette.State.BAY),
                4 => MarkingPalette.Of(now, MarkingPalette.State.BAY).WithAlpha(0.6f),
                int k => MarkingPalette.Strip(now, k),
            };
            if (i < marks.Length && marks[i] is { } m)
            {
                m.Color = c;
            }
            if (i < insetMarks.Length && insetMarks[i] is { } im)
            {
                im.Color = c;
            }
        }
    }

    private static float MarkSize(int kind) => kind switch
    {
        0 => 9f,
        4 => 6f,
        3 => 14f,
        2 => 11f,
        _ => 8f,
    };

    private void Project(Camera camera)
    {
        Transform t = car!.Transform;
        float scale = layer.IsAlive() ? layer!.ScaleFactor : 1f;
        for (int i = 0; i < points.Length && i < marks.Length; i++)
        {
            if (marks[i] is not { } m)
            {
                continue;
            }
            Vector3 world = t.TransformPoint(new Vector3(points[i].X, 0.03f, points[i].Y));
            Vector3 screen = camera.WorldToScreenPoint(world);
            bool visible = screen.Z > 0.1f;
            if (m.Enabled != visible)
            {
                m.Enabled = visible;
            }
            if (visible)
            {
                // Nearer marks are drawn larger, as on the ground.
                float size = MarkSize(kinds[i]) * Math.Clamp(6f / screen.Z, 0.5f, 1.6f);
                UiRect r = m.Rect;
                r.AnchoredPosition = new Vector2(screen.X, screen.Y) / scale;
                r.SizeDelta = new Vector2(size, size);
            }
        }
    }

    private void DrawInset()
    {
        // The car's rear at the inset's top, the path below it, as seen from above with the car's front up.
        Vector2 origin = new(0f, (carLength * 0.5f + 0.2f) * INSET_SCALE);
        for (int i = 0; i < points.Length && i < insetMarks.Length; i++)
        {
            if (insetMarks[i] is { } m)
            {
                Vector2 p = new Vector2(points[i].X, points[i].Y - (bumperZ + carLength * 0.5f)) * INSET_SCALE;
                m.Rect.AnchoredPosition = origin + p;
                float size = MarkSize(kinds[i]) * 0.6f;
                m.Rect.SizeDelta = new Vector2(size, size);
            }
        }
        if (insetCar.IsAlive())
        {
            insetCar!.Rect.AnchoredPosition = origin;
            insetCar.Rect.SizeDelta = new Vector2(2f * halfWidth, carLength) * INSET_SCALE;
        }
    }

    private void SetShown(bool value)
    {
        if (value == shown)
        {
            return;
        }
        shown = value;
        DrivingSession.SetShown(layer?.SceneObject, value);
    }

    private void SetInset(bool value)
    {
        if (value == insetShown)
        {
            return;
        }
        insetShown = value;
        DrivingSession.SetShown(inset, value);
    }

    /// <summary>Builds the lines' layer over <paramref name="screen"/> and the inset at its bottom right.</summary>
    public static GuideLines Build(SceneObject host, UiRect screen)
    {
        GuideLines g = host.AddComponent<GuideLines>();
        int count = g.points.Length;
        UiRect layer = UiFactory.Rect(screen, "Guide Lines").Stretch();
        layer.Transform.SetSiblingIndex(0);
        g.layer = layer;
        g.marks = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            Image m = UiFactory.Panel(layer, "Mark", Color.white, 3f);
            m.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(8f, 8f));
            m.Rect.Pivot = new Vector2(0.5f);
            m.PointerTarget = false;
            g.marks[i] = m;
        }
        layer.SceneObject.SetActive(false);

        Image card = UiFactory.Panel(screen, "Guide Inset", HudStyle.CARD, 14f);
        card.Rect.Place(new Vector2(1f, 0f), new Vector2(-16f, 120f), new Vector2(190f, 300f));
        card.PointerTarget = false;
        UiRect area = UiFactory.Rect(card, "Area");
        area.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 300f));
        area.ClipChildren = true;
        g.inset = card.SceneObject;
        g.insetArea = area;
        Image body = UiFactory.Panel(area, "Car", HudStyle.TEXT.WithAlpha(0.8f), 6f);
        body.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 140f));
        body.PointerTarget = false;
        g.insetCar = body;
        g.insetMarks = new Image?[count];
        for (int i = 0; i < count; i++)
        {
            Image m = UiFactory.Panel(area, "Mark", Color.white, 2f);
            m.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5f, 5f));
            m.Rect.Pivot = new Vector2(0.5f);
            m.PointerTarget = false;
            g.insetMarks[i] = m;
        }
        Text label = HudStyle.Label(card, "Label", "R  ·  GUIDE", 14f, HudStyle.MUTED);
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(180f, 18f));
        card.SceneObject.SetActive(false);
        return g;
    }
}
