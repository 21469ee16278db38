namespace Vela.Engine.Input;

/// <summary>
/// The fingers on the screen this frame, including those lifted this frame (phase ENDED). Without a
/// touch screen the held primary mouse button is touch 0.
/// </summary>
public static class Touches
{
    public static int Count => InputSystem.State.Touches.Count;

    public static Touch Get(int index) => InputSystem.State.Touches[index];

    public static IReadOnlyList<Touch> All => InputSystem.State.Touches;
}
