namespace Popbot.Gameplay.Combat;

using System.Collections;
using Popbot.Platform.Routines;

/// <summary>What an opponent does at one step of its fighting rhythm.</summary>
public enum RhythmMove : byte
{
    /// <summary>Waits out the step's seconds.</summary>
    Wait,

    /// <summary>Drives away from the player.</summary>
    Back,

    /// <summary>Drives towards the player.</summary>
    Forward,

    /// <summary>Stops driving.</summary>
    Stop,

    PunchLeft,

    PunchRight,

    /// <summary>A shield boss swings its shield open.</summary>
    ShieldOpen,

    /// <summary>A shield boss swings its shield back to guard.</summary>
    ShieldGuard,
}

/// <summary>One step of a rhythm: a move made at once, or a wait of <see cref="Seconds"/> of game time.</summary>
public readonly record struct RhythmStep(RhythmMove Move, float Seconds)
{
    public static RhythmStep Wait(float seconds) => new(RhythmMove.Wait, seconds);

    public static implicit operator RhythmStep(RhythmMove move) => new(move, 0f);
}

/// <summary>An opponent that fights by a <see cref="FightRhythm"/>.</summary>
public interface IRhythmFighter
{
    /// <summary>The steps of one pass as the opponent stands now (its difficulty, its type); asked at the start of every pass.</summary>
    RhythmStep[] RhythmRow();

    /// <summary>Makes one move of a pass.</summary>
    void Perform(RhythmMove move);

    /// <summary>
    /// False while the opponent cannot drive (its arms still strike): a move of the row then waits,
    /// and the rest of the pass with it, rather than being lost.
    /// </summary>
    bool CanDrive => true;
}

/// <summary>
/// An opponent's fighting rhythm as a routine body: pass after pass of the row its fighter gives,
/// asked afresh at the start of each pass (the difficulty is read then). Moves are made at once, in
/// order, up to the next wait; a drive or a stop that comes while the fighter cannot drive waits
/// frame by frame until it can, so a slow attack delays the pass instead of eating its move; a row that ends on a move goes straight on into the next pass in the
/// same step. A fighter keeps one and rewinds it for every start, so starting its rhythm again after
/// a clash or a stun allocates nothing (an iterator would be made anew each time).
/// </summary>
public sealed class FightRhythm : IEnumerator<Wait>
{
    private readonly IRhythmFighter _fighter;
    private RhythmStep[] _row = [];
    private int _next;

    public FightRhythm(IRhythmFighter fighter)
    {
        _fighter = fighter ?? throw new ArgumentNullException(nameof(fighter));
    }

    public Wait Current { get; private set; }

    /// <summary>Each wait of a row lasts its seconds times this: below 1 the same rhythm comes quicker.</summary>
    public float Pace { get; set; } = 1f;

    object IEnumerator.Current => Current;

    /// <summary>Makes the moves up to the next wait, which becomes <see cref="Current"/>; a rhythm never ends.</summary>
    public bool MoveNext()
    {
        bool newPass = false;
        while (true)
        {
            if (_next >= _row.Length)
            {
                // A second pass begun in one step means the first had no wait: it would never yield.
                if (newPass)
                    throw new InvalidOperationException("a rhythm row without a wait");
                _row = _fighter.RhythmRow();
                _next = 0;
                newPass = true;
                continue;
            }
            var step = _row[_next];
            if (step.Move == RhythmMove.Wait)
            {
                _next++;
                Current = Platform.Routines.Wait.Seconds(step.Seconds * Pace);
                return true;
            }
            if (step.Move is RhythmMove.Back or RhythmMove.Forward or RhythmMove.Stop && !_fighter.CanDrive)
            {
                Current = Platform.Routines.Wait.Frame;
                return true;
            }
            _next++;
            _fighter.Perform(step.Move);
        }
    }

    /// <summary>Back to before the first pass: the next step starts a pass from the row's first move.</summary>
    public void Reset()
    {
        _row = [];
        _next = 0;
        Current = default;
    }

    public void Dispose()
    {
    }
}
