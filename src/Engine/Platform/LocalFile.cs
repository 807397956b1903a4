using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DustCommando.Engine;

/// <summary>What an entry in a folder is.</summary>
public enum EntryKind { Missing, RegularFile, Link, Folder, Other }

/// <summary>A file given from outside cannot be used: it is not a regular file, it is too large, or it cannot be read.</summary>
public sealed class InputFileException(string message) : IOException(message);

/// <summary>How <see cref="LocalFile.OpenForWriting"/> opens a file.</summary>
public enum WriteOpen
{
    /// <summary>Created if missing; every write lands at the end.</summary>
    Append,
    /// <summary>A new file at a name nothing holds yet.</summary>
    CreateNew,
    /// <summary>Created if missing, read and written in place, and locked for this process alone.</summary>
    Lock,
}

/// <summary>Something other than a regular file sits where the game writes a file; <see cref="Message"/> says what.</summary>
public sealed class RefusedEntryException(string path, string what) : IOException($"'{Echo.Of(path)}' {what}")
{
    public string Path { get; } = path;
}

/// <summary>
/// File steps the runtime has no safe form of: reading a file named from outside without hanging on a pipe
/// or filling memory from a device, telling a regular file from a link, pipe or device without opening it
/// the blocking way, and appending to a file with O_APPEND so two writers never overwrite each other.
/// </summary>
public static unsafe class LocalFile
{
    /// <summary>The most an input file (script, ad settings) may hold.</summary>
    public const int MaxInputBytes = 1 << 20;

    private static bool Posix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>What <paramref name="path"/> is; a link is reported as one unless <paramref name="followLinks"/>.</summary>
    public static EntryKind Probe(string path, bool followLinks = false)
    {
        FileSystemInfo info = new FileInfo(path);
        try
        {
            if (!followLinks && info.LinkTarget != null) return EntryKind.Link;
        }
        catch (IOException) { }
        if (Directory.Exists(path)) return EntryKind.Folder;
        if (!File.Exists(path)) return EntryKind.Missing;
        if (!Posix) return EntryKind.RegularFile;
        int fd = Native.Open(path, Native.ReadOnly | Native.NonBlock | (followLinks ? 0 : Native.NoFollow) | Native.CloseOnExec, 0);
        if (fd < 0) return EntryKind.Other;
        try { return Native.IsRegular(fd) ? EntryKind.RegularFile : EntryKind.Other; }
        finally { Native.Close(fd); }
    }

