/*
 * Times a cycle of integer, float and string writes made in two ways, and prints microseconds per
 * iteration and the ratio between them. Run makes a temporary folder, warms both sides, then calls
 * Raw and Profile once per round, each on a new database file, and keeps the smallest time of
 * each. Profile goes through PlayerInfo, which works on the static ProfileStore, so the store has
 * to be opened before the loop and closed after it. Raw holds a connection and a prepared command
 * of its own. The folder is deleted at the end, also when a round throws.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Vela.Engine.Storage;

namespace Vela.Bench.Store;

/// <summary>
/// Profile writes and reads through the game's profile facade against bare SQLite upserts on a
/// file with the same settings (WAL, the same synchronous level), in the same run.
/// Options: --count N (default 10000), --rounds R (default 3; the best round of each side counts).
/// </summary>
public sealed class StoreBench : IBenchScenario
{
    public string Name => "store";

    public void Run(string[] args)
    {
        int count = Option(args, "--count", 10_000);
        int rounds = Option(args, "--rounds", 3);
        string folder = Path.Combine(Path.GetTempPath(), "vela-bench-store-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            // Warm both paths (JIT, SQLite start-up) before timing.
            Profile(Path.Combine(folder, "warm-profile.db"), 200);
            Raw(Path.Combine(folder, "warm-raw.db"), 200);

            double best = double.MaxValue;
            double bestRaw = double.MaxValue;
            for (int r = 0; r < rounds; r++)
            {
                // Each round needs a file name of its own, since the CREATE TABLE in Raw fails on
                // a file that already has the table.
                bestRaw = Math.Min(bestRaw, Raw(Path.Combine(folder, $"raw-{r}.db"), count));
                best = Math.Min(best, Profile(Path.Combine(folder, $"profile-{r}.db"), count));
            }

            Console.WriteLine($"store writes: {count}");
            Console.WriteLine($"store synchronous: {KeyValueStore.SYNCHRONOUS}");
            // Seconds for the whole loop become microseconds per iteration: 0.5 s over 10000
            // iterations prints 50.0.
            Console.WriteLine($"store profile write+read us: {best * 1e6 / count:F1}");
            Console.WriteLine($"store raw upsert us: {bestRaw * 1e6 / count:F1}");
            Console.WriteLine($"store ratio: {best / bestRaw:F2}");
        }
        finally
        {
            // If Profile throws midway, its database is still open here, so the store is closed
            // before the folder that holds the file is deleted.
            ProfileStore.Close();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Seconds for <paramref name="count"/> writes, each read back, cycling an integer, a float and a string property.</summary>
    private static double Profile(string path, int count)
    {
        ProfileStore.Open(path);
        long check = 0;
        // Opening the store comes before the clock starts and closing it comes after the stop, so
        // only the loop is timed.
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            switch (i % 3)
            {
                case 0:
                    Vela.PlayerInfo.OnlineWins = i;
                    check += Vela.PlayerInfo.OnlineWins;
                    break;
                case 1:
                    Vela.PlayerInfo.OnlineRating = i;
                    check += (long)Vela.PlayerInfo.OnlineRating;
                    break;
                default:
                    // This case sees i = 2, 5, 8, 11, which pick names 2, 1, 0, 3, so each string
                    // write differs from the one before it.
                    Vela.PlayerInfo.CurrentCarName = Names[i % Names.Length];
                    check += Vela.PlayerInfo.CurrentCarName.Length;
                    break;
            }
        }
        watch.Stop();
        ProfileStore.Close();
        Sink(check);
        return watch.Elapsed.TotalSeconds;
    }

    /// <summary>Seconds for <paramref name="count"/> bare upserts of the same keys and values, with no reads.</summary>
    private static double Raw(string path, int count)
    {
        // A pooled connection would keep the file open after Dispose, which can stop the folder
        // from being deleted.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        using (SqliteCommand setup = conn.CreateCommand())
        {
            // The synchronous level comes from KeyValueStore's own constant, so a change there
            // moves the baseline with it.
            setup.CommandText =
                "PRAGMA journal_mode = WAL; PRAGMA synchronous = " + KeyValueStore.SYNCHRONOUS + "; " +
                "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";
            setup.ExecuteNonQuery();
        }
        using SqliteCommand upsert = conn.CreateCommand();
        // The loop uses three keys, so the first three iterations insert rows and the later ones
        // take the conflict branch and update them.
        upsert.CommandText =
            "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        SqliteParameter key = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter kind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No type is set because the parameter carries an int, a double and a string in turn; the
        // provider infers the type from each value.
        SqliteParameter value = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            switch (i % 3)
            {
                case 0:
                    key.Value = "win_count";
                    kind.Value = 0;
                    value.Value = i;
                    break;
                case 1:
                    key.Value = "rating";
                    kind.Value = 1;
                    value.Value = (double)i;
                    break;
                default:
                    key.Value = "current_car";
                    kind.Value = 2;
                    value.Value = Names[i % Names.Length];
                    break;
            }
            // No transaction is open, so each upsert commits by itself and pays the full cost of a
            // commit.
            upsert.ExecuteNonQuery();
        }
        watch.Stop();
        return watch.Elapsed.TotalSeconds;
    }

    private static readonly string[] Names = ["000 City", "001 Hatch", "002 Coupe", "003 Van"];

    /// <summary>
    /// Takes the read-back totals so that the reads in Profile have a use.
    /// </summary>
    private static long sink;

    private static void Sink(long v) => sink ^= v;

    /// <summary>
    /// Reads the argument after the name as a positive whole number. A missing name or value, text,
    /// zero or a negative number gives the fallback: "--rounds 0" runs 3 rounds. Run relies on
    /// this, as it divides by the count and needs at least one round for a real minimum.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
