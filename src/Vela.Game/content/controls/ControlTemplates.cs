/*
 * Builds the touch controls for driving, one template for each steering type and hand. Register
 * gives the store a factory per key, and each factory calls Build with its own settings. Build
 * puts one VehicleMobileInput on the canvas root, and MakePedal, MakeArrow and MakeWheel add
 * widgets that are connected to it directly or through the steering input. The same widgets are
 * also handed to the KeyPressDisplay on the root. The wheel picture is painted on first use and
 * then kept in a static field.
 */
namespace Vela;

/// <summary>
/// The five driving-control templates, registered in the resource store under "Controls/...": each
/// a canvas holding a <see cref="VehicleMobileInput"/>, the three pedals and, for the arrow and wheel
/// types, the arrows or the wheel on the side of the chosen hand (the pedals on the other side).
/// Everything sits in the bottom corners so the car stays clear in the chase view.
/// </summary>
public static class ControlTemplates
{
    public const string TILT = "Controls/Tilt";
    public const string ARROWS_RIGHT = "Controls/ArrowsRight";
    public const string ARROWS_LEFT = "Controls/ArrowsLeft";
    public const string WHEEL_RIGHT = "Controls/WheelRight";
    public const string WHEEL_LEFT = "Controls/WheelLeft";

    /// <summary>Drawn above the game's own HUD.</summary>
    public const int SORT_ORDER = 10;

    /// <summary>
    /// Distance from the screen edges to the outermost widgets; GAP is the space between neighbours
    /// on the same side.
    /// </summary>
    private const float MARGIN = 40f;
    private const float GAP = 24f;
    private static readonly Color padColor = new(0.08f, 0.08f, 0.1f, 0.55f);
    private static readonly Color labelColor = new(1f, 1f, 1f, 0.95f);
    private static Sprite? wheelSprite;

    private enum Steering
    {
        TILT,
        ARROWS,
        WHEEL,
    }

    public static void Register()
    {
        // The store gets a function, not a finished template, so building waits until it is
        // called. For tilt the hand makes no difference, since Build places those pedals on fixed
        // sides.
        ResourceStore.Register(TILT, () => Build("Controls Tilt", Steering.TILT, rightHand: true));
        ResourceStore.Register(ARROWS_RIGHT, () => Build("Controls Arrows Right", Steering.ARROWS, rightHand: true));
        ResourceStore.Register(ARROWS_LEFT, () => Build("Controls Arrows Left", Steering.ARROWS, rightHand: false));
        ResourceStore.Register(WHEEL_RIGHT, () => Build("Controls Wheel Right", Steering.WHEEL, rightHand: true));
        ResourceStore.Register(WHEEL_LEFT, () => Build("Controls Wheel Left", Steering.WHEEL, rightHand: false));
    }

    private static SceneObject Build(string name, Steering steering, bool rightHand)
    {
        Canvas canvas = UiFactory.CanvasTemplate(name, SORT_ORDER);
        // The keys drive the car here; they must not wander between controls.
        canvas.KeyboardNavigation = false;
        SceneObject root = canvas.SceneObject;
        // One input component serves the whole template: the pedals, the key display and the
        // reveal all point to this instance.
        VehicleMobileInput input = root.AddComponent<VehicleMobileInput>();
        KeyPressDisplay display = root.AddComponent<KeyPressDisplay>();
        display.input = input;
        TouchControlsReveal reveal = root.AddComponent<TouchControlsReveal>();
        reveal.group = root.AddComponent<CanvasGroup>();
        reveal.input = input;

        // Pedals go on the side away from the steering hand; with tilt, gas right and brakes left.
        bool pedalsRight = steering == Steering.TILT || !rightHand;
        if (steering == Steering.TILT)
        {
            display.acceleratorPedal = MakePedal(root, input, Pedal.ACCELERATOR, "GAS", true, MARGIN, MARGIN, new Vector2(110f, 180f));
            display.brakePedal = MakePedal(root, input, Pedal.BRAKE, "BRAKE", false, MARGIN, MARGIN, new Vector2(130f, 120f));
            // Stands on top of the brake: 40 margin + 120 brake height + 16 space puts its lower
            // edge at 176.
            display.handbrakePedal = MakePedal(root, input, Pedal.HANDBRAKE, "HAND BRAKE", false, MARGIN, MARGIN + 120f + 16f, new Vector2(130f, 64f));
        }
        else
        {
            // Gas is outermost and the brakes lie further in. Steering with the right hand puts
            // the pedals on the left, with gas from 40 to 150 and the brakes from 40 + 110 + 24 =
            // 174 to 304, measured from the left edge.
            display.acceleratorPedal = MakePedal(root, input, Pedal.ACCELERATOR, "GAS", pedalsRight, MARGIN, MARGIN, new Vector2(110f, 180f));
            display.brakePedal = MakePedal(root, input, Pedal.BRAKE, "BRAKE", pedalsRight, MARGIN + 110f + GAP, MARGIN, new Vector2(130f, 120f));
            display.handbrakePedal = MakePedal(root, input, Pedal.HANDBRAKE, "HAND BRAKE", pedalsRight, MARGIN + 110f + GAP, MARGIN + 120f + 16f, new Vector2(130f, 64f));
        }

        // Tilt matches neither branch, so its display gets no arrows and no wheel.
        if (steering == Steering.ARROWS)
        {
            ArrowsInput arrows = root.AddComponent<ArrowsInput>();
            input.arrowsInput.arrowsInput = arrows;
            bool steerRight = rightHand;
            var size = new Vector2(130f, 130f);
            // The arrow pointing to the screen edge is the outer one.
            display.rightArrow = MakeArrow(root, arrows, true, steerRight, steerRight ? MARGIN : MARGIN + size.X + GAP, size);
            // Mirrors the right arrow's choice, so the left arrow is on the left in both layouts.
            // On the right side it sits 40 + 130 + 24 = 194 from the edge and the right arrow 40;
            // on the left side the distances swap.
            display.leftArrow = MakeArrow(root, arrows, false, steerRight, steerRight ? MARGIN + size.X + GAP : MARGIN, size);
        }
        else if (steering == Steering.WHEEL)
        {
            SteeringWheel wheel = MakeWheel(root, rightHand);
            input.wheelInput.wheel = wheel;
            display.wheel = wheel;
        }
        return root;
    }

