namespace Popbot.Platform.Device;

/// <summary>How the application was installed; the numeric values are the ones the game's checks name.</summary>
public enum InstallMode
{
    Unknown = 0,
    Store = 1,
    DeveloperBuild = 2,
    Adhoc = 3,
    Enterprise = 4,
    Editor = 5,
}
