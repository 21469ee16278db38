namespace Vela;

/// <summary>
/// Builds the camera rig of a driving scene: the main camera, the three mirror cameras with their
/// render targets, the on-screen mirrors (a rear-view mirror at the top centre, wing mirrors at the
/// left and right edges) and a <see cref="GameCameraController"/> wired to them and tuned for
/// parking. The mirror cameras carry a <see cref="CameraInverter"/>, so they show a mirror's picture;
/// an <see cref="OpponentFade"/> fades other players' see-through cars when they fill the view.
/// </summary>
public static class GameCameraRig
{
    public const string ROOT_NAME = "Game Camera";
    public const string MAIN_CAMERA_NAME = "Main Camera";

    /// <summary>Below the driving controls and the game's panels.</summary>
    public const int MIRROR_CANVAS_SORT_ORDER = -10;

    /// <summary>Mirror pictures in canvas units (1280 x 720 reference); the render targets have the same pixel size.</summary>
    public static readonly Vector2 REAR_MIRROR_SIZE = new(360f, 100f);
    public static readonly Vector2 WING_MIRROR_SIZE = new(200f, 130f);

    private const float FRAME = 6f;
    private const float EDGE_MARGIN = 14f;

    /// <summary>Height of the wing mirrors' centres, as a fraction of the screen: above the driving controls in the bottom corners.</summary>
    private const float WING_MIRROR_HEIGHT = 0.64f;

    /// <summary>The wing mirrors sit just outside the body and show its flank, as real ones do.</summary>
    private const float WING_MIRROR_NEAR_CLIP = 0.05f;

    /// <summary>
    /// The rear-view camera sits inside the cabin; from there the seats and pillars fill most of so
    /// small a picture, so it starts drawing beyond them. Cutting through the car is harmless: its
    /// body faces outwards and is culled from inside.
    /// </summary>
    private const float REAR_MIRROR_NEAR_CLIP = 1.8f;

    // Mirrors draw the scene again; a shorter range keeps that pass light.
    private const float MIRROR_FAR_CLIP = 150f;

    private static readonly Color frameColor = new(0.06f, 0.06f, 0.07f, 0.92f);

    /// <summary>
    /// Builds the rig under <paramref name="parent"/> (or as a root of the scene being built) and
    /// returns its controller. Hand the car over with SetConfig, SetTarget and ChangeCameraMode(TP_Main).
    /// </summary>
    public static GameCameraController Build(Transform? parent = null)
    {
        SceneObject root = parent == null ? new SceneObject(ROOT_NAME) : new SceneObject(ROOT_NAME, parent);
        // Inactive while wiring, so the controller's enabling sees its cameras even outside a scene builder.
        root.SetActive(false);

        Camera main = MainCamera(root);
        Camera left = MirrorCamera(root, "Left Mirror Camera", WING_MIRROR_SIZE, 30f, WING_MIRROR_NEAR_CLIP);
        Camera right = MirrorCamera(root, "Right Mirror Camera", WING_MIRROR_SIZE, 30f, WING_MIRROR_NEAR_CLIP);
        Camera back = MirrorCamera(root, "Back Mirror Camera", REAR_MIRROR_SIZE, 20f, REAR_MIRROR_NEAR_CLIP);
        MirrorPanel(root, left, right, back);

        GameCameraController controller = root.AddComponent<GameCameraController>();
        controller.mainCamera = main;
        ChaseView(controller.thirdPerson);
        ReversingView(controller.reverseThirdPerson);
        OrbitView(controller.freeThirdPerson);
        controller.firstPerson.leftCamera = left;
        controller.firstPerson.rightCamera = right;
        controller.firstPerson.backCamera = back;

        // Only the online modes draw other players' cars; elsewhere the fade finds nothing to fade.
        OpponentFade fade = root.AddComponent<OpponentFade>();
        fade.cameras = controller;
        fade.material = OpponentLook.Material;
        fade.clearAlpha = OpponentLook.TINT.a;

        root.SetActive(true);
        return controller;
    }