    /// <summary>
    /// The whole of a regular file of at most <paramref name="maxBytes"/> bytes. A pipe, a device, a folder or a
    /// larger file is refused with <see cref="InputFileException"/> before anything much is read.
    /// </summary>
    public static byte[] ReadBounded(string path, int maxBytes = MaxInputBytes)
    {
        if (Directory.Exists(path)) throw new InputFileException($"'{Echo.Of(path)}' is a folder, not a file");
        if (!Posix)
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > maxBytes) throw TooLarge(path, maxBytes);
            return File.ReadAllBytes(path);
        }
        // non-blocking, so opening a pipe with no writer returns at once instead of waiting for one
        int fd = Native.Open(path, Native.ReadOnly | Native.NonBlock | Native.CloseOnExec, 0);
        if (fd < 0) throw Native.Failure(path);
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.IsRegular(fd)) throw new InputFileException($"'{Echo.Of(path)}' is not a regular file");
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[length + 1];
        int got = 0;
        while (got < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(got), got);
            if (n == 0) break;
            got += n;
        }
        // a file that grew while it was read
        if (got > maxBytes) throw TooLarge(path, maxBytes);
        return buffer[..got];
    }

    /// <summary>
    /// A regular file of at most <paramref name="maxBytes"/> bytes opened for reading as a stream, checked as
    /// <see cref="ReadBounded"/> checks it (a pipe, a device, a folder or a larger file is <see cref="InputFileException"/>);
    /// the reader stops at <paramref name="maxBytes"/> however the file grows.
    /// </summary>
    public static Stream OpenInput(string path, int maxBytes = MaxInputBytes)
    {
        if (Directory.Exists(path)) throw new InputFileException($"'{Echo.Of(path)}' is a folder, not a file");
        SafeFileHandle handle;
        if (!Posix) handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        else
        {
            int fd = Native.Open(path, Native.ReadOnly | Native.NonBlock | Native.CloseOnExec, 0);
            if (fd < 0) throw Native.Failure(path);
            handle = new SafeFileHandle(fd, ownsHandle: true);
            if (!Native.IsRegular(fd))
            {
                handle.Dispose();
                throw new InputFileException($"'{Echo.Of(path)}' is not a regular file");
            }
        }
        if (RandomAccess.GetLength(handle) > maxBytes)
        {
            handle.Dispose();
            throw TooLarge(path, maxBytes);
        }
        return new BoundedStream(new FileStream(handle, FileAccess.Read, bufferSize: 64 << 10), maxBytes, path);
    }

    /// <summary>Reads at most a given number of bytes; more is <see cref="InputFileException"/> (a file that grew while read).</summary>
    private sealed class BoundedStream(Stream inner, long max, string path) : Stream
    {
        private long read;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = inner.Read(buffer);
            read += n;
            if (read > max) throw TooLarge(path, (int)max);
            return n;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private static InputFileException TooLarge(string path, int maxBytes) =>
        new($"'{Echo.Of(path)}' is larger than {maxBytes / 1024} KB");

    /// <summary>The text of an input file (UTF-8, a byte-order mark dropped), read with <see cref="ReadBounded"/>.</summary>
    public static string ReadText(string path, int maxBytes = MaxInputBytes)
    {
        var bytes = ReadBounded(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>Why <paramref name="path"/> cannot be an input file (missing, not a regular file, too large), or null when it can.</summary>
    public static string? WhyNotInput(string path, int maxBytes = MaxInputBytes)
    {
        EntryKind kind;
        try { kind = Probe(path, followLinks: true); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return $"'{Echo.Of(path)}' is not a usable path ({e.Message})";
        }
        switch (kind)
        {
            case EntryKind.Missing: return $"no file '{Echo.Of(path)}'";
            case EntryKind.Folder: return $"'{Echo.Of(path)}' is a folder, not a file";
            case EntryKind.RegularFile: break;
            default: return $"'{Echo.Of(path)}' is not a regular file";
        }
        try { return new FileInfo(path).Length > maxBytes ? $"'{Echo.Of(path)}' is larger than {maxBytes / 1024} KB" : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"'{Echo.Of(path)}' cannot be read ({e.Message})"; }
    }

    /// <summary>
    /// The one way the game opens a file it writes in its data folder (and its other outputs): only ever a
    /// regular file, never through a link, never blocking on a pipe. A link, a folder, a pipe or a device at
    /// <paramref name="path"/> is refused with <see cref="RefusedEntryException"/>, which says what is there;
    /// the caller says so in its one log line and goes on without that file.
    /// </summary>
    /// <returns>The open file; null only for <see cref="WriteOpen.CreateNew"/> when the name is taken.</returns>
    public static SafeFileHandle? OpenForWriting(string path, WriteOpen how)
    {
        if (!Posix) return OpenForWritingPortably(path, how);
        int flags = how switch
        {
            WriteOpen.Append => Native.WriteOnly | Native.Create | Native.Append,
            WriteOpen.CreateNew => Native.WriteOnly | Native.Create | Native.Exclusive,
            _ => Native.ReadWrite | Native.Create,
        };
        // O_NOFOLLOW: a link at the name fails instead of being followed (a dangling one is not created through);
        // O_NONBLOCK: a pipe fails or opens at once instead of waiting for a reader
        int fd = Native.Open(path, flags | Native.NoFollow | Native.NonBlock | Native.CloseOnExec, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastSystemError();
            if (how == WriteOpen.CreateNew && errno == Native.AlreadyExists) return null;
            if (WhyNotWritable(path) is { } what) throw new RefusedEntryException(path, what);
            throw Native.Failure(path, errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Native.IsRegular(fd))
        {
            handle.Dispose();
            throw new RefusedEntryException(path, "is a pipe or a device, not a file");
        }
        if (how == WriteOpen.Lock && !Native.TryLock(fd, out int lockErrno))
        {
            handle.Dispose();
            throw Native.Failure(path, lockErrno);
        }
        return handle;
    }

    private static SafeFileHandle? OpenForWritingPortably(string path, WriteOpen how)
    {
        if (WhyNotWritable(path) is { } what) throw new RefusedEntryException(path, what);
        var (mode, access, share) = how switch
        {
            // a handle keeps no append position: appending callers go through OpenAppend, which opens by name there
            WriteOpen.Append => (FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete),
            WriteOpen.CreateNew => (FileMode.CreateNew, FileAccess.Write, FileShare.None),
            _ => (FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None),
        };
        try { return File.OpenHandle(path, mode, access, share); }
        catch (IOException) when (how == WriteOpen.CreateNew && Probe(path) != EntryKind.Missing) { return null; }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole new content of <paramref name="path"/>: to a fresh
    /// temporary file beside it, synced, then renamed over it, so the name holds the old file or the whole new
    /// one and whatever sat there (a link included) is replaced, never written through.
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = CreateBeside(path, out var temp);
        try
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            ReplaceWith(temp, path);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/> to be written as it goes (a recording): made under a fresh
    /// temporary name and renamed into place at once, so it replaces what was there without writing through it.
    /// </summary>
    public static FileStream CreateReplacing(string path)
    {
        var stream = CreateBeside(path, out var temp);
        try { ReplaceWith(temp, path); }
        catch
        {
            stream.Dispose();
            TryDelete(temp);
            throw;
        }
        return stream;
    }

    private static FileStream CreateBeside(string path, out string temp)
    {
        for (int i = 0; i < 8; i++)
        {
            temp = path + ".tmp-" + Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.Next()));
            if (OpenForWriting(temp, WriteOpen.CreateNew) is { } handle) return new FileStream(handle, FileAccess.Write, bufferSize: 4096);
        }
        throw new IOException($"no free temporary name beside '{Echo.Of(path)}'");
    }

    private static void ReplaceWith(string temp, string path)
    {
        // a folder or a pipe at the name is refused, not replaced: it is not a file the game wrote
        if (WhyNotWritable(path) is { } what && Probe(path) != EntryKind.Link) throw new RefusedEntryException(path, what);
        File.Move(temp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot take an output file the game writes (a screenshot, a recording), or
    /// null when it can: a link, a folder, a pipe or a device at the name, or a folder that does not exist.
    /// </summary>
    public static string? WhyNotOutput(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (WhyNotWritable(full) is { } what) return $"'{Echo.Of(path)}' {what}";
            var parent = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
                return Path.Exists(parent) ? $"'{Echo.Of(parent)}' is not a folder" : $"the folder '{Echo.Of(parent)}' does not exist";
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return $"'{Echo.Of(path)}' is not a usable path ({Echo.Of(e.Message)})";
        }
    }

    /// <summary>What is at <paramref name="path"/> that the game may not write (a link, a folder, a pipe or a device), or null.</summary>
    public static string? WhyNotWritable(string path) => Probe(path) switch
    {
        EntryKind.Link => "is a link, not a file",
        EntryKind.Folder => "is a folder, not a file",
        EntryKind.Other => "is a pipe or a device, not a file",
        _ => null,
    };

    /// <summary>
    /// Takes the exclusive lock on <paramref name="path"/> (opened with <see cref="OpenForWriting"/>), held until
    /// disposed or the process ends. <see cref="IsHeldElsewhere"/> tells a lock another process holds.
    /// </summary>
    public static HeldLock Lock(string path) => new(OpenForWriting(path, WriteOpen.Lock)!);

    /// <summary>A lock taken with <see cref="Lock"/>.</summary>
    public sealed class HeldLock(SafeFileHandle handle) : IDisposable
    {
        public void Dispose()
        {
            if (handle.IsClosed) return;
            // let go before closing: a child process forked meanwhile shares the descriptor until it execs,
            // and would keep the lock held past the close
            if (Posix) Native.Unlock((int)handle.DangerousGetHandle());
            handle.Dispose();
        }
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> cannot be replaced by a save, as far as can be told without
    /// changing anything: a folder sits there, or the file is marked immutable or append-only. Null otherwise.
    /// </summary>
    public static string? WhyNotReplaceable(string path)
    {
        switch (Probe(path))
        {
            case EntryKind.Folder: return $"'{Echo.Of(path)}' is a folder, not a file";
            case EntryKind.RegularFile when Posix:
                // opening for writing changes nothing; the system refuses it (EPERM) for a file that may not be changed
                int fd = Native.Open(path, Native.WriteOnly | Native.NoFollow | Native.NonBlock | Native.CloseOnExec, 0);
                if (fd >= 0)
                {
                    Native.Close(fd);
                    return null;
                }
                return Marshal.GetLastSystemError() == Native.NotPermitted
                    ? $"'{Echo.Of(path)}' may not be changed (it is marked immutable or append-only)"
                    : null;
            default: return null;
        }
    }

    /// <summary>Error numbers of a failed lock that mean another process holds it.</summary>
    public static bool IsHeldElsewhere(IOException e) => e.HResult is 11 /* EWOULDBLOCK, Linux */ or 35 /* macOS */
        or unchecked((int)0x80070020) /* sharing violation */ or unchecked((int)0x80070021) /* lock violation */;

    /// <summary>
    /// Opens <paramref name="path"/> for appending: created if missing, never through a link, every write
    /// landing at the end of the file whoever else appends to it.
    /// </summary>
    public static AppendFile OpenAppend(string path) => new(path);

    /// <summary>A file opened for appending (see <see cref="OpenAppend"/>).</summary>
    public sealed class AppendFile : IDisposable
    {
        private readonly FileStream? stream;
        private int fd = -1;

        internal AppendFile(string path)
        {
            if (!Posix)
            {
                // a handle carries no append position there: the stream opened by name keeps to the end
                if (WhyNotWritable(path) is { } what) throw new RefusedEntryException(path, what);
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                return;
            }
            var handle = OpenForWriting(path, WriteOpen.Append)!;
            // the descriptor is written with write(2) directly: one call per line, at the end whoever else appends
            fd = (int)handle.DangerousGetHandle();
            handle.SetHandleAsInvalid();
        }

        /// <summary>The file's length now.</summary>
        public long Length => stream?.Length ?? Native.Length(fd);

        /// <summary>Writes all of <paramref name="bytes"/> at the end of the file in one call where it fits.</summary>
        public void Write(ReadOnlySpan<byte> bytes)
        {
            if (stream != null) { stream.Write(bytes); stream.Flush(); return; }
            ObjectDisposedException.ThrowIf(fd < 0, this);
            while (bytes.Length > 0)
            {
                long n;
                fixed (byte* p = bytes) n = Native.Write(fd, p, bytes.Length);
                if (n < 0) throw Native.Failure("the log file");
                bytes = bytes[(int)n..];
            }
        }

        /// <summary>Makes what was written durable (fsync).</summary>
        public void Sync()
        {
            if (stream != null) { stream.Flush(flushToDisk: true); return; }
            if (Native.Sync(fd) != 0) throw Native.Failure("fsync");
        }

        public void Dispose()
        {
            stream?.Dispose();
            if (fd >= 0) Native.Close(fd);
            fd = -1;
        }
    }

    private static class Native
    {
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static readonly bool Arm = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm;

        public static readonly int ReadOnly = 0;
        public static readonly int WriteOnly = 1;
        public static readonly int ReadWrite = 2;
        public static readonly int Create = Mac ? 0x200 : 0x40;
        public static readonly int Exclusive = Mac ? 0x800 : 0x80;
        public static readonly int AlreadyExists = 17; // EEXIST, the same on Linux and macOS
        public static readonly int NotPermitted = 1; // EPERM
        public static readonly int Append = Mac ? 0x8 : 0x400;
        public static readonly int NonBlock = Mac ? 0x4 : 0x800;
        public static readonly int NoFollow = Mac ? 0x100 : Arm ? 0x8000 : 0x20000;
        public static readonly int CloseOnExec = Mac ? 0x1000000 : 0x80000;
        private const int SeekSet = 0, SeekEnd = 2;

        private static readonly nint Libc = LoadLibc();
        private static readonly delegate* unmanaged<byte*, int, int, int> open = (delegate* unmanaged<byte*, int, int, int>)NativeLibrary.GetExport(Libc, "open");
        private static readonly delegate* unmanaged<int, int> close = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(Libc, "close");
        private static readonly delegate* unmanaged<int, long, int, long> lseek = (delegate* unmanaged<int, long, int, long>)NativeLibrary.GetExport(Libc, "lseek");
        private static readonly delegate* unmanaged<int, byte*, nint, nint> write = (delegate* unmanaged<int, byte*, nint, nint>)NativeLibrary.GetExport(Libc, "write");
        private static readonly delegate* unmanaged<int, byte*, nint, nint> read = (delegate* unmanaged<int, byte*, nint, nint>)NativeLibrary.GetExport(Libc, "read");

        private static nint LoadLibc()
        {
            foreach (var name in new[] { "libc.so.6", "libc.dylib", "libc.so", "libc" })
                if (NativeLibrary.TryLoad(name, out var handle)) return handle;
            throw new IOException("the C library cannot be loaded");
        }

        public static int Open(string path, int flags, int mode)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) return open(p, flags, mode);
        }

        public static void Close(int fd) => _ = close(fd);

        private static readonly delegate* unmanaged<int, int> fsync = (delegate* unmanaged<int, int>)NativeLibrary.GetExport(Libc, "fsync");
        public static int Sync(int fd) => fsync(fd);

        public static long Write(int fd, byte* p, int n) => write(fd, p, n);

        private static readonly delegate* unmanaged<int, int, int> flock = (delegate* unmanaged<int, int, int>)NativeLibrary.GetExport(Libc, "flock");
        private const int LockExclusive = 2, LockNoWait = 4, LockRelease = 8;

        public static void Unlock(int fd) => _ = flock(fd, LockRelease);

        /// <summary>An exclusive lock the system lets go of when the process ends, however it ends.</summary>
        public static bool TryLock(int fd, out int errno)
        {
            errno = 0;
            if (flock(fd, LockExclusive | LockNoWait) == 0) return true;
            errno = Marshal.GetLastSystemError();
            return false;
        }

        // statx (Linux) and fstat (macOS) say what a descriptor is; both keep the mode at a fixed offset
        private static readonly nint statx = Export("statx");
        private static readonly nint fstat = Export(Mac && RuntimeInformation.ProcessArchitecture == Architecture.X64 ? "fstat$INODE64" : "fstat");
        private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
        private const uint TypeOnly = 1; // STATX_TYPE
        private const int FileTypeMask = 0xF000, RegularType = 0x8000;

        private static nint Export(string name) => NativeLibrary.TryGetExport(Libc, name, out var address) ? address : 0;

        /// <summary>The descriptor's file type bits, or -1 when the system cannot say.</summary>
        private static int TypeOf(int fd)
        {
            byte* buffer = stackalloc byte[512];
            byte empty = 0;
            if (!Mac && statx != 0)
                return ((delegate* unmanaged<int, byte*, int, uint, byte*, int>)statx)(fd, &empty, EmptyPath, TypeOnly, buffer) == 0
                    ? *(ushort*)(buffer + 28) & FileTypeMask : -1;
            if (Mac && fstat != 0)
                return ((delegate* unmanaged<int, byte*, int>)fstat)(fd, buffer) == 0 ? *(ushort*)(buffer + 4) & FileTypeMask : -1;
            return -1;
        }

        public static long Length(int fd)
        {
            long end = lseek(fd, 0, SeekEnd);
            return end < 0 ? 0 : end;
        }

        /// <summary>
        /// What the system says the descriptor is. Where it cannot say: a regular file seeks, and reading from
        /// its end gives nothing; a pipe or socket cannot seek; a device such as /dev/zero seeks but reports no
        /// end, so a read at its "end" still yields bytes (/dev/null passes this test, which is why it is the fallback).
        /// </summary>
        public static bool IsRegular(int fd)
        {
            int type = TypeOf(fd);
            if (type >= 0) return type == RegularType;
            long end = lseek(fd, 0, SeekEnd);
            if (end < 0) return false;
            byte b;
            nint n = read(fd, &b, 1);
            bool regular = n == 0;
            _ = lseek(fd, 0, SeekSet);
            // a write-only descriptor cannot read back; seeking was the test there
            return regular || (n < 0 && Marshal.GetLastSystemError() == 9 /* EBADF */);
        }

        public static IOException Failure(string path) => Failure(path, Marshal.GetLastSystemError());

        public static IOException Failure(string path, int errno) =>
            new($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
    }
}
