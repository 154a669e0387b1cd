using System.Globalization;

namespace Popbot.Platform.Device;

/// <summary>What the game may ask about the device and the installation.</summary>
public sealed class DeviceInfo
{
    /// <summary>How the game was installed; from <see cref="Scene.WorldOptions.InstallMode"/> (the desktop host sets <see cref="InstallMode.DeveloperBuild"/> for <c>--dev</c>).</summary>
    public InstallMode InstallMode { get; set; } = InstallMode.Store;

    /// <summary>
    /// A development build (the desktop host's <c>--dev</c>; a world a test makes in
    /// <see cref="InstallMode.Editor"/> mode counts as one too): the game's debug logs are on.
    /// </summary>
    public bool IsDevelopmentBuild => InstallMode is InstallMode.DeveloperBuild or InstallMode.Editor;

    /// <summary>The product's display name (the consent dialog names it).</summary>
    public string ProductName { get; set; } = "Popbot Arena";

    /// <summary>The game's version, shown in the settings and sent with analytics and requests.</summary>
    public string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>The platform's name; "Desktop" on every host so far.</summary>
    public string Platform { get; set; } = "Desktop";

    /// <summary>The device model sent with analytics.</summary>
    public string DeviceModel { get; set; } = "Desktop";

    /// <summary>The operating system's name and version, read from the runtime when the world is made; sent with analytics.</summary>
    public string OperatingSystem { get; set; } = Environment.OSVersion.VersionString;

    /// <summary>The desktop's locale name, such as "fr-FR"; empty when unknown.</summary>
    public string SystemLocale { get; set; } = "";

    /// <summary>The culture dates and numbers are shown in on this device; tests set another to check formats.</summary>
    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>Where preferences and other per-installation files live.</summary>
    public string DataDirectory { get; set; } = "";
}
