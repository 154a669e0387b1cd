using System.Numerics;
using Popbot.Platform.Device;
using Popbot.Platform.Input;
using Popbot.Platform.Logging;
using Popbot.Platform.Routines;
using Popbot.Platform.Time;

namespace Popbot.Platform.Scene;

/// <summary>
/// Owns one scene: its objects, clocks, random source, log, input and the engine systems that
/// hook its frame. <see cref="RunFrame"/> is the only frame loop; hosts and tests both call it.
/// Nothing here is static, so any number of worlds can run side by side.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly Dictionary<Type, object> _systems = new();
    private readonly List<Action>[] _phaseHooks;
    private readonly ExceptionReports _exceptions;
    private bool _disposed;

    /// <summary>
    /// Makes an empty world: no objects, every slot empty, systems made on first use. Cheap enough for
    /// one per test; the caller owns it and disposes it (which quits it first).
    /// </summary>
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Time = new Clock();
        Random = new WorldRandom(Options.Seed);
        Log = new Log();
        Slots = new WorldSlots();
        Input = new InputState();
        Screen = new ScreenInfo { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Device = new DeviceInfo { InstallMode = Options.InstallMode, DataDirectory = Options.DataDirectory };
        WallClock = Options.WallClock ?? new SystemWallClock();
        Routines = new RoutineScheduler(this);
        _exceptions = new ExceptionReports(Log, Time);
        _phaseHooks = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phaseHooks.Length; i++)
            _phaseHooks[i] = new List<Action>();
    }

    /// <summary>
    /// The world whose frame, quit or scope is running on this thread. Only for the game's static
    /// helpers (debug logs) that have no object at hand; everything else goes through its object.
    /// </summary>
    public static World? Current => _current;

    /// <summary>
    /// The options the world was made with. Seed, screen size, install mode and clock are taken once,
    /// here; the systems read the rest when they are made or need them, so finish setting them before
    /// the first frame.
    /// </summary>
    public WorldOptions Options { get; }

    /// <summary>Game and real clocks, sampled once at the start of each <see cref="RunFrame"/>.</summary>
    public Clock Time { get; }

    /// <summary>
    /// The only random source game code may use, seeded from <see cref="WorldOptions.Seed"/>: every draw
    /// from it is part of the replay, so draws must come in the same order for a seed to replay a game.
    /// </summary>
    public WorldRandom Random { get; }

    /// <summary>The world's log; sinks are added by the host (console) or the test (memory).</summary>
    public Log Log { get; }

    /// <summary>The game's singletons, one per type; empty in a new world.</summary>
    public WorldSlots Slots { get; }

    /// <summary>
    /// This frame's pointer, keys and gamepad, filled from <see cref="InputSource"/> at the start of
    /// <see cref="RunFrame"/>; stable for the rest of the frame.
    /// </summary>
    public InputState Input { get; }

    /// <summary>Where <see cref="Input"/> comes from (the window, a script); null leaves input idle. Set it between frames.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>The drawing surface in pixels; the window host refreshes it before every frame, headless it keeps the options' size.</summary>
    public ScreenInfo Screen { get; }

    /// <summary>What the game may ask about the installation: install mode, data directory, product and version strings.</summary>
    public DeviceInfo Device { get; }

    /// <summary>
    /// The calendar clock (<see cref="WorldOptions.WallClock"/>, or the system's): for timestamps and
    /// day counts only; game logic steps on <see cref="Time"/>.
    /// </summary>
    public IWallClock WallClock { get; }

    /// <summary>Runs every behaviour's routines, once per frame after <c>Update</c>; start them through <see cref="Behaviour.StartRoutine(IEnumerator{Wait})"/>.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>Times the parts of every frame while set (benchmarks); null in the game.</summary>
    public IFrameProbe? Probe { get; set; }

    /// <summary>
    /// True from the start of <see cref="Quit"/> on (the hosts run no frame after it); destruction
    /// steps read it to tell a quit from an ordinary teardown.
    /// </summary>
    public bool IsQuitting { get; private set; }

    /// <summary>Whether the application is paused (<see cref="SetPaused"/>); frames still run while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Objects currently at the top of the hierarchy, in order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Raised after the behaviours' pause step (true) or resume step (false).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>Raised after the behaviours' quit steps, before the scene is torn down.</summary>
    public event Action? ApplicationQuitting;

    /// <summary>Makes this the <see cref="Current"/> world until the scope is disposed.</summary>
    public CurrentScope Enter() => new(this);

    /// <summary>An engine system (physics, tweens, UI…) that lives as long as the world.</summary>
    public T GetSystem<T>(Func<World, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_systems.TryGetValue(typeof(T), out var s))
            return (T)s;
        var made = create(this);
        _systems[typeof(T)] = made;
        return made;
    }

    /// <summary>The system of type <typeparamref name="T"/> if something made it already, else null; never creates one (a dictionary look-up).</summary>
    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs <paramref name="action"/> at <paramref name="phase"/> of every frame (per step for physics).</summary>
    public void Hook(FramePhase phase, Action action) => _phaseHooks[(int)phase].Add(action);

    /// <summary>
    /// Removes a hook added with <see cref="Hook"/> (the same delegate instance); O(hooks in the phase).
    /// Do it outside that phase: the phase walks its live list by index, so removing an earlier hook
    /// from inside it makes the next hook miss that frame.
    /// </summary>
    public void Unhook(FramePhase phase, Action action) => _phaseHooks[(int)phase].Remove(action);

    /// <summary>Builds the template and wakes its objects; the root keeps the template's local placement under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => InstantiateCore(template, parent, null, null);

    /// <summary>Builds the template at a world position and rotation.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, position, rotation);

    /// <summary>
    /// The first object with this exact name, depth first through the roots in order, inactive ones
    /// included. Walks the whole scene (O(objects)): for set-up and tests, not for every frame.
    /// </summary>
    public GameObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of a type among active objects (or all, when asked), in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Live objects in the world, inactive and destroy-pending ones included; soak tests watch it for leaks.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds (clamped to <see cref="Clock.MaxDeltaTime"/>).</summary>
    public void RunFrame(double realDelta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var previous = _current;
        _current = this;
        try
        {
            Time.BeginFrame(realDelta);
            Input.Roll();
            InputSource?.Poll(Input);
            RunHooks(FramePhase.Input);

            RunPendingStarts();
            while (Time.FixedAccumulator >= Clock.FixedDeltaTime - 1e-6f)
            {
                Time.FixedAccumulator -= Clock.FixedDeltaTime;
                Time.InFixedStep = true;
                try
                {
                    RunPendingStarts();
                    RunStep(StepMask.FixedUpdate);
                    RunHooks(FramePhase.Physics);
                    Time.AdvanceFixed();
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }
            if (Time.FixedAccumulator < 0f)
                Time.FixedAccumulator = 0f;

            RunPendingStarts();
            RunStep(StepMask.Update);
            if (Probe is { } probe)
            {
                long t0 = probe.Timestamp();
                Routines.Tick();
                probe.Record("Routines", typeof(RoutineScheduler), probe.Timestamp() - t0);
            }
            else
            {
                Routines.Tick();
            }
            RunDelayedDestroys();
            RunHooks(FramePhase.Tweens);
            RunStep(StepMask.LateUpdate);
            RunHooks(FramePhase.LateFrame);
            RunHooks(FramePhase.Render);
            if (Probe is { } end)
            {
                long t0 = end.Timestamp();
                FlushDestroys();
                end.Record("Destroys", typeof(World), end.Timestamp() - t0);
            }
            else
            {
                FlushDestroys();
            }
            RunHooks(FramePhase.EndOfFrame);
            _exceptions.Flush();
        }
        finally
        {
            _current = previous;
        }
    }

    /// <summary>Application pause (window lost focus, minimised) or resume.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsQuitting)
            return;
        IsPaused = paused;
        using var scope = Enter();
        foreach (var b in AllBehaviours(awokenOnly: true))
        {
            if (b.State == LifecycleState.Enabled)
                Call(b, static (x, p) => x.OnApplicationPause(p), paused, nameof(Behaviour.OnApplicationPause));
        }
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>
    /// Application quit: every woken behaviour gets its quit step, then the whole scene is destroyed
    /// (so destruction hooks see the quit), then the systems flush.
    /// </summary>
    public void Quit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        using var scope = Enter();
        foreach (var b in AllBehaviours(awokenOnly: true))
            Call(b, static (x, _) => x.OnApplicationQuit(), false, nameof(Behaviour.OnApplicationQuit));
        ApplicationQuitting?.Invoke();
        foreach (var root in _roots.ToArray())
            DestroyNow(root);
        FlushDestroys();
        _exceptions.Flush(all: true);
    }

    /// <summary>
    /// Quits the world if it has not quit yet (<see cref="Quit"/>), then disposes the systems that
    /// hold resources (physics, preferences, HTTP). No frame may run afterwards. Main thread only.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        Quit();
        _disposed = true;
        foreach (var s in _systems.Values)
            (s as IDisposable)?.Dispose();
        _systems.Clear();
    }

    /// <summary>
    /// Logs an exception a step threw and the frame goes on; a fault that repeats is written whole
    /// once and then counted (<see cref="ExceptionReports"/>). A world that rethrows throws every time.
    /// </summary>
    internal void ReportException(Exception ex, Component? where, string step)
    {
        _exceptions.Report(ex, where?.GetType(), step, where?.Name);
        if (Options.RethrowExceptions)
            throw new BehaviourException($"{where?.GetType().Name}.{step} on {where?.Name} threw", ex);
    }

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    private void RunHooks(FramePhase phase)
    {
        var hooks = _phaseHooks[(int)phase];
        for (int i = 0; i < hooks.Count; i++)
        {
            var probe = Probe;
            long t0 = probe?.Timestamp() ?? 0;
            try
            {
                hooks[i]();
            }
            catch (Exception ex) when (!Options.RethrowExceptions)
            {
                _exceptions.Report(ex, hooks[i].Method.DeclaringType, PhaseNames[(int)phase], null);
            }
            probe?.Record(PhaseNames[(int)phase], hooks[i].Method.DeclaringType ?? typeof(World), probe.Timestamp() - t0);
        }
    }

    private IEnumerable<Behaviour> AllBehaviours(bool awokenOnly)
    {
        var list = new List<Behaviour>();
        foreach (var root in _roots.ToArray())
            root.GetComponentsInChildren(list, includeInactive: true);
        return awokenOnly ? list.Where(b => b.State is LifecycleState.Inactive or LifecycleState.Enabled) : list;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        if (go.Name == name)
            return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindIn(t.GetChild(i).GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void Register(GameObject go)
    {
        _roots.Add(go);
        ObjectCount++;
        if (_buildDepth > 0)
        {
            go.UnderConstruction = true;
            _constructed.Add(go);
        }
    }

    internal int RootIndexOf(Transform t) => _roots.IndexOf(t.GameObject);

    internal void SetRootIndex(Transform t, int index)
    {
        if (!_roots.Remove(t.GameObject))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t.GameObject);
    }

    /// <summary>Makes the scope's world <see cref="Current"/> on this thread.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;

        internal CurrentScope(World world)
        {
            _previous = _current;
            _current = world;
        }

        /// <summary>Restores the world that was current before <see cref="Enter"/>; scopes must be disposed in reverse order of entering.</summary>
        public void Dispose() => _current = _previous;
    }
}
