using System.Reflection;
using Vela.Engine.Core;
using Vela.Net;

namespace Vela.Network;

/// <summary>
/// The <see cref="RemoteCallableAttribute"/> methods of each component type, found once per type
/// by reflection and kept (main thread only), and the decoding of a call's arguments against them.
/// </summary>
internal static class RemoteMethods
{
    internal sealed class Method
    {
        public Method(MethodInfo info)
        {
            Info = info;
            ParameterInfo[] ps = info.GetParameters();
            TakesContext = ps.Length > 0 && ps[^1].ParameterType == typeof(RemoteCallContext);
            int count = TakesContext ? ps.Length - 1 : ps.Length;
            ParameterTypes = new Type[count];
            for (int i = 0; i < count; i++)
            {
                ParameterTypes[i] = ps[i].ParameterType;
            }
        }

        public MethodInfo Info { get; }

        /// <summary>The parameters the sender fills, the context excluded.</summary>
        public Type[] ParameterTypes { get; }

        public bool TakesContext { get; }
    }

    internal enum Outcome
    {
        RAN,
        NO_METHOD,
        BAD_ARGUMENTS,
    }

    private static readonly Dictionary<Type, Dictionary<string, Method[]>> cache = [];

    /// <summary>The marked methods of <paramref name="type"/> called <paramref name="name"/> (overloads), or null.</summary>
    public static Method[]? Find(Type type, string name)
    {
        if (!cache.TryGetValue(type, out Dictionary<string, Method[]>? byName))
        {
            byName = Scan(type);
            cache[type] = byName;
        }
        return byName.GetValueOrDefault(name);
    }

    /// <summary>
    /// Runs the call on every component of <paramref name="obj"/> that has a marked method of that
    /// name, with the arguments decoded against the first overload they fit. <paramref name="error"/>
    /// says why nothing ran.
    /// </summary>
    public static Outcome Invoke(SceneObject obj, string name, IReadOnlyList<object?> args, RemoteCallContext context, out string error)
    {
        error = "";
        bool found = false;
        bool ran = false;
        foreach (Component c in obj.Components.ToArray())
        {
            if (c.IsDestroyed)
            {
                continue;
            }
            Method[]? overloads = Find(c.GetType(), name);
            if (overloads == null)
            {
                continue;
            }
            found = true;
            Method? chosen = null;
            object?[] decoded = [];
            foreach (Method m in overloads)
            {
                if (RemoteCallArguments.TryDecode(args, m.ParameterTypes, out decoded, out string why))
                {
                    chosen = m;
                    break;
                }
                error = why;
            }
            if (chosen == null)
            {
                continue;
            }
            object?[] call = chosen.TakesContext ? [.. decoded, context] : decoded;
            ran = true;
            try
            {
                chosen.Info.Invoke(c, call);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"Remote call {name} on '{obj.Name}' ({c.GetType().Name}) failed: {e.InnerException ?? e}");
            }
        }
        if (ran)
        {
            return Outcome.RAN;
        }
        return found ? Outcome.BAD_ARGUMENTS : Outcome.NO_METHOD;
    }

    private static Dictionary<string, Method[]> Scan(Type type)
    {
        var found = new Dictionary<string, List<Method>>(StringComparer.Ordinal);
        var seen = new HashSet<MethodInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(flags))
            {
                // An override and the method it overrides are one entry, the most derived one.
                if (m.IsGenericMethodDefinition || !seen.Add(m.GetBaseDefinition()))
                {
                    continue;
                }
                if (m.GetCustomAttribute<RemoteCallableAttribute>(true) == null)
                {
                    continue;
                }
                if (!found.TryGetValue(m.Name, out List<Method>? list))
                {
                    list = [];
                    found[m.Name] = list;
                }
                list.Add(new Method(m));
            }
        }
        return found.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }
}
