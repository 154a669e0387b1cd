using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Popbot.Platform.Storage;

/// <summary>What stands at a path where a data file is kept.</summary>
public enum DataFileKind
{
    /// <summary>Nothing, not even a link.</summary>
    Missing,

    /// <summary>A regular file (through any links), the only kind that is read.</summary>
    File,

    /// <summary>A directory.</summary>
    Directory,

    /// <summary>A named pipe: opening it to read waits for a writer, which may never come.</summary>
    NamedPipe,

    /// <summary>A character device (a terminal, /dev/zero …).</summary>
    CharacterDevice,

    /// <summary>A block device (a disk).</summary>
    BlockDevice,

    /// <summary>A Unix socket.</summary>
    Socket,

    /// <summary>Something whose kind cannot be told (a link to nowhere, a folder that may not be looked into): a read says why.</summary>
    Unknown,
}

/// <summary>
/// Reads of the files the game keeps in its data directory (preferences, the device key, the
/// configuration override) that never wait on what is there. Anything can stand where a file is
/// expected: a named pipe left by a script, a link to a device, a directory; opening a pipe to
/// read blocks until a writer comes, and a device may never end. So the kind is looked at first,
/// without opening, and only a regular file is opened, without waiting, and checked again once
/// open. On systems other than Linux only directories can be told apart, and reads are the
/// runtime's own.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// What stands at <paramref name="path"/>, through links (what a read would open). A look at the
    /// file system's entry only: nothing is opened. Never throws for a path that cannot be looked at
    /// (<see cref="DataFileKind.Unknown"/>).
    /// </summary>
    public static DataFileKind Probe(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Native.Available && Native.Probe(path) is { } kind)
            return kind;
        if (System.IO.Directory.Exists(path))
            return DataFileKind.Directory;
        return System.IO.File.Exists(path) ? DataFileKind.File : DataFileKind.Missing;
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>. Throws <see cref="NotAFileException"/>
    /// (an <see cref="IOException"/>) when something else stands there, without waiting on it;
    /// <see cref="FileNotFoundException"/>, <see cref="UnauthorizedAccessException"/> or another
    /// <see cref="IOException"/> when it cannot be read, as the runtime's own reads do.
    /// </summary>
    public static byte[] ReadAllBytes(string path)
    {
        var kind = Probe(path);
        if (kind is not (DataFileKind.File or DataFileKind.Unknown or DataFileKind.Missing))
            throw new NotAFileException(kind);
        if (!Native.Available)
            return System.IO.File.ReadAllBytes(path);
        using var handle = Native.OpenToRead(path);
        // The entry may have been swapped between the look and the open; what was opened is what counts.
        var opened = Native.KindOf(handle);
        if (opened != DataFileKind.File)
            throw new NotAFileException(opened);
        return ReadToEnd(handle);
    }

    /// <summary>The text of the regular file at <paramref name="path"/>, UTF-8 unless a byte-order mark says otherwise (as <see cref="System.IO.File.ReadAllText(string)"/>); throws as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Flushes <paramref name="directory"/>'s entries to the disk, so that a file just renamed into
    /// it is still the one there after a power cut (the rename itself lives in the directory, which
    /// flushing the file does not write). True when the system confirmed it; false, quietly, when
    /// the directory cannot be opened or the system has no such flush (off Linux): the rename has
    /// happened all the same and only its durability is left to the system.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        return Native.Available && directory.Length > 0 && Native.SyncDirectory(directory);
    }

    private static byte[] ReadToEnd(SafeFileHandle handle)
    {
        long length = RandomAccess.GetLength(handle);
        // One byte more than the length, so that the read finding the end needs no larger buffer.
        var buffer = new byte[Math.Min(Math.Max(length, 0) + 1, Array.MaxLength)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                // The file grew since its length was read.
                if (buffer.Length == Array.MaxLength)
                    throw new IOException("the file is too long to be read");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, Array.MaxLength));
            }
            int read = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (read == 0)
                break;
            filled += read;
        }
        return filled == buffer.Length ? buffer : buffer[..filled];
    }

    /// <summary>The C library's calls, on Linux: the runtime neither tells a file's kind nor opens without waiting.</summary>
    private static class Native
    {
        // The generic Linux values, shared by every architecture the runtime supports.
        private const int O_RDONLY = 0;
        private const int O_NOCTTY = 0x100;
        private const int O_NONBLOCK = 0x800;
        private const int O_CLOEXEC = 0x80000;
        private const int AT_FDCWD = -100;
        private const int AT_SYMLINK_NOFOLLOW = 0x100;
        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1;
        private const int ENOENT = 2;
        private const int EINTR = 4;
        private const int EACCES = 13;
        private const int ENOTDIR = 20;
        private const int ENOSYS = 38;
        private const int EPERM = 1;

        private static readonly byte[] EmptyPath = [0];

        // Cleared when the C library has no statx (before glibc 2.28) or the kernel refuses it: the runtime's reads are used then.
        private static volatile bool s_statx = true;

        public static bool Available => OperatingSystem.IsLinux() && s_statx;

        /// <summary>The kind at <paramref name="path"/>, or null when statx cannot be used here.</summary>
        public static DataFileKind? Probe(string path)
        {
            var name = Terminated(path);
            if (TryStatx(AT_FDCWD, name, 0, out var mode, out int errno))
                return KindOfMode(mode);
            if (errno is ENOENT or ENOTDIR)
            {
                // Nothing to open; but a link to nowhere is something there all the same.
                return TryStatx(AT_FDCWD, name, AT_SYMLINK_NOFOLLOW, out _, out _) ? DataFileKind.Unknown : DataFileKind.Missing;
            }
            return errno is ENOSYS or EPERM && Unsupported() ? null : DataFileKind.Unknown;
        }

        /// <summary>The kind of what <paramref name="handle"/> has open.</summary>
        public static DataFileKind KindOf(SafeFileHandle handle)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                int fd = (int)handle.DangerousGetHandle();
                if (TryStatx(fd, EmptyPath, AT_EMPTY_PATH, out var mode, out int errno))
                    return KindOfMode(mode);
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
            }
            finally
            {
                if (added)
                    handle.DangerousRelease();
            }
        }

        /// <summary>Opens <paramref name="path"/> to read without waiting for a pipe's writer or a device, nor making a terminal the process's own.</summary>
        public static SafeFileHandle OpenToRead(string path)
        {
            int fd = OpenWithoutWaiting(Terminated(path));
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // The runtime's own wording, so that a line reads the same whichever reader failed.
                throw errno switch
                {
                    ENOENT or ENOTDIR => new FileNotFoundException($"Could not find file '{path}'.", path),
                    EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                    _ => new IOException($"{Marshal.GetPInvokeErrorMessage(errno)} : '{path}'"),
                };
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static bool SyncDirectory(string directory)
        {
            int fd = OpenWithoutWaiting(Terminated(directory));
            if (fd < 0)
                return false;
            bool synced = Fsync(fd) == 0;
            _ = Close(fd);
            return synced;
        }

        /// <summary>A descriptor open to read, or -1 with the error left for <see cref="Marshal.GetLastPInvokeError"/>.</summary>
        private static int OpenWithoutWaiting(byte[] name)
        {
            int fd;
            do
                fd = Open(name, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
            while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
            return fd;
        }

        private static bool TryStatx(int dirfd, byte[] path, int flags, out ushort mode, out int errno)
        {
            mode = 0;
            errno = 0;
            int result;
            try
            {
                result = Statx(dirfd, path, flags, STATX_TYPE, out var buffer);
                if (result == 0 && (buffer.Mask & STATX_TYPE) != 0)
                {
                    mode = buffer.Mode;
                    return true;
                }
            }
            catch (EntryPointNotFoundException)
            {
                errno = ENOSYS;
                return false;
            }
            errno = result == 0 ? ENOSYS : Marshal.GetLastPInvokeError();
            return false;
        }

        private static bool Unsupported()
        {
            s_statx = false;
            return true;
        }

        private static DataFileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
        {
            0x8000 => DataFileKind.File,
            0x4000 => DataFileKind.Directory,
            0x1000 => DataFileKind.NamedPipe,
            0x2000 => DataFileKind.CharacterDevice,
            0x6000 => DataFileKind.BlockDevice,
            0xC000 => DataFileKind.Socket,
            _ => DataFileKind.Unknown,
        };

        private static byte[] Terminated(string path)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, bytes);
            return bytes;
        }

        /// <summary>The start of the kernel's struct statx, whose layout is the same on every architecture; 256 bytes in all.</summary>
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        private struct StatxBuffer
        {
            public uint Mask;
            public uint BlockSize;
            public ulong Attributes;
            public uint Links;
            public uint Uid;
            public uint Gid;
            public ushort Mode;
        }

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, out StatxBuffer buffer);

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags);

        [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
        private static extern int Fsync(int fd);

        [DllImport("libc", EntryPoint = "close", SetLastError = true)]
        private static extern int Close(int fd);
    }
}

/// <summary>Something that is not a regular file stands where a data file is kept; <see cref="Exception.Message"/> says what (“it is a named pipe, not a regular file”).</summary>
public sealed class NotAFileException : IOException
{
    /// <summary>Says what stands there instead of a file.</summary>
    public NotAFileException(DataFileKind kind)
        : base($"it is {Describe(kind)}, not a regular file") => Kind = kind;

    /// <summary>What stands there.</summary>
    public DataFileKind Kind { get; }

    private static string Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Directory => "a directory",
        DataFileKind.NamedPipe => "a named pipe",
        DataFileKind.CharacterDevice => "a character device",
        DataFileKind.BlockDevice => "a block device",
        DataFileKind.Socket => "a socket",
        _ => "of an unknown kind",
    };
}
