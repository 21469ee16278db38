using Vela.Engine.Vehicles;

namespace Vela;

/// <summary>
/// The driver's seat: it takes the steering of the active input mode, the pedal values the on-screen
/// pedals set and the keyboard and first gamepad (bound in <see cref="KeyBindings"/>), applies the
/// gear selector and writes steering, throttle, brake and handbrake into the car. It never moves the
/// car itself. A pedal key presses its pedal gradually while held, so a tap doses a little; the
/// precision key caps the drive at walking pace; the gear tells the car which way it creeps.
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

    /// <summary>Seconds a held accelerator key takes to press the pedal fully, so a tap gives a little and a hold gives all.</summary>
    public float throttleRiseSeconds = 0.5f;

    /// <summary>Seconds a held brake key takes to press the pedal fully at parking speed.</summary>
    public float brakeRiseSeconds = 0.35f;

    /// <summary>From this speed up (metres per second) the brake key bites at once, so a stop from speed is as short as ever; below it, down to half of it, the ramp returns.</summary>
    public float instantBrakeSpeed = 5f;

    /// <summary>Seconds a released key takes to let its pedal up fully.</summary>
    public float pedalFallSeconds = 0.1f;

    /// <summary>Drive speed while the precision key is held, metres per second (walking pace).</summary>
    public float precisionSpeed = 1.4f;

    private Action? onPolled;
    private float modeSteer;
    private float keySteer;
    private float keyThrottle;
    private float keyBrake;

    /// <summary>Accelerator pedal, 0..1; written by the pedal controls.</summary>
    public float ThrottleInput { private get; set; }

    /// <summary>Brake pedal, 0..1.</summary>
    public float BrakeInput { private get; set; }

    /// <summary>Handbrake, 0..1.</summary>
    public float HandbrakeInput { private get; set; }

    /// <summary>The gear selector position (a <see cref="Transmission"/> value); changed through <see cref="setCurrentTransmissionMode"/>.</summary>
    public int TransInput { get; private set; }

    public InputMode? currentInput;

    /// <summary>The accelerator as the keys (ramping while held) and the gamepad trigger press it this frame, 0..1.</summary>
    public float DeviceThrottle { get; private set; }

    /// <summary>The brake as the keys (ramping while held) and the gamepad trigger press it this frame, 0..1.</summary>
    public float DeviceBrake { get; private set; }

    /// <summary>An accelerator key or the trigger is held now (the pedal may still be on its way up or down).</summary>
    public bool ThrottleHeld { get; private set; }

    /// <summary>A brake key or the trigger is held now.</summary>
    public bool BrakeHeld { get; private set; }

    /// <summary>The precision key is held: the drive is capped at <see cref="precisionSpeed"/>.</summary>
    public bool Precise { get; private set; }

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
        keySteer = keyThrottle = keyBrake = 0f;
        Precise = ThrottleHeld = BrakeHeld = false;
    }

    protected override void OnFirstFrame() => TransInput = (int)Transmission.P;

    protected override void OnFrame() => UpdateInput();

    /// <summary>Selects a gear and applies it at once, so the car sees it in this frame.</summary>
    public void setCurrentTransmissionMode(int mode)
    {
        TransInput = mode;
        UpdateInput();
    }

    /// <summary>Writes the input mode's values into the car now, for a driver that works the controls on the fixed step (the autopilot).</summary>
    public void ApplyNow() => UpdateInput();

    /// <summary>Releases the pedals; the gear and the car stay.</summary>
    public void Reset()
    {
        ThrottleInput = 0f;
        BrakeInput = 0f;
        HandbrakeInput = 0f;
        keyThrottle = keyBrake = 0f;
        DeviceThrottle = DeviceBrake = 0f;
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
        float dt = Clock.DeltaTime;
        bool throttleKey = Keys.AnyHeld(b.accelerator) || (pad && state.IsHeld(b.padAccelerator));
        bool brakeKey = Keys.AnyHeld(b.brake) || (pad && state.IsHeld(b.padBrake));
        // The foot that goes to the brake has left the accelerator: that pedal is up at once.
        keyThrottle = brakeKey && !throttleKey ? 0f : Ramp(keyThrottle, throttleKey, throttleRiseSeconds, dt);
        float speed = target.IsAlive() ? MathF.Abs(target!.ForwardSpeed) : 0f;
        float brakeRise = brakeRiseSeconds * (1f - Mathf.Clamp01((speed - instantBrakeSpeed / 2f) / (instantBrakeSpeed / 2f)));
        keyBrake = Ramp(keyBrake, brakeKey, brakeRise, dt);
        float padThrottle = pad ? Trigger(state.RightTrigger, b.triggerThreshold) : 0f;
        float padBrake = pad ? Trigger(state.LeftTrigger, b.triggerThreshold) : 0f;
        DeviceThrottle = MathF.Max(keyThrottle, padThrottle);
        DeviceBrake = MathF.Max(keyBrake, padBrake);
        ThrottleHeld = throttleKey || padThrottle > 0f;
        BrakeHeld = brakeKey || padBrake > 0f;
        Precise = Keys.AnyHeld(b.precision) || (pad && state.IsHeld(b.padPrecision));
        DeviceHandbrake = Keys.AnyHeld(b.handbrake) || (pad && state.IsHeld(b.padHandbrake)) ? 1f : 0f;

        bool right = Keys.AnyHeld(b.right) || (pad && state.IsHeld(b.padRight));
        bool left = Keys.AnyHeld(b.left) || (pad && state.IsHeld(b.padLeft));
        float aim = (right ? 1f : 0f) - (left ? 1f : 0f);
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

    /// <summary>A key's pedal one frame on: up over <paramref name="riseSeconds"/> while held, down over <see cref="pedalFallSeconds"/> once let go.</summary>
    private float Ramp(float pedal, bool held, float riseSeconds, float dt)
    {
        if (held)
        {
            return riseSeconds > 0f ? MathF.Min(1f, pedal + dt / riseSeconds) : 1f;
        }
        return pedalFallSeconds > 0f ? MathF.Max(0f, pedal - dt / pedalFallSeconds) : 0f;
    }

    /// <summary>A trigger stays analogue: nothing below the dead zone, then 0..1 over the rest of its travel.</summary>
    private static float Trigger(float value, float deadZone)
    {
        if (!float.IsFinite(value) || value < deadZone)
        {
            return 0f;
        }
        return deadZone < 1f ? Math.Clamp((value - deadZone) / (1f - deadZone), 0f, 1f) : 1f;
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
        car.GearDirection = TransInput switch
        {
            (int)Transmission.D => 1,
            (int)Transmission.R => -1,
            _ => 0,
        };
        car.CreepEnabled = GameSettings.Creep;
        car.DriveSpeedLimit = Precise ? precisionSpeed : float.PositiveInfinity;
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
