using DustCommando.Engine;

namespace DustCommando.Game.Analytics;

/// <summary>Writes diagnostic lines to the platform log; no levels, tags or switches.</summary>
public static class Logging
{
    /// <summary>Where lines go; when unset, the log of the host running on this thread.</summary>
    public static PlatformLog? Target { get; set; }

    /// <summary>The log for a thread that runs no host (the ad network's own thread).</summary>
    [ThreadStatic] internal static PlatformLog? ThreadLog;

    /// <summary>Writes the message's text form as one line.</summary>
    public static void Log(object? message) => Write(message?.ToString() ?? "Null");

    internal static void Write(string line) => (Target ?? GameHost.Current?.Log ?? ThreadLog)?.Write(line);
}
