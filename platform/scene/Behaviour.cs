using System.Collections.Concurrent;
using System.Reflection;
using Popbot.Platform.Routines;

namespace Popbot.Platform.Scene;

/// <summary>
/// Base of every scripted behaviour. The world calls the virtual steps: <see cref="Awake"/> and
/// <see cref="OnEnable"/> when the object first becomes active (inside instantiation or activation),
/// <see cref="Start"/> once before the first frame or physics step, then <see cref="Update"/>,
/// <see cref="FixedUpdate"/> and <see cref="LateUpdate"/> while enabled, and <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, StepMask> Masks = new();

    private bool _enabled = true;

    // The newest of the routines this behaviour owns; each links to the one started before it, so
    // that owning routines (a level object's first delayed call included) allocates nothing.
    internal Routine? LastRoutineOwned;

    /// <summary>
    /// Reads which of <see cref="Update"/>, <see cref="FixedUpdate"/> and <see cref="LateUpdate"/> the
    /// type overrides, once per type: a behaviour is registered only for the steps it has.
    /// </summary>
    protected Behaviour()
    {
        Steps = Masks.GetOrAdd(GetType(), ComputeMask);
    }

    /// <summary>Whether the behaviour wants its steps; it only gets them while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsDestroyed)
                World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Where the behaviour is in its life; only the world moves it.</summary>
    public LifecycleState State { get; internal set; } = LifecycleState.Created;

    /// <summary>Enabled on an active object and woken, so it is getting its steps now.</summary>
    public bool IsActiveAndEnabled => State == LifecycleState.Enabled;

    /// <summary>True once <see cref="Start"/> has run; <see cref="World.ResetStarts"/> clears it for pooled objects.</summary>
    public bool HasStarted { get; internal set; }

    internal StepMask Steps { get; }

    internal int RegisteredFrame { get; set; }

    /// <summary>
    /// Called once, the first time the object is active with this behaviour attached (for a template,
    /// when the outermost instantiation finishes), even if the behaviour itself is disabled, and before
    /// <see cref="OnEnable"/>. Sibling and child behaviours exist but may not be awake yet.
    /// </summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the behaviour becomes enabled on an active object, right after <see cref="Awake"/> the first time.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Called once, before the behaviour's first <see cref="FixedUpdate"/> or <see cref="Update"/>, in the
    /// next pass of pending starts (after the input phase, before each physics step, and before the
    /// update step); every behaviour built with it is awake by then.
    /// </summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once per frame while enabled, after the physics steps and before routines.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Called once per fixed 0.02 s step of game time while enabled (none, one or several per frame),
    /// before the physics world steps; <see cref="Time.Clock.DeltaTime"/> reads the fixed step here.
    /// </summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called once per frame while enabled, after routines and tweens and before the camera, audio and drawing.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called when an enabled behaviour is disabled, its object deactivated, or it is destroyed (before <see cref="OnDestroy"/>).</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>
    /// Called once at the end of the frame in which the behaviour or its object was destroyed (or during
    /// <see cref="World.Quit"/>), only if it ever woke; its routines are already stopped.
    /// </summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called on every woken behaviour, enabled or not, when the world quits, before the scene is destroyed.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called on enabled behaviours when the application is paused (window lost focus or minimised) or resumed.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. Its body runs at once up to its first wait; every
    /// continuation runs in a later frame. It stops silently when this object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Routines.Start(this, body);

    /// <summary>
    /// Starts <paramref name="body"/> as <see cref="StartRoutine(IEnumerator{Wait})"/> does, on
    /// <paramref name="handle"/> when that is an ended routine this behaviour started, instead of
    /// on a new handle: a behaviour that starts its own routine over and over keeps one handle and
    /// allocates nothing for it. Whoever else still holds the handle sees the new routine in it.
    /// Returns the handle the routine runs on.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body, Routine? handle) => World.Routines.Start(this, body, handle);

    /// <summary>
    /// An ended handle of this behaviour's for <see cref="StartRoutine(IEnumerator{Wait}, Routine?)"/>,
    /// made ahead (with the object) so that even the first start allocates nothing. It runs nothing
    /// until a routine is started on it.
    /// </summary>
    public Routine MakeRoutineHandle() => World.Routines.MakeHandle(this);

    /// <summary>Stops <paramref name="routine"/> if it is running; null or an ended routine is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour owns, the newest first.</summary>
    public void StopAllRoutines()
    {
        for (var r = LastRoutineOwned; r is not null;)
        {
            var older = r.OlderOwned;
            r.Stop();
            r = older;
        }
    }

    private static StepMask ComputeMask(Type type)
    {
        StepMask mask = StepMask.None;
        if (Overrides(type, nameof(Update)))
            mask |= StepMask.Update;
        if (Overrides(type, nameof(FixedUpdate)))
            mask |= StepMask.FixedUpdate;
        if (Overrides(type, nameof(LateUpdate)))
            mask |= StepMask.LateUpdate;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
