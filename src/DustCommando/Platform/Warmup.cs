using System.Reflection;
using System.Runtime.CompilerServices;

namespace DustCommando.App;

/// <summary>
/// Readies code ahead of its first call on a spare thread while the window opens (its types loaded,
/// its precompiled code bound, what has none compiled), so the first frame does not wait for it.
/// Only the executable's own code is readied: readying the game's and the engine's as well, even on a
/// low-priority thread after the first frame, made the loads it ran beside slower and the program larger.
/// </summary>
internal static class Warmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static void Prepare(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
                Prepare(m);
            foreach (var c in type.GetConstructors(All))
                Prepare(c);
        }
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or MissingMethodException) { }
    }
}
