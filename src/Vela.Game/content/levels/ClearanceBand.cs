namespace Vela.Levels;

/// <summary>Side and end clearance a difficulty asks of every end point, metres each side.</summary>
public readonly record struct ClearanceBand(float MinSide, float MaxSide, float MinEnd)
{
    public static ClearanceBand For(LevelDifficulty difficulty) => difficulty switch
    {
        LevelDifficulty.EASY => new(0.7f, 0.9f, 0.4f),
        LevelDifficulty.MEDIUM => new(0.5f, 0.6f, 0.3f),
        _ => new(0.3f, 0.45f, 0.15f),
    };
}
