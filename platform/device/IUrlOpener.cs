namespace Popbot.Platform.Device;

/// <summary>
/// Opens a web address in the system browser. Only http and https addresses are opened (see
/// <see cref="WebLink"/>); anything else is refused with a log line and false.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it was refused or the browser could not be started.</summary>
    bool Open(string url);
}
