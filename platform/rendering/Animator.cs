using Popbot.Platform.Scene;

namespace Popbot.Platform.Rendering;

/// <summary>
/// A small state machine of procedural clips. Parameters (bools, floats, integers, triggers) drive
/// transitions between states; each step the current clip poses the object and fires the events it
/// crossed through <see cref="Events"/>. Animators step on the game clock after the behaviours'
/// frame steps, so a parameter set in a frame step takes effect in the same frame.
/// </summary>
public sealed class Animator : Behaviour, IRegistryEntry
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private double _time;
    private bool _fresh;
    private int _registryIndex = -1;
    private int _conditionCount;

    /// <summary>Multiplies the playback speed of every state; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Clip events by name, in the order playback crosses them.</summary>
    public GameEvent<string> Events { get; } = new();

    /// <summary>The state playing; null until the first step enters the first state added.</summary>
    public AnimatorState? CurrentState => _current;

    /// <summary>The clip of <see cref="CurrentState"/>.</summary>
    public AnimationClip? CurrentClip => _current?.Clip;

    /// <summary>Passes played since the state began: 0.5 is halfway through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => (float)_time;

    /// <summary>The states in the order added.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    int IRegistryEntry.RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    /// <summary>Adds a state; the first one added is where the animator starts.</summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (FindState(name) is not null)
            throw new ArgumentException($"animator already has a state {name}", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        _states.Add(state);
        return state;
    }

    /// <summary>Adds a transition from <paramref name="from"/> (null: any state) to <paramref name="to"/>; transitions are tried in the order added.</summary>
    public AnimatorTransition AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to, conditions ?? []);
        _transitions.Add(t);
        // Room for every parameter the transitions test (at most one per condition), made with the
        // animator: the first set of each, in play, then allocates nothing.
        _conditionCount += t.ConditionArray.Length;
        _parameters.EnsureCapacity(_conditionCount);
        return t;
    }

    /// <summary>The state named <paramref name="name"/> (ordinal), or null; a linear search.</summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    /// <summary>Whether the current state is named <paramref name="name"/>.</summary>
    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Jumps to a state at once, at <paramref name="normalizedTime"/>; events at that exact time fire on the next step.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = FindState(state);
        if (s is null)
        {
            World.Log.Error($"animator has no state {state}", Name);
            return;
        }
        Enter(s, Math.Max(0f, normalizedTime));
    }

    /// <summary>Sets a bool parameter, read by the transitions at the next step; allocates nothing once the parameter exists or the transitions named it.</summary>
    public void SetBool(string name, bool value) => Set(name, ParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a float parameter, read by the transitions at the next step.</summary>
    public void SetFloat(string name, float value) => Set(name, ParameterType.Float, value);

    /// <summary>Sets an integer parameter, read by the transitions at the next step.</summary>
    public void SetInteger(string name, int value) => Set(name, ParameterType.Int, value);

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, ParameterType.Trigger, 1f);

    /// <summary>Clears a trigger that no transition has consumed yet.</summary>
    public void ResetTrigger(string name) => Set(name, ParameterType.Trigger, 0f);

    /// <summary>A bool parameter's value; false when it was never set.</summary>
    public bool GetBool(string name) => _parameters.TryGetValue(name, out var p) && p.Value != 0f;

    /// <summary>A parameter's value as a float (bools and triggers read 1 or 0); 0 when it was never set.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    /// <summary>An integer parameter's value; 0 when it was never set.</summary>
    public int GetInteger(string name) => _parameters.TryGetValue(name, out var p) ? (int)p.Value : 0;

    /// <summary>Whether a trigger is set and not consumed yet.</summary>
    public bool IsTriggerSet(string name) => _parameters.TryGetValue(name, out var p) && p.Type == ParameterType.Trigger && p.Value != 0f;

    /// <summary>Joins the animators stepped each frame.</summary>
    protected internal override void OnEnable() => World.AnimatorEngine.Animators.Add(this);

    /// <summary>Leaves the animators stepped each frame; the pose stays as it was.</summary>
    protected internal override void OnDisable() => World.AnimatorEngine.Animators.Remove(this);

    internal void Step(float dt)
    {
        if (_current is null)
        {
            if (_states.Count == 0)
                return;
            Enter(_states[0], 0f);
        }
        TakeTransition();
        var state = _current!;
        var clip = state.Clip;
        double from = _time;
        double to = clip.Duration > 0f ? from + dt * Speed * state.Speed / clip.Duration : 1.0;
        if (!clip.Loop)
            to = Math.Min(to, 1.0);
        to = Math.Max(to, from);
        bool fresh = _fresh;
        _fresh = false;
        _time = to;
        FireEvents(clip, from, to, fresh);
        if (!ReferenceEquals(_current, state))
            return; // an event handler moved the animator on; the new state poses from its next step
        clip.Sample?.Invoke(this, PassTime(clip, _time));
    }

    private static float PassTime(AnimationClip clip, double time)
    {
        if (!clip.Loop)
            return (float)Math.Min(time, 1.0);
        return (float)(time - Math.Floor(time));
    }

    /// <summary>
    /// Fires events whose absolute position (pass + time within it) lies in (from, to]; the state's
    /// very first step also includes <paramref name="from"/> itself, so an event at 0 fires on entry.
    /// </summary>
    private void FireEvents(AnimationClip clip, double from, double to, bool includeFrom)
    {
        var events = clip.Events;
        if (events.Count == 0)
            return;
        long firstPass = (long)Math.Floor(from);
        long lastPass = clip.Loop ? (long)Math.Floor(to) : 0;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = pass + events[i].NormalizedTime;
                if ((at > from || (includeFrom && at == from)) && at <= to)
                    Events.Invoke(events[i].Name);
            }
        }
    }

    private void TakeTransition()
    {
        var current = _current!;
        foreach (var t in _transitions)
        {
            if (t.From is null)
            {
                if (!t.CanTransitionToSelf && t.To == current.Name)
                    continue;
            }
            else if (t.From != current.Name)
            {
                continue;
            }
            if (t.ExitTime is { } exit && _time < exit)
                continue;
            if (!ConditionsHold(t))
                continue;
            var target = FindState(t.To);
            if (target is null)
            {
                World.Log.Error($"animator transition leads to a missing state {t.To}", Name);
                continue;
            }
            foreach (var c in t.ConditionArray)
            {
                if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == ParameterType.Trigger)
                    _parameters[c.Parameter] = p with { Value = 0f };
            }
            Enter(target, 0f);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.ConditionArray)
        {
            float v = GetFloat(c.Parameter);
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _current = state;
        _time = normalizedTime;
        _fresh = true;
    }

    private void Set(string name, ParameterType type, float value) => _parameters[name] = new Parameter(type, value);

    private enum ParameterType
    {
        Bool,
        Float,
        Int,
        Trigger,
    }

    private readonly record struct Parameter(ParameterType Type, float Value);
}
