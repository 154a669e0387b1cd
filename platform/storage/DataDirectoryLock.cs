using System.Globalization;

namespace Popbot.Platform.Storage;

/// <summary>What <see cref="DataDirectoryLock.Take"/> found.</summary>
public enum DataDirectoryLockOutcome
{
    /// <summary>This process holds the directory until the lock is disposed or the process ends.</summary>
    Held,

    /// <summary>Another copy of the game holds it: this one must not touch anything there.</summary>
    InUse,

    /// <summary>No lock could be made there (the directory cannot be created, is read-only, the lock file is no regular file); nothing is held.</summary>
    Unavailable,
}

/// <summary>
/// One copy of the game per data directory. Two copies on one directory would write the same
/// temporary file, one's start-up clean-up could delete the other's unfinished save, and the last
/// writer would erase the other's progress; so a copy takes this lock before it reads or cleans
/// anything there, and holds it for its whole life.
/// <para>
/// The lock is the operating system's on an open file, <see cref="FileName"/> in the directory:
/// an exclusive <c>flock</c> (what <see cref="FileShare.None"/> takes, and which a second opening
/// in the same process is refused too) and a POSIX record lock on its first byte (which still
/// holds when the runtime is told to skip the first). Both die with the process however it ends,
/// so a copy that was killed never blocks the next start; the file itself stays behind and is
/// never removed, since removing it could let two copies lock two different files of one name.
/// A file left over counts for nothing: only a living holder does.
/// </para>
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    /// <summary>Name of the lock file in the data directory.</summary>
    public const string FileName = "popbot.lock";

    /// <summary>
    /// Exit code of a copy that found its data directory in use (0 is a normal end, 1 no display,
    /// 2 a bad command line).
    /// </summary>
    public const int InUseExitCode = 3;

    // errno of a refused flock or record lock on Linux (EAGAIN, also spelled EWOULDBLOCK): the
    // runtime's IOException carries it as its HResult. Every other failure means no lock can be
    // made there, not that someone holds it.
    private const int LockRefused = 11;

    private FileStream? _stream;

    private DataDirectoryLock(string directory, DataDirectoryLockOutcome outcome, FileStream? stream, string? problem)
    {
        DirectoryPath = directory;
        FilePath = Path.Combine(directory, FileName);
        Outcome = outcome;
        _stream = stream;
        Problem = problem;
    }

    /// <summary>The data directory, as a full path.</summary>
    public string DirectoryPath { get; }

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    /// <summary>Whether this process now holds the directory, another copy does, or no lock could be made.</summary>
    public DataDirectoryLockOutcome Outcome { get; }

    /// <summary>Why no lock could be made (<see cref="DataDirectoryLockOutcome.Unavailable"/>); null otherwise.</summary>
    public string? Problem { get; }

    /// <summary>
    /// The line a host tells the player when it did not get the lock; null when it is held. A copy
    /// that finds the directory in use stops; without a lock it goes on, as it would have before locks.
    /// </summary>
    public string? Message => Outcome switch
    {
        DataDirectoryLockOutcome.InUse =>
            $"another copy of the game is using the data directory {DirectoryPath}; this copy stops so that it cannot overwrite that one's progress (close the other copy, or give this one its own --data-dir)",
        DataDirectoryLockOutcome.Unavailable =>
            $"cannot lock the data directory with {FilePath} ({Problem}); a second copy of the game on this directory would not be noticed",
        _ => null,
    };

    /// <summary>
    /// Creates <paramref name="directory"/> when it is missing and tries to lock it, at once (never
    /// waiting for another holder). Never throws for what it finds on disk: the outcome says it.
    /// Dispose the result to let the directory go before the process ends.
    /// </summary>
    public static DataDirectoryLock Take(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string full = Path.GetFullPath(directory);
        string path = Path.Combine(full, FileName);
        FileStream? stream = null;
        try
        {
            Directory.CreateDirectory(full);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // A FIFO or a device opens without blocking for reading and writing, but is no file to lock.
            if (!stream.CanSeek)
            {
                stream.Dispose();
                return new DataDirectoryLock(full, DataDirectoryLockOutcome.Unavailable, null, "it is not a regular file");
            }
            // macOS has no record locks in the runtime; the flock above is the lock there.
            if (!OperatingSystem.IsMacOS())
                stream.Lock(0, 1);
            RecordHolder(stream);
            return new DataDirectoryLock(full, DataDirectoryLockOutcome.Held, stream, null);
        }
        catch (IOException ex) when (ex.HResult == LockRefused)
        {
            stream?.Dispose();
            return new DataDirectoryLock(full, DataDirectoryLockOutcome.InUse, null, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream?.Dispose();
            return new DataDirectoryLock(full, DataDirectoryLockOutcome.Unavailable, null, ex.Message);
        }
    }

    /// <summary>Lets the directory go (another copy may take it from now on); nothing when it was not held.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>
    /// The holder's process id in the file, for a person wondering which copy holds the directory;
    /// the lock does not depend on it, so a failed write is no failure.
    /// </summary>
    private static void RecordHolder(FileStream stream)
    {
        try
        {
            byte[] text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(text);
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same.
        }
    }
}
