using System.Diagnostics.CodeAnalysis;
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

    // The reflection below runs only where code is compiled just in time, and such a build is never
    // trimmed; the native build has all its code compiled already and returns at once.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, which is never trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Runs only under the JIT, which is never trimmed.")]
    public static void Prepare(Assembly assembly)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(All))
                Prepare(m);
            foreach (var c in type.GetConstructors(All))
                Prepare(c);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only under the JIT, which is never trimmed.")]
    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException or TypeLoadException or MissingMethodException) { }
    }
}
