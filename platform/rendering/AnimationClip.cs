namespace Popbot.Platform.Rendering;

/// <summary>
/// A procedural animation: a length, a loop flag, a callback that poses the object for a normalised
/// time (0 to 1 through one pass) and named events along the way (footsteps, hits).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = new();

    /// <summary>
    /// A clip of <paramref name="duration"/> seconds whose <paramref name="sample"/> poses the object for a
    /// normalised time; made once and shared by every animator that plays it.
    /// </summary>
    public AnimationClip(string name, float duration, bool loop, Action<Animator, float>? sample = null)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        Sample = sample;
    }

    /// <summary>The clip's name, for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1; zero or less finishes at once.</summary>
    public float Duration { get; }

    /// <summary>Whether playback wraps to the start after each pass; otherwise it holds the last pose.</summary>
    public bool Loop { get; }

    /// <summary>Poses the animated object; called every step with the animator and the normalised time.</summary>
    public Action<Animator, float>? Sample { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds an event fired once per pass when playback crosses <paramref name="normalizedTime"/>.</summary>
    public AnimationClip AddEvent(float normalizedTime, string name)
    {
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), name);
        int i = 0;
        while (i < _events.Count && _events[i].NormalizedTime <= e.NormalizedTime)
            i++;
        _events.Insert(i, e);
        return this;
    }

    /// <summary>"Clip" and the name.</summary>
    public override string ToString() => $"Clip {Name}";
}
