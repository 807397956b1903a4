/*
 * Checks on real processes that settings survive a sudden death. Child describes a second process,
 * which in "loop" mode saves again and again, printing a number for each save, and in "once" mode
 * is run under strace. The main test shares its kills among parallel workers; KillOnce kills one
 * child and compares the files left behind with the state CrashState gives for the counter found
 * in them. The other tests check that a folder admits one saving process at a time, and, through
 * SaveCalls, the order of system calls in a save.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using DustCommando.Engine;
using DustCommando.SettingsCrashChild;
using Xunit.Abstractions;

namespace DustCommando.Engine.Tests.Settings;

/// <summary>
/// A real game process saving settings, killed outright (SIGKILL) at random moments, and the same save traced
/// at the system-call level. The child is tests/SettingsCrashChild, copied next to this assembly.
/// </summary>
public class SettingsCrashTests(ITestOutputHelper output)
{
    private const int Kills = 1000;
    /// <summary>Longest wait after the child's first save before the kill; a save takes about a millisecond here, so kills land all over the save cycle.</summary>
    private const double MaxKillDelayMs = 6;

    private static readonly string ChildDll = Path.Combine(AppContext.BaseDirectory, "SettingsCrashChild.dll");

    /// <summary>
    /// Uses the dotnet host named by DOTNET_HOST_PATH if there is one, else the one on the path.
    /// Output can be redirected only with UseShellExecute off.
    /// </summary>
    internal static ProcessStartInfo Child(string mode, string dataDir) => new()
    {
        FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
        ArgumentList = { "exec", ChildDll, mode, dataDir },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    };

    /// <summary>
    /// Applies save n alone to an empty store, so what a save leaves must depend on n and not on
    /// the saves before it. This lets a file be checked in full from its counter.
    /// </summary>
    private static Dictionary<string, SettingValue> StateAfterSave(int n)
    {
        var s = new StoredSettings();
        CrashState.Apply(s, n);
        return new Dictionary<string, SettingValue>(s.Snapshot());
    }

    private sealed record KillResult(bool NewState, bool TempLeft);

    [Fact]
    public void A_game_killed_at_a_thousand_random_moments_always_leaves_the_old_or_the_new_settings()
    {
        int workers = Math.Clamp(Environment.ProcessorCount, 2, 12);
        var results = new KillResult[Kills];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            // One folder per worker, because a second process on the same folder is refused. It is
            // reused for all of that worker's kills, so each child opens what the last kill left.
            using var folder = new DataFolder();
            // The fixed seeds repeat the delays, though the exact point a child has reached still
            // varies with scheduling.
            var random = new Random(1000 + w);
            // Workers stride through the kills: with 12 of them, worker 3 takes 3, 15, 27 and so
            // on. Each slot has one writer, so the array needs no lock.
            for (int k = w; k < Kills; k += workers) results[k] = KillOnce(folder, random, k);
        });

        int newer = results.Count(r => r.NewState);
        int temps = results.Count(r => r.TempLeft);
        output.WriteLine($"{Kills} kills with {workers} children at a time: every file parsed and held exactly the last reported save ({Kills - newer}) or the one after it ({newer}); {temps} kills left a temporary file (killed inside a save).");
        // Guards the test itself: a run in which every kill fell between saves would prove
        // nothing.
        Assert.True(temps > 0, "no kill landed inside a save; the kill timing does not test anything");
    }

    private static KillResult KillOnce(DataFolder folder, Random random, int k)
    {
        using var child = Process.Start(Child("loop", folder.Path))!;
        // Waits for the "loaded" line and the first save's number, so that start-up time is not
        // part of the delay. A child that ended early gives null, kept as an empty line.
        var lines = new List<string> { child.StandardOutput.ReadLine() ?? "", child.StandardOutput.ReadLine() ?? "" };
        var wait = Stopwatch.StartNew();
        // Delays are fractions of a millisecond up to 6 ms, too fine for a sleep, so the loop
        // below spins.
        double delay = random.NextDouble() * MaxKillDelayMs;
        while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(20);
        child.Kill();
        child.WaitForExit();
        // Reports printed before the kill may still be in the pipe; missing them would make the
        // last reported save look too old.
        lines.AddRange(child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // On Unix, .NET gives 128 plus the signal number for a process ended by a signal, here
        // 137.
        if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, child.ExitCode); // died of SIGKILL

        string where = $"kill {k}: {string.Join(" | ", lines.TakeLast(3))}";
        Assert.True(lines[0].StartsWith("loaded ", StringComparison.Ordinal), $"{where}: {child.StandardError.ReadToEnd()}");
        Assert.DoesNotContain(lines, l => l.StartsWith("log: ", StringComparison.Ordinal)); // no recovery was ever needed
        // The last line may be cut mid-number by the kill; the counter only grows, so the largest whole one is the last report.
        int reported = lines.Select(l => int.TryParse(l.Replace("loaded ", ""), out int n) ? n : 0).Max();

        bool tempLeft = Directory.GetFiles(folder.Path, "*.tmp-*").Length > 0;
        var saved = DataFolder.Read(folder.Main);
        int counter = saved[CrashState.CounterKey].Bits;
        // A save is reported only after it is done, so a kill between the two leaves the file one
        // ahead: with 41 as the last report, the file may hold 41 or 42, nothing else.
        Assert.True(counter == reported || counter == reported + 1, $"{where}: file holds save {counter}");
        Assert.Equal(StateAfterSave(counter), saved);
        // The backup may come from any earlier save, so it is checked against its own counter; it
        // only has to be whole.
        if (File.Exists(folder.Backup))
        {
            var backup = DataFolder.Read(folder.Backup);
            Assert.Equal(StateAfterSave(backup[CrashState.CounterKey].Bits), backup);
        }
        return new KillResult(counter == reported + 1, tempLeft);
    }

    [Fact]
    public void A_second_game_process_on_the_same_folder_is_refused_and_the_folder_is_free_once_it_dies()
    {
        using var folder = new DataFolder();
        using var child = Process.Start(Child("loop", folder.Path))!;
        // After these two lines the child holds the folder and has saved once, which the counter
        // check below relies on.
        child.StandardOutput.ReadLine();
        child.StandardOutput.ReadLine();
        var log = new PlatformLog();

        // The second copy can still read the settings; it only loses the right to save, and says
        // so in one line.
        using (var second = StoredSettings.Open(folder.Path, log))
        {
            Assert.False(second.SavesToDisk);
            Assert.Contains("is in use by another copy of the game", Assert.Single(log.Lines));
            Assert.True(second.GetInt(CrashState.CounterKey) >= 1);
        }
        child.Kill();
        // The folder becomes free only when the process is really gone, so the next open must wait
        // for that.
        child.WaitForExit();

        log.Clear();
        using var next = StoredSettings.Open(folder.Path, log);
        Assert.True(next.SavesToDisk);
        Assert.Empty(log.Lines);
    }

    [StraceFact]
    public void A_traced_save_syncs_the_temporary_file_renames_it_in_the_folder_and_syncs_the_folder()
    {
        using var folder = new DataFolder();
        string trace = folder.File("trace.txt");
        var start = Child("once", folder.Path);
        // Turns "dotnet exec …" into "strace … dotnet exec …": the program name becomes the first
        // argument, and the options are then inserted in front of it, last one first, so they end
        // up in reading order.
        start.ArgumentList.Insert(0, start.FileName);
        foreach (var a in new[] { "-f", "-qq", "-o", trace, "-e", "trace=open,openat,rename,renameat,renameat2,fsync,fdatasync" }.Reverse())
            start.ArgumentList.Insert(0, a);
        start.FileName = "strace";
        using (var traced = Process.Start(start)!)
        {
            // Drains the output before waiting, since a child blocked on a full pipe would never
            // exit.
            traced.StandardOutput.ReadToEnd();
            traced.WaitForExit();
            Assert.Equal(0, traced.ExitCode);
        }

        var calls = SaveCalls(File.ReadAllLines(trace), folder.Path);
        output.WriteLine(string.Join("\n", calls));
        Assert.Equal(
            ["open settings.txt.tmp new, exclusive, for writing", "fsync settings.txt.tmp", "rename settings.txt.tmp -> settings.txt", "open the folder", "fsync the folder"],
            calls);
    }

    /// <summary>The main file's save, told from strace lines: which file each descriptor is, and what was done to it.</summary>
    internal static List<string> SaveCalls(IEnumerable<string> lines, string dir)
    {
        // Descriptor number to the name used in the result, for the files of interest only; calls
        // on other descriptors are passed over.
        var fds = new Dictionary<string, string>();
        var calls = new List<string>();
        // the temporary file has a fresh name each save: settings.txt.tmp-<8 hex digits>
        var tmp = new Regex("^" + Regex.Escape(Path.Combine(dir, "settings.txt.tmp-")) + "[0-9a-f]{8}$");
        string main = Path.Combine(dir, "settings.txt");
        foreach (var raw in lines)
        {
            // With -f strace puts the process id first: "1234 fsync(15) = 0" becomes "fsync(15) =
            // 0".
            var line = Regex.Replace(raw, @"^\d+\s+", "");
            // The result must be digits, so a failed open, which returns -1, doesn't match.
            var open = Regex.Match(line, @"^open(?:at)?\((?:AT_FDCWD, )?""([^""]+)"", ([A-Z_|]+)[^)]*\)\s+=\s+(\d+)");
            if (open.Success)
            {
                string path = open.Groups[1].Value, flags = open.Groups[2].Value, fd = open.Groups[3].Value;
                // Closes are not traced and the system reuses numbers, so a new open ends the old
                // meaning; otherwise a sync of an unrelated file could be taken for one of ours.
                fds.Remove(fd);
                // Opens of the folder count only once a call has been recorded, so those made
                // before the save, at start-up, stay out.
                if (tmp.IsMatch(path) && flags.Contains("O_WRONLY"))
                {
                    fds[fd] = "settings.txt.tmp";
                    // Other flags give a different text, so the comparison fails and shows them.
                    calls.Add(flags.Contains("O_CREAT") && flags.Contains("O_EXCL") ? "open settings.txt.tmp new, exclusive, for writing" : $"open settings.txt.tmp with {flags}");
                }
                else if (path == dir && flags.Contains("O_DIRECTORY") && calls.Count > 0) { fds[fd] = "the folder"; calls.Add("open the folder"); }
                continue;
            }
            // Only a sync that returned 0 counts; fdatasync is reported as fsync too.
            var sync = Regex.Match(line, @"^f(?:data)?sync\((\d+)\)\s+=\s+0");
            if (sync.Success && fds.TryGetValue(sync.Groups[1].Value, out var what)) { calls.Add("fsync " + what); continue; }
            // Both names must fit, which leaves out renames of other files such as the backup.
            var rename = Regex.Match(line, @"^rename(?:at2?)?\((?:AT_FDCWD, )?""([^""]+)"", (?:AT_FDCWD, )?""([^""]+)""[^)]*\)\s+=\s+0");
            if (rename.Success && tmp.IsMatch(rename.Groups[1].Value) && rename.Groups[2].Value == main)
                calls.Add("rename settings.txt.tmp -> settings.txt");
        }
        return calls;
    }
}

/// <summary>A test that needs strace; skipped (not failed) where strace is not installed or may not trace.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    /// <summary>
    /// Static, so the probe starts strace at most once per run, however many tests carry the
    /// attribute.
    /// </summary>
    private static readonly string? WhyNot = Probe();

    public StraceFactAttribute()
    {
        if (WhyNot != null) Skip = WhyNot;
    }

    /// <summary>
    /// Returns null if strace works, else the reason shown for the skip. It traces the trivial
    /// command "true", because an installed strace may still be denied tracing; a program that
    /// can't be started throws Win32Exception.
    /// </summary>
    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "strace runs on Linux only";
        try
        {
            using var p = Process.Start(new ProcessStartInfo("strace", ["-o", "/dev/null", "true"]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : "strace cannot trace processes here";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "strace is not installed";
        }
    }
}
