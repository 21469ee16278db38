namespace Vela;

/// <summary>How the game was asked to start (from the command line).</summary>
public sealed class GameStartOptions
{
    public string? ProfilePath { get; init; }

    public string? Server { get; init; }

    public string? SceneName { get; init; }

    public int? Level { get; init; }

    public bool Headless { get; init; }

    /// <summary>Play as a bot opponent of this skill (easy, medium, hard) in <see cref="BotRoom"/>, instead of a player.</summary>
    public string? Bot { get; init; }

    public string? BotRoom { get; init; }

    /// <summary>The window size or mode was given on the command line: it wins over the stored one.</summary>
    public bool WindowFromCommandLine { get; init; }

    /// <summary>A profile store already being opened (the window host opens it while the window starts).</summary>
    public Func<KeyValueStore>? PreparedProfile { get; init; }

    public string ProfileFile => ProfilePath ?? KeyValueStore.DefaultPath();
}
