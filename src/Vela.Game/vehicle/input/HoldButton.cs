namespace Vela;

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