    private static Camera MainCamera(SceneObject root)
    {
        var obj = new SceneObject(MAIN_CAMERA_NAME, root.Transform) { Tag = Camera.MAIN_CAMERA_TAG };
        // Until a car is handed over the camera stays where it is: somewhere sensible above the lot.
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 6f, -12f), Rotations.Euler(20f, 0f, 0f));
        Camera cam = obj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        // The driver's seat sits close to the dashboard and pillars.
        cam.nearClip = 0.1f;
        return cam;
    }

    private static Camera MirrorCamera(SceneObject root, string name, Vector2 size, float fieldOfView, float nearClip)
    {
        var obj = new SceneObject(name, root.Transform);
        Camera cam = obj.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture((int)size.X, (int)size.Y);
        cam.fieldOfView = fieldOfView;
        cam.nearClip = nearClip;
        cam.farClip = MIRROR_FAR_CLIP;
        // The driver's-seat state switches them on.
        cam.Enabled = false;
        obj.AddComponent<CameraInverter>();
        return cam;
    }

    private static void MirrorPanel(SceneObject root, Camera left, Camera right, Camera back)
    {
        Canvas canvas = UiFactory.Canvas("Mirrors", MIRROR_CANVAS_SORT_ORDER, root.Transform);
        canvas.KeyboardNavigation = false;
        MirrorDisplay display = canvas.SceneObject.AddComponent<MirrorDisplay>();
        display.mirrors =
        [
            Mirror(canvas, "Rear Mirror", back, new Vector2(0.5f, 1f), new Vector2(0f, -EDGE_MARGIN), REAR_MIRROR_SIZE),
            Mirror(canvas, "Left Mirror", left, new Vector2(0f, WING_MIRROR_HEIGHT), new Vector2(EDGE_MARGIN, 0f), WING_MIRROR_SIZE),
            Mirror(canvas, "Right Mirror", right, new Vector2(1f, WING_MIRROR_HEIGHT), new Vector2(-EDGE_MARGIN, 0f), WING_MIRROR_SIZE),
        ];
    }

    private static MirrorDisplay.Mirror Mirror(Canvas canvas, string name, Camera camera, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Image frame = UiFactory.Panel(canvas, name, frameColor, 10f);
        frame.Rect.Place(anchor, offset, size + new Vector2(2f * FRAME));
        // Mirrors are looked at, not touched: drags and taps go through to the game.
        frame.PointerTarget = false;
        UiRect pictureRect = UiFactory.Rect(frame, "Picture").Stretch(FRAME);
        RawImage picture = pictureRect.SceneObject.AddComponent<RawImage>();
        picture.RenderTexture = camera.targetTexture;
        picture.PointerTarget = false;
        frame.SceneObject.SetActive(false);
        return new MirrorDisplay.Mirror { camera = camera, panel = frame.SceneObject };
    }

    /// <summary>Behind and above the car, looking slightly down past it.</summary>
    private static void ChaseView(ThirdPersonCameraState s)
    {
        s.cameraOffsetDirection = new Vector3(0f, 0f, -1f);
        s.cameraRotation = new Vector3(16f, 0f, 0f);
        s.distance = 7f;
        s.height = 3.2f;
        s.cameraFollowSpeed = 0.4f;
    }

    /// <summary>In front of and above the car, looking back over its roof at the ground behind it.</summary>
    private static void ReversingView(ThirdPersonCameraState s)
    {
        s.cameraOffsetDirection = new Vector3(0f, 0f, 1f);
        s.cameraRotation = new Vector3(24f, 180f, 0f);
        s.distance = 5.5f;
        s.height = 3.8f;
        s.cameraFollowSpeed = 0.4f;
    }

    private static void OrbitView(ThirdPersonFreeCameraState s)
    {
        // Pitch = 15 + the drag offset (5..70): the orbit never tips over the top.
        s.cameraRotation = new Vector3(15f, 0f, 0f);
        s.distance = 10f;
        s.minDistance = 4f;
        s.maxDistance = 20f;
        // The drag turns 0.02 degrees a pixel per unit of speed: 10 makes a 100-pixel drag 20 degrees.
        s.cameraSpeed = 10f;
        s.zoomSpeed = 3f;
        s.minVerticalAngle = 5f;
        s.maxVerticalAngle = 70f;
        s.cameraFollowSpeed = 0.3f;
    }
}
