namespace Vela;

public enum Pedal
{
    ACCELERATOR,
    BRAKE,
    HANDBRAKE,
}

/// <summary>
/// An on-screen button held down by one or more pointers: it writes 1 while held and 0 when the
/// last pointer lets go (or the button is switched off), and tints its image to match. A key bound
/// to the same control only shows on it (<see cref="ShowHeld"/>): the key reaches the car by itself.
/// </summary>
public abstract class HoldButton : Behaviour, IPressReceiver
{
    public Color releasedTint = Color.white;
    public Color pressedTint = new(0.7f, 0.7f, 0.7f, 1f);
    private int presses;
    private bool heldByKey;

    /// <summary>Held by a pointer or a finger.</summary>
    public bool IsDown => presses > 0;

    /// <summary>Drawn pressed: held on screen or by its key.</summary>
    public bool ShownPressed => IsDown || heldByKey;

    /// <summary>Draws the button pressed while its key is held, without writing its value.</summary>
    public void ShowHeld(bool held)
    {
        if (held != heldByKey)
        {
            heldByKey = held;
            Tint();
        }
    }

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
        heldByKey = false;
        if (presses > 0)
        {
            presses = 0;
            Apply();
        }
        else
        {
            Tint();
        }
    }

    /// <summary>Hands the button's value, 1 held or 0 released, to what it drives.</summary>
    protected abstract void Write(float value);

    private void Apply()
    {
        Write(IsDown ? 1f : 0f);
        Tint();
    }

    private void Tint()
    {
        if (GetComponent<Image>() is { } img)
        {
            img.StateTint = ShownPressed ? pressedTint : releasedTint;
        }
    }
}

/// <summary>An on-screen pedal: pressing it sets its pedal of the driver input to 1, releasing it to 0.</summary>
public sealed class PedalButton : HoldButton
{
    public VehicleMobileInput? input;
    public Pedal pedal;

    protected override void Write(float value)
    {
        if (!input.IsAlive())
        {
            return;
        }
        switch (pedal)
        {
            case Pedal.ACCELERATOR:
                input!.ThrottleInput = value;
                break;
            case Pedal.BRAKE:
                input!.BrakeInput = value;
                break;
            default:
                input!.HandbrakeInput = value;
                break;
        }
    }
}

/// <summary>An on-screen arrow: pressing it sets its side of the arrow control to 1, releasing it to 0.</summary>
public sealed class ArrowButton : HoldButton
{
    public ArrowsInput? arrows;
    public bool right;

    protected override void Write(float value)
    {
        if (!arrows.IsAlive())
        {
            return;
        }
        if (right)
        {
            arrows!.RightSteering = value;
        }
        else
        {
            arrows!.LeftSteering = value;
        }
    }
}
