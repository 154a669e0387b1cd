namespace Popbot.Platform.Device;

/// <summary>The one sanctioned reader of the system calendar clock.</summary>
public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the host's real calendar clock lives here and only here
    /// <summary>The system's UTC time now.</summary>
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}
