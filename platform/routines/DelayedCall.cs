namespace Popbot.Platform.Routines;

/// <summary>
/// The body of a pooled delayed call: one wait, then the call, then the end, exactly as an iterator
/// routine that yields the wait and then calls would run. The scheduler keeps ended ones for reuse.
/// </summary>
internal abstract class DelayedCall : IEnumerator<Wait>
{
    private Wait _wait;
    private int _step;

    public Wait Current => _wait;

    object System.Collections.IEnumerator.Current => _wait;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                Call();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
    }

    /// <summary>Puts the ended call back in its scheduler's pool, dropping its callback and state.</summary>
    internal abstract void Recycle(RoutineScheduler scheduler);

    private protected void Arm(Wait wait)
    {
        _wait = wait;
        _step = 0;
    }

    private protected abstract void Call();
}
