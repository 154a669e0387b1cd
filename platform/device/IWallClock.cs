namespace Popbot.Platform.Device;

/// <summary>Calendar time, for what must outlive the process (retention days, file names). Injected so tests pick the day.</summary>
public interface IWallClock
{
    /// <summary>The current UTC date and time (<see cref="DateTimeKind.Utc"/>).</summary>
    DateTime UtcNow { get; }
}
