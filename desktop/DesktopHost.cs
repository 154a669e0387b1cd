using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using Popbot.Desktop.Audio;
using Popbot.Desktop.Device;
using Popbot.Desktop.Input;
using Popbot.Desktop.Rendering;
using Popbot.Desktop.Ui;
using Popbot.Gameplay;
using Popbot.Gameplay.Autoplay;
using Popbot.Platform.Device;
using Popbot.Platform.Hosting;
using Popbot.Platform.Input;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Raylib_cs;

namespace Popbot.Desktop;

/// <summary>
/// Runs one world in a portrait window (or headless) with the real clock: opens the window, wires
/// the renderer, UI, input and audio backends, builds the scene through the given delegate and
/// calls <see cref="World.RunFrame"/> until the window closes, the world quits or the frame limit
/// is reached. Losing focus or minimising pauses the application, and the world is not stepped
/// until the window is back (nothing moves, nothing sounds); closing it quits.
/// <see cref="ForGame"/> is the game as the program runs it; the window benchmarks and the demo
/// build their own scenes on it and listen to <see cref="FrameFinished"/>.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The UI renderer lives for one window run, which disposes it before the window and its GL context close")]
public sealed class DesktopHost
{
    private const string WindowTitle = "Popbot Arena";

    /// <summary>Frame delta of headless runs, in seconds.</summary>
    private const double HeadlessDelta = 1.0 / 60.0;

    /// <summary>
    /// Set to 1, a window run prints <c>host frame N</c> on standard output after every frame, its
    /// input polled: what drives the window from outside (the window tests) waits for frames with it,
    /// so that a press and its release land in different polls however slow the machine is.
    /// </summary>
    public const string FrameReportVariable = "POPBOT_FRAME_REPORT";

    /// <summary>Whether this process was asked for the frame report (<see cref="FrameReportVariable"/>).</summary>
    internal static readonly bool ReportsFrames = Environment.GetEnvironmentVariable(FrameReportVariable) == "1";

    /// <summary>The frame report's line for a frame just shown, when it was asked for; every window of the game's reports the same way.</summary>
    internal static void ReportFrame(int frame)
    {
        if (ReportsFrames)
            Console.WriteLine($"host frame {frame}");
    }

    private readonly GameOptions _options;
    private readonly Action<World, GameOptions> _buildScene;
    private volatile bool _quitRequested;
    private PosixSignal? _stopSignal;
    private string? _dataDirectory;
    private string? _dataDirectoryNote;
    private string? _lockNote;
    private World? _world;
    private RaylibRenderer? _renderer;
    private RaylibUiRenderer? _ui;
    private string? _captureTo;
    private int _framesRun;

