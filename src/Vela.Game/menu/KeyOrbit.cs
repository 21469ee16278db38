namespace Vela;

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
