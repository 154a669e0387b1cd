namespace Popbot.Desktop;

/// <summary>
/// Where the window library's own F12 capture lands. Its shipped build always takes one, as
/// <c>screenshotNNN.png</c> in the directory that was current when the window opened, beside the
/// game's own (<c>popbot-NNNNN.png</c>, written by the host): two files for one key, and the
/// library's overwrites a file of that name that the player kept there. It has no switch to turn it
/// off, so the window is opened from a scratch directory of its own, the process's directory is
/// put back at once, and the scratch directory goes, with whatever the library wrote, on dispose.
/// </summary>
internal sealed class LibraryCaptureDirectory : IDisposable
{
    private readonly string _home;
    private readonly DirectoryInfo? _scratch;
    private bool _back;

    private LibraryCaptureDirectory(string home, DirectoryInfo? scratch)
    {
        _home = home;
        _scratch = scratch;
    }

    /// <summary>Makes the scratch directory the current one until <see cref="WindowOpened"/>; with none to be made, nothing changes.</summary>
    public static LibraryCaptureDirectory Open()
    {
        string home = Environment.CurrentDirectory;
        try
        {
            var scratch = Directory.CreateTempSubdirectory("popbot-capture-");
            Environment.CurrentDirectory = scratch.FullName;
            return new LibraryCaptureDirectory(home, scratch);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new LibraryCaptureDirectory(home, null);
        }
    }

    /// <summary>The window is open and the library has taken its directory: the process's own comes back.</summary>
    public void WindowOpened()
    {
        if (_back)
            return;
        _back = true;
        if (_scratch is not null)
            Environment.CurrentDirectory = _home;
    }

    public void Dispose()
    {
        WindowOpened();
        if (_scratch is null)
            return;
        try
        {
            _scratch.Delete(recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A scratch directory left behind in the system's temporary folder harms nothing.
        }
    }
}
