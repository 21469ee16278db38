/*
 * Copies a scene object hierarchy in two passes that share one map from each source object to its
 * copy. CloneObjects first builds every object and bare component; CopyComponents then fills in
 * fields and attaches the components. The order matters, because a field may point at a component
 * further down the tree, whose copy must already be in the map. CopyValue decides for each value
 * whether to remap, duplicate or share it, and FieldsOf chooses which fields take part.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vela.Engine.Core;

/// <summary>
/// Instantiation by cloning: every object and component of the hierarchy is copied; public and
/// <see cref="KeepOnCloneAttribute"/> fields are copied, references into the cloned hierarchy are
/// remapped to the clone, plain serialisable objects, arrays and lists are deep-copied, and other
/// references are kept.
/// </summary>
internal static class Cloning
{
    /// <summary>
    /// Filled by FieldsOf on the first request for a type and kept for later clones, so reflection
    /// runs once per type.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = [];

    public static SceneObject Clone(SceneObject template)
    {
        // Keys compare by identity, so two distinct objects that are Equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject clone = CloneObjects(template, null, map);
        CopyComponents(template, map);
        return clone;
    }

    /// <summary>
    /// Recurses depth first. The root is passed a null parent, so its copy stays unattached; each
    /// child's copy is linked to its parent here, which is why the recursive call's result can be
    /// ignored.
    /// </summary>
    private static SceneObject CloneObjects(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        SceneObject copy = SceneObject.CreateTemplate(source.Name);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        // The copy already has its own transform, so it is mapped by hand and the component loops
        // skip transforms.
        map[source.Transform] = copy.Transform;
        parent?.AttachChildForClone(copy.Transform);
        foreach (Component c in source.Components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }
            var cc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            // Run the constructor so private runtime state starts from its defaults.
            ConstructorInfo? ctor = c.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor == null)
            {
                throw new InvalidOperationException($"{c.GetType()} needs a parameterless constructor to be cloned");
            }
            ctor.Invoke(cc, null);
            // Destroyed components never get an entry, so a field that refers to one keeps the
            // source reference.
            map[c] = cc;
        }
        foreach (Transform child in source.Transform.Children)
        {
            CloneObjects(child.SceneObject, copy.Transform, map);
        }
        return copy;
    }

    private static void CopyComponents(SceneObject source, Dictionary<object, object> map)
    {
        var copy = (SceneObject)map[source];
        foreach (Component c in source.Components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }
            var cc = (Component)map[c];
            foreach (FieldInfo f in FieldsOf(c.GetType()))
            {
                f.SetValue(cc, CopyValue(f.GetValue(c), map));
            }
            // The enabled flag is private to Behaviour, where FieldsOf stops, so it needs its own
            // copy. This setter writes the flag without a Runtime.Refresh.
            if (c is Behaviour b)
            {
                ((Behaviour)cc).SetEnabledForClone(b.Enabled);
            }
            // Runs once this component's fields are filled but before it is attached; components
            // later in the walk still hold constructor defaults.
            if (cc is ICloneAware aware)
            {
                aware.OnCloned(c);
            }
            copy.AttachClonedComponent(cc);
        }
        foreach (Transform child in source.Transform.Children)
        {
            CopyComponents(child.SceneObject, map);
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out object? mapped) ? mapped : value;
            case Delegate:
                return value;
        }
        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum)
        {
            return value;
        }
        // Keeps shared references shared and ends cycles: a list held by two fields is copied
        // once. This relies on each copy being mapped before its contents are visited.
        if (map.TryGetValue(value, out object? seen))
        {
            return seen;
        }
        if (value is Array array)
        {
            Type? elem = t.GetElementType();
            // Primitive and enum elements hold no references, so a shallow clone is enough.
            if (elem != null && (elem.IsPrimitive || elem.IsEnum))
            {
                var prim = (Array)array.Clone();
                map[value] = prim;
                return prim;
            }
            var arr = Array.CreateInstance(elem!, array.Length);
            map[value] = arr;
            for (int i = 0; i < array.Length; i++)
            {
                arr.SetValue(CopyValue(array.GetValue(i), map), i);
            }
            return arr;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var list = (IList)Activator.CreateInstance(t, src.Count)!;
            map[value] = list;
            foreach (object? item in src)
            {
                list.Add(CopyValue(item, map));
            }
            return list;
        }
        if (t.IsValueType)
        {
            // Structs copy by value; references inside them are remapped too.
            FieldInfo[] fields = FieldsOf(t);
            if (fields.Length == 0)
            {
                return value;
            }
            // SetValue changes the box in place, so the edits survive in the returned object.
            // Fields that FieldsOf leaves out keep the source's values.
            object boxed = value;
            foreach (FieldInfo f in fields)
            {
                f.SetValue(boxed, CopyValue(f.GetValue(boxed), map));
            }
            return boxed;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            object copy = Activator.CreateInstance(t)!;
            map[value] = copy;
            foreach (FieldInfo f in FieldsOf(t))
            {
                f.SetValue(copy, CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        // Any other class instance is shared between template and clone.
        return value;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        if (fieldCache.TryGetValue(t, out FieldInfo[]? cached))
        {
            return cached;
        }
        var result = new List<FieldInfo>();
        // Walks from the derived type upwards, since reflection does not return a base class's
        // private fields; DeclaredOnly keeps inherited ones from being listed twice. With B
        // deriving from A and A from Behaviour, the result is B's fields, then A's.
        for (Type? x = t; x != null && x != typeof(Component) && x != typeof(Behaviour) && x != typeof(object); x = x.BaseType)
        {
            foreach (FieldInfo f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Exclusion is tested first, so a readonly or skipped field stays out even when it
                // is public or marked to be kept.
                if (f.IsInitOnly || f.IsDefined(typeof(SkipOnCloneAttribute), false) || f.IsDefined(typeof(NonSerializedAttribute), false))
                {
                    continue;
                }
                if (f.IsPublic || f.IsDefined(typeof(KeepOnCloneAttribute), false))
                {
                    result.Add(f);
                }
            }
        }
        FieldInfo[] arr = result.ToArray();
        fieldCache[t] = arr;
        return arr;
    }
}
