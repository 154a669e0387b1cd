using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// Without <c>--data-dir</c> the saves live under the data home the environment names, but only an
/// absolute one: a relative XDG_DATA_HOME would move the saves with the directory the game was
/// started from, so it is passed over with a line and the home's default is used.
/// </summary>
public sealed class DefaultDataDirectoryTests
{
    [Theory]
    [InlineData(null, "/home/ada/.local/share/popbot", false)]
    [InlineData("", "/home/ada/.local/share/popbot", false)]
    [InlineData("/srv/data", "/srv/data/popbot", false)]
    [InlineData("/srv/data/", "/srv/data/popbot", false)]
    [InlineData("data", "/home/ada/.local/share/popbot", true)]
    [InlineData("./share", "/home/ada/.local/share/popbot", true)]
    [InlineData("../share", "/home/ada/.local/share/popbot", true)]
    [InlineData("~/.local/share", "/home/ada/.local/share/popbot", true)]
    public void Only_an_absolute_data_home_is_used(string? xdg, string expected, bool ignored)
    {
        var env = new Dictionary<string, string?> { [DefaultDataDirectory.Variable] = xdg };

        string resolved = DefaultDataDirectory.Resolve(name => env.GetValueOrDefault(name), "/home/ada", out string? note);

        Assert.Equal(expected, resolved);
        if (ignored)
            Assert.Contains($"\"{xdg}\"", note, StringComparison.Ordinal);
        else
            Assert.Null(note);
    }
}
