/*
 * Runs PlatformLog against a real file in a temporary folder, and against an in-memory ILogFile
 * where the disk has to fail on command. The tests write through one or two logs on LogPath, then
 * compare what reached the file with what the log keeps in its own Lines. In the failing-disk test
 * the log's clock is a local variable moved by hand, so the retry delay passes without any
 * waiting.
 */
using DustCommando.Engine;
using DustCommando.Engine.Tests.Settings;

namespace DustCommando.Engine.Tests.Platform;

/// <summary>The log file under two writers, a planted link, growth and a failing disk.</summary>
public class PlatformLogFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test finds another's log or
    /// rotated files.
    /// </summary>
    private readonly DataFolder folder = new();
    private string LogPath => folder.File("dust-commando.log");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Two_copies_writing_the_same_log_never_overwrite_each_others_lines()
    {
        // Both logs stay open together and take turns, so a writer relying on its own remembered
        // file position would land on the other's lines.
        using (var a = new PlatformLog(filePath: LogPath))
        using (var b = new PlatformLog(filePath: LogPath))
        {
            for (int i = 0; i < 200; i++)
            {
                a.Write($"first copy line {i}");
                b.Write($"second copy line {i}");
            }
        }
        var written = File.ReadAllLines(LogPath);
        // 2 × 200 lines: a lost, split or merged line changes the count, and the whole-line checks
        // below show which one.
        Assert.Equal(400, written.Length);
        for (int i = 0; i < 200; i++)
        {
            Assert.Contains($"first copy line {i}", written);
            Assert.Contains($"second copy line {i}", written);
        }
    }

    [Fact]
    public void A_link_at_the_log_name_is_not_followed()
    {
        using var elsewhere = new DataFolder();
        var precious = elsewhere.File("notes.txt");
        File.WriteAllText(precious, "keep me\n");
        // The link exists before the log opens and leads to a file in another folder, where any
        // write through it would show.
        File.CreateSymbolicLink(LogPath, precious);

        using (var log = new PlatformLog(filePath: LogPath))
        {
            log.Write("a line");
            // Refusing the link costs only the file: the log reports it in one line and still
            // takes new lines in memory.
            Assert.True(log.FileFailing);
            Assert.Single(log.Lines, l => l.StartsWith($"Log file '{LogPath}' cannot be written", StringComparison.Ordinal));
            Assert.Contains("a line", log.Lines);
        }
        Assert.Equal("keep me\n", File.ReadAllText(precious));
    }

    [Fact]
    public void The_log_is_rotated_by_size_and_only_a_few_old_files_are_kept()
    {
        var line = new string('x', 999); // 1000 bytes with its newline
        // Five and a half files' worth of 1000-byte lines, so the live file ends partly filled
        // instead of right at a rotation.
        using (var log = new PlatformLog(filePath: LogPath))
            for (int i = 0; i < 5.5 * PlatformLog.MaxFileBytes / 1000; i++) log.Write(line);

        Assert.True(new FileInfo(LogPath).Length < PlatformLog.MaxFileBytes);
        // Rotation comes only once the limit is reached, so an old file may exceed it, by one
        // 1000-byte line at most.
        for (int i = 1; i <= PlatformLog.KeptOldFiles; i++)
            Assert.InRange(new FileInfo($"{LogPath}.{i}").Length, PlatformLog.MaxFileBytes, PlatformLog.MaxFileBytes + 1000);
        Assert.False(File.Exists($"{LogPath}.{PlatformLog.KeptOldFiles + 1}"));
    }

    /// <summary>
    /// Adds one list entry per Write call, without the newline, so the expected list also shows
    /// that each waiting line is written in a call of its own.
    /// </summary>
    private sealed class FlakyFile(List<string> into) : ILogFile
    {
        public bool Broken;
        public long Length => 0;
        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (Broken) throw new IOException("No space left on device");
            into.Add(System.Text.Encoding.UTF8.GetString(bytes).TrimEnd('\n'));
        }
        public void Dispose() { }
    }

    [Fact]
    public void A_write_error_is_said_once_and_the_file_is_written_again_later_with_the_lines_that_waited()
    {
        var onDisk = new List<string>();
        var flaky = new FlakyFile(onDisk);
        double clock = 0;
        // Every open hands back the same object, so a reopened file goes on filling the same list;
        // the last argument reads the variable, so adding to clock moves the log's time.
        using var log = new PlatformLog(false, LogPath, _ => flaky, () => clock);

        log.Write("before");
        flaky.Broken = true;
        for (int i = 0; i < 5; i++) { log.Write($"during {i}"); clock += 0.3; }
        Assert.Single(log.Lines, l => l.Contains("cannot be written (No space left on device)"));
        Assert.Equal(["before"], onDisk);

        flaky.Broken = false;
        // A full delay from now is enough whichever write made the last attempt, and the next
        // Write is what finds that the file works again.
        clock += PlatformLog.RetrySeconds;
        log.Write("after");
        // Waiting lines go out oldest first, then the new one, then the recovery notice; the
        // failure notice stays in memory only.
        Assert.Equal(["before", "during 0", "during 1", "during 2", "during 3", "during 4", "after", $"Log file '{LogPath}' is written again."], onDisk);
        Assert.False(log.FileFailing);
    }
}
