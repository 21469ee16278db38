using Vela.Engine.Vehicles;

namespace Vela;

/// <summary>
/// The driver's seat: it takes the steering of the active input mode, the pedal values the on-screen
/// pedals set and the keyboard and first gamepad (bound in <see cref="KeyBindings"/>), applies the
/// gear selector and writes steering, throttle, brake and handbrake into the car. It never moves the
/// car itself.
/// </summary>
/// <remarks>
/// The keys are read the moment the devices are polled, at the start of the frame, and written into
/// the car there, so the fixed steps of that same frame already see them. The on-screen widgets are
/// routed later in the frame; their values reach the car in the per-frame update, before the next
/// frame's fixed steps, as before.
/// </remarks>
public class VehicleMobileInput : Behaviour
{
    /// <summary>Gear selector positions, passed as integers.</summary>
    public enum Transmission
    {
        P = 0,
        R = 1,
        N = 2,
        D = 3,
    }

    public VehiclePhysics? target;
    public EditorInputMode editorInput = new();
    public AcceleromenerInputMode accelerometerInput = new();
    public WheelInputMode wheelInput = new();
    public ArrowsInputMode arrowsInput = new();

    private Action? onPolled;
    private float modeSteer;
    private float keySteer;

    /// <summary>Accelerator pedal, 0..1; written by the pedal controls.</summary>
    public float ThrottleInput { private get; set; }

    /// <summary>Brake pedal, 0..1.</summary>
    public float BrakeInput { private get; set; }

    /// <summary>Handbrake, 0..1.</summary>
    public float HandbrakeInput { private get; set; }

    /// <summary>The gear selector position (a <see cref="Transmission"/> value); changed through <see cref="setCurrentTransmissionMode"/>.</summary>
    public int TransInput { get; private set; }

    public InputMode? currentInput;

    /// <summary>The accelerator as the keys and the gamepad hold it this frame, 0 or 1.</summary>
    public float DeviceThrottle { get; private set; }

    /// <summary>The brake as the keys and the gamepad hold it this frame, 0 or 1.</summary>
    public float DeviceBrake { get; private set; }

    /// <summary>The handbrake as the keys and the gamepad hold it this frame, 0 or 1.</summary>
    public float DeviceHandbrake { get; private set; }

    /// <summary>Steering from the keys (eased like the keyboard mode) or the left stick, −1..+1.</summary>
    public float DeviceSteer { get; private set; }

    protected override void OnEnabled()
    {
        if (!target.IsAlive())
        {
            target = SceneObject.FindAnyOfType<VehiclePhysics>();
        }
        currentInput = PlayerInfo.SelectedControlType switch
        {
            PlayerInfo.ControlType.ARROWS_RIGHT or PlayerInfo.ControlType.ARROWS_LEFT => arrowsInput,
            PlayerInfo.ControlType.VISUAL_WHEEL_RIGHT or PlayerInfo.ControlType.VISUAL_WHEEL_LEFT => wheelInput,
            _ => accelerometerInput,
        };
        onPolled ??= OnDevicesPolled;
        InputSystem.Polled += onPolled;
        KeyBindings.DriverTakesKeys();
    }

    protected override void OnDisabled()
    {
        if (onPolled != null)
        {
            InputSystem.Polled -= onPolled;
        }
        KeyBindings.DriverLeavesKeys();
        DeviceThrottle = DeviceBrake = DeviceHandbrake = DeviceSteer = 0f;
        keySteer = 0f;
    }

    protected override void OnFirstFrame() => TransInput = (int)Transmission.P;

    protected override void OnFrame() => UpdateInput();

    /// <summary>Selects a gear and applies it at once, so the car sees it in this frame.</summary>
    public void setCurrentTransmissionMode(int mode)
    {
        TransInput = mode;
        UpdateInput();
    }

    /// <summary>Releases the pedals; the gear and the car stay.</summary>
    public void Reset()
    {
        ThrottleInput = 0f;
        BrakeInput = 0f;
        HandbrakeInput = 0f;
    }

