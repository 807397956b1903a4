using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Analytics;

/// <summary>Writes diagnostic lines to the platform log; no levels, tags or switches.</summary>
public static class Logging
{
    /// <summary>Writes the message's text form as one line.</summary>
    public static void Log(object? message) => Write(message?.ToString() ?? "Null");

    internal static void Write(string line) => (GameHost.Current is { } host ? GameServices.Of(host).LogTarget ?? host.Log : AdEventThread.ThreadLog)?.Write(line);
}
