namespace Popbot.Platform.Device;

/// <summary>A calendar clock that tests set by hand.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>A clock reading <paramref name="utcNow"/> until it is set to another time.</summary>
    public ManualWallClock(DateTime utcNow) => UtcNow = utcNow;

    /// <summary>What every read answers; it never moves on its own.</summary>
    public DateTime UtcNow { get; set; }
}
