namespace Vela.Autopilot;

/// <summary>
/// How well the autopilot drives, for a bot opponent: a share of its cruising speed, a pause before
/// each move (seconds, as a driver looks round before pulling away or shifting) and the chance that
/// a move starts with the wheel a little off, which it then corrects (or plans again for). Close to
/// obstacles it makes no mistakes: a bot is slow or clumsy, not reckless.
/// </summary>
public readonly record struct AutopilotSkill(string Name, float SpeedShare, float ReactionSeconds, float MistakeChance, int Seed = 1)
{
    /// <summary>The autopilot at its best: "Show me" and the level check drive like this.</summary>
    public static AutopilotSkill Best => new("best", 1f, 0f, 0f);

    public static AutopilotSkill Easy => new("easy", 0.55f, 1.2f, 0.5f);

    public static AutopilotSkill Medium => new("medium", 0.75f, 0.6f, 0.25f);

    public static AutopilotSkill Hard => new("hard", 0.95f, 0.25f, 0.08f);

    public static IReadOnlyList<AutopilotSkill> Levels => [Easy, Medium, Hard];

    /// <summary>The bot skill called <paramref name="name"/> ("easy", "medium", "hard"); null and logged for another name.</summary>
    public static AutopilotSkill? Named(string name)
    {
        foreach (AutopilotSkill s in Levels)
        {
            if (s.Name == name)
            {
                return s;
            }
        }
        Log.Error($"There is no bot skill '{name}': easy, medium or hard");
        return null;
    }

    /// <summary>Steering share a mistaken move starts with, off the line.</summary>
    public const float MISTAKE_STEER = 0.25f;

    /// <summary>Metres a mistaken move drives with the wheel off before the autopilot notices.</summary>
    public const float MISTAKE_METRES = 1.2f;
}
