namespace Popbot.Desktop.Tests;

/// <summary>
/// The signals that ask a program to end — the terminal hanging up, the session closing — end the
/// game as a quit does: it finishes the frame, saves and exits normally, so every level it announced
/// is on disk.
/// </summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-signal-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // SIGINT and SIGQUIT are handled the same way, but a test cannot send them reliably: a shell
    // starting the tests in the background makes its children ignore both, and the game keeps that.
    [Theory]
    [InlineData("HUP", "SIGHUP")]
    [InlineData("TERM", "SIGTERM")]
    public void A_stop_signal_saves_everything_won_like_a_quit(string signal, string name)
    {
        using var game = new GameProcess(null, "--fast", "--autoplay", "--mute", "--seed", "5", "--data-dir", _dir);
        Autoplayed.WaitForWins(game, 3);

        game.Signal(signal);

        Assert.Equal(0, game.WaitForExit(60_000));
        Assert.Contains($"asked to stop ({name}); quitting", game.Errors, StringComparison.Ordinal);
        Assert.Equal(Autoplayed.Wins(game), Autoplayed.SavedWins(_dir));
    }
}
