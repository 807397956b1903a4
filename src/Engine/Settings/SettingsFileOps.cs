using System.Runtime.InteropServices;

namespace DustCommando.Engine;

/// <summary>
/// The file operations the settings store makes, one member per step, so a test can make any single step
/// fail (once, always, or like a full disk) and see that the store keeps the old file and goes on.
/// Errors are reported as <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
/// </summary>
internal interface ISettingsFileOps
{
    bool Exists(string path);
    /// <summary>
    /// The whole file, or null when there is no such file. An entry that is not a regular file, or is far
    /// larger than any settings file, is <see cref="InputFileException"/> (bad content, not a read error).
    /// </summary>
    byte[]? ReadAll(string path);
    /// <summary>
    /// Creates a new file for writing, never following a link and never opening an entry that is already
    /// there; null when the name is taken (by anything: a file, a link, a folder, a pipe).
    /// </summary>
    ISettingsWriteFile? CreateNew(string path);
    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/> in one step (the old <paramref name="to"/> is
    /// replaced atomically). Refuses when <paramref name="from"/> is not a regular file, so a link swapped in
    /// for the temporary file never becomes the settings file.
    /// </summary>
    void Replace(string from, string to);
    /// <summary>Names of the entries of <paramref name="folder"/> whose name starts with <paramref name="prefix"/>.</summary>
    string[] List(string folder, string prefix);
    /// <summary>What the entry at <paramref name="path"/> is; links are not followed.</summary>
    EntryKind Probe(string path);
    /// <summary>Moves a file to a name that must not exist yet.</summary>
    void Move(string from, string to);
    void Delete(string path);
    /// <summary>Makes the folder's entries (a rename) durable.</summary>
    void SyncFolder(string folder);
    /// <summary>
    /// Takes an exclusive lock held until disposed (or the process dies). Null when it cannot be had:
    /// <paramref name="heldElsewhere"/> tells a lock another process holds from a folder that cannot be locked.
    /// </summary>
    IDisposable? TryLock(string path, out bool heldElsewhere, out string? whyNot);
    /// <summary>Why a save could not replace <paramref name="path"/> (a folder there, an immutable file), told without changing anything; null when nothing stands in the way.</summary>
    string? WhyCannotReplace(string path) => null;
}

/// <summary>A file being written: write, then sync to the disk, then dispose (close).</summary>
internal interface ISettingsWriteFile : IDisposable
{
    void Write(ReadOnlySpan<byte> bytes);
    /// <summary>Flushes the file's data to the disk (fsync).</summary>
    void Sync();
}

/// <summary>The real file system.</summary>
internal sealed class DiskFileOps : ISettingsFileOps
{
    public static readonly DiskFileOps Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[]? ReadAll(string path)
    {
        if (!File.Exists(path) && LocalFile.Probe(path) == EntryKind.Missing) return null;
        try { return LocalFile.ReadBounded(path, MaxSettingsBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>Far more than the game's few dozen keys can fill; a larger entry is not a settings file.</summary>
    public const int MaxSettingsBytes = 4 << 20;

    public ISettingsWriteFile? CreateNew(string path)
    {
        // O_CREAT|O_EXCL: fails on any existing entry, a dangling link included, so it can neither write
        // through a planted link nor reuse someone else's file
        try { return LocalFile.OpenForWriting(path, WriteOpen.CreateNew) is { } handle ? new WriteFile(new FileStream(handle, FileAccess.Write, bufferSize: 0)) : null; }
        catch (IOException) when (LocalFile.Probe(path) != EntryKind.Missing) { return null; }
        catch (UnauthorizedAccessException) when (LocalFile.Probe(path) != EntryKind.Missing) { return null; }
    }

    // rename(2) on Unix, MoveFileEx(REPLACE_EXISTING) on Windows: atomic within one folder.
    public void Replace(string from, string to)
    {
        if (LocalFile.Probe(from) != EntryKind.RegularFile) throw new IOException($"'{from}' is no longer the file the game wrote");
        File.Move(from, to, overwrite: true);
    }

    public string[] List(string folder, string prefix)
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(folder, prefix + "*", new EnumerationOptions { AttributesToSkip = 0, MatchType = MatchType.Simple })
                .Select(p => Path.GetFileName(p)).Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    public EntryKind Probe(string path) => LocalFile.Probe(path);

    public string? WhyCannotReplace(string path) => LocalFile.WhyNotReplaceable(path);

    public void Move(string from, string to) => File.Move(from, to, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public void SyncFolder(string folder)
    {
        // The runtime has no call for this. Without it a rename can be lost on power failure even though
        // the file's own data was synced. Windows (NTFS) journals renames itself, so there it is a no-op.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) Posix.SyncFolder(folder);
    }

    public IDisposable? TryLock(string path, out bool heldElsewhere, out string? whyNot)
    {
        // an exclusive advisory lock (flock on Unix, a share lock on Windows) on a regular file only: a link
        // planted at the name is refused, not followed to take the lock (and create the file) somewhere else.
        // The system drops the lock when the process ends, however it ends, so a killed game never leaves a stale one.
        heldElsewhere = false;
        whyNot = null;
        try
        {
            return LocalFile.Lock(path);
        }
        catch (IOException e)
        {
            heldElsewhere = e is not RefusedEntryException && LocalFile.IsHeldElsewhere(e);
            whyNot = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            whyNot = e.Message;
            return null;
        }
    }

    /// <summary>open/fsync/close from the C library, bound once by hand so no library-name probing happens per call.</summary>
    private static unsafe class Posix
    {
        private const int LinuxOpenDirectory = 0x10000 | 0x80000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
        private const int MacOpenDirectory = 0x100000 | 0x1000000; // O_RDONLY | O_DIRECTORY | O_CLOEXEC
        private const int EINVAL = 22;

        private static readonly nint Libc = LoadLibc();
        private static readonly delegate* unmanaged<byte*, int, int> open = (delegate* unmanaged<byte*, int, int>)NativeLibrary.GetExport(Libc, "open");
        private static readonly delegate* unmanaged<int, int> fsync = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(Libc, "fsync");
        private static readonly delegate* unmanaged<int, int> close = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(Libc, "close");

        private static nint LoadLibc()
        {
            foreach (var name in new[] { "libc.so.6", "libc.dylib", "libc.so", "libc" })
                if (NativeLibrary.TryLoad(name, out var handle)) return handle;
            throw new IOException("the C library cannot be loaded to sync the settings folder");
        }

        public static void SyncFolder(string folder)
        {
            int flags = OperatingSystem.IsMacOS() ? MacOpenDirectory : LinuxOpenDirectory;
            var path = System.Text.Encoding.UTF8.GetBytes(folder + "\0");
            int fd;
            fixed (byte* p = path) fd = open(p, flags);
            if (fd < 0) throw Failure("open folder", folder);
            try
            {
                // EINVAL: the file system cannot sync a folder (some network and FUSE mounts); nothing more to do there.
                if (fsync(fd) != 0 && Marshal.GetLastSystemError() != EINVAL) throw Failure("fsync folder", folder);
            }
            finally { _ = close(fd); }
        }

        private static IOException Failure(string what, string path)
        {
            int errno = Marshal.GetLastSystemError();
            return new IOException($"{what} '{path}' failed: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
    }

    private sealed class WriteFile(FileStream stream) : ISettingsWriteFile
    {
        public void Write(ReadOnlySpan<byte> bytes) => stream.Write(bytes);
        public void Sync() => stream.Flush(flushToDisk: true);
        public void Dispose() => stream.Dispose();
    }
}
