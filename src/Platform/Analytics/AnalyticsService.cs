using System.Text;
using System.Text.Json;
using DustCommando.Engine;

namespace DustCommando.Platform.Analytics;

/// <summary>Result of the analytics service's dependency check; 0 means it can run.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The analytics service the game talks to.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; completes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Logs an event by name, without parameters. Safe from any thread.</summary>
    void LogEvent(string name);
}

/// <summary>
/// The analytics stand-in: it checks that it can write its file, then appends each event as one JSON
/// object a line to <c>analytics.jsonl</c> in the data folder (UTF-8, no byte-order mark). Names are written as
/// given, escaped. Something other than a regular file at that name (a link, a folder, a pipe) is never
/// written through: it is said once in the log and the events are dropped.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly object gate = new();
    private readonly PlatformLog? log;
    private readonly TimeProvider time;
    private bool enabled = true, reportedFailure;
    private long sequence;

    public AnalyticsService(string dataFolder, PlatformLog? log = null, TimeProvider? time = null)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        this.log = log;
        this.time = time ?? TimeProvider.System;
    }

    public string FilePath { get; }
    public bool CollectionEnabled { get { lock (gate) return enabled; } }
    /// <summary>Events written so far.</summary>
    public long EventsWritten { get { lock (gate) return sequence; } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (LocalFile.OpenAppend(FilePath)) { }
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException e) { return Unavailable(DependencyStatus.UnavailablePermission, e); }
        catch (IOException e) { return Unavailable(DependencyStatus.UnavailableOther, e); }
    });

    private DependencyStatus Unavailable(DependencyStatus status, Exception e)
    {
        lock (gate)
        {
            if (!reportedFailure) log?.Write($"Analytics: cannot write '{FilePath}' ({e.Message}); events are dropped");
            reportedFailure = true;
        }
        return status;
    }

    public void SetAnalyticsCollectionEnabled(bool value)
    {
        lock (gate) enabled = value;
    }

    public void LogEvent(string name)
    {
        lock (gate)
        {
            if (!enabled) return;
            var line = Line(name, ++sequence, time.GetUtcNow());
            try
            {
                // UTF-8 without a byte-order mark, one whole line per write; never through a link
                using var file = LocalFile.OpenAppend(FilePath);
                file.Write(Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                sequence--;
                if (!reportedFailure) log?.Write($"Analytics: cannot write '{FilePath}' ({e.Message}); events are dropped");
                reportedFailure = true;
            }
        }
    }

    private static string Line(string name, long seq, DateTimeOffset at)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", name);
            w.WriteNumber("seq", seq);
            w.WriteString("time", at.UtcDateTime.ToString("O"));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
