/*
 * Keeps an object's name, tag, layer, active flag and component list, and answers component
 * queries on it, its children and its parents. The hierarchy itself lives in Transform, which the
 * private constructor creates and puts first in the list. The scene is read from the root's field,
 * so moving a root moves everything under it. Changes that affect which components run, through
 * SetActive and AddExisting, end in a Runtime refresh; AttachClonedComponent leaves that refresh
 * to the caller.
 */
namespace Vela.Engine.Core;

/// <summary>
/// A named thing in a scene: a transform, a tag, a layer, an active flag and ordered components.
/// A root object whose <see cref="Scene"/> is null is a template: none of its moments run.
/// </summary>
public sealed partial class SceneObject
{
    public const string UNTAGGED = "Untagged";

    /// <summary>
    /// Order matters: instantiating by component finds the clone's counterpart by its index here,
    /// so clones must keep the template's order. The Transform sits at index 0.
    /// </summary>
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private int layer;
    /// <summary>
    /// Scene and IsLive read this field on the root object; on a child it is not consulted.
    /// </summary>
    internal Scene? scene;

    /// <summary>A new root object in the scene being built or the active scene.</summary>
    public SceneObject(string name)
        : this(name, Scenes.TargetScene)
    {
    }

    /// <summary>A new object under <paramref name="parent"/>, in the parent's scene (none for a template).</summary>
    public SceneObject(string name, Transform parent)
        : this(name, (Scene?)null)
    {
        // The chained constructor has already run, but with no scene, so a null parent throws
        // without leaving a stray root behind.
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent, false);
    }

    /// <summary>
    /// The transform is attached and listed before AddRoot, so the scene receives an object that
    /// already has its placement. It bypasses AddExisting, so no refresh runs for it.
    /// </summary>
    private SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (scene != null)
        {
            scene.AddRoot(this);
        }
    }

    /// <summary>A detached root object: a template held by the resource store or by a field.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null);

    public string Name { get; set; }

    public string Tag { get; set; } = UNTAGGED;

    /// <summary>Physics and camera layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // Checked before the field is written, so a rejected value such as 32 leaves the old
            // layer in place.
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            }
            layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene => Transform.Root.SceneObject.scene;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Walks up from this object and stops at the first inactive one. Nothing is cached, so
            // the cost grows with depth.
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Active in hierarchy, in a scene, not destroyed: its behaviours run.</summary>
    public bool IsLive => !IsDestroyed && ActiveInHierarchy && Scene != null;

    /// <summary>
    /// Once set, IsLive is false and AddExisting throws.
    /// </summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>
    /// Case matters: "Player" does not match "player".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// The whole hierarchy is refreshed because children's ActiveInHierarchy depends on this flag.
    /// Under an inactive parent, setting true changes ActiveSelf but the object stays inactive in
    /// the hierarchy. Setting the current value again does nothing.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        Runtime.RefreshHierarchy(this);
    }

    public ReadOnlyListView<Component> Components => new(components);

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // A Transform is refused because the constructor has already made the object's own.
        // Abstract component types pass this test and fail in CreateInstance instead.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type} is not an addable component", nameof(type));
        }
        var c = (Component)Activator.CreateInstance(type)!;
        AddExisting(c);
        return c;
    }

    internal void AddExisting(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        }
        // Owner first, then list, then refresh, so whatever the refresh triggers can already reach
        // the object and find the component through GetComponent. On a template IsLive is false.
        c.Attach(this);
        components.Add(c);
        Runtime.Refresh(c, IsLive);
    }

    /// <summary>
    /// Edits the list only. Calling it inside a foreach over the same list makes that loop throw.
    /// </summary>
    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Unlike AddExisting this does no refresh, so a clone can be filled completely first;
    /// Instantiate calls Runtime.RefreshHierarchy once the clone is placed.
    /// </summary>
    internal void AttachClonedComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
        {
            // T may be an interface as well as a component type. Destroyed components can still be
            // listed, so they are skipped; disabled ones are returned.
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c) && !c.destroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        T? found = GetComponent<T>();
        // Null when the result is false, despite the non-nullable type.
        component = found!;
        return found != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        // Results are gathered in a separate array, so callers may add or remove components while
        // looping over it. No match gives an empty array.
        var result = new List<T>();
        foreach (Component c in components)
        {
            if (c is T t && !c.destroyed)
            {
                result.Add(t);
            }
        }
        return result.ToArray();
    }

    /// <summary>On this object or its children, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (Transform child in Transform.Children)
        {
            // This object is known to be active here, so the child's own flag is enough to decide;
            // an inactive child hides its whole subtree.
            if (!includeInactive && !child.SceneObject.activeSelf)
            {
                continue;
            }
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        // The full walk up the parents is needed once, at the start; below that, CollectInChildren
        // checks only each child's own flag.
        if (includeInactive || ActiveInHierarchy)
        {
            CollectInChildren(result, includeInactive);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Appends to one shared list, an object's own components before those of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.destroyed)
            {
                result.Add(t);
            }
        }
        foreach (Transform child in Transform.Children)
        {
            if (includeInactive || child.SceneObject.activeSelf)
            {
                child.SceneObject.CollectInChildren(result, includeInactive);
            }
        }
    }

    /// <summary>On this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
            {
                // Goes on upwards instead of giving up: an inactive object can have an active
                // parent, whose component is then returned.
                continue;
            }
            T? found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
