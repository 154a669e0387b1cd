namespace Popbot.Gameplay.Combat;

using Popbot.Gameplay.Core;

/// <summary>
/// A behaviour of an effect that plays once per use: what it does on its first frame is in
/// <see cref="Play"/>. A new effect plays at its start; an effect the pool hands out again plays
/// at its first frame step after being handed out, which falls in the frame a new one would start
/// in, on the same clock, so a reused effect runs exactly as a new one.
/// </summary>
public abstract class EffectPart : KVBehaviour
{
    private bool _replay;

    /// <summary>True once the pool has handed the effect out again and it has not played yet.</summary>
    public bool IsWaitingToReplay => _replay;

    /// <summary>The pool hands the effect out again: it plays from the beginning at its next frame step.</summary>
    internal void Replay() => _replay = true;

    /// <summary>The pool took the effect back: a replay asked for and not yet played is dropped.</summary>
    internal void Cancel() => _replay = false;

    protected override void Start() => Play();

    protected override void Update()
    {
        if (_replay)
        {
            _replay = false;
            Play();
        }
        Step();
    }

    /// <summary>The part's first-frame work: its timers and tweens.</summary>
    protected abstract void Play();

    /// <summary>Per-frame work after <see cref="Play"/>; nothing unless the part moves by itself.</summary>
    protected virtual void Step()
    {
    }
}
