namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Combat;
using Popbot.Platform.Routines;

public sealed class FightRhythmTests
{
    /// <summary>A fighter whose rows are handed out in turn (the last one over and over) and whose moves are logged.</summary>
    private sealed class Scripted(params RhythmStep[][] rows) : IRhythmFighter
    {
        private int _asked;

        public List<string> Log { get; } = new();

        public RhythmStep[] RhythmRow()
        {
            Log.Add("row");
            return rows[Math.Min(_asked++, rows.Length - 1)];
        }

        public void Perform(RhythmMove move) => Log.Add(move.ToString());
    }

    /// <summary>One step of the routine: what the fighter did during it and the wait it ended on.</summary>
    private static (string Did, float Wait) Step(FightRhythm rhythm, Scripted fighter)
    {
        fighter.Log.Clear();
        Assert.True(rhythm.MoveNext());
        Assert.Equal(WaitKind.Seconds, rhythm.Current.Kind);
        return (string.Join(" ", fighter.Log), rhythm.Current.Duration);
    }

    [Fact]
    public void Each_step_makes_the_moves_up_to_the_next_wait_and_a_pass_ending_on_a_move_runs_into_the_next_row()
    {
        var fighter = new Scripted(
            [RhythmMove.Back, RhythmStep.Wait(2f), RhythmMove.Stop, RhythmMove.PunchLeft, RhythmStep.Wait(1f), RhythmMove.PunchRight],
            [RhythmStep.Wait(3f), RhythmMove.Forward, RhythmStep.Wait(0.5f)]);
        using var rhythm = new FightRhythm(fighter);

        Assert.Equal(("row Back", 2f), Step(rhythm, fighter));
        Assert.Equal(("Stop PunchLeft", 1f), Step(rhythm, fighter));
        // The first row's last punch and the second row's start fall in the same step.
        Assert.Equal(("PunchRight row", 3f), Step(rhythm, fighter));
        Assert.Equal(("Forward", 0.5f), Step(rhythm, fighter));
        // Every pass asks for its row again: the fighter's difficulty may have changed.
        Assert.Equal(("row", 3f), Step(rhythm, fighter));
    }

    [Fact]
    public void Reset_starts_the_rhythm_over_from_the_first_move_of_a_row_asked_afresh()
    {
        var fighter = new Scripted([RhythmMove.Back, RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f)]);
        using var rhythm = new FightRhythm(fighter);
        Step(rhythm, fighter);
        Step(rhythm, fighter);

        rhythm.Reset();
        Assert.Equal(default, rhythm.Current);
        Assert.Equal(("row Back", 2f), Step(rhythm, fighter));
    }

    [Fact]
    public void A_row_without_a_wait_is_refused_instead_of_looping_for_ever()
    {
        var fighter = new Scripted([RhythmMove.PunchLeft, RhythmMove.PunchRight]);
        using var rhythm = new FightRhythm(fighter);
        Assert.Throws<InvalidOperationException>(() => rhythm.MoveNext());
        Assert.Equal(["row", "PunchLeft", "PunchRight"], fighter.Log);
    }
}
