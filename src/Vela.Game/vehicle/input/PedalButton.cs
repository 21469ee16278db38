namespace Vela;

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
