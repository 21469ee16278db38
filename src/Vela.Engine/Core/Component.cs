namespace Vela.Engine.Core;

/// <summary>
/// A part of a scene object. The engine calls its moments through <see cref="Runtime"/>; a plain
/// component is always enabled, a <see cref="Behaviour"/> has an enabled flag and per-frame moments.
/// Public fields and fields marked <see cref="KeepOnCloneAttribute"/> are copied when a template is
/// instantiated; everything else starts from the constructor's default.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;

    internal bool created;
    internal bool live;
    internal bool destroyed;

    /// <summary>The scene object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal SceneObject? OwnerOrNull => owner;

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True until the component or its scene object has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>Whether this component counts as switched on (behaviours override with their flag).</summary>
    internal virtual bool SelfEnabled => true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Once, when the scene object first becomes active in a scene (even if a behaviour is disabled).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes active and enabled in a scene.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Each time the component stops being active and enabled (also before destruction).</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when destroyed, if <see cref="OnCreated"/> ran.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
