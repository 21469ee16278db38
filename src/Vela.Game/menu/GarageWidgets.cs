using System.Globalization;

namespace Vela;

/// <summary>The garage's read-out of the car on show: name, position, figures and the player's progress.</summary>
public sealed class GarageCarInfo : Behaviour
{
    public GarageController? garage;
    public Text? title;
    public Text? caption;
    public Text? figures;
    public Text? progress;

    private int shownIndex = -1;
    private int shownReached = -1;
    private float sinceCheck = float.MaxValue;

    protected override void OnFrame()
    {
        if (!garage.IsAlive())
        {
            return;
        }
        int index = garage!.CurrentCarIndex;
        // The profile is read from its file on every access: the progress is looked at twice a second.
        sinceCheck += Clock.UnscaledDeltaTime;
        if (index == shownIndex && sinceCheck < 0.5f)
        {
            return;
        }
        sinceCheck = 0f;
        int reached = PlayerInfo.LevelReached;
        if (index == shownIndex && reached == shownReached)
        {
            return;
        }
        shownIndex = index;
        shownReached = reached;
        SceneObject? car = index >= 0 && index < garage.cars.Length ? garage.cars[index] : null;
        CarSheet? sheet = car == null ? null : CarCatalogue.Find(car.Name);
        if (title.IsAlive())
        {
            title!.Value = car == null ? "" : CarCatalogue.DisplayName(car.Name);
        }
        if (caption.IsAlive())
        {
            caption!.Value = "CAR " + (index + 1).ToString(CultureInfo.InvariantCulture) + " OF " + garage.cars.Length.ToString(CultureInfo.InvariantCulture)
                + (garage.IsCurrentCarAvailable ? "" : "  ·  LOCKED");
            caption.Color = garage.IsCurrentCarAvailable ? MenuTheme.ACCENT : MenuTheme.AMBER;
        }
        if (figures.IsAlive())
        {
            figures!.Value = sheet == null ? "" : string.Format(CultureInfo.InvariantCulture,
                "Top speed   {0:0} km/h\nLength   {1:0.00} m\nWeight   {2:0} kg\nDrive   {3}",
                sheet.TopSpeed * 3.6f, sheet.Length, sheet.Mass, DriveName(sheet.Drive));
        }
        if (progress.IsAlive())
        {
            progress!.Value = (reached == 1 ? "1 level" : reached.ToString(CultureInfo.InvariantCulture) + " levels") + " completed";
        }
    }

    private static string DriveName(DriveWheels drive) => drive switch
    {
        DriveWheels.FRONT => "front wheels",
        DriveWheels.REAR => "rear wheels",
        _ => "all wheels",
    };
}

/// <summary>
/// Turns the garage's camera with keys and the right stick while the cars are browsed, as a drag
/// would (through the gesture detector, so the rotate hint and its flag react the same way).
/// </summary>
public sealed class KeyOrbit : Behaviour
{
    public GarageController? garage;

    /// <summary>Drag pixels per second that a held key stands for.</summary>
    public float pixelsPerSecond = 420f;

    protected override void OnFrame()
    {
        if (!garage.IsAlive() || garage!.IsLevelListOpen || KeyCapture.Active)
        {
            return;
        }
        float x = (Keys.Held(Key.D) ? 1f : 0f) - (Keys.Held(Key.A) ? 1f : 0f);
        float y = (Keys.Held(Key.S) ? 1f : 0f) - (Keys.Held(Key.W) ? 1f : 0f);
        Vector2 stick = Gamepads.State(0).RightStick;
        if (stick.LengthSquared() > 0.04f)
        {
            x += stick.X;
            y -= stick.Y;
        }
        if (x == 0f && y == 0f)
        {
            return;
        }
        Vector2 move = new Vector2(x, y) * pixelsPerSecond * Clock.UnscaledDeltaTime;
        GestureDetector.Instance?.onMove?.Invoke(move);
    }
}

/// <summary>
/// Key and gamepad movement through a grid of buttons in a scroll view: steps a row up or down when
/// the next row is scrolled out of sight (where the UI's own navigation cannot see it), and keeps
/// the focused button in view.
/// </summary>
public sealed class GridKeyScroller : Behaviour
{
    public ScrollView? view;
    public int columns = 5;

    /// <summary>Canvas units kept between the focused button and the viewport's edge.</summary>
    public float margin = 12f;

    private Selectable? focusBefore;

    protected override void OnFrame()
    {
        if (!view.IsAlive() || view!.Content is not { } content)
        {
            return;
        }
        Selectable? focused = UiSystem.Focused;
        if (focused != null && focused == focusBefore && focused.Transform.Parent == content.Transform)
        {
            int step = UiSystem.PressedOrRepeat(Key.DOWN) || Gamepads.AnyPressed(GamepadButton.DPAD_DOWN) ? columns
                : UiSystem.PressedOrRepeat(Key.UP) || Gamepads.AnyPressed(GamepadButton.DPAD_UP) ? -columns : 0;
            if (step != 0)
            {
                StepFrom(focused, content, step);
            }
        }
        if (UiSystem.Focused is { } f && f.Transform.Parent == content.Transform)
        {
            KeepInView(f.Rect, content);
        }
    }

    protected override void OnAfterFrame() => focusBefore = UiSystem.Focused;

    private void StepFrom(Selectable from, UiRect content, int step)
    {
        int i = from.Transform.GetSiblingIndex() + step;
        if (i < 0 || i >= content.Transform.ChildCount)
        {
            return;
        }
        if (content.Transform.GetChild(i).SceneObject.GetComponent<Selectable>() is { } next && next.IsInteractable())
        {
            UiSystem.Focus(next);
        }
        else
        {
            // A locked row: show it at least.
            view!.Move(new Vector2(0f, step > 0 ? 140f : -140f));
        }
    }

    private void KeepInView(UiRect item, UiRect content)
    {
        Rect v = view!.Viewport.RectInCanvas;
        Rect r = item.RectInCanvas;
        if (r.y < v.y + margin)
        {
            view.Move(new Vector2(0f, v.y + margin - r.y));
        }
        else if (r.yMax > v.yMax - margin)
        {
            view.Move(new Vector2(0f, -(r.yMax - (v.yMax - margin))));
        }
    }
}

/// <summary>Writes the level names under the numbers of the level buttons once the garage has made them.</summary>
public sealed class LevelTileNames : Behaviour
{
    public SceneObject? content;

    protected override void OnFrame()
    {
        if (!content.IsAlive() || content!.Transform.ChildCount == 0)
        {
            return;
        }
        SceneObject[] levels = VelaResources.Locations.GetAll();
        int n = Math.Min(levels.Length, content.Transform.ChildCount);
        for (int i = 0; i < n; i++)
        {
            if (content.Transform.GetChild(i).Find("Name")?.SceneObject.GetComponent<Text>() is { } label)
            {
                label.Value = LevelDisplayName(levels[i].Name);
            }
        }
        Enabled = false;
    }

    /// <summary>"01 First Bay" → "First Bay".</summary>
    public static string LevelDisplayName(string name)
    {
        int space = name.IndexOf(' ');
        return space > 0 && name[..space].All(char.IsAsciiDigit) ? name[(space + 1)..] : name;
    }
}
