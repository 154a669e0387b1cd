namespace Popbot.Platform.Routines;

/// <summary>A pooled delayed call of a callback with a state of its own, so the callback needs to capture nothing.</summary>
internal sealed class DelayedAction<TState> : DelayedCall
{
    private Action<TState>? _callback;
    private TState _state = default!;

    public DelayedAction<TState> Init(Wait wait, Action<TState> callback, TState state)
    {
        Arm(wait);
        _callback = callback;
        _state = state;
        return this;
    }

    internal override void Recycle(RoutineScheduler scheduler)
    {
        _callback = null;
        _state = default!;
        scheduler.ReturnCall(this);
    }

    private protected override void Call() => _callback!(_state);
}
