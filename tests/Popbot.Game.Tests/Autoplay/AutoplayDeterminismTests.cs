namespace Popbot.Gameplay.Tests.Autoplay;

using System.Globalization;
using System.Text;

/// <summary>
/// One seed, one game: the built-in player run twice over the catalogue's first levels with the
/// same seed does the same thing frame for frame, down to where its robot was and every tap.
/// </summary>
public sealed class AutoplayDeterminismTests
{
    private sealed record Record(List<string> Lines, string Trace, int Taps, int LeftPunches, int RightPunches, int Floats, int Frames);

    private static Record Play(ulong seed, int levels)
    {
        using var run = new AutoplayRun(seed: seed);
        var trace = new StringBuilder();
        int frames = 0;
        for (int i = 0; i < levels; i++)
        {
            var o = run.Level(map =>
            {
                // Every frame of every level: the robot's place, its balloons and the opponent's.
                var me = map.playerCharacter;
                trace.Append(string.Create(CultureInfo.InvariantCulture,
                    $"{me.sphere.Position.X:R},{me.sphere.Position.Y:R},{me.sphere.Position.Z:R},{me.balloonManager?.balloonList.Count},{map.enemyCharacter?.balloonManager?.balloonList.Count};"));
            });
            frames += o.Frames;
        }
        var p = run.Player;
        return new Record(p.Lines.ToList(), trace.ToString(), p.Taps, p.LeftPunches, p.RightPunches, p.Floats, frames);
    }

    [Fact]
    public void The_same_seed_plays_the_same_levels_the_same_way_frame_for_frame()
    {
        var a = Play(seed: 7, levels: 3);
        var b = Play(seed: 7, levels: 3);

        Assert.Equal(3, a.Lines.Count);
        Assert.Equal(a.Lines, b.Lines);
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Taps, b.Taps);
        Assert.Equal(a.LeftPunches, b.LeftPunches);
        Assert.Equal(a.RightPunches, b.RightPunches);
        Assert.Equal(a.Floats, b.Floats);
        Assert.True(a.Trace.Length > 1000);
        Assert.Equal(a.Trace, b.Trace);
    }
}