    /// <summary>Frame start: the keys and the gamepad, straight into the car before this frame's fixed steps.</summary>
    private void OnDevicesPolled()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        ReadDevices();
        Apply();
    }

    private void ReadDevices()
    {
        KeyBindings b = KeyBindings.Current;
        bool pad = Gamepads.IsConnected(0);
        GamepadState state = Gamepads.State(0);
        DeviceThrottle = Keys.AnyHeld(b.accelerator) || (pad && state.RightTrigger >= b.triggerThreshold) ? 1f : 0f;
        DeviceBrake = Keys.AnyHeld(b.brake) || (pad && state.LeftTrigger >= b.triggerThreshold) ? 1f : 0f;
        DeviceHandbrake = Keys.AnyHeld(b.handbrake) || (pad && state.IsHeld(b.padHandbrake)) ? 1f : 0f;

        float aim = (Keys.AnyHeld(b.right) ? 1f : 0f) - (Keys.AnyHeld(b.left) ? 1f : 0f);
        if (aim == 0f && pad && MathF.Abs(state.LeftStick.X) > b.stickDeadZone)
        {
            // The stick is analogue already: it steers as held, and the keys ease on from there.
            keySteer = Math.Clamp(state.LeftStick.X, -1f, 1f);
        }
        else
        {
            keySteer = Mathf.Lerp(keySteer, aim, editorInput.steerSpeed);
        }
        DeviceSteer = keySteer;
    }

    /// <summary>The per-frame update: the mode's steering (once), its own pedals if it has them, then the car.</summary>
    private void UpdateInput()
    {
        if (!target.IsAlive())
        {
            return;
        }
        InputMode? mode = currentInput;
        if (mode != null && mode.UsesEngine())
        {
            ThrottleInput = mode.GetAcceleratorInput();
            BrakeInput = mode.GetBrakeInput();
            HandbrakeInput = mode.GetHandbrakeInput();
        }
        modeSteer = mode?.GetSteerInput() ?? 0f;
        Apply();
    }

    private void Apply()
    {
        if (!target.IsAlive())
        {
            return;
        }
        VehiclePhysics car = target!;
        // A pedal pressed on screen or by a key presses it; the stronger of the two counts.
        float throttle = MathF.Max(ThrottleInput, DeviceThrottle);
        float brake = MathF.Max(BrakeInput, DeviceBrake);
        switch (TransInput)
        {
            case (int)Transmission.P:
                car.ThrottleInput = 0f;
                car.BrakeInput = 1f;
                break;
            case (int)Transmission.R:
                car.ThrottleInput = -throttle;
                car.BrakeInput = brake;
                break;
            case (int)Transmission.N:
                car.ThrottleInput = 0f;
                car.BrakeInput = brake;
                break;
            case (int)Transmission.D:
                car.ThrottleInput = throttle;
                car.BrakeInput = brake;
                break;
        }
        car.SteerInput = Steering();
        car.HandbrakeInput = MathF.Max(HandbrakeInput, DeviceHandbrake);
    }

    /// <summary>A widget under a finger steers alone; otherwise the keys and the mode, whichever turns further.</summary>
    private float Steering()
    {
        if (SteeringWidgetHeld() || MathF.Abs(modeSteer) >= MathF.Abs(DeviceSteer))
        {
            return modeSteer;
        }
        return DeviceSteer;
    }

    private bool SteeringWidgetHeld()
    {
        if (currentInput == arrowsInput && arrowsInput.arrowsInput.IsAlive())
        {
            ArrowsInput a = arrowsInput.arrowsInput!;
            return a.RightSteering != 0f || a.LeftSteering != 0f;
        }
        if (currentInput == wheelInput && wheelInput.wheel.IsAlive())
        {
            return wheelInput.wheel!.isPressed();
        }
        return false;
    }
}
