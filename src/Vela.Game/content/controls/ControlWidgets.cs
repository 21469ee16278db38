namespace Vela;

public enum Pedal
{
    ACCELERATOR,
    BRAKE,
    HANDBRAKE,
}

/// <summary>An on-screen pedal: pressing it sets its pedal of the driver input to 1, releasing it to 0.</summary>
public sealed class PedalButton : Behaviour, IPressReceiver
{
    public VehicleMobileInput? input;
    public Pedal pedal;
    public Color releasedTint = Color.white;
    public Color pressedTint = new(0.7f, 0.7f, 0.7f, 1f);
    private int presses;

    public bool IsDown => presses > 0;

    public void OnPress(UiPointerEvent e)
    {
        presses++;
        Apply();
    }

    public void OnRelease(UiPointerEvent e)
    {
        presses = Math.Max(0, presses - 1);
        Apply();
    }

    protected override void OnDisabled()
    {
        if (presses > 0)
        {
            presses = 0;
            Apply();
        }
    }

    private void Apply()
    {
        float v = IsDown ? 1f : 0f;
        if (input.IsAlive())
        {
            switch (pedal)
            {
                case Pedal.ACCELERATOR:
                    input!.ThrottleInput = v;
                    break;
                case Pedal.BRAKE:
                    input!.BrakeInput = v;
                    break;
                default:
                    input!.HandbrakeInput = v;
                    break;
            }
        }
        if (GetComponent<Image>() is { } img)
        {
            img.StateTint = IsDown ? pressedTint : releasedTint;
        }
    }
}

/// <summary>An on-screen arrow: pressing it sets its side of the arrow control to 1, releasing it to 0.</summary>
public sealed class ArrowButton : Behaviour, IPressReceiver
{
    public ArrowsInput? arrows;
    public bool right;
    public Color releasedTint = Color.white;
    public Color pressedTint = new(0.7f, 0.7f, 0.7f, 1f);
    private int presses;

    public bool IsDown => presses > 0;

    public void OnPress(UiPointerEvent e)
    {
        presses++;
        Apply();
    }

    public void OnRelease(UiPointerEvent e)
    {
        presses = Math.Max(0, presses - 1);
        Apply();
    }

    protected override void OnDisabled()
    {
        if (presses > 0)
        {
            presses = 0;
            Apply();
        }
    }

    private void Apply()
    {
        float v = IsDown ? 1f : 0f;
        if (arrows.IsAlive())
        {
            if (right)
            {
                arrows!.RightSteering = v;
            }
            else
            {
                arrows!.LeftSteering = v;
            }
        }
        if (GetComponent<Image>() is { } img)
        {
            img.StateTint = IsDown ? pressedTint : releasedTint;
        }
    }
}
