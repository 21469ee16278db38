namespace Vela;

/// <summary>Shows which hand the stored control type is laid out for, and offers the chooser only when there is a choice.</summary>
public sealed class ControlTypeCaption : Behaviour
{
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
            label!.Value = !hand ? "Not used with tilt"
                : type is PlayerInfo.ControlType.ARROWS_LEFT or PlayerInfo.ControlType.VISUAL_WHEEL_LEFT ? "Left hand" : "Right hand";
        }
        if (button.IsAlive())
        {
            button!.Interactable = hand;
        }
    }
}
