namespace Vela;

/// <summary>
/// Lets the keyboard and the first gamepad work a driving-control template through its own widgets:
/// each bound key presses its pedal or arrow with a pointer of its own, and steering keys or the
/// stick turn the on-screen wheel with a virtual finger circling its centre. So covered, disabled or
/// missing widgets behave for the keys exactly as for a finger. The tilt template needs nothing here:
/// the engine eases its emulated tilt from the same keys.
/// </summary>
public sealed class ControlKeyDriver : Behaviour
{
    public PedalButton? acceleratorPedal;
    public PedalButton? brakePedal;
    public PedalButton? handbrakePedal;
    public ArrowButton? leftArrow;
    public ArrowButton? rightArrow;
    public SteeringWheel? wheel;

    private readonly VirtualPointer accelerator = new();
    private readonly VirtualPointer brake = new();
    private readonly VirtualPointer handbrake = new();
    private readonly VirtualPointer left = new();
    private readonly VirtualPointer right = new();
    private readonly VirtualPointer finger = new();

    // 0 idle; 1 pressed, moving in along the ray so the drag starts without turning; 2 turning.
    private int fingerStage;
    private float fingerAngle;
    private float expectedAngle;
    private Vector2 fingerPos;

    protected override void OnEnabled() => KeyBindings.Current.ApplyToTilt();

    protected override void OnDisabled()
    {
        accelerator.Release();
        brake.Release();
        handbrake.Release();
        left.Release();
        right.Release();
        finger.Release();
        fingerStage = 0;
    }

    protected override void OnFrame()
    {
        KeyBindings b = KeyBindings.Current;
        bool pad = Gamepads.IsConnected(0);
        GamepadState state = Gamepads.State(0);
        bool gas = Keys.AnyHeld(b.accelerator) || (pad && state.RightTrigger >= b.triggerThreshold);
        bool stop = Keys.AnyHeld(b.brake) || (pad && state.LeftTrigger >= b.triggerThreshold);
        bool hand = Keys.AnyHeld(b.handbrake) || (pad && state.IsHeld(b.padHandbrake));
        float keys = (Keys.AnyHeld(b.right) ? 1f : 0f) - (Keys.AnyHeld(b.left) ? 1f : 0f);
        float stick = pad && MathF.Abs(state.LeftStick.X) > b.stickDeadZone ? Math.Clamp(state.LeftStick.X, -1f, 1f) : 0f;
        float steer = keys != 0f ? keys : stick;

        Hold(accelerator, acceleratorPedal, gas);
        Hold(brake, brakePedal, stop);
        Hold(handbrake, handbrakePedal, hand);
        Hold(left, leftArrow, steer < 0f);
        Hold(right, rightArrow, steer > 0f);
        TurnWheel(steer, b.wheelTurnSpeed);
    }

    private static void Hold(VirtualPointer p, Component? widget, bool want)
    {
        if (want && widget.IsAlive() && widget!.SceneObject.IsLive && widget.GetComponent<UiRect>() is { } rect)
        {
            Vector2 centre = rect.WorldRect.center;
            if (p.IsDown)
            {
                p.MoveTo(centre);
            }
            else
            {
                p.Press(centre);
            }
        }
        else if (p.IsDown)
        {
            p.Release();
        }
    }

    private void TurnWheel(float aim, float degreesPerSecond)
    {
        if (!wheel.IsAlive() || !wheel!.IsActiveAndEnabled || !wheel.steeringWheel.IsAlive())
        {
            if (finger.IsDown)
            {
                finger.Release();
            }
            fingerStage = 0;
            return;
        }
        Rect r = wheel.steeringWheel!.Rect.WorldRect;
        Vector2 centre = wheel.wheelCenter;
        float outer = 0.42f * MathF.Min(r.width, r.height);
        float inner = MathF.Max(outer - UiSystem.DragThreshold - 3f, wheel.centerDeadZoneRadius + 4f);
        switch (fingerStage)
        {
            case 0:
                if (aim != 0f)
                {
                    fingerAngle = 0f;
                    fingerPos = centre + Direction(fingerAngle) * outer;
                    finger.Press(fingerPos);
                    fingerStage = 1;
                }
                break;
            case 1:
                // The press has been routed: the wheel holds its angle and waits for the drag.
                expectedAngle = wheel.wheelAngle;
                fingerPos = centre + Direction(fingerAngle) * inner;
                finger.MoveTo(fingerPos);
                fingerStage = 2;
                break;
            default:
                if (aim == 0f)
                {
                    finger.Release();
                    fingerStage = 0;
                    break;
                }
                float want = aim * wheel.maxAngle;
                float step = Math.Clamp(want - expectedAngle, -degreesPerSecond * Clock.UnscaledDeltaTime, degreesPerSecond * Clock.UnscaledDeltaTime);
                if (step == 0f)
                {
                    break;
                }
                fingerAngle += step;
                Vector2 next = centre + Direction(fingerAngle) * inner;
                expectedAngle = Math.Clamp(expectedAngle + WheelResponse(centre, fingerPos, next), -wheel.maxAngle, wheel.maxAngle);
                fingerPos = next;
                finger.MoveTo(next);
                break;
        }
    }

    /// <summary>How far the wheel turns when the finger moves from a to b (the wheel's own rule, so crossings are counted as it counts them).</summary>
    private float WheelResponse(Vector2 centre, Vector2 a, Vector2 b)
    {
        if (Vector2.Distance(b, centre) <= wheel!.centerDeadZoneRadius)
        {
            return 0f;
        }
        float change = UpAngle(b - centre) - UpAngle(a - centre);
        return b.X > centre.X ? change : -change;
    }

    private static float UpAngle(Vector2 v)
    {
        float len = v.Length();
        return len < 1e-15f ? 0f : MathF.Acos(Math.Clamp(v.Y / len, -1f, 1f)) * 57.29578f;
    }

    /// <summary>Unit vector at a clockwise angle from up, degrees.</summary>
    private static Vector2 Direction(float degrees)
    {
        float a = degrees * Mathf.DEG_TO_RAD;
        return new Vector2(MathF.Sin(a), MathF.Cos(a));
    }
}
