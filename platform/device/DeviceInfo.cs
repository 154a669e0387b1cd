using System.Globalization;

namespace Popbot.Platform.Device;

/// <summary>What the game may ask about the device and the installation.</summary>
public sealed class DeviceInfo
{
    public InstallMode InstallMode { get; set; } = InstallMode.Store;

    /// <summary>
    /// A development build (the desktop host's <c>--dev</c>; a world a test makes in
    /// <see cref="InstallMode.Editor"/> mode counts as one too): the game's debug logs are on.
    /// </summary>
    public bool IsDevelopmentBuild => InstallMode is InstallMode.DeveloperBuild or InstallMode.Editor;

    public string ProductName { get; set; } = "Popbot Arena";

    public string ApplicationVersion { get; set; } = "1.0.0";

    public string Platform { get; set; } = "Desktop";

    public string DeviceModel { get; set; } = "Desktop";

    public string OperatingSystem { get; set; } = Environment.OSVersion.VersionString;

    /// <summary>The desktop's locale name, such as "fr-FR"; empty when unknown.</summary>
    public string SystemLocale { get; set; } = "";

    /// <summary>The culture dates and numbers are shown in on this device; tests set another to check formats.</summary>
    public CultureInfo Culture { get; set; } = CultureInfo.CurrentCulture;

    /// <summary>Where preferences and other per-installation files live.</summary>
    public string DataDirectory { get; set; } = "";
}
