using System.Reflection;
using System.Runtime.CompilerServices;

namespace Vela.App;

/// <summary>
/// Compiles the engine's and the game's methods on worker threads while the main thread waits
/// for the window to open, so the first frames do not stall on the JIT.
/// </summary>
internal static class JitWarmUp
{
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (Assembly a in assemblies)
        {
            foreach (Type t in SafeTypes(a))
            {
                if (t.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null)
                    {
                        methods.Add(m.MethodHandle);
                    }
                }
            }
        }
        Parallel.ForEach(methods, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, h =>
        {
            try
            {
                RuntimeHelpers.PrepareMethod(h);
            }
            catch (Exception)
            {
                // A method that cannot be prepared ahead is simply compiled when first called.
            }
        });
    });

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
