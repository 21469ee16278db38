using System.Globalization;

namespace Vela;

/// <summary>Every way the game writes a duration, in one place.</summary>
public static class TimeFormat
{
    /// <summary>A result: "42.500 sec" under a minute, "1 min 15.5 sec" from a minute on.</summary>
    public static string Result(float t)
    {
        int minutes = (int)(t / 60f);
        return minutes < 1
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.000} sec", t)
            : string.Format(CultureInfo.InvariantCulture, "{0} min {1:0.0} sec", minutes, t % 60f);
    }

    /// <summary>The race timer: "59.99" below a minute, "1:15.5" from a minute on, "1:01.4" with the seconds in two digits.</summary>
    public static string RaceTimer(float t)
    {
        if (t < 60f)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:0.00}", t);
        }
        // Rounded to the tenth first, so 119.96 s reads 2:00.0, not 1:60.0.
        int tenths = (int)MathF.Round(t * 10f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }

    /// <summary>The level clock: "0:00.0"; a negative or unknown time shows as zero.</summary>
    public static string Clock(float seconds)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f;
        }
        int tenths = (int)(seconds * 10f);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}.{2}", tenths / 600, tenths / 10 % 60, tenths % 10);
    }
}
