using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Analytics;

/// <summary>Writes diagnostic lines to the platform log; no levels, tags or switches.</summary>
public static class Logging
{
    /// <summary>Where lines go; when unset, the log of the host running on this thread.</summary>
    public static PlatformLog? Target { get; set; }

    /// <summary>Writes the message's text form as one line.</summary>
    public static void Log(object? message) => Write(message?.ToString() ?? "Null");

    internal static void Write(string line) => (Target ?? GameHost.Current?.Log ?? AdEventThread.ThreadLog)?.Write(line);
}
