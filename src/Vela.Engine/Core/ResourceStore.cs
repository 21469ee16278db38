namespace Vela.Engine.Core;

/// <summary>
/// Templates and sprites found by path ("Cars/000 City", "Explosion"). Each path has a builder that
/// runs on first use; the result is cached. A folder lists its direct entries in ordinal name
/// order, the same on every call and every run.
/// </summary>
public static class ResourceStore
{
    private static readonly Dictionary<string, Func<object?>> builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> built = new(StringComparer.Ordinal);
    private static readonly HashSet<string> missingLogged = new(StringComparer.Ordinal);

    /// <summary>Registers a lazily built resource under a path such as "Cars/000 City".</summary>
    public static void Register(string path, Func<object?> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(builder);
        string p = Normalise(path);
        builders[p] = builder;
        built.Remove(p);
    }

    public static bool Contains(string path) => builders.ContainsKey(Normalise(path));

    /// <summary>The resource at the path, or null (with a log line once per path) when there is none or it is of another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        string p = Normalise(path ?? string.Empty);
        object? value = Get(p);
        if (value is T t)
        {
            return t;
        }
        if (missingLogged.Add(p))
        {
            Log.Warning(value == null ? $"Resource '{p}' not found" : $"Resource '{p}' is a {value.GetType().Name}, not a {typeof(T).Name}");
        }
        return null;
    }

    /// <summary>The direct entries of a folder of type T, in ordinal order of their names; empty for an unknown folder.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var result = new List<T>();
        foreach (string path in List(folder))
        {
            if (Get(path) is T t)
            {
                result.Add(t);
            }
        }
        return result.ToArray();
    }

    /// <summary>Paths of the direct entries of a folder in ordinal order.</summary>
    public static string[] List(string folder)
    {
        string prefix = Normalise(folder);
        prefix = prefix.Length == 0 ? string.Empty : prefix + "/";
        var names = new List<string>();
        foreach (string key in builders.Keys)
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && key.IndexOf('/', prefix.Length) < 0)
            {
                names.Add(key);
            }
        }
        names.Sort(StringComparer.Ordinal);
        return names.ToArray();
    }

    private static object? Get(string path)
    {
        if (built.TryGetValue(path, out object? v))
        {
            return v;
        }
        if (!builders.TryGetValue(path, out Func<object?>? builder))
        {
            return null;
        }
        object? made;
        try
        {
            made = builder();
        }
        catch (Exception e)
        {
            Log.Error($"Resource '{path}' failed to build: {e}");
            made = null;
        }
        built[path] = made;
        return made;
    }

    private static string Normalise(string path) => path.Trim().Trim('/');

    internal static void Reset()
    {
        builders.Clear();
        built.Clear();
        missingLogged.Clear();
    }
}
