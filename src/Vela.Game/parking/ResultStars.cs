using System.Globalization;

namespace Vela;

/// <summary>
/// The level-complete panel's stars, best time and next target, from the controller's last result,
/// each time the panel is shown.
/// </summary>
public class ResultStars : Behaviour
{
    public static readonly Color EARNED = Palette.AMBER;
    public static readonly Color OPEN = new(1f, 1f, 1f, 0.16f);

    public GameController? game;

    /// <summary>One picture a star, the first star first.</summary>
    public RawImage?[] stars = [];

    public Text? bestText;

    /// <summary>What the next star needs, or that every star is in.</summary>
    public Text? targetText;

    /// <summary>The stars shown; 0 before a result.</summary>
    public int Shown { get; private set; }

    protected override void OnEnabled()
    {
        LevelResult? r = game.IsAlive() ? game!.LastResult : null;
        Shown = r?.Stars ?? 0;
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i].IsAlive())
            {
                stars[i]!.Color = i < Shown ? EARNED : OPEN;
            }
        }
        if (bestText.IsAlive())
        {
            bestText!.Value = r == null ? string.Empty : BestLine(r);
        }
        if (targetText.IsAlive())
        {
            targetText!.Value = r == null ? string.Empty : TargetLine(r);
        }
    }

    /// <summary>"New best time!" when this park beat an earlier one, else "Best  42.500 sec".</summary>
    public static string BestLine(LevelResult r) =>
        r.BeatBest ? "New best time!"
        : r.BestSeconds is float best ? "Best  " + TimeFormat.Result(best)
        : string.Empty;

    /// <summary>"2 stars in 30 s or less" for the next star, or that all three are in.</summary>
    public static string TargetLine(LevelResult r)
    {
        if (r.Targets == null)
        {
            return string.Empty;
        }
        if (r.Stars >= Levels.LevelTargetTimes.MAX_STARS)
        {
            return "All three stars";
        }
        int next = r.Stars + 1;
        return string.Create(CultureInfo.InvariantCulture, $"{next} stars in {r.Targets.For(next):0.#} s or less");
    }
}
