using System.Globalization;
using Microsoft.Data.Sqlite;
using Vela.Engine.Core;

namespace Vela.Engine.Storage;

/// <summary>The SQLite side of the store: opening, checking and moving aside a file, saving and reading rows.</summary>
public sealed partial class KeyValueStore
{
    /// <summary>The table's format, kept in the file's user_version; a file with another one is not read as a profile.</summary>
    public const int SCHEMA_VERSION = 1;

    private const string CREATE_SQL =
        "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private const string UPSERT_SQL =
        "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
        "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";

    private const string SELECT_SQL = "SELECT kind, value FROM entries WHERE key = $key";
    private const string DELETE_SQL = "DELETE FROM entries WHERE key = $key";
    private const string LOAD_SQL = "SELECT key, kind, value FROM entries";

    /// <summary>
    /// FULL makes every commit reach the disk (one fsync of the log) before the write returns, so a
    /// value survives a power cut as well as a crash. Writes are rare (menus, level ends), so the
    /// fraction of a millisecond it costs is not felt.
    /// </summary>
    internal const string SYNCHRONOUS = "FULL";

    // SQLite's primary result codes.
    private const int SQLITE_ERROR = 1;
    private const int SQLITE_BUSY = 5;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_IOERR = 10;
    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;
    private const int SQLITE_NOTADB = 26;

    private enum OpenResult
    {
        OPENED,
        NOT_A_PROFILE,
        CANNOT_OPEN,
    }

    private enum Schema
    {
        EMPTY,
        OURS,
        FOREIGN,
    }

    /// <summary>The wall clock that names a file moved aside; replaced in tests.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    private readonly HashSet<int> loggedSaveCauses = [];
    private SqliteConnection? connection;
    private SqliteCommand? upsert;
    private SqliteCommand? select;
    private SqliteCommand? delete;
    private SqliteParameter? upsertKey;
    private SqliteParameter? upsertKind;
    private SqliteParameter? upsertValue;
    private SqliteParameter? selectKey;
    private SqliteParameter? deleteKey;
    private bool saveFailing;
    private bool readFailureLogged;

    /// <summary>For tests: opens an existing profile through a read-only connection, as a write-protected file opens.</summary>
    internal static KeyValueStore OpenReadOnly(string path)
    {
        var store = new KeyValueStore(Path.GetFullPath(path));
        store.OpenFile(readOnly: true);
        return store;
    }

    /// <summary>For tests: caps the file's size in pages, so that writes meet a full disk.</summary>
    internal void LimitPages(int pages)
    {
        using SqliteCommand c = connection!.CreateCommand();
        c.CommandText = "PRAGMA max_page_count = " + pages.ToString(CultureInfo.InvariantCulture);
        c.ExecuteNonQuery();
    }

    private void OpenFile(bool readOnly)
    {
        string path = FilePath!;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Profile {path}: cannot create its folder ({e.Message}); the profile lives in memory for this run");
            Trouble = $"The profile at {path} could not be opened, so progress made now will not be saved.";
            return;
        }

