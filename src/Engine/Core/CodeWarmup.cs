using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles code ahead of its first use, so that a rare but heavy moment (the first time something breaks
/// apart, say) does not pay for just-in-time compilation in the middle of play. Run it while loading.
/// </summary>
public static class CodeWarmup
{
    /// <summary>Compiles every non-generic method with a body of the types of the assemblies; returns how many.</summary>
    public static int Prepare(params Assembly[] assemblies)
    {
        int count = 0;
        foreach (var assembly in assemblies) count += PrepareOne(assembly);
        return count;
    }

    private static int PrepareOne(Assembly assembly)
    {
        int count = 0;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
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
        }
        return count;
    }
}
