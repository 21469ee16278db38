using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using Vela.Engine.Storage;

namespace Vela.Window.Tests;

/// <summary>
/// The game is killed outright (SIGKILL) around the moment it parks level 1 and stores the progress;
/// the profile it leaves must open as it is and hold the state from before the level or from after
/// it, never a mix. Headless, so no display is needed.
/// </summary>
public class ProfileKillTests
{
    /// <summary>Frame in which the P tap completes the level (and the level reached is written).</summary>
    private const int VERDICT = 335;

    // From the start of level 1: drive, accelerate towards the bay, brake to a stop in its middle, park.
    private const string DRIVE = """
        30 tap DIGIT_4
        31 down W
        235 up W
        235 down S
        325 up S
        335 tap DIGIT_1
        """;

    private sealed record Killed(string Profile, string Output, bool WasKilled);

    /// <summary>Runs level 1 with the drive; kills the game when it holds at <paramref name="holdAt"/> or, without one, as soon as it says the level is finished.</summary>
    private static async Task<Killed> RunAndKill(int? holdAt)
    {
        string home = AppProcess.TempHome();
        string profile = Path.Combine(home, "profile.db");
        string script = Path.Combine(home, "drive.txt");
        await File.WriteAllTextAsync(script, DRIVE + (holdAt is int h ? $"\n{h} hold\n" : "\n"));
        ProcessStartInfo psi = AppProcess.StartInfo("", home,
            ["--headless", "--profile", profile, "--level", "1", "--script", script, "--frames", "500"]);
        psi.RedirectStandardInput = true;
        using Process p = Process.Start(psi)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var output = new StringBuilder();
        bool killed = false;
        try
        {
            while (await p.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            {
                output.AppendLine(line);
                if (line.EndsWith(holdAt != null ? ": holding" : ": level finished", StringComparison.Ordinal))
                {
                    // Process.Kill is SIGKILL on Linux: no handler, no flush, no close.
                    p.Kill();
                    killed = true;
                    break;
                }
            }
            await p.WaitForExitAsync(timeout.Token);
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        return new Killed(profile, output.ToString(), killed);
    }

    /// <summary>Every row of the profile, read as SQLite reads it after a crash, with its own integrity check.</summary>
    private static SortedDictionary<string, string> Rows(string profile)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var conn = new SqliteConnection($"Data Source={profile};Pooling=False");
        conn.Open();
        using (SqliteCommand check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
        }
        using SqliteCommand read = conn.CreateCommand();
        read.CommandText = "SELECT key, kind, value FROM entries";
        using SqliteDataReader r = read.ExecuteReader();
        while (r.Read())
        {
            rows[r.GetString(0)] = $"{r.GetInt64(1)}:{r.GetValue(2)}";
        }
        return rows;
    }

    /// <summary>Opens the profile with the game's own store: it must be taken as it is, not moved aside as unreadable.</summary>
    private static int LevelReachedInGameStore(string profile)
    {
        using (KeyValueStore store = KeyValueStore.Open(profile))
        {
            Assert.True(store.IsBackedByFile, "the game did not open the profile as a file");
            int reached = store.GetInt("level_reached", 0);
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(profile)!, "*.corrupt-*"));
            return reached;
        }
    }

    [Fact]
    public async Task A_kill_around_the_park_leaves_the_profile_from_before_or_after_the_level()
    {
        Assert.True(File.Exists(AppProcess.AppDll()), "build the game first: " + AppProcess.AppDll());
        // Held just before the verdict, at its frame, right after it, a little later, and killed on the game's own word.
        (int? Hold, int Reached)[] moments = [(VERDICT - 5, 0), (VERDICT, 0), (VERDICT + 1, 1), (VERDICT + 5, 1), (null, 1)];
        Killed[] runs = await Task.WhenAll(moments.Select(m => RunAndKill(m.Hold)));
        try
        {
            CheckEach(moments, runs);
        }
        finally
        {
            foreach (Killed run in runs)
            {
                Directory.Delete(Path.GetDirectoryName(run.Profile)!, recursive: true);
            }
        }
    }

    private static void CheckEach((int? Hold, int Reached)[] moments, Killed[] runs)
    {
        SortedDictionary<string, string> before = Rows(runs[0].Profile);
        SortedDictionary<string, string> after = Rows(runs[3].Profile);
        Assert.Contains($"frame {VERDICT}: level finished", runs[3].Output);
        Assert.NotEqual(before, after);

        for (int i = 0; i < moments.Length; i++)
        {
            Killed run = runs[i];
            string at = moments[i].Hold is int h ? $"held at frame {h}" : "killed on 'level finished'";
            Assert.True(run.WasKilled, $"{at}: the game ended before the kill\n{run.Output}");
            Assert.Equal(moments[i].Reached, LevelReachedInGameStore(run.Profile));
            SortedDictionary<string, string> rows = Rows(run.Profile);
            Assert.True(rows.SequenceEqual(before) || rows.SequenceEqual(after),
                $"{at}: the profile is neither the one before the level nor the one after it:\n{string.Join("\n", rows)}");
        }
    }

    [Theory]
    [InlineData("10 press W", "script line 1: expected down, up, tap or hold")]
    [InlineData("# drive\n0 down W", "script line 2: '0' is not a frame number")]
    [InlineData("5 down NOPE", "script line 1: 'NOPE' is not a key name")]
    public void A_bad_script_is_refused_with_the_line_it_trips_on(string text, string message)
    {
        string home = AppProcess.TempHome();
        try
        {
            string script = Path.Combine(home, "bad.txt");
            File.WriteAllText(script, text);
            AppProcess.Result r = AppProcess.Run("", home, ["--headless", "--script", script, "--frames", "1"]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(message, r.Error);
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }
}
