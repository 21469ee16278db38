namespace Vela;

/// <summary>How the game was asked to start (from the command line).</summary>
public sealed class GameStartOptions
{
    public string? ProfilePath { get; init; }

    public string? Server { get; init; }

    public string? SceneName { get; init; }

    public int? Level { get; init; }

    public bool Headless { get; init; }

    /// <summary>A profile store already being opened (the window host opens it while the window starts).</summary>
    public Func<KeyValueStore>? PreparedProfile { get; init; }

    public string ProfileFile => ProfilePath ?? KeyValueStore.DefaultPath();
}

/// <summary>Start-up and shut-down of the game on any host: profile, content, first scene.</summary>
public static class GameStart
{
    public static GameStartOptions Options { get; private set; } = new();

    /// <summary>Opens the profile, registers the content and loads the first scene; false when the game cannot start.</summary>
    public static bool Begin(GameStartOptions options)
    {
        Options = options;
        if (options.PreparedProfile != null)
        {
            ProfileStore.Adopt(options.PreparedProfile());
        }
        else
        {
            ProfileStore.Open(options.ProfileFile);
        }
        GameContent.Register();
        if (options.SceneName != null)
        {
            if (!Scenes.Contains(options.SceneName))
            {
                Log.Error($"There is no scene called '{options.SceneName}'; known: {string.Join(", ", Scenes.Names)}");
                return false;
            }
            return Scenes.Load(options.SceneName);
        }
        return Scenes.Load(0);
    }

    public static void End() => ProfileStore.Close();
}
