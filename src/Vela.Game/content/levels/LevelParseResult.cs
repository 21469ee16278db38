namespace Vela.Levels;

/// <summary>Either a parsed level or the reason it could not be read ("file X: line L: ...").</summary>
public sealed class LevelParseResult
{
    private LevelParseResult(LevelFile? level, string? error)
    {
        Level = level;
        Error = error;
    }

    public LevelFile? Level { get; }

    public string? Error { get; }

    public bool Succeeded => Level != null;

    internal static LevelParseResult Ok(LevelFile level) => new(level, null);

    internal static LevelParseResult Failed(string error) => new(null, error);
}
