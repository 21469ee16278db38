using System.Globalization;

namespace Vela;

/// <summary>
/// Keeps the level card up to date: the level's name and kind when a level is loaded, the running
/// clock (a tenth of a second at a time), and the tutorial hints' texts from the level. The driving
/// controls are shown with the driving screen and hidden with it.
/// </summary>
public class GameHudStatus : Behaviour
{
    public GameController? game;
    public Text? title;
    public Text? detail;
    public Text? clock;
    public Text? driveHint;
    public Text? parkingHint;

    /// <summary>Tenths of a second the clock keeps ready-made texts for (ten minutes); past that it formats each change.</summary>
    public const int CACHED_TENTHS = 6000;

    // The clock's texts, made once: a level's clock would otherwise make a string ten times a second.
    private static string[]? clockTexts;

    private LevelController? shown;
    private int shownTenths = -1;

    /// <summary>"Level 3 · Supermarket Row" (or just the number when the level has no name).</summary>
    public static string TitleOf(LevelController? level, int index)
    {
        string name = level.IsAlive() && level!.GetComponent<LevelInfo>() is { displayName.Length: > 0 } info ? info.displayName : string.Empty;
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        return name.Length > 0 ? $"Level {number} · {name}" : $"Level {number}";
    }

    /// <summary>The running clock: "0:07.4", "1:15.0".</summary>
    public static string FormatClock(float seconds)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f;
        }
        return ClockText((int)(seconds * 10f));
    }

    private static string ClockText(int tenths)
    {
        if (tenths < CACHED_TENTHS)
        {
            clockTexts ??= new string[CACHED_TENTHS];
            return clockTexts[tenths] ??= FormatTenths(tenths);
        }
        return FormatTenths(tenths);
    }

    private static string FormatTenths(int tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");

    /// <summary>Makes every cached clock text now, at a level's start, so the running clock allocates nothing.</summary>
    private static void PrepareClockTexts()
    {
        if (clockTexts?[CACHED_TENTHS - 1] != null)
        {
            return;
        }
        for (int t = 0; t < CACHED_TENTHS; t++)
        {
            ClockText(t);
        }
    }

    protected override void OnFrame()
    {
        if (!game.IsAlive())
        {
            return;
        }
        // The driving controls go with the driving screen: no pedals under a result panel.
        if (game!.container.IsAlive() && game.gameLevelContainer.IsAlive() && game.container!.ActiveSelf != game.gameLevelContainer!.ActiveSelf)
        {
            game.container.SetActive(game.gameLevelContainer.ActiveSelf);
        }
        LevelController? level = game.levelController;
        if (level != shown)
        {
            shown = level;
            Describe(level);
        }
        if (!level.IsAlive() || !clock.IsAlive() || game.LevelFinished)
        {
            return;
        }
        int tenths = (int)((Clock.RealTimeSinceStartup - level!.TimeSinceStart) * 10f);
        // While paused the start moment moves on with real time, so the clock stands still.
        if (tenths != shownTenths && Clock.TimeScale > 0f)
        {
            shownTenths = tenths;
            clock!.Value = FormatClock(tenths / 10f);
        }
    }

    private void Describe(LevelController? level)
    {
        PrepareClockTexts();
        LevelInfo? info = level.IsAlive() ? level!.GetComponent<LevelInfo>() : null;
        if (title.IsAlive())
        {
            title!.Value = TitleOf(level, game!.CurrentLevelIndex);
        }
        if (detail.IsAlive())
        {
            string kind = info == null ? string.Empty : info.difficulty.ToUpperInvariant();
            string time = info is { night: true } ? "NIGHT" : "DAY";
            int stages = level.IsAlive() ? level!.TotalStages : 0;
            detail!.Value = $"{kind}  ·  {time}  ·  {stages} {(stages == 1 ? "STAGE" : "STAGES")}";
        }
        if (driveHint.IsAlive())
        {
            driveHint!.Value = info is { driveHint.Length: > 0 } ? info.driveHint : "Select D and drive to the marked bay.";
        }
        if (parkingHint.IsAlive())
        {
            parkingHint!.Value = info is { parkingHint.Length: > 0 } ? info.parkingHint : "Stop inside the lines and select P.";
        }
        shownTenths = -1;
    }
}
