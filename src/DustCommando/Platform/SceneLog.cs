using System.Diagnostics;
using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.App.Platform;

/// <summary>
/// One log line per scene change, saying how long after launch the scene became active, so a run's
/// log shows where it went and how long each step took: <c>Scene "MainMenu" active after 1.84 s</c>.
/// </summary>
internal static class SceneLog
{
    /// <summary>The line for a scene that became active <paramref name="seconds"/> after launch.</summary>
    public static string Line(string scene, double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"Scene \"{scene}\" active after {seconds:0.00} s");

    /// <summary>Writes the line for every scene <paramref name="host"/> loads from now on.</summary>
    public static void Install(GameHost host, Func<double>? secondsSinceLaunch = null)
    {
        secondsSinceLaunch ??= SinceProcessStart;
        host.Scenes.Loaded += scene => host.Log.Write(Line(scene.Name, secondsSinceLaunch()));
    }

    /// <summary>Seconds from the process start (before the runtime itself came up) to now.</summary>
    public static double SinceProcessStart()
    {
        using var me = Process.GetCurrentProcess();
        return Math.Max(0, (DateTime.Now - me.StartTime).TotalSeconds);
    }
}
