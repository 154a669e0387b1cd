using System.Diagnostics;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// One copy of the game per data directory: a second lock on a held directory is refused, by this
/// process or another one, and only a living holder counts — not a file left behind, not a holder
/// that was killed. Where no lock can be made at all the outcome says so instead of blocking or throwing.
/// </summary>
public sealed class DataDirectoryLockTests
{
    [Fact]
    public void A_held_directory_refuses_a_second_lock_until_the_first_lets_go()
    {
        using var dir = new TempDirectory();
        var first = DataDirectoryLock.Take(dir.Path);
        Assert.Equal(DataDirectoryLockOutcome.Held, first.Outcome);
        Assert.Null(first.Message);

        using (var second = DataDirectoryLock.Take(dir.Path))
        {
            Assert.Equal(DataDirectoryLockOutcome.InUse, second.Outcome);
            Assert.Contains("another copy of the game", second.Message, StringComparison.Ordinal);
            Assert.Contains(dir.Path, second.Message, StringComparison.Ordinal);
        }
        // A refused lock holds nothing: disposing it leaves the first copy's lock in place.
        using (var third = DataDirectoryLock.Take(Path.Combine(dir.Path, ".")))
            Assert.Equal(DataDirectoryLockOutcome.InUse, third.Outcome);

        first.Dispose();
        using var after = DataDirectoryLock.Take(dir.Path);
        Assert.Equal(DataDirectoryLockOutcome.Held, after.Outcome);
    }

    [Fact]
    public void A_lock_file_left_behind_counts_for_nothing_and_names_the_holder()
    {
        using var dir = new TempDirectory();
        dir.Write(DataDirectoryLock.FileName, "999999\n");

        using var held = DataDirectoryLock.Take(dir.Path);

        Assert.Equal(DataDirectoryLockOutcome.Held, held.Outcome);
        held.Dispose();
        Assert.Equal($"{Environment.ProcessId}\n", File.ReadAllText(held.FilePath));
    }

    [Fact]
    public void A_missing_data_directory_is_made_and_held()
    {
        using var dir = new TempDirectory();
        string data = dir["deeper/popbot"];

        using var held = DataDirectoryLock.Take(data);

        Assert.Equal(DataDirectoryLockOutcome.Held, held.Outcome);
        Assert.True(File.Exists(Path.Combine(data, DataDirectoryLock.FileName)));
    }

    [Fact]
    public void Another_process_holding_the_directory_keeps_it_until_it_is_killed()
    {
        using var dir = new TempDirectory();
        string lockFile = dir[DataDirectoryLock.FileName];
        // flock(1) takes the same exclusive lock on the file and holds it while the command runs
        // (itself alone: --close keeps the lock out of the command, so its death is the holder's).
        var psi = new ProcessStartInfo("flock") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--exclusive", "--nonblock", "--close", lockFile, "-c", "echo held; exec sleep 600" })
            psi.ArgumentList.Add(a);
        using var holder = Process.Start(psi)!;
        try
        {
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            using (var refused = DataDirectoryLock.Take(dir.Path))
                Assert.Equal(DataDirectoryLockOutcome.InUse, refused.Outcome);
        }
        finally
        {
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }

        using var held = DataDirectoryLock.Take(dir.Path);
        Assert.Equal(DataDirectoryLockOutcome.Held, held.Outcome);
    }

    public static TheoryData<string> Unlockable => new() { "the lock file is a directory", "the lock file is a FIFO", "the data directory is a file" };

    [Theory]
    [MemberData(nameof(Unlockable))]
    public async Task Where_no_lock_can_be_made_the_outcome_says_why_at_once(string fixture)
    {
        using var dir = new TempDirectory();
        string data = dir["data"];
        switch (fixture)
        {
            case "the lock file is a directory":
                Directory.CreateDirectory(Path.Combine(data, DataDirectoryLock.FileName));
                break;
            case "the lock file is a FIFO":
                Directory.CreateDirectory(data);
                MakeFifo(Path.Combine(data, DataDirectoryLock.FileName));
                break;
            default:
                dir.Write("data", "not a directory");
                break;
        }

        // A FIFO opened the wrong way would block for ever; a bounded wait turns that into a failure.
        using var outcome = await Task.Run(() => DataDirectoryLock.Take(data)).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(DataDirectoryLockOutcome.Unavailable, outcome.Outcome);
        Assert.False(string.IsNullOrEmpty(outcome.Problem));
        Assert.Contains(outcome.FilePath, outcome.Message, StringComparison.Ordinal);
        using var again = DataDirectoryLock.Take(data);
        Assert.Equal(DataDirectoryLockOutcome.Unavailable, again.Outcome);
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
