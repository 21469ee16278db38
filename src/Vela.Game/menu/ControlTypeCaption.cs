namespace Vela;

/// <summary>Shows which hand the stored control type is laid out for, and offers the chooser only when there is a choice.</summary>
public sealed class ControlTypeCaption : Behaviour
{
    /// <summary>The options' tile of the tilt type: on a machine without a tilt sensor the keys and the gamepad drive it, and it says so.</summary>
    public static (string Name, Texture Icon) TiltItem => Tilt.HasSensor ? ("Tilt", MenuIcons.Tilt) : ("Keyboard / gamepad", MenuIcons.Keyboard);

    public Text? label;
    public Button? button;

    private PlayerInfo.ControlType? shown;
    private float sinceCheck = float.MaxValue;

    protected override void OnFrame()
    {
        sinceCheck += Clock.UnscaledDeltaTime;
        if (sinceCheck < 0.1f)
        {
            return;
        }
        sinceCheck = 0f;
        PlayerInfo.ControlType type = PlayerInfo.SelectedControlType;
        if (shown == type)
        {
            return;
        }
        shown = type;
        bool hand = type != PlayerInfo.ControlType.ACCELEROMETER;
        if (label.IsAlive())
        {
            label!.Value = !hand ? (Tilt.HasSensor ? "Not used with tilt" : "Not used with keys")
                : type is PlayerInfo.ControlType.ARROWS_LEFT or PlayerInfo.ControlType.VISUAL_WHEEL_LEFT ? "Left hand" : "Right hand";
        }
        if (button.IsAlive())
        {
            button!.Interactable = hand;
        }
    }
}
