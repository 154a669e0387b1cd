namespace Popbot.Platform.Device;

/// <summary>How the application was installed; the numeric values are the ones the game's checks name.</summary>
public enum InstallMode
{
    /// <summary>The installation could not be told.</summary>
    Unknown = 0,
    /// <summary>A store or release install: the default, and what the game runs as without <c>--dev</c>.</summary>
    Store = 1,
    /// <summary>A development build (<c>--dev</c>): the game's debug logs are on.</summary>
    DeveloperBuild = 2,
    /// <summary>Installed directly for testing, outside a store.</summary>
    Adhoc = 3,
    /// <summary>Installed through an organisation's own distribution.</summary>
    Enterprise = 4,
    /// <summary>Run inside a content editor: debug logs on, as for a development build, and the game's editor-only settings apply. No host sets it; tests do.</summary>
    Editor = 5,
}
