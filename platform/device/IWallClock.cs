namespace Popbot.Platform.Device;

/// <summary>Calendar time, for what must outlive the process (retention days, file names). Injected so tests pick the day.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
}
