namespace Vela;

/// <summary>
/// Values handed from one scene to the next: one process-wide map that outlives scene changes and
/// is never saved. The receiving scene reads what it needs and clears the map.
/// </summary>
public sealed class SceneTransaction
{
    /// <summary>The key of the level index handed to a game scene.</summary>
    public const string LOADING_LEVEL_TAG = "level";

    private static SceneTransaction? instance;

    private readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);

    static SceneTransaction()
    {
        // Each headless host starts with an empty map.
        EngineReset.Register(ResetShared);
    }

    private SceneTransaction()
    {
    }

    public static SceneTransaction Instance => instance ??= new SceneTransaction();

    /// <summary>Stores <paramref name="value"/> under the key, replacing what was there.</summary>
    public void Put(string key, object? value)
    {
        data.Remove(key);
        data.Add(key, value);
    }

    public int GetInt(string key, int def) => Get(key, def);

    public float GetFloat(string key, float def) => Get(key, def);

    public string GetString(string key, string def) => Get(key, def);

    /// <summary>The value under the key if it is exactly of type T; otherwise <paramref name="def"/>. Nothing is converted.</summary>
    public T Get<T>(string key, T def)
    {
        if (data.TryGetValue(key, out object? value) && value != null && value.GetType() == typeof(T))
        {
            return (T)value;
        }
        return def;
    }

    /// <summary>Removes the key; true when it was there.</summary>
    public bool Remove(string key) => data.Remove(key);

    public void Clear() => data.Clear();

    private static void ResetShared() => instance = null;
}
