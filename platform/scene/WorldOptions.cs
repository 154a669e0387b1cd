using Popbot.Platform.Device;

namespace Popbot.Platform.Scene;

/// <summary>How a world is set up; hosts fill it from the command line, tests from their fixture.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of <see cref="World.Random"/>; one seed replays one game.</summary>
    public ulong Seed { get; set; } = 1;

    /// <summary>How the game was installed, copied to <see cref="DeviceInfo.InstallMode"/>; development modes turn the debug logs on.</summary>
    public InstallMode InstallMode { get; set; } = InstallMode.Store;

    /// <summary>Preferences and other per-installation files; empty keeps nothing on disk.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Root of the data files loaded by resource path.</summary>
    public string ResourcesRoot { get; set; } = "";

    /// <summary>Tests set this so an exception in a behaviour step fails them instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>The calendar clock; null uses the system's. Tests give a <see cref="ManualWallClock"/>.</summary>
    public IWallClock? WallClock { get; set; }

    /// <summary>
    /// Autosaves of the preferences are written on a worker thread, so storing progress never holds
    /// up a frame; an explicit save, quit and pause still finish before they return. Off unless
    /// asked for, so a test sees the file as soon as the frame that saved has ended.
    /// </summary>
    public bool BackgroundSaves { get; set; }

    /// <summary>Initial <see cref="ScreenInfo.Width"/> in pixels; a window host overwrites it every frame.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Initial <see cref="ScreenInfo.Height"/> in pixels; a window host overwrites it every frame.</summary>
    public int ScreenHeight { get; set; } = 1170;
}