    /// <param name="options">The parsed command line.</param>
    /// <param name="buildScene">Builds the scene in the new world, inside its frame scope, before the first frame.</param>
    public DesktopHost(GameOptions options, Action<World, GameOptions> buildScene)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(buildScene);
        _options = options;
        _buildScene = buildScene;
    }

    /// <summary>
    /// The game, as the program runs it: its scene, with the built-in player on <c>--autoplay</c>
    /// (a line per finished level on standard output, quitting after <c>--levels</c> of them).
    /// </summary>
    public static DesktopHost ForGame(GameOptions options) => new(options, static (world, o) =>
    {
        GameScene.Build(world, o);
        if (o.Autoplay)
            AutoPlayer.Attach(world, o.Levels, Console.Out);
    })
    {
        LocksDataDirectory = true,
        RemembersWindow = true,
    };

    /// <summary>Called after every frame with its number (from 1) and its length in real seconds; benchmarks listen.</summary>
    public Action<int, double>? FrameFinished { get; set; }

    /// <summary>What the renderer drew in the last frame; null until the window is open and in a headless run.</summary>
    public RenderStats? RenderStats => _renderer?.Stats;

    /// <summary>The world, once built.</summary>
    public World? World => _world;

    /// <summary>
    /// Whether the run holds its data directory against a second copy of the game (see
    /// <see cref="DataDirectoryLock"/>). <see cref="ForGame"/> sets it; scenes that keep nothing there
    /// (the demo, the benchmarks on their own directories) run without it.
    /// </summary>
    public bool LocksDataDirectory { get; init; }

    /// <summary>
    /// Whether the window opens where it was when the game last closed (<c>window.json</c> in the
    /// data directory), fitted to the monitor on a first start, unless <c>--window</c> gives a size.
    /// <see cref="ForGame"/> sets it; the demo and the benchmarks open at the size they are given.
    /// </summary>
    public bool RemembersWindow { get; init; }

    /// <summary>Runs until done and returns the process exit code.</summary>
    public int Run()
    {
        // Every signal that asks a program to end (the session closing, the terminal hanging up,
        // Ctrl+C, Ctrl+\) ends the game as a quit does, saving what it saves; SIGKILL alone cannot.
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        using var quit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, OnSignal);

        _dataDirectory = _options.DataDirectory ?? DefaultDataDirectory.FromEnvironment(out _dataDirectoryNote);
        // Before anything reads, cleans or writes there: a second copy must not touch the first's files.
        using var hold = LocksDataDirectory ? DataDirectoryLock.Take(_dataDirectory) : null;
        if (hold is { Outcome: DataDirectoryLockOutcome.InUse })
        {
            Console.Error.WriteLine($"popbot: {LogText.EscapeOrNull(hold.Message)}");
            if (!_options.RunsHeadless)
                SecondCopyNotice.Show(hold.Message!, () => _quitRequested);
            return DataDirectoryLock.InUseExitCode;
        }
        _lockNote = hold?.Message;
        return _options.RunsHeadless ? RunHeadless() : RunWindow();
    }

    /// <summary>World settings from the command line.</summary>
    private WorldOptions WorldOptionsFor(GameOptions o) => new()
    {
        // Without --seed every run draws its own: a fixed default would put every installation in the
        // same A/B group and replay the same random levels for everyone.
        Seed = o.Seed ?? (ulong)Popbot.Platform.Device.SystemEntropy.NextInt31(),
        InstallMode = o.Dev ? InstallMode.DeveloperBuild : InstallMode.Store,
        DataDirectory = _dataDirectory!,
        ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        ScreenWidth = o.WindowWidth,
        ScreenHeight = o.WindowHeight,
        BackgroundSaves = true,
    };

    private void OnSignal(PosixSignalContext context)
    {
        // Finish the frame, quit the world (saving what it saves) and close the window cleanly.
        context.Cancel = true;
        _stopSignal = context.Signal;
        _quitRequested = true;
    }

    private World CreateWorld()
    {
        var world = new World(WorldOptionsFor(_options));
        world.Log.AddSink(new ConsoleLogSink());
        if (_dataDirectoryNote is { } note)
            world.Log.Warning(note);
        if (_lockNote is { } unlocked)
            world.Log.Warning(unlocked);
        _world = world;
        return world;
    }

    private int RunHeadless()
    {
        var world = CreateWorld();
        world.InputSource = new ScriptedInput();
        DeviceBackends.Install(world, _options, window: false);
        using (world.Enter())
            _buildScene(world, _options);

        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!_quitRequested && !world.IsQuitting)
        {
            world.RunFrame(HeadlessDelta);
            _framesRun++;
            double now = clock.Elapsed.TotalSeconds;
            FrameFinished?.Invoke(_framesRun, now - last);
            last = now;
            if (_options.Frames is { } limit && _framesRun >= limit)
                break;
            if (_options.PacedToRealTime)
            {
                // Paced to real time so a headless run lasts as long as it would in the window.
                double ahead = _framesRun * HeadlessDelta - clock.Elapsed.TotalSeconds;
                if (ahead > 0.001)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        if (_quitRequested)
            world.Log.Info($"asked to stop ({_stopSignal}); quitting");
        world.Quit();
        world.Dispose();
        return 0;
    }

    private int RunWindow()
    {
        using var probe = DisplayProbe.Open(out string reason);
        if (probe is null)
        {
            // The reason quotes DISPLAY, which is outside text: its control characters are shown, not sent.
            Console.Error.WriteLine($"popbot: no display to open the window on ({LogText.Escape(reason)}).");
            Console.Error.WriteLine("popbot: ./play starts a virtual display by itself; or run under: xvfb-run -a -s \"-screen 0 1280x1400x24\" …; or use --headless.");
            return 1;
        }

        // The game's own window opens hidden, is placed, then shown: no frame of it at a size it does not keep.
        bool places = RemembersWindow && !_options.WindowGiven;
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (places)
            flags |= ConfigFlags.HiddenWindow;
        var (width, height) = WindowPlacement.Readable(_options.WindowWidth, _options.WindowHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        using var capture = LibraryCaptureDirectory.Open();
        Raylib.InitWindow(width, height, WindowTitle);
        capture.WindowOpened();
        probe.Dispose();
        // Escape belongs to the game (back, close a popup), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);

        var world = CreateWorld();
        if ((width, height) != (_options.WindowWidth, _options.WindowHeight))
            world.Log.Warning($"a window of {_options.WindowWidth}x{_options.WindowHeight} is too small to read; it opens at {width}x{height}");
        if (places)
            PlaceWindow(world);
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        _renderer = new RaylibRenderer(world);

        // --- Window backends of the UI, input and audio (desktop/Ui, desktop/Input, desktop/Audio) ---
        _ui = new RaylibUiRenderer(world);
        world.InputSource = new RaylibInputSource(world);
        var audio = new RaylibAudioOutput(world, _options.Mute);
        DeviceBackends.Install(world, _options, window: true);
        // --- end of the backends ---

        world.Hook(FramePhase.Render, DrawFrame);
        using (world.Enter())
            _buildScene(world, _options);

        // With VSync asked for but not in effect (a virtual display has no vertical blank) frames
        // would spin as fast as the CPU allows; pace them to the display's rate instead.
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        double minimumFrame = _options.VSync ? 1.0 / Math.Max(60, refresh) : 0.0;

        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        bool closedByWindow = false;
        while (!_quitRequested && !world.IsQuitting)
        {
            if (Raylib.WindowShouldClose())
            {
                closedByWindow = true;
                break;
            }
            TrackWindowState(world, audio);
            if (world.IsPaused)
            {
                // Away, the world is not stepped at all: game time, tweens, routines, physics and
                // sound stand still where they were. The window still shows that picture (a window
                // uncovered must be redrawn) and polls, which is how the focus coming back is seen.
                ShowPausedFrame();
                Thread.Sleep(PausedFramePause);
                // The first frame back is an ordinary frame, not one that spans the time away.
                last = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
                continue;
            }

            if (_options.Screenshot is not null && _options.Frames is { } n && _framesRun + 1 == n)
                _captureTo = _options.Screenshot;

            double now = clock.Elapsed.TotalSeconds;
            world.RunFrame(now - last);
            last = now;
            audio.Update();
            // Keys the host owns, read through the engine's input so they work like every other key.
            if (world.Input.KeyPressed(Key.F11))
            {
                Raylib.ToggleBorderlessWindowed();
                world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            }
            if (places)
                TrackWindowPlace();
            _framesRun++;
            ReportFrame(_framesRun);
            FrameFinished?.Invoke(_framesRun, clock.Elapsed.TotalSeconds - now);
            if (_options.Frames is { } limit && _framesRun >= limit)
                break;
            double spare = minimumFrame - (clock.Elapsed.TotalSeconds - now);
            if (spare > 0.001)
                Thread.Sleep(TimeSpan.FromSeconds(spare - 0.0005));
        }

        // A screenshot asked for without a frame limit shows the picture the run ended on.
        if (_options.Screenshot is not null && _options.Frames is null && !world.IsQuitting)
        {
            _captureTo = _options.Screenshot;
            DrawFrame();
        }
        if (closedByWindow)
            world.Log.Info("window closed; quitting");
        else if (_quitRequested)
            world.Log.Info($"asked to stop ({_stopSignal}); quitting");
        if (places)
            KeepWindowPlace(world);
        world.Quit();
        _ui.Dispose();
        audio.Dispose();
        _renderer.Unload();
        Raylib.CloseWindow();
        world.Dispose();
        return 0;
    }

    private static void TrackWindowState(World world, RaylibAudioOutput audio)
    {
        bool away = !Raylib.IsWindowFocused() || Raylib.IsWindowMinimized();
        if (away != world.IsPaused)
        {
            // The frame and the game time say where the game stands, so that what watches the
            // window from outside can tell that it stood still while away.
            string at = string.Create(CultureInfo.InvariantCulture, $"frame {world.Time.FrameCount}, game time {world.Time.Time:0.000} s");
            world.Log.Info(away ? $"window lost focus or was minimised: application paused at {at}" : $"window back: application resumed at {at}");
            world.SetPaused(away);
            audio.Paused = away;
        }
        world.Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        world.Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private WindowMemory? _windowPlace;

    /// <summary>Opens the hidden window where it was last time, or fitted to the monitor, then shows it.</summary>
    private void PlaceWindow(World world)
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var memory = WindowMemoryFile.Read(_dataDirectory!, world.Log);
        if (monitors.Count > 0 && monitors[0].Width > 0 && monitors[0].Height > 0)
        {
            int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
            var place = memory is null ? WindowPlacement.FirstStart(monitors[current]) : WindowPlacement.Restore(memory, monitors);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            world.Log.Info($"window at {place.X},{place.Y} size {place.Width}x{place.Height}" + (memory is null ? " (fitted to the monitor)" : " (as last time)"));
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (memory is { FullScreen: true })
        {
            Raylib.ToggleBorderlessWindowed();
            world.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        _windowPlace = memory;
        TrackWindowPlace();
    }

    /// <summary>Notes where the window is: its place and size only while it is windowed, so that full screen comes back to them.</summary>
    private void TrackWindowPlace()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (Raylib.IsWindowMinimized())
            return;
        var place = _windowPlace ?? new WindowMemory();
        if (!full)
        {
            var at = Raylib.GetWindowPosition();
            place = place with { X = (int)at.X, Y = (int)at.Y, Width = Raylib.GetScreenWidth(), Height = Raylib.GetScreenHeight() };
        }
        _windowPlace = place with { FullScreen = full };
    }

    private void KeepWindowPlace(World world)
    {
        if (_windowPlace is { Width: > 0, Height: > 0 } place)
            WindowMemoryFile.Write(_dataDirectory!, place, world.Log);
    }

    /// <summary>Real seconds between two redraws while the application is paused: nothing moves, so a few a second do.</summary>
    private static readonly TimeSpan PausedFramePause = TimeSpan.FromSeconds(0.05);

    /// <summary>The picture the game stopped on, drawn again without running a frame.</summary>
    private void ShowPausedFrame()
    {
        Raylib.BeginDrawing();
        _renderer!.Render();
        _ui?.Draw();
        Raylib.EndDrawing();
    }

    /// <summary>The world's render step: the 3D pass, the UI over it, an asked-for screenshot, then the swap.</summary>
    private void DrawFrame()
    {
        if (_world!.Input.KeyPressed(Key.F12))
            _captureTo ??= _options.Screenshot ?? Path.GetFullPath($"popbot-{_world.Time.FrameCount:D5}.png");
        Raylib.BeginDrawing();
        _renderer!.Render();
        _ui?.Draw();
        if (_captureTo is { } path)
        {
            _captureTo = null;
            Capture(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>Reads the back buffer before the swap (the window library's own screenshot drops directories).</summary>
    private static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok)
            Console.WriteLine($"screenshot {LogText.Escape(full)}");
        else
            Console.Error.WriteLine($"popbot: could not write the screenshot {LogText.Escape(full)}");
    }
}
