namespace Vela;

/// <summary>
/// The catalogue of car and level templates in the resource store. A folder lists its templates
/// in ordinal order of their names, the same in every run, so a car's or level's index in these
/// lists can be stored in the profile, handed between scenes and sent to other players.
/// </summary>
public static class VelaResources
{
    public static class Cars
    {
        public const string FOLDER = "Cars";

        public static SceneObject[] GetAll() => VelaResources.GetAll(FOLDER);

        /// <summary>The car template named <paramref name="name"/>, or null.</summary>
        public static SceneObject? Load(string? name) => LoadFrom(FOLDER, name);
    }

    public static class Locations
    {
        public const string FOLDER = "Locations";

        public static SceneObject[] GetAll() => VelaResources.GetAll(FOLDER);

        /// <summary>The level template named <paramref name="name"/>, or null.</summary>
        public static SceneObject? Load(string? name) => LoadFrom(FOLDER, name);
    }

    /// <summary>Every template of a resource folder; empty for an empty or unknown folder.</summary>
    public static SceneObject[] GetAll(string folder) => folder == null ? [] : ResourceStore.LoadAll<SceneObject>(folder);

    // An empty name is what the profile holds before a car is chosen: it finds nothing, quietly.
    private static SceneObject? LoadFrom(string folder, string? name) =>
        string.IsNullOrEmpty(name) ? null : ResourceStore.Load<SceneObject>(folder + "/" + name);
}
