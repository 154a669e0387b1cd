/*
 * Runs one callback after a wait; Init arms it afresh for each use.
 */
namespace Popbot.Platform.Routines;

/// <summary>A pooled delayed call of a plain callback.</summary>
internal sealed class DelayedAction : DelayedCall
{
    private Action? _callback;

    public DelayedAction Init(Wait wait, Action callback)
    {
        Arm(wait);
        _callback = callback;
        return this;
    }

    internal override void Recycle(RoutineScheduler scheduler)
    {
        // Cleared first, so a resting call keeps nothing the callback captured alive.
        _callback = null;
        scheduler.ReturnCall(this);
    }

    private protected override void Call() => _callback!();
}
