/*
 * Holds a scene's root objects and the systems attached to it. AddRoot and RemoveRoot keep the
 * root list and each object's scene reference in step, so roots must be changed through them.
 * Systems are created on demand by GetSystem and released together by ShutdownSystems.
 */
namespace Vela.Engine.Core;

/// <summary>A loaded scene: its root objects in order and its systems.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<ISceneSystem> systems = [];

    internal Scene(string name, int number)
    {
        Name = name;
        Number = number;
    }

    public string Name { get; }

    /// <summary>The scene's number in the catalogue; -1 for named-only scenes and the persistent scene.</summary>
    public int Number { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>
    /// Exposes the list itself, so a foreach over it breaks if a root is added or removed
    /// meanwhile.
    /// </summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    /// <summary>The system of type T, created with <paramref name="create"/> on first use.</summary>
    public T GetSystem<T>(Func<Scene, T> create) where T : class, ISceneSystem
    {
        foreach (ISceneSystem s in systems)
        {
            // Matches by assignability, so asking for a base type returns the first derived system
            // already present.
            if (s is T t)
            {
                return t;
            }
        }
        // Added only after create returns, so a factory that throws leaves nothing registered.
        T made = create(this);
        systems.Add(made);
        return made;
    }

    public T? FindSystem<T>() where T : class, ISceneSystem
    {
        foreach (ISceneSystem s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        obj.scene = this;
        roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        roots.Remove(obj);
        obj.scene = null;
    }

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void ShutdownSystems()
    {
        foreach (ISceneSystem s in systems)
        {
            try
            {
                s.Shutdown();
            }
            catch (Exception e)
            {
                // One failing system does not keep the later ones from shutting down.
                Log.Error($"Scene '{Name}': system {s.GetType().Name} failed to shut down: {e.Message}");
            }
        }
        systems.Clear();
    }

    public override string ToString() => Number >= 0 ? $"{Name} ({Number})" : Name;
}
