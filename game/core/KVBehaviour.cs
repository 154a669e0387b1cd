using Korvane.Toolbelt;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Core;

/// <summary>
/// Base of every game behaviour: the registry of the game's singletons, a destruction hook that
/// tells shutdown from an ordinary destruction, showing and hiding by activation, delayed and
/// repeating callbacks owned by the behaviour, and the small static helpers (screen scale, debug logs).
/// </summary>
public abstract class KVBehaviour : Behaviour
{
    /// <summary>Width of the screen the layouts are drawn for, in pixels.</summary>
    public const float REFERENCE_WIDTH = 1248f;

    /// <summary>Height of the screen the layouts are drawn for, in pixels.</summary>
    public const float REFERENCE_HEIGHT = 2688f;

    /// <summary>True once the application has started to quit; never reset.</summary>
    public bool isQuitting;

    private OnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    /// <summary>This world's registry of singletons: ask it with <c>TryGet</c> for a singleton the behaviour can do without.</summary>
    public KVRegistry Registry => KVRegistry.Of(World);

    /// <summary>
    /// The state machine. This and the five below name a singleton the behaviour cannot do without:
    /// an empty slot is a fault of the scene, reported as such.
    /// </summary>
    public Game GAME => Registry.TryGet(out Game? game) ? game : throw MissingSlot(nameof(GAME));

    /// <summary>The progress store.</summary>
    public DataManager DATAMANAGER => Registry.TryGet(out DataManager? dataManager) ? dataManager : throw MissingSlot(nameof(DATAMANAGER));

    /// <summary>The level catalogue.</summary>
    public ResourcesManager RESOURCESMANAGER => Registry.TryGet(out ResourcesManager? resourcesManager) ? resourcesManager : throw MissingSlot(nameof(RESOURCESMANAGER));

    /// <summary>The services root.</summary>
    public KVManager KVMANAGER => Registry.TryGet(out KVManager? kvManager) ? kvManager : throw MissingSlot(nameof(KVMANAGER));

    /// <summary>The player marker.</summary>
    public Player PLAYER => Registry.TryGet(out Player? player) ? player : throw MissingSlot(nameof(PLAYER));

    /// <summary>The camera rig.</summary>
    public Cam CAM => Registry.TryGet(out Cam? cam) ? cam : throw MissingSlot(nameof(CAM));

    /// <summary>
    /// Copies the services root into the registry while the slot is empty. The root may not exist
    /// yet; a behaviour created after it then fills the slot.
    /// </summary>
    protected override void Awake()
    {
        var registry = Registry;
        if (!registry.TryGet(out KVManager? _) && KVManager.InstanceOf(World) is { } root)
            registry.Register(root);
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        if (!isQuitting)
            OnDestroyNotQuitting();
    }

    /// <summary>Clean-up that must not run while the application shuts down.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>Shows the behaviour by activating its scene object.</summary>
    public virtual void Display() => GameObject.SetActive(true);

    /// <summary>Hides the behaviour by deactivating its scene object; its pending callbacks end with it.</summary>
    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Calls <paramref name="lambda"/> once, <paramref name="delay"/> seconds later on the game clock
    /// (or the real clock when <paramref name="unscaledTime"/> is true), never in the calling frame.
    /// The callback is dropped if this behaviour's object is deactivated or destroyed first. The
    /// call itself allocates nothing (the scheduler reuses its delayed calls); a lambda that captures
    /// does, so hot paths pass a cached delegate or use the overload with a state.
    /// </summary>
    public void InvokeCallback(float delay, Action lambda, bool unscaledTime = false) =>
        World.Routines.Delay(this, ClockWait(delay, unscaledTime), lambda);

    /// <summary>
    /// As <see cref="InvokeCallback(float, Action, bool)"/>, handing <paramref name="state"/> to the
    /// callback, so that a static lambda serves every call and nothing is captured.
    /// </summary>
    public void InvokeCallback<TState>(float delay, Action<TState> lambda, TState state, bool unscaledTime = false) =>
        World.Routines.Delay(this, ClockWait(delay, unscaledTime), lambda, state);

    /// <summary>Calls <paramref name="lambda"/> after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds, until stopped.</summary>
    public Routine InvokeCallbackRepeating(float delay, float repeatRate, Action lambda, bool unscaledTime = false) =>
        StartRoutine(_InvokeCallbackRepeating(delay, repeatRate, lambda, unscaledTime));

    /// <summary>Screen width against the 1248-pixel reference.</summary>
    public float ScreenScaleW() => World.Screen.Width / REFERENCE_WIDTH;

    /// <summary>Screen height against the 2688-pixel reference.</summary>
    public float ScreenScaleH() => World.Screen.Height / REFERENCE_HEIGHT;

    /// <summary>True when the running world is a development build (see <see cref="DeviceInfo.IsDevelopmentBuild"/>).</summary>
    public static bool IsTestBuild() => World.Current?.Device.IsDevelopmentBuild ?? false;

    /// <summary>Writes to the engine log, only in a development build.</summary>
    public static void DebugLog(object message) => Write(LogLevel.Info, message, null);

    /// <inheritdoc cref="DebugLog(object)"/>
    public static void DebugLog(object message, GameObject? context) => Write(LogLevel.Info, message, context);

    /// <summary>As <see cref="DebugLog(object)"/>, at warning level.</summary>
    public static void DebugLogWarning(object message) => Write(LogLevel.Warning, message, null);

    /// <inheritdoc cref="DebugLogWarning(object)"/>
    public static void DebugLogWarning(object message, GameObject? context) => Write(LogLevel.Warning, message, context);

    /// <summary>As <see cref="DebugLog(object)"/>, at error level.</summary>
    public static void DebugLogError(object message) => Write(LogLevel.Error, message, null);

    /// <inheritdoc cref="DebugLogError(object)"/>
    public static void DebugLogError(object message, GameObject? context) => Write(LogLevel.Error, message, context);

    /// <summary>
    /// Opens the on-screen keyboard and hands the typed text to <paramref name="action"/> once the
    /// player confirms it; a cancelled or abandoned session never calls back.
    /// </summary>
    public void OpenKeyboard(
        Action<string> action,
        string text,
        KeyboardType keyboardType,
        bool autocorrection,
        bool multiline,
        bool secure,
        bool alert,
        string textPlaceholder,
        int characterLimit)
    {
        _keyboardAction = action;
        _keyboard = World.Ui.OpenKeyboard(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        StartRoutine(WaitKeyboardDone());
    }

    private static IEnumerator<Wait> _InvokeCallbackRepeating(float delay, float repeatRate, Action lambda, bool unscaledTime)
    {
        yield return ClockWait(delay, unscaledTime);
        while (true)
        {
            lambda();
            yield return ClockWait(repeatRate, unscaledTime);
        }
    }

    private IEnumerator<Wait> WaitKeyboardDone()
    {
        var keyboard = _keyboard!;
        while (keyboard.Active)
            yield return Wait.Frame;
        if (keyboard.Status == KeyboardStatus.Done)
            _keyboardAction?.Invoke(keyboard.Text);
    }

    private static Wait ClockWait(float seconds, bool unscaled) => unscaled ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);

    private static void Write(LogLevel level, object message, GameObject? context)
    {
        var world = World.Current;
        if (world is null || !IsTestBuild())
            return;
        world.Log.Write(level, message?.ToString() ?? "null", context?.Name);
    }

    private InvalidOperationException MissingSlot(string slot) =>
        new($"registry slot {slot} is empty: the scene has no such singleton (asked by {Name})");
}
