/*
 * Rewrites one label each frame with the wheel's input, angle and held state, and does nothing
 * unless both label and wheel are alive. Numbers use the invariant culture, so the decimal
 * separator stays a point.
 */
using System.Globalization;

namespace Vela;

/// <summary>A read-out of the on-screen steering wheel for tuning it.</summary>
public class DebugInfo : Behaviour
{
    public Text? debugText;

    public SteeringWheel? steeringWheelController;

    protected override void OnFrame()
    {
        if (!debugText.IsAlive() || !steeringWheelController.IsAlive())
        {
            return;
        }
        SteeringWheel wheel = steeringWheelController!;
        debugText!.Value = "Input value: " + wheel.GetInput().ToString(CultureInfo.InvariantCulture)
            + " Angle value: " + wheel.GetAngle().ToString(CultureInfo.InvariantCulture)
            + " Pressed: " + (wheel.isHold ? "True" : "False");
    }
}
