using System.Numerics;

namespace Vela.Engine.Input;

/// <summary>
/// Turns the mouse wheel into a two-finger pinch around the pointer for hosts without a touch
/// screen, so pinch zoom works with a mouse: on the first wheel frame two synthetic touches go down
/// (and a synthetic primary press, unless the button is already held), each wheel frame moves them
/// apart (wheel up) or together (wheel down), and the first frame without wheel lifts them.
/// The UI ignores synthetic touches and presses.
/// </summary>
public sealed class WheelPinch
{
    private bool active;
    private bool pressedPrimary;
    private float half;

    /// <summary>How much the finger distance changes per wheel notch, in pixels.</summary>
    public float PixelsPerNotch { get; set; } = 24f;

    /// <summary>Half the finger distance when a pinch starts, in pixels.</summary>
    public float StartHalfDistance { get; set; } = 120f;

    public bool Active => active;

    /// <summary>Call once per poll, after the mouse's own events.</summary>
    public void Apply(IInputSink sink, Vector2 pointer, float wheel, bool primaryHeld)
    {
        if (wheel != 0f && float.IsFinite(wheel))
        {
            if (!active)
            {
                active = true;
                half = StartHalfDistance;
                pressedPrimary = !primaryHeld;
                sink.TouchDown(0, pointer - new Vector2(half, 0f), synthetic: true);
                sink.TouchDown(1, pointer + new Vector2(half, 0f), synthetic: true);
                if (pressedPrimary)
                {
                    sink.PointerDown(PointerButton.PRIMARY, synthetic: true);
                }
            }
            half = MathF.Max(half + wheel * PixelsPerNotch / 2f, 4f);
            sink.TouchMoved(0, pointer - new Vector2(half, 0f));
            sink.TouchMoved(1, pointer + new Vector2(half, 0f));
        }
        else if (active)
        {
            active = false;
            sink.TouchUp(0);
            sink.TouchUp(1);
            if (pressedPrimary)
            {
                sink.PointerUp(PointerButton.PRIMARY);
            }
        }
    }
}
