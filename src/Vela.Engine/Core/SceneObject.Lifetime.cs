using System.Numerics;

namespace Vela.Engine.Core;

public sealed partial class SceneObject
{
    /// <summary>Clones <paramref name="template"/> (its whole hierarchy) into the active scene, or under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null, bool keepWorldPlacement = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (Runtime.Suspend())
        {
            SceneObject clone = Cloning.Clone(template);
            if (parent != null)
            {
                clone.Transform.SetParent(parent, keepWorldPlacement);
            }
            else
            {
                Scenes.TargetScene?.AddRoot(clone);
            }
            Runtime.RefreshHierarchy(clone);
            return clone;
        }
    }

    /// <summary>Clones <paramref name="template"/> at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (Runtime.Suspend())
        {
            SceneObject clone = Cloning.Clone(template);
            if (parent != null)
            {
                clone.Transform.SetParent(parent, false);
            }
            else
            {
                Scenes.TargetScene?.AddRoot(clone);
            }
            clone.Transform.SetPositionAndRotation(position, rotation);
            Runtime.RefreshHierarchy(clone);
            return clone;
        }
    }

    /// <summary>
    /// As the placing <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>, with
    /// <paramref name="prepare"/> run on the clone before any of its components' creation moments, so
    /// it can fill in what they read when they are created.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Action<SceneObject> prepare)
    {
        ArgumentNullException.ThrowIfNull(prepare);
        using (Runtime.Suspend())
        {
            SceneObject clone = Instantiate(template, position, rotation);
            prepare(clone);
            return clone;
        }
    }

    /// <summary>Clones the scene object of <paramref name="component"/> and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        SceneObject source = component.SceneObject;
        int index = source.components.IndexOf(component);
        SceneObject clone = Instantiate(source, parent);
        return (T)clone.components[index];
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            Runtime.QueueDestroy(obj);
        }
    }

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed)
        {
            return;
        }
        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }
        Runtime.QueueDestroy(component);
    }

    /// <summary>Destroys the object now: its moments run and it leaves the scene before this returns.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed)
        {
            Runtime.DestroyHierarchy(obj);
        }
    }

    public static void DestroyNow(Component? component)
    {
        if (component == null || component.destroyed)
        {
            return;
        }
        if (component is Transform t)
        {
            DestroyNow(t.SceneObject);
            return;
        }
        Runtime.DestroyComponent(component);
    }

    /// <summary>Moves a root object into the scene that outlives scene changes.</summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        Transform root = obj.Transform.Root;
        if (root.Parent == null && root.SceneObject.scene != null)
        {
            root.SceneObject.scene.RemoveRoot(root.SceneObject);
            Scenes.Persistent.AddRoot(root.SceneObject);
        }
    }

    /// <summary>The first active object with this name (or "a/b/c" path from a root) in the loaded scenes.</summary>
    public static SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
            foreach (SceneObject root in Scenes.AllRoots())
            {
                if (root.Name == parts[0] && root.ActiveInHierarchy)
                {
                    Transform? t = root.Transform;
                    for (int i = 1; i < parts.Length && t != null; i++)
                    {
                        t = t.Find(parts[i]);
                    }
                    if (t != null && t.SceneObject.ActiveInHierarchy)
                    {
                        return t.SceneObject;
                    }
                }
            }
            return null;
        }
        foreach (SceneObject obj in Scenes.AllObjects(false))
        {
            if (obj.Name == name)
            {
                return obj;
            }
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject obj in Scenes.AllObjects(false))
        {
            if (obj.CompareTag(tag))
            {
                return obj;
            }
        }
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag) =>
        Scenes.AllObjects(false).Where(o => o.CompareTag(tag)).ToArray();

    public static T? FindAnyOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject obj in Scenes.AllObjects(includeInactive))
        {
            T? c = obj.GetComponent<T>();
            if (c != null && (includeInactive || c is not Behaviour { Enabled: false }))
            {
                return c;
            }
        }
        return null;
    }

    public static T[] FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (SceneObject obj in Scenes.AllObjects(includeInactive))
        {
            foreach (T c in obj.GetComponents<T>())
            {
                if (includeInactive || c is not Behaviour { Enabled: false })
                {
                    result.Add(c);
                }
            }
        }
        return result.ToArray();
    }
}
