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
        if (!(t > 0f))
        {
            t = 0f;
        }
        if (t < 60f)
        {
            int hundredths = (int)MathF.Round(t * 100f);
            if (hundredths < 6000)
            {
                raceSeconds ??= new string[6000];
                return raceSeconds[hundredths] ??= string.Format(CultureInfo.InvariantCulture, "{0:0.00}", hundredths / 100f);
            }
        }
        // Rounded to the tenth first, so 119.96 s reads 2:00.0, not 1:60.0.
        int tenths = (int)MathF.Round(t * 10f);
        if (tenths < CACHED_TENTHS)
        {
            raceMinutes ??= new string[CACHED_TENTHS];
            return raceMinutes[tenths] ??= FormatTenths(tenths);
        }
        return FormatTenths(tenths);
    }

    /// <summary>Makes the race timer's texts now (before the countdown), so the running timer allocates nothing.</summary>
    public static void PrepareRaceTimer()
    {
        if (raceMinutes?[CACHED_TENTHS - 1] != null)
        {
            return;
        }
        for (int h = 0; h < 6000; h++)
        {
            RaceTimer(h / 100f);
        }
        for (int t = 600; t < CACHED_TENTHS; t++)
        {
            RaceTimer(t / 10f);
        }
    }

    private static string[]? raceSeconds;
    private static string[]? raceMinutes;

    /// <summary>Tenths of a second whose clock texts are made once: the first ten minutes of a level.</summary>
    public const int CACHED_TENTHS = 6000;

    // The clock's texts, made once: a level's clock would otherwise make a string ten times a second.
    private static string[]? clockTexts;

    /// <summary>The level clock: "0:07.4", "1:15.0"; a negative or unknown time shows as zero.</summary>
    public static string Clock(float seconds)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f;
        }
        return ClockTenths((int)(seconds * 10f));
    }

    public static string ClockTenths(int tenths)
    {
        if (tenths < 0)
        {
            tenths = 0;
        }
        if (tenths < CACHED_TENTHS)
        {
            clockTexts ??= new string[CACHED_TENTHS];
            return clockTexts[tenths] ??= FormatTenths(tenths);
        }
        return FormatTenths(tenths);
    }

    /// <summary>Makes every cached clock text now (at a level's start), so the running clock allocates nothing.</summary>
    public static void PrepareClock()
    {
        if (clockTexts?[CACHED_TENTHS - 1] != null)
        {
            return;
        }
        for (int t = 0; t < CACHED_TENTHS; t++)
        {
            ClockTenths(t);
        }
    }

    private static string FormatTenths(int tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
}
