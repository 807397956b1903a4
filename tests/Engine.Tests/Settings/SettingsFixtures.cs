using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

/// <summary>A fresh data folder under the system temp folder, removed afterwards.</summary>
internal sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dc-settings-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Main => System.IO.Path.Combine(Path, StoredSettings.FileName);
    public string Backup => System.IO.Path.Combine(Path, StoredSettings.BackupName);
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted (the lock file left out).</summary>
    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Where(n => n != StoredSettings.LockName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>The values in a settings file, which must parse.</summary>
    public static Dictionary<string, SettingValue> Read(string path)
    {
        Assert.True(SettingsFile.TryParse(System.IO.File.ReadAllBytes(path), out var values, out var reason), $"{path}: {reason}");
        return values;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// The real file system with a switch on every step: tests make the n-th step of a save fail once, fail
/// always, fill the disk, or "crash" (every step from then on fails and the folder lock is let go, as when
/// the process dies). Steps are numbered from 1 over the calls a save makes (create, write, sync, close,
/// replace, folder sync); reads, deletes and moves are never counted.
/// </summary>
internal sealed class FaultyFileOps : ISettingsFileOps
{
    private readonly ISettingsFileOps disk = DiskFileOps.Instance;
    private readonly List<IDisposable> locks = new();

    /// <summary>Names of the save steps made, in order ("create settings.txt.tmp", "write", "sync", "close", "replace settings.txt", "sync folder").</summary>
    public readonly List<string> Steps = new();
    /// <summary>Decides for step number n (1-based) and its name whether it fails.</summary>
    public Func<int, string, bool> Fails = (_, _) => false;
    /// <summary>While set, a write stores half of its bytes and then reports a full disk.</summary>
    public bool DiskFull;
    /// <summary>While set, reading this path fails as an unreadable file would.</summary>
    public string? UnreadablePath;
    /// <summary>While set, the folder cannot be locked (a read-only folder).</summary>
    public bool LockFails;
    /// <summary>Steps from this number on do nothing and fail; a write at that step leaves half its bytes.</summary>
    public int CrashAtStep = int.MaxValue;

    public int Replaces => Steps.Count(s => s.StartsWith("replace", StringComparison.Ordinal));

    /// <summary>The process "dies": every later step fails and the lock goes, so another store can open the folder.</summary>
    public void Crash()
    {
        CrashAtStep = 0;
        foreach (var l in locks) l.Dispose();
        locks.Clear();
    }

    private void Step(string name)
    {
        Steps.Add(name);
        int n = Steps.Count;
        if (n >= CrashAtStep) { if (n == CrashAtStep) Crash(); throw new IOException("the process is gone"); }
        if (Fails(n, name)) throw new IOException($"injected failure at step {n} ({name})");
    }

    public bool Exists(string path) => disk.Exists(path);

    public byte[]? ReadAll(string path)
    {
        if (path == UnreadablePath) throw new IOException("Input/output error");
        return disk.ReadAll(path);
    }

    /// <summary>Step names leave out the fresh part of a temporary name ("settings.txt.tmp-1a2b3c4d" is "settings.txt.tmp").</summary>
    private static string Named(string path)
    {
        var name = Path.GetFileName(path);
        int tmp = name.IndexOf(".tmp-", StringComparison.Ordinal);
        return tmp < 0 ? name : name[..(tmp + 4)];
    }

    /// <summary>Runs just before a temporary file is made, with its path (to take the name first).</summary>
    public Action<string>? BeforeCreate;

    public ISettingsWriteFile? CreateNew(string path)
    {
        Step("create " + Named(path));
        BeforeCreate?.Invoke(path);
        var created = disk.CreateNew(path);
        return created == null ? null : new File(this, created);
    }

    public string[] List(string folder, string prefix) => disk.List(folder, prefix);
    public EntryKind Probe(string path) => disk.Probe(path);

    /// <summary>Runs just before a rename with the temporary file's path (to swap something in for it).</summary>
    public Action<string>? BeforeReplace;

    public void Replace(string from, string to)
    {
        Step("replace " + Path.GetFileName(to));
        BeforeReplace?.Invoke(from);
        disk.Replace(from, to);
    }

    public void Move(string from, string to) => disk.Move(from, to);
    public void Delete(string path) => disk.Delete(path);

    public void SyncFolder(string folder)
    {
        Step("sync folder");
        disk.SyncFolder(folder);
    }

    public IDisposable? TryLock(string path, out bool heldElsewhere, out string? whyNot)
    {
        if (LockFails) { heldElsewhere = false; whyNot = "Read-only file system"; return null; }
        var l = disk.TryLock(path, out heldElsewhere, out whyNot);
        if (l != null) locks.Add(l);
        return l;
    }

    private sealed class File(FaultyFileOps owner, ISettingsWriteFile inner) : ISettingsWriteFile
    {
        public void Write(ReadOnlySpan<byte> bytes)
        {
            bool crashesHere = owner.Steps.Count + 1 == owner.CrashAtStep;
            if (owner.DiskFull || crashesHere) inner.Write(bytes[..(bytes.Length / 2)]);
            if (owner.DiskFull && !crashesHere) { owner.Steps.Add("write"); throw new IOException("No space left on device", 28); }
            owner.Step("write");
            inner.Write(bytes);
        }

        public void Sync()
        {
            owner.Step("sync");
            inner.Sync();
        }

        public void Dispose()
        {
            try { owner.Step("close"); }
            finally { inner.Dispose(); }
        }
    }
}
