using System.Diagnostics.CodeAnalysis;
using Microsoft.Data.Sqlite;
using Vela.Engine.Core;

namespace Vela.Engine.Storage;

/// <summary>
/// Integers, 32-bit floats and strings by key, kept in one SQLite file (WAL) and written through:
/// each write is its own small transaction, committed before the call returns. Reads go to the
/// file, so another process sharing the profile is seen; a copy of every value is kept in memory
/// so that a read-only or full disk costs the durability of new values, never the values
/// themselves. Main thread only; the cost of a write is one commit (an fsync), of a read one query.
/// </summary>
public sealed partial class KeyValueStore : IDisposable
{
    private enum Kind : byte
    {
        INT = 0,
        FLOAT = 1,
        STRING = 2,

        // Never stored: a row we cannot read, and a delete that has not reached the file yet.
        UNKNOWN = 254,
        DELETED = 255,
    }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text)
    {
        public static Entry Of(int v) => new(Kind.INT, v, 0f, null);

        public static Entry Of(float v) => new(Kind.FLOAT, 0, v, null);

        public static Entry Of(string v) => new(Kind.STRING, 0, 0f, v);

        public static readonly Entry Deleted = new(Kind.DELETED, 0, 0f, null);

        public static readonly Entry Unknown = new(Kind.UNKNOWN, 0, 0f, null);
    }

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);

    // Values whose latest write did not reach the file; retried with every later write.
    private readonly Dictionary<string, Entry> unsaved = new(StringComparer.Ordinal);

    private bool disposed;

    private KeyValueStore(string? filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The profile file; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>False when the file could not be opened at all: values then live for this run only.</summary>
    public bool IsBackedByFile => connection != null && FilePath != null;

    /// <summary>
    /// What went wrong with the profile, in words for the player (set aside, write-protected, not
    /// saving); null while all is well. The log has the technical detail.
    /// </summary>
    public string? Trouble { get; private set; }

    /// <summary>Values written since the last successful save that are held in memory only.</summary>
    public int UnsavedCount => unsaved.Count;

    /// <summary>Where a profile is kept by default: $XDG_DATA_HOME/&lt;identity folder&gt;/profile.db (~/.local/share when unset).</summary>
    public static string DefaultPath()
    {
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(data, Platform.Application.Identity.FolderName, "profile.db");
    }

    /// <summary>
    /// Opens (or creates) the profile at <paramref name="path"/>. Never fails on a bad file: one that
    /// is not a profile is moved aside and a fresh one started; one that cannot be opened at all
    /// leaves the store in memory. Each case writes a log line.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var store = new KeyValueStore(Path.GetFullPath(path));
        store.OpenFile(readOnly: false);
        return store;
    }

    /// <summary>A store that lives for this run only, on an in-memory SQLite database.</summary>
    public static KeyValueStore InMemory()
    {
        var store = new KeyValueStore(null);
        store.OpenMemory();
        return store;
    }

    public int GetInt(string key, int def = 0) => TryRead(key, out Entry e) && e.Kind == Kind.INT ? e.Int : def;

    public float GetFloat(string key, float def = 0f) => TryRead(key, out Entry e) && e.Kind == Kind.FLOAT ? e.Float : def;

    [return: NotNullIfNotNull(nameof(def))]
    public string? GetString(string key, string? def = "") => TryRead(key, out Entry e) && e.Kind == Kind.STRING ? e.Text : def;

    /// <summary>True when a value of any type is stored under the key.</summary>
    public bool HasKey(string key) => TryRead(key, out _);

    public void SetInt(string key, int value) => Write(key, Entry.Of(value));

    public void SetFloat(string key, float value) => Write(key, Entry.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, Entry.Of(value));
    }

    /// <summary>Removes the key; true when a value was stored under it.</summary>
    public bool DeleteKey(string key)
    {
        bool existed = HasKey(key);
        Write(key, Entry.Deleted);
        return existed;
    }

    public void Close() => Dispose();

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        CloseConnection();
    }

    public override string ToString() => FilePath ?? "(in memory)";

    private bool TryRead(string key, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (unsaved.TryGetValue(key, out entry))
        {
            return entry.Kind != Kind.DELETED;
        }
        if (connection != null && TrySelect(key, out bool found, out entry))
        {
            if (found)
            {
                values[key] = entry;
            }
            else
            {
                values.Remove(key);
            }
            return found;
        }
        return values.TryGetValue(key, out entry);
    }

    private void Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (entry.Kind == Kind.DELETED)
        {
            values.Remove(key);
        }
        else
        {
            values[key] = entry;
        }
        if (connection == null)
        {
            return;
        }
        if (unsaved.Count == 0)
        {
            if (TrySave(key, entry))
            {
                return;
            }
            unsaved[key] = entry;
            return;
        }
        unsaved[key] = entry;
        TrySaveUnsaved();
    }
}
