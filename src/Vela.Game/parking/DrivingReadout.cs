using System.Globalization;

namespace Vela;

/// <summary>
/// The driving screen's live read-out: the speed, and a line that tells why a car in the bay is not
/// parked yet ("Inside the bay: shift to P to park") or that P was selected short of the bay. The
/// line stays quiet while the level's own parking hint is up.
/// </summary>
public class DrivingReadout : Behaviour
{
    /// <summary>How long "not inside the bay yet" stays after P was selected, seconds.</summary>
    public const float SHORT_OF_BAY_SECONDS = 2.5f;

    private const int SPEEDS = 400;

    public DrivingSession? session;

    public Text? speedText;

    /// <summary>The unit under the speed ("km/h" or "mph").</summary>
    public Text? unitText;

    /// <summary>The card of the status line, shown only while it has something to say.</summary>
    public SceneObject? statusPanel;

    public Text? statusText;

    private static string[]? speedNames;
    private string shiftToPark = "Inside the bay: shift to P to park";
    private int shownSpeed = -1;
    private SceneObject? speedCar;
    private VehiclePhysics? speedPhysics;
    private int lastGear = -1;
    private int shiftToParkVersion = -1;
    private HintDevice shiftToParkDevice;
    private float shortOfBayUntil = -1f;
    private string? toldLine;
    private float toldUntil = -1f;

    /// <summary>Shows <paramref name="line"/> on the status card for a few seconds, over what it would say.</summary>
    public void Tell(string line, float seconds = 5f)
    {
        toldLine = line;
        toldUntil = Clock.UnscaledTime + seconds;
    }

    /// <summary>"12" for a whole speed in the chosen unit, made once for every speed the cars reach.</summary>
    public static string SpeedName(int speed)
    {
        speedNames ??= Enumerable.Range(0, SPEEDS).Select(v => v.ToString(CultureInfo.InvariantCulture)).ToArray();
        return speed >= 0 && speed < SPEEDS ? speedNames[speed] : speed.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnabled()
    {
        // The unit can change only in the menus, never while this screen is up.
        shownSpeed = -1;
        if (unitText.IsAlive())
        {
            unitText!.Value = SpeedUnits.CurrentName;
        }
        NameShiftToPark();
    }

    // The key named follows the device used last and the bindings, which the pause menu can change.
    private void NameShiftToPark()
    {
        shiftToParkDevice = LastDevice.Hint;
        shiftToParkVersion = DriveActions.Version;
        string? key = shiftToParkDevice switch
        {
            HintDevice.TOUCH => null,
            HintDevice.GAMEPAD => DriveActions.PadName(DriveAction.GEAR_P) ?? DriveActions.PadName(DriveAction.GEAR_DOWN),
            _ => DriveActions.KeyName(DriveAction.GEAR_P) ?? DriveActions.KeyName(DriveAction.GEAR_DOWN),
        };
        shiftToPark = key != null
            ? $"Inside the bay: shift to P to park  ({key})"
            : "Inside the bay: shift to P to park";
    }

    protected override void OnFrame()
    {
        if (session == null)
        {
            return;
        }
        ShowSpeed();
        ShowStatus(Clock.UnscaledTime < toldUntil ? toldLine : Status());
    }

    private void ShowSpeed()
    {
        // The car changes only with a level: look its physics up then, not every frame.
        if (!ReferenceEquals(speedCar, session!.Car))
        {
            speedCar = session.Car;
            speedPhysics = speedCar.IsAlive() ? speedCar!.GetComponent<VehiclePhysics>() : null;
        }
        float mps = speedPhysics.IsAlive() ? speedPhysics!.Speed : 0f;
        int speed = (int)MathF.Round(SpeedUnits.FromMetresPerSecond(mps));
        if (speed != shownSpeed && speedText.IsAlive())
        {
            shownSpeed = speed;
            speedText!.Value = SpeedName(speed);
        }
    }

    private string? Status()
    {
        DrivingSession s = session!;
        int gear = s.Gear;
        bool shifted = gear != lastGear;
        lastGear = gear;
        if (!s.Judging || s.Touched || !s.Car.IsAlive() || s.Level is not { CurrentEndPointDetector: { } bay } level || !bay.SceneObject.ActiveInHierarchy)
        {
            return null;
        }
        if (level.parkingHelpIndicator is { ActiveSelf: true })
        {
            return null;
        }
        bool inside = ParkedRule.StandsIn(bay, s.Car!.Transform);
        if (inside)
        {
            shortOfBayUntil = -1f;
            if (gear == (int)VehicleMobileInput.Transmission.P)
            {
                return null;
            }
            if (shiftToParkVersion != DriveActions.Version || shiftToParkDevice != LastDevice.Hint)
            {
                NameShiftToPark();
            }
            return shiftToPark;
        }
        if (shifted && gear == (int)VehicleMobileInput.Transmission.P
            && Vector3.Distance(s.Car.Transform.Position, bay.Transform.Position) < level.updateDistance)
        {
            shortOfBayUntil = Clock.UnscaledTime + SHORT_OF_BAY_SECONDS;
        }
        return Clock.UnscaledTime < shortOfBayUntil && gear == (int)VehicleMobileInput.Transmission.P ? "Not inside the bay yet" : null;
    }

    private void ShowStatus(string? line)
    {
        bool show = line != null;
        if (statusPanel.IsAlive() && statusPanel!.ActiveSelf != show)
        {
            statusPanel.SetActive(show);
        }
        if (show && statusText.IsAlive() && !ReferenceEquals(statusText!.Value, line))
        {
            statusText.Value = line!;
        }
    }
}
