namespace Popbot.Platform.Storage;

/// <summary>
/// Where the player's data lives without <c>--data-dir</c>: <c>$XDG_DATA_HOME/popbot</c>, or
/// <c>~/.local/share/popbot</c> when that is unset, empty or relative. The base-directory rule
/// counts only absolute paths: a relative one would put the saves wherever the game happened to be
/// started from, so a start from another directory would find no progress.
/// </summary>
public static class DefaultDataDirectory
{
    /// <summary>The game's folder under the data home.</summary>
    public const string FolderName = "popbot";

    /// <summary>The variable that names the data home.</summary>
    public const string Variable = "XDG_DATA_HOME";

    /// <summary>
    /// The data directory for <paramref name="getVariable"/>'s environment and the home directory
    /// <paramref name="home"/>; <paramref name="ignored"/> is a line saying why the variable was
    /// passed over when it was set but relative, null otherwise.
    /// </summary>
    public static string Resolve(Func<string, string?> getVariable, string home, out string? ignored)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        ArgumentNullException.ThrowIfNull(home);
        string? xdg = getVariable(Variable);
        ignored = null;
        if (!string.IsNullOrEmpty(xdg))
        {
            if (Path.IsPathFullyQualified(xdg))
                return Path.Combine(xdg, FolderName);
            ignored = $"{Variable} is not an absolute path (\"{xdg}\"); ignored it, as the base-directory rule says";
        }
        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The data directory for this process's environment and user (see <see cref="Resolve"/>).</summary>
    public static string FromEnvironment(out string? ignored) =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out ignored);
}
