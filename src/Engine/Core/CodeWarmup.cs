using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles code ahead of its first use, so that a rare but heavy moment (the first time something breaks
/// apart, say) does not pay for just-in-time compilation in the middle of play. Run it while loading; the
/// types are compiled on all cores.
/// </summary>
public static class CodeWarmup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public |
                                          BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Compiles every non-generic method with a body of the types of the assemblies; returns how many.</summary>
    public static int Prepare(params Assembly[] assemblies)
    {
        int count = 0;
        Parallel.ForEach(assemblies.SelectMany(LoadableTypes), type => Interlocked.Add(ref count, PrepareType(type)));
        return count;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null).ToArray()!;
        }
    }

    private static int PrepareType(Type type)
    {
        if (type.ContainsGenericParameters) return 0;
        int count = 0;
        foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
                count++;
            }
            catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
            {
                // Some methods cannot be compiled ahead (runtime-provided bodies); they compile on first use as usual.
            }
        }
        return count;
    }
}
