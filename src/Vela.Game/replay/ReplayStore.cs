using System.Globalization;

namespace Vela;

/// <summary>
/// Where recordings live: a "replays" folder beside the profile, holding the best parked run of each
/// level ("level-07-best.vrec") and the last <see cref="KEEP_RECENT"/> other runs of each level
/// ("level-07-recent-3.vrec", oldest pruned). A profile kept in memory keeps its runs in memory.
/// A file that cannot be written is logged and the game goes on.
/// </summary>
public static class ReplayStore
{
    public const int KEEP_RECENT = 5;

    public const string EXTENSION = ".vrec";

    private static readonly Dictionary<string, byte[]> memory = new(StringComparer.Ordinal);

    static ReplayStore()
    {
        Vela.Engine.Hosting.EngineReset.Register(static () =>
        {
            memory.Clear();
            FolderOverride = null;
        });
    }

    /// <summary>A folder of a test's or a tool's choosing instead of the profile's.</summary>
    public static string? FolderOverride { get; set; }

    /// <summary>The folder, or null while the profile is in memory.</summary>
    public static string? Folder
    {
        get
        {
            if (FolderOverride != null)
            {
                return FolderOverride;
            }
            string? profile = ProfileStore.Current.FilePath;
            return profile == null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(profile))!, "replays");
        }
    }

    public static string BestName(int level) => $"level-{(level + 1).ToString("00", CultureInfo.InvariantCulture)}-best{EXTENSION}";

    private static string RecentName(int level, int n) =>
        $"level-{(level + 1).ToString("00", CultureInfo.InvariantCulture)}-recent-{n.ToString(CultureInfo.InvariantCulture)}{EXTENSION}";

    /// <summary>Keeps <paramref name="rec"/>: as the level's best when it parked faster than the best so far, else among the recent runs.</summary>
    public static void Keep(AttemptRecording rec)
    {
        if (rec.LevelIndex < 0 || rec.Steps.Count == 0)
        {
            return;
        }
        AttemptRecording? best = Best(rec.LevelIndex);
        if (rec.Result == AttemptRecording.Outcome.PARKED && (best == null || rec.Steps.Count < best.Steps.Count))
        {
            Put(BestName(rec.LevelIndex), rec.ToBytes());
            return;
        }
        // The recent runs shift down by one; the oldest falls off the end.
        for (int n = KEEP_RECENT - 1; n >= 1; n--)
        {
            Move(RecentName(rec.LevelIndex, n), RecentName(rec.LevelIndex, n + 1));
        }
        Put(RecentName(rec.LevelIndex, 1), rec.ToBytes());
    }

    /// <summary>A best run of the level is kept (it may still turn out unplayable when read).</summary>
    public static bool HasBest(int level)
    {
        string name = BestName(level);
        string? folder = Folder;
        return folder == null ? memory.ContainsKey(name) : File.Exists(Path.Combine(folder, name));
    }

    /// <summary>The level's best run, or null when there is none or it can no longer be played.</summary>
    public static AttemptRecording? Best(int level) => Get(BestName(level));

    /// <summary>The level's <paramref name="n"/>-th most recent run that is not its best (1 = the latest).</summary>
    public static AttemptRecording? Recent(int level, int n) => Get(RecentName(level, n));

    private static AttemptRecording? Get(string name)
    {
        byte[]? bytes = null;
        string? folder = Folder;
        if (folder == null)
        {
            memory.TryGetValue(name, out bytes);
        }
        else
        {
            string path = Path.Combine(folder, name);
            try
            {
                bytes = File.Exists(path) ? File.ReadAllBytes(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Replays: cannot read '{path}': {e.Message}");
            }
        }
        if (bytes == null)
        {
            return null;
        }
        AttemptRecording? rec = AttemptRecording.Read(bytes, out string? error);
        if (rec == null)
        {
            Log.Info($"Replays: '{name}' is left unplayed: {error}");
        }
        return rec;
    }

    private static void Put(string name, byte[] bytes)
    {
        string? folder = Folder;
        if (folder == null)
        {
            memory[name] = bytes;
            return;
        }
        string path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            // Written aside and moved over, so a crash never leaves half a best run.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: cannot write '{path}': {e.Message}");
        }
    }

    private static void Move(string from, string to)
    {
        string? folder = Folder;
        if (folder == null)
        {
            if (memory.Remove(from, out byte[]? bytes))
            {
                memory[to] = bytes;
            }
            return;
        }
        string a = Path.Combine(folder, from);
        try
        {
            if (File.Exists(a))
            {
                File.Move(a, Path.Combine(folder, to), overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replays: cannot move '{a}': {e.Message}");
        }
    }
}
