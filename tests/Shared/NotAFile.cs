using System.Diagnostics;
using System.Net.Sockets;

namespace Popbot.Tests.Shared;

/// <summary>
/// What can stand where a data file should be and is no regular file: a named pipe, a directory, a
/// socket, a link to a character device. Opening a named pipe to read waits for a writer, so code
/// that opens one hangs; <see cref="RunGuarded"/> turns such a hang into a failed test.
/// </summary>
internal static class NotAFile
{
    /// <summary>The kinds, by the words a log line uses for each (“it is a named pipe, not a regular file”).</summary>
    public static readonly string[] Kinds = ["a named pipe", "a directory", "a socket", "a character device"];

    /// <summary>Longest wait for code that must not wait at all: far beyond any busy machine, only a hang reaches it.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    /// <summary>Puts a thing of <paramref name="kind"/> (one of <see cref="Kinds"/>) at <paramref name="path"/>, replacing a file there.</summary>
    public static void Make(string path, string kind)
    {
        File.Delete(path);
        switch (kind)
        {
            case "a named pipe":
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "a directory":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside"), "a file in the directory");
                break;
            case "a socket":
                // Closing a bound socket removes its entry, so it is bound under another name and
                // renamed: the entry stays, with no one listening.
                string bound = path + ".bound";
                using (var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                {
                    socket.Bind(new UnixDomainSocketEndPoint(bound));
                    File.Move(bound, path);
                }
                break;
            case "a character device":
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                throw new ArgumentException($"unknown kind {kind}", nameof(kind));
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/> on a thread of its own and fails the test when it has not ended
    /// within <see cref="HangLimit"/>. A reader stuck on one of <paramref name="pipes"/> is then let
    /// go (the pipe is opened for reading and writing, which never waits, and closed: the reader
    /// sees an empty file), so a hang fails the test and ends instead of stalling the run.
    /// </summary>
    public static void RunGuarded(Action body, params string[] pipes)
    {
        var run = Task.Factory.StartNew(body, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Waits that do not throw: the body's own failure is told by the awaiter, unwrapped.
        var ended = ((IAsyncResult)run).AsyncWaitHandle;
        if (ended.WaitOne(HangLimit))
        {
            run.GetAwaiter().GetResult();
            return;
        }
        while (!ended.WaitOne(TimeSpan.FromMilliseconds(50)))
        {
            foreach (var pipe in pipes)
            {
                try
                {
                    using var release = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
                }
                catch (IOException)
                {
                    // Moved or gone: whoever waited on it is not waiting any more.
                }
            }
        }
        Assert.Fail($"it hung on {string.Join(", ", pipes)} for {HangLimit.TotalSeconds:0} s and only went on once let go");
    }
}
