using Vela.Engine.Vehicles;

namespace Vela;

/// <summary>
/// The cockpit's cluster: the speed needle sweeps 270 degrees from zero to <see cref="fullScaleSpeed"/>
/// and the lamp of the selected gear (P R N D) is lit. The gear comes from the driver's input that
/// drives this car; without one (a car on show) the car's own drive direction tells R, N or D.
/// </summary>
public class DashboardInstruments : Behaviour
{
    public Transform? needle;

    /// <summary>One lamp a gear, in <see cref="VehicleMobileInput.Transmission"/> order.</summary>
    public SceneObject[] gearLamps = [];

    /// <summary>Speed at the end of the sweep, metres per second.</summary>
    public float fullScaleSpeed = 44f;

    public float sweepDegrees = 270f;

    /// <summary>Seconds between looks for the driver's input while none drives this car.</summary>
    private const float INPUT_LOOK_INTERVAL = 1f;

    private VehiclePhysics? vehicle;
    private VehicleMobileInput? input;
    private const int MAX_INPUT_LOOKS = 3;

    private float nextInputLook;
    private int lookups;
    private int litGear = -1;
    private float shownSpeed;

    /// <summary>The gear whose lamp is lit (a <see cref="VehicleMobileInput.Transmission"/> value), -1 before the first frame.</summary>
    public int LitGear => litGear;

    /// <summary>The needle's turn from its rest, degrees (0 at standstill).</summary>
    public float NeedleDegrees => Math.Clamp(shownSpeed / MathF.Max(fullScaleSpeed, 0.1f), 0f, 1f) * sweepDegrees;

    protected override void OnEnabled()
    {
        vehicle = GetComponentInParent<VehiclePhysics>();
        nextInputLook = 0f;
        lookups = 0;
    }

    protected override void OnFrame()
    {
        if (vehicle == null)
        {
            return;
        }
        if (!input.IsAlive() || input!.target != vehicle)
        {
            input = null;
            // The search walks the scene and allocates: a few looks after the car is driven, then the drive direction alone.
            if (lookups < MAX_INPUT_LOOKS && Clock.UnscaledTime >= nextInputLook)
            {
                lookups++;
                nextInputLook = Clock.UnscaledTime + INPUT_LOOK_INTERVAL;
                VehicleMobileInput? found = SceneObject.FindAnyOfType<VehicleMobileInput>();
                input = found != null && found.target == vehicle ? found : null;
            }
        }
        // A needle has some weight: it follows the speed over about a tenth of a second.
        float speed = MathF.Abs(vehicle.ForwardSpeed);
        shownSpeed += (speed - shownSpeed) * Math.Clamp(Clock.DeltaTime * 10f, 0f, 1f);
        if (needle.IsAlive())
        {
            // Zero sits at the lower left; the sweep runs clockwise as the driver sees it.
            needle!.LocalRotation = Rotations.AngleAxis(135f - NeedleDegrees, Rotations.Forward);
        }
        int gear = input != null
            ? input.TransInput
            : vehicle.GearDirection switch
            {
                > 0 => (int)VehicleMobileInput.Transmission.D,
                < 0 => (int)VehicleMobileInput.Transmission.R,
                _ => (int)VehicleMobileInput.Transmission.N,
            };
        if (gear != litGear)
        {
            litGear = gear;
            for (int i = 0; i < gearLamps.Length; i++)
            {
                if (gearLamps[i].IsAlive())
                {
                    gearLamps[i].SetActive(i == gear);
                }
            }
        }
    }
}
