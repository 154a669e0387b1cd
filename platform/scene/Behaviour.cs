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

    public LifecycleState State { get; internal set; } = LifecycleState.Created;

    public bool IsActiveAndEnabled => State == LifecycleState.Enabled;

    public bool HasStarted { get; internal set; }

    internal StepMask Steps { get; }

    internal int RegisteredFrame { get; set; }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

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
