/*
 * Polls the garage for the car on show and fills four optional labels from the car catalogue and
 * the profile. Each frame compares the car index, and less often the progress, with the values
 * last shown; the labels are rewritten only when one of them differs. A label that is not alive is
 * skipped without holding up the others.
 */
using System.Globalization;

namespace Vela;

/// <summary>The garage's read-out of the car on show: name, position, figures and the player's progress.</summary>
public sealed class GarageCarInfo : Behaviour
{
    public GarageController? garage;
    public Text? title;
    public Text? caption;
    public Text? figures;
    public Text? progress;

    private int shownIndex = -1;
    private int shownReached = -1;
    /// <summary>
    /// Starts at the maximum so the first check passes the half-second gate, whatever the index is.
    /// </summary>
    private float sinceCheck = float.MaxValue;

    protected override void OnFrame()
    {
        if (!garage.IsAlive())
        {
            return;
        }
        int index = garage!.CurrentCarIndex;
        // The profile is read from its file on every access: the progress is looked at twice a second.
        sinceCheck += Clock.UnscaledDeltaTime;
        // A new car gets through at once; only the same car waits for the timer, so browsing shows
        // no delay.
        if (index == shownIndex && sinceCheck < 0.5f)
        {
            return;
        }
        sinceCheck = 0f;
        int reached = PlayerInfo.LevelReached;
        if (index == shownIndex && reached == shownReached)
        {
            return;
        }
        shownIndex = index;
        shownReached = reached;
        // An index outside the array gives no car, which blanks the title and figures instead of
        // throwing. A car without a catalogue sheet blanks only the figures.
        SceneObject? car = index >= 0 && index < garage.cars.Length ? garage.cars[index] : null;
        CarSheet? sheet = car == null ? null : CarCatalogue.Find(car.Name);
        if (title.IsAlive())
        {
            title!.Value = car == null ? "" : CarCatalogue.DisplayName(car.Name);
        }
        if (caption.IsAlive())
        {
            // The index counts from zero, so index 0 of 5 cars reads "CAR 1 OF 5".
            caption!.Value = "CAR " + (index + 1).ToString(CultureInfo.InvariantCulture) + " OF " + garage.cars.Length.ToString(CultureInfo.InvariantCulture)
                + (garage.IsCurrentCarAvailable ? "" : "  ·  LOCKED");
            caption.Color = garage.IsCurrentCarAvailable ? MenuTheme.ACCENT : MenuTheme.AMBER;
        }
        if (figures.IsAlive())
        {
            figures!.Value = sheet == null ? "" : string.Format(CultureInfo.InvariantCulture,
                "Top speed   {0}\nLength   {1:0.00} m\nWeight   {2:0} kg\nDrive   {3}",
                SpeedUnits.Format(sheet.TopSpeed), sheet.Length, sheet.Mass, DriveName(sheet.Drive));
        }
        if (progress.IsAlive())
        {
            progress!.Value = (reached == 1 ? "1 level" : reached.ToString(CultureInfo.InvariantCulture) + " levels") + " completed";
        }
    }

    private static string DriveName(DriveWheels drive) => drive switch
    {
        DriveWheels.FRONT => "front wheels",
        DriveWheels.REAR => "rear wheels",
        _ => "all wheels",
    };
}
