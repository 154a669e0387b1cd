namespace Popbot.Desktop.Tests;

/// <summary>
/// Without <c>--data-dir</c>, a relative XDG_DATA_HOME is passed over with a line, as the base-directory
/// rule asks: the saves go to the home's <c>.local/share/popbot</c>, not below whatever directory the
/// game was started from.
/// </summary>
public sealed class DataHomeTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("popbot-home-").FullName;

    // Relative to the directory the tests run in, which the game inherits.
    private readonly string _relative = "popbot-relative-data-" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        Directory.Delete(_home, true);
        if (Directory.Exists(_relative))
            Directory.Delete(_relative, true);
    }

    [Fact]
    public void A_relative_data_home_is_ignored_for_the_one_in_the_home_directory()
    {
        var environment = new Dictionary<string, string> { ["HOME"] = _home, ["XDG_DATA_HOME"] = _relative };
        string errors;
        using (var game = new GameProcess(null, environment, "--headless", "--mute", "--frames", "30"))
        {
            Assert.Equal(0, game.WaitForExit(60_000));
            errors = game.Errors;
        }

        Assert.False(Directory.Exists(_relative), $"the game saved below the working directory, in {Path.GetFullPath(_relative)}");
        Assert.True(File.Exists(Path.Combine(_home, ".local", "share", "popbot", "prefs.json")), "nothing saved in the home's data directory");
        Assert.Contains($"XDG_DATA_HOME is not an absolute path (\"{_relative}\")", errors, StringComparison.Ordinal);
    }
}
