namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Resources;

/// <summary>
/// The level taken down by a return home lives until the end of that frame, in the same place as the
/// level built in its stead: its fighter must leave the new level alone.
/// </summary>
public sealed class LevelRebuildTests
{
    [Fact]
    public void The_old_fighter_standing_in_the_new_gate_does_not_close_the_new_barrier()
    {
        // The second template's gate (z 51) lies inside the first template's arena (40 to 56).
        using var run = new GameRun(setUp: w =>
        {
            w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.Regular(0));
            w.Resources.RegisterTemplate("Maps/Map1", LevelBuilder.Regular(1));
        });
        run.Go(Game.States.Playing);
        var old = run.Map.playerCharacter;
        var gate = new Vector3(0f, 1f, LevelBuilder.TrackLength(1) + 1f);
        old.sphere.Position = gate;
        old.Transform.Position = gate;
        run.Go(Game.States.Win);
        run.Go(Game.States.Home);

        var next = run.Map;
        Assert.NotSame(old, next.playerCharacter);
        run.Seconds(1.0);
        Assert.False(next.barrier.ActiveSelf, "the new level's barrier closed before its player left the start");
        Assert.True(next.playerCharacter.RunnerMode);
        Assert.Equal(Game.States.Home, run.Game.state);
    }
}
