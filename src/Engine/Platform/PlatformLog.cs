using System.Diagnostics;
using System.Text;

namespace DustCommando.Engine;

/// <summary>An open log file: appended to, never rewritten.</summary>
internal interface ILogFile : IDisposable
{
    long Length { get; }
    void Write(ReadOnlySpan<byte> bytes);
}

/// <summary>
/// The platform log: plain lines, no levels, written unchanged to standard output and to a log file.
/// Tests read <see cref="Lines"/>.
/// </summary>
/// <remarks>
/// The file is opened for appending (every line lands at the end, so two copies of the game writing the same
/// log never overwrite each other's lines), never through a link, and rotated by size: at
/// <see cref="MaxFileBytes"/> it becomes <c>NAME.1</c>, the older ones move up, and <see cref="KeptOldFiles"/>
/// are kept. A failing write is said once and retried a second later; lines written meanwhile wait in memory
/// (up to <see cref="MaxWaitingLines"/>) and go to the file when it works again.
/// </remarks>
public sealed class PlatformLog : IDisposable
{
    /// <summary>Most lines kept in memory for <see cref="Lines"/>; older ones are dropped.</summary>
    public const int MemoryLines = 20000;
    /// <summary>Size at which the log file is rotated.</summary>
    public const long MaxFileBytes = 1 << 20;
    /// <summary>Rotated files kept beside the log (NAME.1 the newest).</summary>
    public const int KeptOldFiles = 3;
    /// <summary>Lines kept for the file while it cannot be written.</summary>
    public const int MaxWaitingLines = 1000;
    /// <summary>Seconds between attempts while the file cannot be written.</summary>
    public const double RetrySeconds = 1;

    private readonly object gate = new();
    private readonly List<string> lines = new();
    private readonly bool toConsole;
    private readonly string? filePath;
    private readonly Func<string, ILogFile> openFile;
    private readonly Func<double> now;
    private readonly Queue<string> waiting = new();
    private ILogFile? file;
    private long fileLength;
    private bool failing;
    private double nextAttempt;
    private bool disposed;

    public PlatformLog(bool toConsole = false, string? filePath = null)
        : this(toConsole, filePath, static p => new AppendLogFile(p), null) { }

    internal PlatformLog(bool toConsole, string? filePath, Func<string, ILogFile> openFile, Func<double>? now)
    {
        this.toConsole = toConsole;
        this.filePath = filePath == null ? null : Path.GetFullPath(filePath);
        this.openFile = openFile;
        var clock = Stopwatch.StartNew();
        this.now = now ?? (() => clock.Elapsed.TotalSeconds);
        if (this.filePath != null)
        {
            try { Directory.CreateDirectory(Path.GetDirectoryName(this.filePath)!); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            lock (gate) TryOpen();
        }
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>True while lines cannot reach the log file.</summary>
    public bool FileFailing { get { lock (gate) return failing; } }

    /// <summary>Writes one line unchanged. Safe from any thread.</summary>
    public void Write(string line)
    {
        string? notice = null;
        lock (gate)
        {
            Remember(line);
            if (filePath != null && !disposed) notice = ToFile(line);
        }
        LineWritten?.Invoke(line);
        if (notice != null) LineWritten?.Invoke(notice);
    }

    private void Remember(string line)
    {
        lines.Add(line);
        if (lines.Count > MemoryLines) lines.RemoveRange(0, lines.Count - MemoryLines);
        if (toConsole) Console.Out.WriteLine(line);
    }

    /// <summary>Puts a line into the file, or keeps it for later; returns a line to tell when the file has just failed.</summary>
    private string? ToFile(string line)
    {
        waiting.Enqueue(line);
        while (waiting.Count > MaxWaitingLines) waiting.Dequeue();
        if (failing && now() < nextAttempt) return null;
        if (file == null && !TryOpen()) return Failed(null);
        try
        {
            while (waiting.Count > 0)
            {
                var bytes = Encoded(waiting.Peek());
                file!.Write(bytes);
                fileLength += bytes.Length;
                waiting.Dequeue();
                if (fileLength >= MaxFileBytes) Rotate();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            file?.Dispose();
            file = null;
            return Failed(e.Message);
        }
        if (failing)
        {
            failing = false;
            var back = $"Log file '{filePath}' is written again.";
            Remember(back);
            AppendNow(back);
            return back;
        }
        return null;
    }

    // one buffer for every line's bytes, so writing a line makes no garbage beyond the line itself
    private byte[] lineBytes = new byte[256];

    private ReadOnlySpan<byte> Encoded(string line)
    {
        int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (lineBytes.Length < need) lineBytes = new byte[Math.Max(need, lineBytes.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, lineBytes);
        lineBytes[n] = (byte)'\n';
        return lineBytes.AsSpan(0, n + 1);
    }

    private string? lastOpenError;

    private bool TryOpen()
    {
        try
        {
            file = openFile(filePath!);
            fileLength = file.Length;
            if (fileLength >= MaxFileBytes) Rotate();
            return file != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            lastOpenError = e.Message;
            return false;
        }
    }

    private string? Failed(string? why)
    {
        nextAttempt = now() + RetrySeconds;
        if (failing) return null;
        failing = true;
        var line = $"Log file '{filePath}' cannot be written ({why ?? lastOpenError}); lines go to the console and are written to the file when it works again.";
        Console.Error.WriteLine(line);
        lines.Add(line);
        return line;
    }

    private void AppendNow(string line)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file?.Write(bytes);
            fileLength += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>NAME.2 → NAME.3, NAME.1 → NAME.2, NAME → NAME.1, then a fresh NAME.</summary>
    private void Rotate()
    {
        file?.Dispose();
        file = null;
        string path = filePath!;
        try
        {
            // another copy may have rotated first: take the length again before moving anything
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
            {
                File.Delete($"{path}.{KeptOldFiles}");
                for (int i = KeptOldFiles - 1; i >= 1; i--)
                    if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}", overwrite: true);
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = openFile(path);
        fileLength = file.Length;
    }

    /// <summary>A copy of the lines written so far (newest last).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public bool Contains(string line) { lock (gate) return lines.Contains(line); }

    public void Clear() { lock (gate) lines.Clear(); }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            file?.Dispose();
            file = null;
        }
    }

    private sealed class AppendLogFile(string path) : ILogFile
    {
        private readonly LocalFile.AppendFile inner = LocalFile.OpenAppend(path);
        public long Length => inner.Length;
        public void Write(ReadOnlySpan<byte> bytes) => inner.Write(bytes);
        public void Dispose() => inner.Dispose();
    }
}
