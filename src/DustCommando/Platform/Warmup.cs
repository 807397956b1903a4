using System.Reflection;
using System.Runtime.CompilerServices;

namespace DustCommando.App;

/// <summary>
/// Compiles code ahead of its first call on a spare thread while the window opens, so the first
/// frame does not wait for the JIT.
/// </summary>
internal static class Warmup
{
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// After the first frame: compiles the game's, the platform's and the engine's code on one
    /// low-priority thread, so a mission (or any screen) the player opens later builds without waiting
    /// for the JIT under its loading bar. It only ever takes a spare core.
    /// </summary>
    public static void PrepareGameInBackground()
    {
        var thread = new Thread(() =>
        {
            Prepare(typeof(DustCommando.Game.Content.GameScenes).Assembly);
            Prepare(typeof(DustCommando.Platform.FrameTimeLog).Assembly);
            Prepare(typeof(DustCommando.Engine.GameHost).Assembly);
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "Code warm-up" };
        thread.Start();
    }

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
