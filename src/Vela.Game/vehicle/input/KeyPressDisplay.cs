namespace Vela;

/// <summary>
/// Shows on a control template's widgets what the keys and the gamepad are doing: a pedal or an
/// arrow drawn pressed while its key is held, the wheel turned as far as the keys steer. The driver
/// input reads the devices itself; nothing here reaches the car.
/// </summary>
public sealed class KeyPressDisplay : Behaviour
{
    public VehicleMobileInput? input;
    public PedalButton? acceleratorPedal;
    public PedalButton? brakePedal;
    public PedalButton? handbrakePedal;
    public ArrowButton? leftArrow;
    public ArrowButton? rightArrow;
    public SteeringWheel? wheel;

    /// <summary>Smallest steering that lights an arrow, so the eased return does not flicker it.</summary>
    private const float ARROW_SHOWN = 0.05f;

    protected override void OnFrame()
    {
        if (!input.IsAlive())
        {
            return;
        }
        VehicleMobileInput i = input!;
        Show(acceleratorPedal, i.DeviceThrottle > 0f);
        Show(brakePedal, i.DeviceBrake > 0f);
        Show(handbrakePedal, i.DeviceHandbrake > 0f);
        Show(leftArrow, i.DeviceSteer < -ARROW_SHOWN);
        Show(rightArrow, i.DeviceSteer > ARROW_SHOWN);
        if (wheel.IsAlive())
        {
            wheel!.keyAngle = i.DeviceSteer * wheel.maxAngle;
        }
    }

    protected override void OnDisabled()
    {
        Show(acceleratorPedal, false);
        Show(brakePedal, false);
        Show(handbrakePedal, false);
        Show(leftArrow, false);
        Show(rightArrow, false);
        if (wheel.IsAlive())
        {
            wheel!.keyAngle = 0f;
        }
    }

    private static void Show(HoldButton? button, bool held)
    {
        if (button.IsAlive())
        {
            button!.ShowHeld(held);
        }
    }
}
