using Vela.Engine.UI;

namespace Vela;

/// <summary>
/// The bird's-eye inset: a camera straight above the car, its front up, showing the car, what stands
/// round it and the bays' paint (the target bay in its own marking). On by option, toggled with
/// <see cref="KEY"/> while driving; shown only on the driving screen.
/// </summary>
public class BirdsEye : Behaviour
{
    public const Key KEY = Key.B;

    /// <summary>Metres the inset shows from its middle to its top and bottom edges.</summary>
    public const float HALF_SPAN = 9f;

    public const float HEIGHT = 30f;

    public static readonly Vector2 PICTURE_SIZE = new(240f, 240f);

    public ParkingAids? aids;

    public InsetCamera? view;

    private bool? toggled;

    public bool Shown => view?.Shown ?? false;

    protected override void OnAfterFrame()
    {
        if (aids == null || view == null)
        {
            return;
        }
        if (aids.DrivingShown && aids.session is { AcceptsDriverKeys: true } && Keys.Pressed(KEY))
        {
            toggled = !(toggled ?? AidSettings.BirdsEye);
        }
        bool show = aids.DrivingShown && aids.Car.IsAlive() && (toggled ?? AidSettings.BirdsEye);
        view.Show(show);
        if (show)
        {
            Transform t = aids.Car!.Transform;
            Vector3 f = t.DrawnForward;
            // Only the heading turns the picture; the car's pitch and roll would rock the ground.
            float yaw = MathF.Atan2(f.X, f.Z) * Mathf.RAD_TO_DEG;
            view.Camera.Transform.SetPositionAndRotation(t.DrawnPosition + new Vector3(0f, HEIGHT, 0f), Rotations.Euler(90f, yaw, 0f));
        }
    }

    public static BirdsEye Build(SceneObject host, UiRect screen, ParkingAids aids)
    {
        BirdsEye b = host.AddComponent<BirdsEye>();
        b.aids = aids;
        b.view = InsetCamera.Build(host, screen, "Birds Eye", "ABOVE  (B)", new Vector2(1f, 1f), new Vector2(-16f, -84f), PICTURE_SIZE, 40f);
        b.view.Camera.orthographic = true;
        b.view.Camera.orthographicSize = HALF_SPAN;
        b.view.Camera.nearClip = 1f;
        b.view.Camera.farClip = HEIGHT + 10f;
        return b;
    }
}