        OpenResult result = TryOpen(path, readOnly, immutable: false, out string reason);
        if (result == OpenResult.NOT_A_PROFILE)
        {
            if (!MoveAside(path, reason, out string aside))
            {
                Trouble = $"The profile at {path} could not be read or set aside, so progress made now will not be saved.";
                return;
            }
            Trouble = $"The profile could not be read. It was kept as {aside} and a new profile was started.";
            result = TryOpen(path, readOnly, immutable: false, out reason);
        }
        if (result == OpenResult.CANNOT_OPEN && File.Exists(path))
        {
            // A profile in a write-protected folder cannot keep its log files beside it; reading
            // the file as it stands still gives the player's values.
            string first = reason;
            result = TryOpen(path, readOnly: true, immutable: true, out _);
            reason = first;
        }
        if (result != OpenResult.OPENED)
        {
            Log.Error($"Profile {path} cannot be opened ({reason}); the profile lives in memory for this run");
            Trouble = $"The profile at {path} could not be opened, so progress made now will not be saved.";
        }
    }

    private void OpenMemory()
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false };
        var conn = new SqliteConnection(builder.ToString());
        conn.Open();
        CreateSchema(conn);
        Prepare(conn);
        connection = conn;
    }

    private OpenResult TryOpen(string path, bool readOnly, bool immutable, out string reason)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            // "immutable" tells SQLite that nobody changes the file, so it needs no lock or log file.
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A pooled handle would keep a file open after it has been moved aside, and be handed back for the new one.
            Pooling = false,
            // Seconds to wait for another process holding the write lock (a second game on the same profile).
            DefaultTimeout = 1,
        };
        var conn = new SqliteConnection(builder.ToString());
        // Rows read from a file that then fails to open must not outlive the attempt.
        values.Clear();
        try
        {
            conn.Open();
            // SQLite opens a write-protected file read-only without telling; ask.
            bool writable = SQLitePCL.raw.sqlite3_db_readonly(conn.Handle, "main") == 0;
            Schema schema = ReadSchema(conn, out reason);
            if (schema == Schema.FOREIGN)
            {
                conn.Dispose();
                return OpenResult.NOT_A_PROFILE;
            }
            if (schema == Schema.EMPTY)
            {
                if (!writable)
                {
                    reason = "it is empty and write-protected";
                    conn.Dispose();
                    return OpenResult.CANNOT_OPEN;
                }
                CreateSchema(conn);
            }
            try
            {
                Prepare(conn);
            }
            catch (SqliteException e) when (e.SqliteErrorCode == SQLITE_ERROR)
            {
                reason = $"its table has another shape: {e.Message}";
                DisposeCommands();
                conn.Dispose();
                return OpenResult.NOT_A_PROFILE;
            }
            // Only now is the file known to be ours and may be changed (a file moved aside keeps its bytes).
            if (writable)
            {
                Execute(conn, "PRAGMA journal_mode = WAL");
            }
            Execute(conn, "PRAGMA synchronous = " + SYNCHRONOUS);
            LoadAll(conn);
            connection = conn;
            if (!writable)
            {
                loggedSaveCauses.Add(SQLITE_READONLY);
                Log.Warning($"Profile {path} is read-only: its stored values are read, new values are kept in memory for this run");
                Trouble ??= $"The profile at {path} is write-protected, so progress made now will not be saved.";
            }
            reason = string.Empty;
            return OpenResult.OPENED;
        }
        catch (SqliteException e)
        {
            DisposeCommands();
            conn.Dispose();
            reason = e.Message;
            return e.SqliteErrorCode is SQLITE_NOTADB or SQLITE_CORRUPT ? OpenResult.NOT_A_PROFILE : OpenResult.CANNOT_OPEN;
        }
    }

    private static Schema ReadSchema(SqliteConnection conn, out string reason)
    {
        long version = Scalar(conn, "PRAGMA user_version");
        long objects = Scalar(conn, "SELECT count(*) FROM sqlite_master");
        long tables = Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'entries'");
        reason = string.Empty;
        if (objects == 0 && version == 0)
        {
            return Schema.EMPTY;
        }
        if (version == SCHEMA_VERSION && tables == 1)
        {
            return Schema.OURS;
        }
        reason = version != SCHEMA_VERSION
            ? $"schema version {version}, expected {SCHEMA_VERSION}"
            : "it has no entries table";
        return Schema.FOREIGN;
    }

    private static void CreateSchema(SqliteConnection conn)
    {
        using SqliteTransaction tx = conn.BeginTransaction();
        using (SqliteCommand c = conn.CreateCommand())
        {
            c.Transaction = tx;
            c.CommandText = CREATE_SQL;
            c.ExecuteNonQuery();
            c.CommandText = "PRAGMA user_version = " + SCHEMA_VERSION.ToString(CultureInfo.InvariantCulture);
            c.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private void Prepare(SqliteConnection conn)
    {
        upsert = conn.CreateCommand();
        upsert.CommandText = UPSERT_SQL;
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (INTEGER, REAL, TEXT or NULL).
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        select = conn.CreateCommand();
        select.CommandText = SELECT_SQL;
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        select.Prepare();

        delete = conn.CreateCommand();
        delete.CommandText = DELETE_SQL;
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();
    }

    private void LoadAll(SqliteConnection conn)
    {
        using SqliteCommand c = conn.CreateCommand();
        c.CommandText = LOAD_SQL;
        using SqliteDataReader reader = c.ExecuteReader();
        while (reader.Read())
        {
            if (!reader.IsDBNull(0))
            {
                values[reader.GetString(0)] = ReadEntry(reader, 1);
            }
        }
    }

    /// <summary>The entry in the kind and value columns at <paramref name="at"/> and the next; Unknown when they do not fit together.</summary>
    private static Entry ReadEntry(SqliteDataReader reader, int at)
    {
        if (reader.IsDBNull(at))
        {
            return Entry.Unknown;
        }
        long kind = reader.GetInt64(at);
        Type type = reader.IsDBNull(at + 1) ? typeof(DBNull) : reader.GetFieldType(at + 1);
        switch (kind)
        {
            case (long)Kind.INT when type == typeof(long):
                long v = reader.GetInt64(at + 1);
                return v is >= int.MinValue and <= int.MaxValue ? Entry.Of((int)v) : Entry.Unknown;
            case (long)Kind.FLOAT when type == typeof(double):
                return Entry.Of((float)reader.GetDouble(at + 1));
            case (long)Kind.FLOAT when type == typeof(DBNull):
                // SQLite stores NaN as NULL.
                return Entry.Of(float.NaN);
            case (long)Kind.STRING when type == typeof(string):
                return Entry.Of(reader.GetString(at + 1));
            default:
                return Entry.Unknown;
        }
    }

    private bool TrySelect(string key, out bool found, out Entry entry)
    {
        try
        {
            selectKey!.Value = key;
            using SqliteDataReader reader = select!.ExecuteReader();
            found = reader.Read();
            entry = found ? ReadEntry(reader, 0) : default;
            return true;
        }
        catch (SqliteException e)
        {
            if (!readFailureLogged)
            {
                readFailureLogged = true;
                Log.Warning($"Profile {FilePath}: reading failed ({e.Message}); values are read from memory from now on");
            }
            found = false;
            entry = default;
            return false;
        }
    }

    private bool TrySave(string key, Entry entry)
    {
        try
        {
            Save(key, entry);
            return true;
        }
        catch (SqliteException e)
        {
            OnSaveFailed(e);
            return false;
        }
    }

    private void TrySaveUnsaved()
    {
        SqliteTransaction? tx = null;
        try
        {
            tx = connection!.BeginTransaction();
            upsert!.Transaction = tx;
            delete!.Transaction = tx;
            foreach ((string key, Entry entry) in unsaved)
            {
                Save(key, entry);
            }
            tx.Commit();
            unsaved.Clear();
            if (saveFailing)
            {
                saveFailing = false;
                loggedSaveCauses.Clear();
                Log.Info($"Profile {FilePath}: saving again");
            }
        }
        catch (SqliteException e)
        {
            OnSaveFailed(e);
        }
        finally
        {
            upsert!.Transaction = null;
            delete!.Transaction = null;
            tx?.Dispose();
        }
    }

    private void Save(string key, Entry entry)
    {
        if (entry.Kind == Kind.DELETED)
        {
            deleteKey!.Value = key;
            delete!.ExecuteNonQuery();
            return;
        }
        upsertKey!.Value = key;
        upsertKind!.Value = (int)entry.Kind;
        upsertValue!.Value = entry.Kind switch
        {
            Kind.INT => entry.Int,
            Kind.FLOAT => float.IsNaN(entry.Float) ? DBNull.Value : (double)entry.Float,
            _ => entry.Text!,
        };
        upsert!.ExecuteNonQuery();
    }

    private void OnSaveFailed(SqliteException e)
    {
        saveFailing = true;
        if (!loggedSaveCauses.Add(e.SqliteErrorCode))
        {
            return;
        }
        string cause = e.SqliteErrorCode switch
        {
            SQLITE_READONLY => "the file is write-protected",
            SQLITE_FULL => "the disk is full",
            SQLITE_BUSY => "another process holds the file",
            SQLITE_IOERR => "a disk error",
            SQLITE_CANTOPEN => "the file cannot be opened",
            _ => $"SQLite error {e.SqliteErrorCode}",
        };
        Log.Warning($"Profile {FilePath}: cannot save, {cause} ({e.Message}); new values are kept in memory for this run and saved with a later write if the disk allows");
        Trouble ??= $"Progress cannot be saved to {FilePath}: {cause}. It is kept until the game closes.";
    }

    /// <summary>Renames a file that is not a profile to name.corrupt-yyyyMMddTHHmmssZ beside it; false (and a log line) if that fails.</summary>
    private static bool MoveAside(string path, string reason, out string aside)
    {
        string stamp = UtcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, aside);
            // A log file left beside a new profile would be replayed into it.
            foreach (string suffix in (string[])["-wal", "-shm"])
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix, overwrite: true);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Profile {path} is not a readable profile ({reason}) and cannot be moved aside ({e.Message}); the profile lives in memory for this run");
            return false;
        }
        Log.Warning($"Profile {path} is not a readable profile ({reason}): moved aside to {aside}; starting a fresh profile");
        return true;
    }

    private static long Scalar(SqliteConnection conn, string sql)
    {
        using SqliteCommand c = conn.CreateCommand();
        c.CommandText = sql;
        return Convert.ToInt64(c.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using SqliteCommand c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private void DisposeCommands()
    {
        upsert?.Dispose();
        select?.Dispose();
        delete?.Dispose();
        upsert = select = delete = null;
    }

    private void CloseConnection()
    {
        if (connection == null)
        {
            return;
        }
        if (unsaved.Count > 0)
        {
            TrySaveUnsaved();
            if (unsaved.Count > 0)
            {
                Log.Warning($"Profile {FilePath}: {unsaved.Count} value(s) could not be saved before closing");
            }
        }
        DisposeCommands();
        connection.Dispose();
        connection = null;
    }
}
