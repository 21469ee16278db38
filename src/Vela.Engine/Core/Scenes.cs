namespace Vela.Engine.Core;

internal sealed record SceneEntry(int Number, string Name, Action<Scene> Build);

/// <summary>
/// The scene catalogue and the loaded scene. A scene is built by a registered builder; loading
/// one replaces the whole active scene (objects kept across scenes stay).
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<int, SceneEntry> byNumber = [];
    private static readonly Dictionary<string, SceneEntry> byName = new(StringComparer.Ordinal);
    private static Scene? active;
    private static Scene? building;
    private static Scene persistent = new("(kept across scenes)", -1);
    private static SceneLoad? pendingAsync;
    private static SceneEntry? pendingNow;

    /// <summary>Frames an asynchronous load takes before the new scene replaces the old one.</summary>
    public static int AsyncFrames { get; set; } = 1;

    /// <summary>Raised after a scene has been built and awakened.</summary>
    public static event Action<Scene>? Loaded;

    public static Scene Active => active ??= new Scene("(empty)", -1);

    public static Scene Persistent => persistent;

    /// <summary>Where new root objects go: the scene being built, else the active scene.</summary>
    internal static Scene? TargetScene => building ?? Active;

    public static SceneLoad? PendingLoad => pendingAsync;

    /// <summary>Registers a scene builder under a number (may be -1 for named-only scenes) and a name.</summary>
    public static void Register(int number, string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var entry = new SceneEntry(number, name, build);
        if (number >= 0)
        {
            byNumber[number] = entry;
        }
        byName[name] = entry;
    }

    public static bool Contains(int number) => byNumber.ContainsKey(number);

    public static bool Contains(string name) => byName.ContainsKey(name);

    public static IEnumerable<string> Names => byName.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>
    /// Loads at once: outside a frame the scene is replaced before this returns; during a frame,
    /// at the end of it. False (and a log line) for an unknown scene.
    /// </summary>
    public static bool Load(int number) => LoadNow(Find(number));

    public static bool Load(string name) => LoadNow(Find(name));

    /// <summary>Starts loading over the next frames; null (and a log line) for an unknown scene.</summary>
    public static SceneLoad? LoadAsync(int number) => StartAsync(Find(number));

    public static SceneLoad? LoadAsync(string name) => StartAsync(Find(name));

    private static SceneEntry? Find(int number)
    {
        if (byNumber.TryGetValue(number, out SceneEntry? e))
        {
            return e;
        }
        Log.Error($"Scene number {number} is not in the catalogue");
        return null;
    }

    private static SceneEntry? Find(string name)
    {
        if (byName.TryGetValue(name, out SceneEntry? e))
        {
            return e;
        }
        Log.Error($"Scene '{name}' is not in the catalogue");
        return null;
    }

    private static bool LoadNow(SceneEntry? entry)
    {
        if (entry == null)
        {
            return false;
        }
        if (Runtime.InFrame)
        {
            pendingNow = entry;
            pendingAsync = null;
        }
        else
        {
            Replace(entry);
        }
        return true;
    }

    private static SceneLoad? StartAsync(SceneEntry? entry)
    {
        if (entry == null)
        {
            return null;
        }
        if (pendingAsync != null && !pendingAsync.IsDone)
        {
            Log.Info($"Scene load of {pendingAsync.SceneName} replaced by {entry.Name}");
        }
        pendingAsync = new SceneLoad(entry) { FramesLeft = Math.Max(1, AsyncFrames) };
        return pendingAsync;
    }

    /// <summary>Frame step: carries an asynchronous load one frame further.</summary>
    internal static void AdvancePendingLoad()
    {
        SceneLoad? load = pendingAsync;
        if (load == null)
        {
            return;
        }
        load.FramesLeft--;
        if (load.FramesLeft > 0)
        {
            load.Progress = 1f - (float)load.FramesLeft / Math.Max(1, AsyncFrames);
            return;
        }
        pendingAsync = null;
        Replace(load.Entry);
        load.Progress = 1f;
        load.IsDone = true;
    }

    /// <summary>End of frame: carries out a synchronous load asked for during the frame.</summary>
    internal static void ApplyPendingNow()
    {
        SceneEntry? entry = pendingNow;
        pendingNow = null;
        if (entry != null)
        {
            Replace(entry);
        }
    }

    private static void Replace(SceneEntry entry)
    {
        Scene? old = active;
        if (old != null)
        {
            foreach (SceneObject root in old.Roots.ToArray())
            {
                Runtime.DestroyHierarchy(root);
            }
            old.ShutdownSystems();
            old.IsLoaded = false;
        }
        var scene = new Scene(entry.Name, entry.Number);
        active = scene;
        Log.Info(entry.Number >= 0 ? $"Loading scene {entry.Name} ({entry.Number})" : $"Loading scene {entry.Name}");
        using (Runtime.Suspend())
        {
            building = scene;
            try
            {
                entry.Build(scene);
            }
            catch (Exception e)
            {
                Log.Error($"Scene {entry.Name} failed to build: {e}");
            }
            finally
            {
                building = null;
            }
            foreach (SceneObject root in scene.Roots.ToArray())
            {
                Runtime.RefreshHierarchy(root);
            }
        }
        Loaded?.Invoke(scene);
    }

    /// <summary>Roots of the active scene, then of the persistent one.</summary>
    internal static IEnumerable<SceneObject> AllRoots()
    {
        foreach (SceneObject r in Active.Roots)
        {
            yield return r;
        }
        foreach (SceneObject r in persistent.Roots)
        {
            yield return r;
        }
    }

    internal static IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (SceneObject root in AllRoots().ToArray())
        {
            foreach (SceneObject o in Walk(root, includeInactive))
            {
                yield return o;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveSelf)
        {
            yield break;
        }
        yield return obj;
        foreach (Transform child in obj.Transform.Children.ToArray())
        {
            foreach (SceneObject o in Walk(child.SceneObject, includeInactive))
            {
                yield return o;
            }
        }
    }

    /// <summary>Forgets every scene, the catalogue and the persistent objects (between test hosts).</summary>
    internal static void Reset()
    {
        foreach (SceneObject root in persistent.Roots.ToArray())
        {
            Runtime.DestroyHierarchy(root);
        }
        if (active != null)
        {
            foreach (SceneObject root in active.Roots.ToArray())
            {
                Runtime.DestroyHierarchy(root);
            }
            active.ShutdownSystems();
        }
        persistent.ShutdownSystems();
        active = null;
        persistent = new Scene("(kept across scenes)", -1);
        pendingAsync = null;
        pendingNow = null;
        AsyncFrames = 1;
        byNumber.Clear();
        byName.Clear();
        Loaded = null;
    }
}