    /// <summary>
    /// Here x is the distance inwards from the chosen side, so one value serves both hands: 40
    /// becomes an offset of -40 from the right edge or +40 from the left, and y counts up from the
    /// bottom.
    /// </summary>
    private static UiRect Corner(UiRect r, bool right, float x, float y, Vector2 size) =>
        r.Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(right ? -x : x, y), size);

    private static PedalButton MakePedal(SceneObject root, VehicleMobileInput input, Pedal pedal, string label, bool right, float x, float y, Vector2 size)
    {
        Image img = UiFactory.Panel(root.Transform, pedal switch
        {
            Pedal.ACCELERATOR => "Accelerator",
            Pedal.BRAKE => "Brake",
            _ => "Handbrake",
        }, padColor, 14f);
        Corner(img.Rect, right, x, y, size);
        PedalButton button = img.SceneObject.AddComponent<PedalButton>();
        button.input = input;
        button.pedal = pedal;
        // HAND BRAKE is the longest label and gets smaller type than the others.
        UiFactory.Text(img, "Label", label, pedal == Pedal.HANDBRAKE ? 18f : 22f, labelColor);
        return button;
    }

    /// <summary>
    /// The two flags are independent: pointsRight sets which way the arrow steers, onRight which
    /// bottom corner it is measured from. A template has both arrows in the same corner.
    /// </summary>
    private static ArrowButton MakeArrow(SceneObject root, ArrowsInput arrows, bool pointsRight, bool onRight, float x, Vector2 size)
    {
        Image img = UiFactory.Panel(root.Transform, pointsRight ? "Right Arrow" : "Left Arrow", padColor, 18f);
        Corner(img.Rect, onRight, x, MARGIN, size);
        ArrowButton button = img.SceneObject.AddComponent<ArrowButton>();
        button.arrows = arrows;
        button.right = pointsRight;
        UiFactory.Text(img, "Label", pointsRight ? ">" : "<", 72f, labelColor);
        return button;
    }

    private static SteeringWheel MakeWheel(SceneObject root, bool onRight)
    {
        UiRect holder = UiFactory.Rect(root.Transform, "Steering Wheel");
        var size = new Vector2(240f, 240f);
        Corner(holder, onRight, MARGIN, MARGIN, size);
        SteeringWheel wheel = holder.SceneObject.AddComponent<SteeringWheel>();

        // The picture is a child filling the holder, so the holder keeps the corner position while
        // the SteeringWheel component works on the image.
        var graphic = new SceneObject("Wheel", holder.Transform);
        graphic.AddComponent<UiRect>().Stretch();
        Image img = graphic.AddComponent<Image>();
        img.Sprite = WheelSprite();
        graphic.AddComponent<CanvasGroup>();
        graphic.AddComponent<EventTrigger>();
        // ControlKeyDriver measures this image to place its virtual finger, and treats the wheel
        // as missing when the image is not alive.
        wheel.steeringWheel = img;
        return wheel;
    }

    /// <summary>A rim with three spokes and a mark at the top, so the turn shows.</summary>
    private static Sprite WheelSprite()
    {
        // Both wheel templates share one sprite, so the 128 by 128 pixels are painted only once.
        if (wheelSprite != null)
        {
            return wheelSprite;
        }
        const int n = 128;
        var tex = new Texture(n, n) { Name = "steering wheel" };
        var rim = new Color32(235, 235, 240, 255);
        var spoke = new Color32(200, 200, 210, 255);
        var mark = new Color32(255, 170, 30, 255);
        var clear = new Color32(0, 0, 0, 0);
        // With 128 pixels the centre is 63.5, between pixels 63 and 64, so the circle comes out
        // symmetrical.
        float c = (n - 1) / 2f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Rows run from the top: dy grows upwards on screen.
                float dx = x - c;
                float dy = c - y;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The arguments are swapped from the usual y, x order so that 0 is straight up and
                // angles grow clockwise: a pixel directly right of the centre gives 90.
                float angle = MathF.Atan2(dx, dy) * Mathf.RAD_TO_DEG;
                Color32 px = clear;
                if (d <= c && d >= c - 12f)
                {
                    // The rim is 12 wide, from 51.5 to 63.5, and the mark takes the 8 degrees on
                    // either side of the top. Pixels further out stay clear.
                    px = MathF.Abs(angle) < 8f ? mark : rim;
                }
                else if (d < 16f)
                {
                    // The hub, a filled disc around the centre where the spokes meet.
                    px = spoke;
                }
                else if (d < c - 12f && (MathF.Abs(dy) < 5f && dy <= 2f || (MathF.Abs(dx) < 5f && dy < 0f)))
                {
                    // Two spokes run sideways and one down, with none going up. The dy <= 2 limit
                    // trims the sideways bar to rows 62 to 68, slightly below the middle; the
                    // lower spoke takes columns 59 to 68.
                    px = spoke;
                }
                tex.SetPixel(x, y, px);
            }
        }
        tex.Apply();
        // Stored only after all the pixels are set and applied, so later calls get the finished
        // picture.
        wheelSprite = new Sprite(tex) { Name = "steering wheel" };
        return wheelSprite;
    }
}
