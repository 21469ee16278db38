using Vela.Engine.Core;

namespace Vela.Engine.Storage;

/// <summary>
/// The player's profile store for the whole process. The application opens it once at start-up,
/// after creating its host (a new host resets the engine, and with it this store, to a fresh
/// in-memory profile); the game's profile facade reads <see cref="Current"/> on every access.
/// </summary>
public static class ProfileStore
{
    private static KeyValueStore? current;

    /// <summary>The open profile; an in-memory one (with a log line) if none was opened.</summary>
    public static KeyValueStore Current
    {
        get
        {
            if (current == null)
            {
                Log.Warning("No profile was opened: using an in-memory profile for this run");
                current = KeyValueStore.InMemory();
            }
            return current;
        }
    }

    /// <summary>Closes the current profile and opens the one at <paramref name="path"/> (see <see cref="KeyValueStore.Open"/>).</summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Close();
        current = KeyValueStore.Open(path);
        Log.Info($"Profile: {current}");
        return current;
    }

    /// <summary>Makes an already opened store the profile (opened off the main thread while the window starts).</summary>
    public static KeyValueStore Adopt(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!ReferenceEquals(store, current))
        {
            Close();
            current = store;
            Log.Info($"Profile: {current}");
        }
        return current;
    }

    /// <summary>Closes the current profile and starts an empty one that lives for this run only.</summary>
    public static KeyValueStore UseInMemory()
    {
        Close();
        current = KeyValueStore.InMemory();
        return current;
    }

    /// <summary>Closes the current profile; every value is already saved, this only releases the file.</summary>
    public static void Close()
    {
        KeyValueStore? old = current;
        current = null;
        old?.Dispose();
    }

    /// <summary>A fresh, empty in-memory profile (each headless host, so each test, starts with one).</summary>
    internal static void Reset()
    {
        if (current?.FilePath != null)
        {
            Log.Info($"Profile {current.FilePath} closed by an engine reset");
        }
        UseInMemory();
    }
}
