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
    private LevelController? shown;
    private int shownTenths = -1;

    /// <summary>"Level 3 · Supermarket Row" (or just the number when the level has no name).</summary>
    public static string TitleOf(LevelController? level, int index)
    {
        string name = level.IsAlive() && level!.GetComponent<LevelInfo>() is { displayName.Length: > 0 } info ? info.displayName : string.Empty;
        string number = (index + 1).ToString(CultureInfo.InvariantCulture);
        return name.Length > 0 ? $"Level {number} · {name}" : $"Level {number}";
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
            clock!.Value = TimeFormat.ClockTenths(tenths);
        }
    }

    private void Describe(LevelController? level)
    {
        TimeFormat.PrepareClock();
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
        ShowHint(driveHint, info is { driveHint.Length: > 0 } ? info.driveHint : "{gear:D} and drive to the marked bay.");
        ShowHint(parkingHint, info is { parkingHint.Length: > 0 } ? info.parkingHint : "Stop inside the lines and {gear:P}.");
        shownTenths = -1;
    }

    /// <summary>A hint in the words of the device used last; its gear marks name the player's keys or buttons.</summary>
    private static void ShowHint(Text? label, string text)
    {
        if (!label.IsAlive())
        {
            return;
        }
        DeviceText words = label!.GetComponent<DeviceText>() ?? label.SceneObject.AddComponent<DeviceText>();
        words.label = label;
        words.text = device => DeviceWords.Expand(text, device);
        words.Refresh();
    }
}
