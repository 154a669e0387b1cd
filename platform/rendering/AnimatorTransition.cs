namespace Popbot.Platform.Rendering;

/// <summary>
/// A move from one state (or any state) to another, taken as soon as every condition holds and,
/// when an exit time is set, playback of the current pass has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string to, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        ConditionArray = conditions;
    }

    /// <summary>The source state; null for any state.</summary>
    public string? From { get; }

    /// <summary>The state it leads to; a missing one is logged when the transition would be taken.</summary>
    public string To { get; }

    /// <summary>The tests that must all hold; none means it is taken as soon as the exit time allows.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    // The animator checks conditions every frame; walking the array keeps that free of enumerator boxes.
    internal AnimatorCondition[] ConditionArray { get; }

    /// <summary>Normalised time within the current pass before which the transition waits; null for none.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For an any-state transition: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Sets <see cref="ExitTime"/> and returns this transition, for building in one expression.</summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
