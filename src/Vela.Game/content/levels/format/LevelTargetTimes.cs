namespace Vela.Levels;

/// <summary>
/// A level's three target times in seconds, slowest first. A park always earns one star; meeting the
/// two-star and three-star times earns the others. The one-star time is the pace the level was made for,
/// shown to the player as the first target.
/// </summary>
public sealed record LevelTargetTimes(float One, float Two, float Three)
{
    public const int MAX_STARS = 3;

    /// <summary>Stars for a park in <paramref name="seconds"/>: 1 to 3.</summary>
    public int Stars(float seconds) => seconds <= Three ? 3 : seconds <= Two ? 2 : 1;

    /// <summary>The time that earns star <paramref name="star"/> (1 to 3).</summary>
    public float For(int star) => star switch
    {
        1 => One,
        2 => Two,
        _ => Three,
    };
}
