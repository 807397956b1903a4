namespace DustCommando.Engine;

/// <summary>
/// The platform log: plain lines, no levels, written unchanged to standard output and to a log file.
/// Tests read <see cref="Lines"/>.
/// </summary>
public sealed class PlatformLog : IDisposable
{
    private readonly object gate = new();
    private readonly List<string> lines = new();
    private StreamWriter? file;
    private readonly bool toConsole;

    /// <summary>Most lines kept in memory for <see cref="Lines"/>; older ones are dropped.</summary>
    public const int MemoryLines = 20000;

    public PlatformLog(bool toConsole = false, string? filePath = null)
    {
        this.toConsole = toConsole;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"Log file '{filePath}' cannot be written ({e.Message}); logging to the console only.");
            }
        }
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Writes one line unchanged. Safe from any thread.</summary>
    public void Write(string line)
    {
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > MemoryLines) lines.RemoveRange(0, lines.Count - MemoryLines);
            if (toConsole) Console.Out.WriteLine(line);
            try { file?.WriteLine(line); } catch (IOException) { file = null; }
        }
        LineWritten?.Invoke(line);
    }

    /// <summary>A copy of the lines written so far (newest last).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    public bool Contains(string line) { lock (gate) return lines.Contains(line); }

    public void Clear() { lock (gate) lines.Clear(); }

    public void Dispose() { lock (gate) { file?.Dispose(); file = null; } }
}
