/*
 * Puts a link, folder, pipe or device at each name in Writers, runs the game code that writes
 * there, and checks that the entry is refused. Both theories go through Check, which plants the
 * entry, runs the writer under a time limit, then inspects the disk and the log. Devices have a
 * theory of their own because making one takes special rights; DeviceTheoryAttribute tries it once
 * and skips those tests where it fails.
 */
using System.Diagnostics;
using DustCommando.App.Tests.Support;
using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;

namespace DustCommando.App.Tests.Hostile;

/// <summary>
/// Something other than a regular file planted at a name the game writes in its data folder is never
/// written through, never blocks, and costs one log line that says what is there; the game goes on without that file.
/// </summary>
public sealed class PlantedEntryTests : IDisposable
{
    public enum Kind { LinkToOutside, DanglingLink, Folder, Pipe, Device }

    private readonly string root = Path.Combine(Path.GetTempPath(), "dc-planted-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// The game is given only this subfolder, so the outside file and the missing link target lie
    /// beyond the folder it should write in.
    /// </summary>
    private string Data => Path.Combine(root, "data");
    private string Outside => Path.Combine(root, "outside.txt");

    public PlantedEntryTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Each file the game opens in place, and what the game does that writes it.</summary>
    private static readonly Dictionary<string, Action<string, PlatformLog>> Writers = new()
    {
        [StoredSettings.LockName] = (data, log) =>
        {
            using var s = StoredSettings.Open(data, log);
            s.SetInt("LevelScore", 5);
            s.Flush();
        },
        [GameApp.LogFileName] = (data, log) =>
        {
            // This log is the one whose file is blocked, so its complaint lands in its own Lines.
            // All but the test line is copied to the shared log, where Check looks for it.
            using var file = new PlatformLog(filePath: Path.Combine(data, GameApp.LogFileName));
            file.Write("a line for the log file");
            foreach (var l in file.Lines.Where(l => l != "a line for the log file")) log.Write(l);
        },
        [RewardLedger.FileName] = (data, log) => new RewardLedger(data, log).Grant(RewardLedger.RewardedKind, "dc/test/rad/high"),
        [AnalyticsService.FileName] = (data, log) =>
        {
            var service = new AnalyticsService(data, log);
            // The writer is a plain Action, so it blocks here; the event is logged only once this
            // has finished.
            service.CheckAndFixDependenciesAsync().GetAwaiter().GetResult();
            service.LogEvent("FB_test");
        },
    };

    public static TheoryData<string, Kind> Cases()
    {
        var cases = new TheoryData<string, Kind>();
        // Each name is paired with four kinds; Device is left to the theory that can be skipped.
        foreach (var name in Writers.Keys)
            foreach (var kind in Enum.GetValues<Kind>())
                if (kind != Kind.Device) cases.Add(name, kind);
        return cases;
    }

    public static TheoryData<string> Names() => [.. Writers.Keys];

    [PosixTheory]
    [MemberData(nameof(Cases))]
    public Task Each_kind_at_each_name_is_refused_with_one_line(string name, Kind kind) => Check(name, kind);

    [DeviceTheory]
    [MemberData(nameof(Names))]
    public Task A_device_at_each_name_is_refused_with_one_line(string name) => Check(name, Kind.Device);

    private async Task Check(string name, Kind kind)
    {
        var path = Path.Combine(Data, name);
        const string untouched = "not the game's\n";
        // Written before planting, so that the link to it is a live one and any write through it
        // shows as changed text.
        File.WriteAllText(Outside, untouched);
        Plant(path, kind);

        var log = new PlatformLog();
        // Opening a pipe with nobody at the other end can block for good. The writer therefore
        // runs on another thread, and the test fails by name after ten seconds instead of hanging.
        var run = Task.Run(() => Writers[name](Data, log));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run, $"writing {name} hung on a {kind}");
        // WhenAny does not throw for a failed task; awaiting it here brings out any exception from
        // the writer.
        await run;

        // nothing written through, nothing made at the end of a link
        Assert.Equal(untouched, File.ReadAllText(Outside));
        if (kind == Kind.DanglingLink) Assert.False(File.Exists(Path.Combine(root, "nowhere")), "a file was made at the end of a dangling link");
        // The planted entry must still be there as it was, neither deleted nor replaced by a
        // regular file.
        Assert.Equal(Expected(kind), LocalFile.Probe(path));
        // Exactly one line may mention the path; lines that don't are ignored. Single returns the
        // match for the check of its wording.
        var said = Assert.Single(log.Lines, l => l.Contains(path, StringComparison.Ordinal));
        Assert.Contains(kind switch
        {
            Kind.LinkToOutside or Kind.DanglingLink => "is a link, not a file",
            Kind.Folder => "is a folder, not a file",
            _ => "is a pipe or a device, not a file",
        }, said);
    }

    /// <summary>
    /// A pipe and a device both probe as Other, which is why they share one message too.
    /// </summary>
    private static EntryKind Expected(Kind kind) => kind switch
    {
        Kind.LinkToOutside or Kind.DanglingLink => EntryKind.Link,
        Kind.Folder => EntryKind.Folder,
        _ => EntryKind.Other,
    };

    private void Plant(string path, Kind kind)
    {
        switch (kind)
        {
            case Kind.LinkToOutside: File.CreateSymbolicLink(path, Outside); break;
            case Kind.DanglingLink: File.CreateSymbolicLink(path, Path.Combine(root, "nowhere")); break;
            case Kind.Folder: Directory.CreateDirectory(path); break;
            case Kind.Pipe: Run("mkfifo", path); break;
            case Kind.Device: Run("mknod", path, "c", "1", "3"); break; // a /dev/null of its own
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
        // A plant that failed stops the test here with the program's own words, before the game
        // code runs against an empty name.
        Assert.True(p.ExitCode == 0, $"{program} failed: {p.StandardError.ReadToEnd()}");
    }
}

/// <summary>A test that plants a device node; skipped, saying why, where this user may not make one.</summary>
public sealed class DeviceTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Static, so mknod is tried once per process however many times the attribute is constructed.
    /// </summary>
    private static readonly string? WhyNot = Probe();

    public DeviceTheoryAttribute()
    {
        if (WhyNot != null) Skip = WhyNot;
    }

    /// <summary>
    /// Returns null where device nodes can be made, otherwise the reason to show for the skip. It
    /// makes the same kind of node as the tests, so success here means they can plant theirs.
    /// </summary>
    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "device nodes are a Unix thing";
        var node = Path.Combine(Path.GetTempPath(), "dc-node-" + Guid.NewGuid().ToString("N")[..8]);
        // A program that isn't installed surfaces as Win32Exception on Unix too. The clean-up
        // needs no check, as File.Delete accepts a file that was never made.
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mknod", [node, "c", "1", "3"]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "this user may not make a device node (mknod needs root)";
        }
        catch (System.ComponentModel.Win32Exception) { return "mknod is not installed"; }
        finally { File.Delete(node); }
    }
}
