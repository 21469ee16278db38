using Vela.Engine.Vehicles;

namespace Vela;

/// <summary>
/// The driver's seat: every frame it takes the steering of the active input mode and the pedal
/// values the on-screen pedals set, applies the gear selector and writes steering, throttle, brake
/// and handbrake into the car. It never moves the car itself.
/// </summary>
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

    /// <summary>Accelerator pedal, 0..1; written by the pedal controls.</summary>
    public float ThrottleInput { private get; set; }

    /// <summary>Brake pedal, 0..1.</summary>
    public float BrakeInput { private get; set; }

    /// <summary>Handbrake, 0..1.</summary>
    public float HandbrakeInput { private get; set; }

    /// <summary>The gear selector position (a <see cref="Transmission"/> value); changed through <see cref="setCurrentTransmissionMode"/>.</summary>
    public int TransInput { get; private set; }

    public InputMode? currentInput;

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

    private void UpdateInput()
    {
        if (!target.IsAlive())
        {
            return;
        }
        VehiclePhysics car = target!;
        InputMode? mode = currentInput;
        if (mode != null && mode.UsesEngine())
        {
            ThrottleInput = mode.GetAcceleratorInput();
            BrakeInput = mode.GetBrakeInput();
            HandbrakeInput = mode.GetHandbrakeInput();
        }
        switch (TransInput)
        {
            case (int)Transmission.P:
                car.ThrottleInput = 0f;
                car.BrakeInput = 1f;
                break;
            case (int)Transmission.R:
                car.ThrottleInput = -ThrottleInput;
                car.BrakeInput = BrakeInput;
                break;
            case (int)Transmission.N:
                car.ThrottleInput = 0f;
                car.BrakeInput = BrakeInput;
                break;
            case (int)Transmission.D:
                car.ThrottleInput = ThrottleInput;
                car.BrakeInput = BrakeInput;
                break;
        }
        car.SteerInput = mode?.GetSteerInput() ?? 0f;
        car.HandbrakeInput = HandbrakeInput;
    }
}
