namespace Vela;

/// <summary>
/// A label whose words follow the device used last (<see cref="LastDevice.Hint"/>) and the bindings:
/// rewritten only when either changes, so it costs nothing in a steady frame.
/// </summary>
public sealed class DeviceText : Behaviour
{
    public Text? label;

    /// <summary>The text for a device; set by the builder of the screen.</summary>
    public Func<HintDevice, string>? text;

    /// <summary>Seconds between looks at the device (the control type behind it is read from the profile).</summary>
    private const float CHECK_SECONDS = 0.1f;

    private HintDevice shown;
    private int shownVersion = -1;
    private float sinceCheck = float.MaxValue;

    /// <summary>Puts a device-following text on <paramref name="label"/> and writes it at once.</summary>
    public static DeviceText On(Text label, Func<HintDevice, string> text)
    {
        DeviceText d = label.SceneObject.AddComponent<DeviceText>();
        d.label = label;
        d.text = text;
        d.Refresh();
        return d;
    }

    /// <summary>Writes the text for the device now.</summary>
    public void Refresh()
    {
        sinceCheck = 0f;
        shown = LastDevice.Hint;
        shownVersion = DriveActions.Version;
        if (label.IsAlive() && text != null)
        {
            label!.Value = text(shown);
        }
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        sinceCheck += Clock.UnscaledDeltaTime;
        if (sinceCheck < CHECK_SECONDS && shownVersion == DriveActions.Version)
        {
            return;
        }
        sinceCheck = 0f;
        if (LastDevice.Hint != shown || shownVersion != DriveActions.Version)
        {
            Refresh();
        }
    }
}
