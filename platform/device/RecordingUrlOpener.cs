using Popbot.Platform.Logging;

namespace Popbot.Platform.Device;

/// <summary>
/// The browser of a host that has none (tests, headless runs): addresses that pass
/// <see cref="WebLink"/> are kept in order instead of opened; the rest are refused as a real
/// opener refuses them.
/// </summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly Log? _log;
    private readonly List<string> _opened = new();

    /// <summary>An opener that records; refusals are logged as errors to <paramref name="log"/> when one is given.</summary>
    public RecordingUrlOpener(Log? log = null) => _log = log;

    /// <summary>Addresses that would have been opened, oldest first.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Records <paramref name="url"/> and returns true if it passes <see cref="WebLink.TryParse"/>; otherwise logs the refusal and returns false.</summary>
    public bool Open(string url)
    {
        if (!WebLink.TryParse(url, out _))
        {
            _log?.Error("link refused (only http and https addresses are opened): " + WebLink.Describe(url));
            return false;
        }
        _opened.Add(url);
        return true;
    }
}
