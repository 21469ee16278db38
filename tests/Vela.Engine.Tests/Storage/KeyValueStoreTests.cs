/*
 * Exercises the key-value store on real SQLite files in a temporary folder, and in memory where no
 * file matters. The common pattern is to write, dispose the store, reopen the same path and see
 * what truly reached the disk. Other tests hand Open something it cannot use, such as garbage, a
 * foreign database, a read-only profile, a full disk or a folder, and check that the store still
 * works and logs once. The clock behind the names of moved files is static, so Dispose puts it
 * back after each test.
 */
using Microsoft.Data.Sqlite;
using Vela.Engine.Core;
using Vela.Engine.Platform;
using Vela.Engine.Storage;

namespace Vela.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// The clock is shared by the whole process, so a frozen one would leak into later tests. The
    /// stores are closed by then, as their using scopes end inside the test, and the folder can be
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        KeyValueStore.UtcNow = () => DateTime.UtcNow;
        folder.Dispose();
    }

    /// <summary>
    /// Each case leaves the key "k" in one state: absent, holding one type, or written and then
    /// deleted.
    /// </summary>
    public static TheoryData<string, Action<KeyValueStore>> Writes => new()
    {
        { "nothing", _ => { } },
        { "int", s => s.SetInt("k", 7) },
        { "float", s => s.SetFloat("k", 7f) },
        { "string", s => s.SetString("k", "7") },
        { "deleted", s => { s.SetInt("k", 7); s.DeleteKey("k"); } },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void TypedReadsReturnTheDefaultUnlessTheKeyHoldsThatType(string stored, Action<KeyValueStore> write)
    {
        using KeyValueStore store = KeyValueStore.InMemory();
        write(store);

        // There is no conversion between types: with the int 7 stored, GetInt gives 7, but
        // GetFloat gives -1.5 and GetString gives "none". HasKey is true for each of the three
        // types.
        Assert.Equal(stored == "int" ? 7 : -1, store.GetInt("k", -1));
        Assert.Equal(stored == "float" ? 7f : -1.5f, store.GetFloat("k", -1.5f));
        Assert.Equal(stored == "string" ? "7" : "none", store.GetString("k", "none"));
        Assert.Equal(stored is "int" or "float" or "string", store.HasKey("k"));
    }

    [Fact]
    public void ValuesSurviveReopeningAndReachTheFileBeforeTheWriteReturns()
    {
        string path = folder.File("profile.db");
        // Quotes, a comment mark and a statement would break any SQL the text was pasted into, and
        // the last characters test the encoding. It must come back unchanged.
        const string awkward = "it's \"quoted\"; DROP TABLE entries; -- ünï €";
        using (KeyValueStore store = KeyValueStore.Open(path))
        {
            store.SetInt("int", int.MinValue);
            store.SetFloat("float", 0.1f);
            // SQLite does not keep NaN as a real number, so this value needs its own check beside
            // 0.1.
            store.SetFloat("nan", float.NaN);
            store.SetString("text", awkward);
            store.SetString("", "empty key");
            store.SetInt("gone", 1);
            // The result tells whether there was an entry to delete.
            Assert.True(store.DeleteKey("gone"));
            Assert.False(store.DeleteKey("never"));

            // A second connection sees every value while the first is still open: nothing waits for a flush.
            using KeyValueStore other = KeyValueStore.Open(path);
            Assert.Equal(int.MinValue, other.GetInt("int"));
            Assert.Equal(awkward, other.GetString("text"));
        }

        using KeyValueStore reopened = KeyValueStore.Open(path);
        Assert.True(reopened.IsBackedByFile);
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        Assert.Equal(0.1f, reopened.GetFloat("float"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(awkward, reopened.GetString("text"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.False(reopened.HasKey("gone"));
    }

    [Fact]
    public void AMissingFolderIsCreatedAndAnEmptyFileBecomesAProfile()
    {
        // Neither "a" nor "b" exists yet, so Open has to create both levels.
        string nested = Path.Combine(folder.Path, "a", "b", "profile.db");
        using (KeyValueStore store = KeyValueStore.Open(nested))
        {
            store.SetInt("x", 1);
        }
        using (KeyValueStore reopened = KeyValueStore.Open(nested))
        {
            Assert.Equal(1, reopened.GetInt("x"));
        }

        string empty = folder.File("empty.db");
        // SQLite treats a file of zero bytes as a new database, so it is filled in place and
        // nothing is moved aside.
        File.WriteAllBytes(empty, []);
        using LogCapture log = Log.Capture();
        using KeyValueStore fromEmpty = KeyValueStore.Open(empty);
        fromEmpty.SetString("y", "z");
        Assert.Equal("z", fromEmpty.GetString("y"));
        Assert.False(log.Contains("moved aside"));
        Assert.DoesNotContain(folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each case fails in a different way: not SQLite at all, no entries table, the right table
    /// name with user_version still at its default 0, and version 1 with the wrong columns.
    /// </summary>
    public static TheoryData<string, Action<string>> NotProfiles => new()
    {
        { "garbage", path => File.WriteAllBytes(path, Enumerable.Range(0, 3000).Select(i => (byte)(i * 37)).ToArray()) },
        { "another database", path => RunSql(path, "CREATE TABLE scores (name TEXT, points INTEGER)") },
        { "no schema version", path => RunSql(path, "CREATE TABLE entries (key TEXT PRIMARY KEY, kind INTEGER, value)") },
        { "another table shape", path => RunSql(path, "CREATE TABLE entries (name TEXT); PRAGMA user_version = 1") },
    };

    [Theory]
    [MemberData(nameof(NotProfiles))]
    public void AFileThatIsNotAProfileIsMovedAsideAndAFreshProfileStarts(string kind, Action<string> make)
    {
        string path = folder.File("profile.db");
        make(path);
        // Read before Open touches the file, so the moved copy can be compared byte for byte.
        byte[] original = File.ReadAllBytes(path);
        // Freezing the clock makes the new name predictable: 07:08:09 becomes 070809Z.
        KeyValueStore.UtcNow = () => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

        using LogCapture log = Log.Capture();
        using (KeyValueStore store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsBackedByFile, kind);
            Assert.False(store.HasKey("anything"));
            store.SetInt("level_reached", 4);
        }

        string aside = folder.File("profile.db.corrupt-20240506T070809Z");
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, log.Count("moved aside to " + aside));
        using KeyValueStore reopened = KeyValueStore.Open(path);
        // The original path now holds a fresh profile that saves normally.
        Assert.Equal(4, reopened.GetInt("level_reached"));
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondGetsItsOwnName()
    {
        string path = folder.File("profile.db");
        KeyValueStore.UtcNow = () => new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // Each pass overwrites the profile with bad text, and opening it moves that text aside.
        // The frozen clock gives both the same time stamp, so the second name needs the suffix -2
        // to keep the first file from being overwritten.
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(path, "not a database, take " + i);
            KeyValueStore.Open(path).Dispose();
        }

        Assert.Equal("not a database, take 0", File.ReadAllText(folder.File("profile.db.corrupt-20240506T070809Z")));
        Assert.Equal("not a database, take 1", File.ReadAllText(folder.File("profile.db.corrupt-20240506T070809Z-2")));
    }

    [Fact]
    public void AReadOnlyProfileIsReadAndKeepsNewValuesInMemoryWithOneLogLine()
    {
        string path = folder.File("profile.db");
        using (KeyValueStore store = KeyValueStore.Open(path))
        {
            store.SetInt("wins", 3);
        }

        using (LogCapture log = Log.Capture())
        using (KeyValueStore readOnly = KeyValueStore.OpenReadOnly(path))
        {
            Assert.Equal(3, readOnly.GetInt("wins"));
            // Ten writes, a delete and one more write produce a single log line. The values in
            // memory take precedence over the 3 in the file, also after the delete.
            for (int i = 0; i < 5; i++)
            {
                readOnly.SetInt("wins", 10 + i);
                readOnly.SetString("car", "car " + i);
            }
            readOnly.DeleteKey("wins");
            readOnly.SetInt("wins", 20);

            Assert.Equal(20, readOnly.GetInt("wins"));
            Assert.Equal("car 4", readOnly.GetString("car"));
            Assert.Equal(1, log.Count("read-only"));
            Assert.Equal(0, log.Count("cannot save"));
        }

        using KeyValueStore reopened = KeyValueStore.Open(path);
        // None of the changes reached the file: the old number is still there and the new key is
        // not.
        Assert.Equal(3, reopened.GetInt("wins"));
        Assert.False(reopened.HasKey("car"));
    }

    [Fact]
    public void AFullDiskKeepsValuesInMemoryLogsOnceAndSavesThemOnceThereIsRoom()
    {
        string path = folder.File("profile.db");
        // Far larger than one database page, so it cannot fit once growth is stopped.
        string big = new('x', 20_000);
        using LogCapture log = Log.Capture();
        using (KeyValueStore store = KeyValueStore.Open(path))
        {
            store.SetInt("small", 1);
            // Stands in for a full disk by capping the database's page count. The cap comes after
            // the first write, so the table and one saved value already exist.
            store.LimitPages(1);
            for (int i = 0; i < 3; i++)
            {
                store.SetString("big" + i, big);
            }
            store.SetInt("small", 2);

            Assert.Equal(big, store.GetString("big2"));
            Assert.Equal(2, store.GetInt("small"));
            // Counts keys waiting to be saved: big0, big1, big2 and the new value of small. Reads
            // already return these, and the four held-back writes log only one line.
            Assert.Equal(4, store.UnsavedCount);
            Assert.Equal(1, log.Count("the disk is full"));

            store.LimitPages(100_000);
            // By the time this write returns, the four waiting values have been saved with it, and
            // the recovery is logged once.
            store.SetInt("after", 5);
            Assert.Equal(0, store.UnsavedCount);
            Assert.Equal(1, log.Count("saving again"));
        }

        using KeyValueStore reopened = KeyValueStore.Open(path);
        // Reading from a new store shows that the held-back values are in the file, not just in
        // the first store's memory.
        Assert.Equal(big, reopened.GetString("big0"));
        Assert.Equal(2, reopened.GetInt("small"));
        Assert.Equal(5, reopened.GetInt("after"));
    }

    [Fact]
    public void AnUnopenableProfileLeavesTheStoreInMemory()
    {
        // A folder where the file should be: SQLite cannot open it, and it must not be moved.
        string path = folder.File("profile.db");
        Directory.CreateDirectory(path);

        using LogCapture log = Log.Capture();
        using KeyValueStore store = KeyValueStore.Open(path);
        store.SetInt("x", 9);

        // The store still takes and returns values, but they end with it. IsBackedByFile is how a
        // caller can tell.
        Assert.False(store.IsBackedByFile);
        Assert.Equal(9, store.GetInt("x"));
        Assert.Equal(1, log.Count("lives in memory"));
        Assert.True(Directory.Exists(path));
    }

    /// <summary>
    /// A null expectation means the fallback under the home folder: only an absolute XDG_DATA_HOME
    /// is followed, while a relative or empty one is ignored.
    /// </summary>
    [Theory]
    [InlineData("/data/home", "/data/home/some-game/profile.db")]
    [InlineData("relative/ignored", null)]
    [InlineData("", null)]
    public void TheDefaultProfileFollowsXdgDataHomeAndTheAppsFolder(string value, string? expected)
    {
        // Both the variable and the identity belong to the whole process, so they are saved here
        // and restored in the finally block even when the assertion fails.
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        AppIdentity identity = Application.Identity;
        try
        {
            Application.Identity = new AppIdentity("Some Game", "some-game");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "some-game", "profile.db"), KeyValueStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
            Application.Identity = identity;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("../elsewhere")]
    [InlineData("a/b")]
    public void AnAppFolderNameMustBeOneFolder(string folder)
    {
        // The name becomes one step in the profile path, so a separator or ".." would lead out of
        // the data folder. ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new AppIdentity("Some Game", folder));
    }

    /// <summary>
    /// Creates the file if it is missing. Pooling is off because a pooled connection would keep the
    /// file open after disposal, while the test goes on to read it and have it moved.
    /// </summary>
    private static void RunSql(string path, string sql)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false };
        using var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        using SqliteCommand c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }
}
