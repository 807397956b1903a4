using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace DustCommando.Engine;

/// <summary>What an entry in a folder is.</summary>
public enum EntryKind { Missing, RegularFile, Link, Folder, Other }

/// <summary>A file given from outside cannot be used: it is not a regular file, it is too large, or it cannot be read.</summary>
public sealed class InputFileException(string message) : IOException(message);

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
                stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                return;
            }
            fd = Native.Open(path, Native.WriteOnly | Native.Create | Native.Append | Native.NoFollow | Native.CloseOnExec, 0x1A4 /* 0644 */);
            if (fd < 0) throw Native.Failure(path);
            if (!Native.IsRegular(fd))
            {
                Native.Close(fd);
                fd = -1;
                throw new InputFileException($"'{path}' is not a regular file");
            }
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
        public static readonly int Create = Mac ? 0x200 : 0x40;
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

        public static long Length(int fd)
        {
            long end = lseek(fd, 0, SeekEnd);
            return end < 0 ? 0 : end;
        }

        /// <summary>
        /// A regular file seeks, and reading from its end gives nothing. A pipe or socket cannot seek; a device
        /// such as /dev/zero seeks but reports no end, so a read at its "end" still yields bytes.
        /// </summary>
        public static bool IsRegular(int fd)
        {
            long end = lseek(fd, 0, SeekEnd);
            if (end < 0) return false;
            byte b;
            nint n = read(fd, &b, 1);
            bool regular = n == 0;
            _ = lseek(fd, 0, SeekSet);
            // a write-only descriptor cannot read back; seeking was the test there
            return regular || (n < 0 && Marshal.GetLastSystemError() == 9 /* EBADF */);
        }

        public static IOException Failure(string path)
        {
            int errno = Marshal.GetLastSystemError();
            return new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno);
        }
    }
}
