/*
 * Redraws the row by polling. SetCar only stores the car and its CarGUI, and the next OnFrame
 * derives icon and text from them, or shows noCar and no text once the car is gone. SetIcon and
 * SetMessage write only a changed value.
 */
using System.Globalization;

namespace Vela;

/// <summary>One row of the player panels: the car's icon and its player's nickname, with the race time on the end panel.</summary>
public class CarPanelGUI : Behaviour
{
    public CarRaceControl? car;

    public CarGUI? carGUI;

    public Image? playerIcon;

    public Sprite? noCar;

    public Text? playerMessage;

    public bool showTime;

    private string shownName = string.Empty;
    /// <summary>
    /// NaN differs from every number, so the first timed frame builds the text even for an empty
    /// name.
    /// </summary>
    private float shownTime = float.NaN;

    public void SetCar(CarRaceControl? car)
    {
        this.car = car;
        carGUI = car != null ? car.GetComponent<CarGUI>() : null;
    }

    protected override void OnFrame()
    {
        if (!car.IsAlive())
        {
            SetIcon(noCar);
            SetMessage(string.Empty);
            shownName = string.Empty;
            return;
        }
        SetIcon(carGUI.IsAlive() ? carGUI!.GetIcon() : noCar);
        string name = car!.OwnerName;
        if (showTime)
        {
            // Comparing references is cheap and skips formatting while nothing changed; an equal
            // name in a new string merely rebuilds the text, which SetMessage then finds
            // unchanged.
            if (!ReferenceEquals(name, shownName) || car.raceTime != shownTime)
            {
                shownName = name;
                shownTime = car.raceTime;
                SetMessage(name + " - " + FormatTime(car.raceTime));
            }
        }
        else
        {
            SetMessage(name);
        }
    }

    /// <summary>Minutes, seconds and thousandths as "00:00:000" (75.25 s is 01:15:250).</summary>
    public static string FormatTime(float time)
    {
        // Each part is floored, so 59.9996 s reads 00:59:999 and never shows 60 seconds; from 6000
        // s the minutes widen to three digits.
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        int thousandths = (int)MathF.Floor(time * 1000f % 1000f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture) + ":"
            + thousandths.ToString("000", CultureInfo.InvariantCulture);
    }

    private void SetIcon(Sprite? sprite)
    {
        if (playerIcon.IsAlive() && playerIcon!.Sprite != sprite)
        {
            playerIcon.Sprite = sprite;
        }
    }

    private void SetMessage(string value)
    {
        if (playerMessage.IsAlive() && !string.Equals(playerMessage!.Value, value, StringComparison.Ordinal))
        {
            playerMessage.Value = value;
        }
    }
}
