namespace Popbot.Platform.Hosting;

/// <summary>Everything the command line of the game can say; hosts and the game read it, nothing writes it after parsing.</summary>
public sealed record GameOptions
{
    /// <summary>Window width without <c>--window</c>: portrait, shaped like a phone's screen.</summary>
    public const int DefaultWindowWidth = 540;
    /// <summary>Window height without <c>--window</c>.</summary>
    public const int DefaultWindowHeight = 1170;

    /// <summary>No window and no sound device; frames of a fixed 1/60 s, paced to real time (see <see cref="PacedToRealTime"/>).</summary>
    public bool Headless { get; init; }

    /// <summary>Headless, as fast as the machine goes.</summary>
    public bool Fast { get; init; }

    /// <summary>A built-in player presses the buttons, steers for pickups and fights.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Stop after this many finished levels, printing one line per level.</summary>
    public int? Levels { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written after the last frame (window only).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Where preferences live; null for the default per-user folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Base address of the game-services server the session reports go to; null for none.</summary>
    public string? AnalyticsUrl { get; init; }

    /// <summary>Base address of a development server, used instead when given; null for none.</summary>
    public string? DevUrl { get; init; }

    /// <summary>Seed of the world's random source; null for the default.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Window width in pixels (<c>--window</c>), within <see cref="CommandLine.MinWindowSide"/> to <see cref="CommandLine.MaxWindowSide"/>.</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;

    /// <summary>Window height in pixels (<c>--window</c>), within the same limits.</summary>
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>
    /// Whether <c>--window</c> gave the size: it then overrides the window the game remembers (or
    /// fits to the monitor on a first start).
    /// </summary>
    public bool WindowGiven { get; init; }

    /// <summary>A development build: the game's debug logs and tools are on.</summary>
    public bool Dev { get; init; }

    /// <summary>No sound.</summary>
    public bool Mute { get; init; }

    /// <summary>Wait for the display between frames (off with <c>--no-vsync</c>); where VSync cannot work the host paces frames itself.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>The device reads as having no network, whatever its interfaces say (to try the no-connection screen).</summary>
    public bool Offline { get; init; }

    /// <summary>Print the options and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Whether the run has no window: <see cref="Headless"/> or <see cref="Fast"/>.</summary>
    public bool RunsHeadless => Headless || Fast;

    /// <summary>
    /// Whether a headless run waits for real time between frames. A run that counts levels is a
    /// report nobody watches, so it goes as fast as <see cref="Fast"/> does.
    /// </summary>
    public bool PacedToRealTime => Headless && !Fast && Levels is null;
}
