/*
 * Measures what the arena camera shows during a fight, using Sightlines and screen boxes in place
 * of a human eye. Three tests let an AutoplayRun play real levels and pass a callback that
 * inspects the frames in which the game is playing and the runner part is over. The other two
 * stage a moment by hand with GameRun: a player held near the barrier, and an opponent whose
 * balloons are all broken. Where the view must have come to rest, SETTLED_FRAMES are let pass
 * first.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Autoplay;
using Popbot.Gameplay.Tests.Content;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

public class ArenaViewTests
{
    // The swing from the runner view and the arena camera's damping are over by then.
    private const int SETTLED_FRAMES = 90;

    [Theory]
    [InlineData("MapsBoss/MapBoss0")]
    [InlineData("MapsBoss/MapBoss1")]
    [InlineData("spikes")]
    public void Every_part_of_the_boss_shows_whole_below_the_hud_when_the_fight_starts(string path)
    {
        // The shipped spikes boss waits past a track the built-in player often falls off; the
        // straight code-built track brings it to the same boss.
        var level = path == "spikes"
            ? LevelBuilder.Layout(0, null, new BossData { type = Boss.BossType.Spikes, difficulty = Difficulty.Hard })
            : LevelFiles.Read(path);
        using var run = new AutoplayRun(level);
        var camera = run.Game.CAM.kvCamera;
        int arenaFrames = 0;
        List<string>? cut = null;
        var outcome = run.Level(map =>
        {
            // The counter stands last in the chain, so it grows only on frames that are in play
            // and past the runner part. The check below therefore happens once, on the 90th such
            // frame.
            if (run.Game.state != Game.States.Playing || map.playerCharacter.RunnerMode || ++arenaFrames != SETTLED_FRAMES)
                return;
            // ToList copies the names in this very frame; a lazy query would be run later, against
            // a scene that has moved on.
            cut = Sightlines.BossPartsCut(map.bossCharacter!, camera, Sightlines.TopHud(run.Game.menuGame)).Select(p => p.GameObject.Name).ToList();
        });
        Assert.True(outcome.ReachedArena, path + " never reached the arena");
        // Null means that the fight ended before the 90th arena frame and nothing was measured,
        // whereas an empty list means that nothing was cut off.
        Assert.NotNull(cut);
        Assert.True(cut.Count == 0, path + ": cut off when the fight starts: " + string.Join(", ", cut));
    }

    [Fact]
    public void The_opponents_balloons_show_clear_of_the_players_own_through_most_of_the_fights()
    {
        // Both counts run across all four levels, so a long fight weighs more than a short one.
        int arenaFrames = 0, clear = 0;
        foreach (var path in new[] { "Maps/Map1", "Maps/Map2", "Maps/Map5", "MapsBoss/MapBoss0" })
        {
            using var run = new AutoplayRun(LevelFiles.Read(path));
            var camera = run.Game.CAM.kvCamera;
            run.Level(map =>
            {
                // No settling time is taken off here: frames of the camera's swing count too and
                // have to fit into the 5 percent allowed.
                if (run.Game.state != Game.States.Playing || map.playerCharacter.RunnerMode)
                    return;
                arenaFrames++;
                if (Sightlines.OpposingBalloons(map, camera, Sightlines.TopHud(run.Game.menuGame)) == Sightlines.TargetView.Clear)
                    clear++;
            });
        }
        // Without a single arena frame this is 0 / 0.0, which is NaN. NaN fails the comparison
        // below, so an empty measurement can't pass.
        double share = clear / (double)arenaFrames;
        Assert.True(share >= 0.95, $"the opponent's balloons were in plain view in {share:P0} of {arenaFrames} arena frames");
    }

    [Fact]
    public void The_arena_camera_keeps_both_robots_between_the_hud_and_the_console_at_a_moderate_angle()
    {
        int settled = 0, framed = 0;
        var pitches = new List<float>();
        foreach (var path in new[] { "Maps/Map1", "Maps/Map5" })
        {
            using var run = new AutoplayRun(LevelFiles.Read(path));
            var camera = run.Game.CAM.kvCamera;
            int arenaFrames = 0;
            run.Level(map =>
            {
                // The counter restarts for each level, so every fight gets its own 90 frames to
                // settle. Frames after the enemy's defeat are left out, since there are no longer
                // two robots to frame.
                if (run.Game.state != Game.States.Playing || map.playerCharacter.RunnerMode || ++arenaFrames < SETTLED_FRAMES || !map.enemyCharacter.IsAlive())
                    return;
                settled++;
                pitches.Add(EulerMath.ToEuler(camera.Transform.Rotation).X);
                // Screen Y grows upwards. The top limit starts at the screen's upper edge and
                // drops to the lowest bottom edge of the HUD's boxes.
                float top = camera.PixelHeight;
                foreach (var r in Sightlines.TopHud(run.Game.menuGame))
                    top = MathF.Min(top, r.Y);
                // The lower limit climbs from 0 to the highest top edge among the console's
                // meshes. Each of these must have a screen box, or reading its value throws.
                float bottom = 0f;
                foreach (var r in run.Game.combatController.GetComponentsInChildren<MeshRenderer>())
                    bottom = MathF.Max(bottom, ScreenBox.OfMesh(camera, r)!.Value.Rect.YMax);
                // The band left free between console and HUD, over the full width. With a console
                // up to 200 and a HUD down to 900, it would be 700 high.
                var screen = new RectangleF(0f, bottom, camera.PixelWidth, top - bottom);
                if (Bodies(map.playerCharacter, camera).All(b => b.Inside(screen)) && Bodies(map.enemyCharacter!, camera).All(b => b.Inside(screen)))
                    framed++;
            });
        }
        // Gives a clear message when nothing was sampled, before the share and the pitch range are
        // worked out from no data.
        Assert.True(settled > 0, "no settled arena frames");
        double share = framed / (double)settled;
        Assert.True(share >= 0.95, $"both robots showed whole between the HUD and the console in {share:P0} of {settled} settled arena frames");
        // Seen from above, the robots read as tops of boxes; seen level, one hides the other.
        Assert.InRange(pitches.Min(), 25f, 50f);
        Assert.InRange(pitches.Max(), 25f, 50f);
    }

    [Theory]
    [InlineData(1.3f)]
    [InlineData(2.5f)]
    [InlineData(4f)]
    public void A_player_backed_against_the_barrier_is_not_hidden_behind_it(float fromBarrier)
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        // The test enters the arena by calling SwitchToCombat itself instead of running through
        // the barrier, so it raises the barrier by hand as well.
        run.Map.SpawnBarrier();
        player.SwitchToCombat();
        run.Seconds(1.5);
        var camera = run.Game.CAM.kvCamera;
        var barrier = run.Map.barrier.Transform;
        Assert.True(run.Map.barrier.ActiveInHierarchy, "the barrier never rose");
        // Held there, the enemy standing off, until the camera has settled on the new spread.
        var at = player.sphere.Position with { Z = barrier.Position.Z + fromBarrier };
        // Place and speed are reset before each frame, so physics can't carry the player off while
        // the camera settles.
        for (int i = 0; i < SETTLED_FRAMES; i++)
        {
            player.sphere.Position = at;
            player.sphere.Velocity = Vector3.Zero;
            run.Frames(1);
        }
        // Keeps the pairs in which a part of the barrier covers the fighter's body, weapons aside.
        // One body part can be covered by several barrier parts, so names are listed once.
        var hidden = Sightlines.LevelOverFighter(run.Map, camera)
            .Where(p => p.Level.Transform.IsChildOf(barrier) && p.Fighter.GetComponentInParent<WeaponScript>() is null)
            .Select(p => p.Fighter.GameObject.Name)
            .Distinct()
            .ToList();
        Assert.True(hidden.Count == 0, $"{fromBarrier} m past the barrier, it hides {string.Join(", ", hidden)}");
        // Back in the middle of the arena, the barrier shows whole again.
        at = at with { Z = barrier.Position.Z + 9f };
        // The same number of frames again gives both the camera and the barrier's look time to
        // return.
        for (int i = 0; i < SETTLED_FRAMES; i++)
        {
            player.sphere.Position = at;
            player.sphere.Velocity = Vector3.Zero;
            run.Frames(1);
        }
        Assert.All(run.Map.barrier.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Material.Transparent, r.GameObject.Name + " still see-through"));
    }

    [Fact]
    public void Once_the_opponent_is_beaten_the_view_holds_instead_of_diving_onto_the_winner()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        player.SwitchToCombat();
        run.Seconds(2.0);
        var camera = run.Game.CAM.kvCamera.Transform;
        var enemy = run.Enemy().balloonManager!;
        // Breaking a balloon takes it out of the list, so index 0 is a new one each time and the
        // loop ends when the list is empty.
        while (enemy.balloonList.Count > 0)
            enemy.BreakBalloon(enemy.balloonList[0]);
        run.Frames(1);
        // The yardstick is taken one frame after the last balloon broke. The loop then keeps the
        // smallest distance seen over 120 frames, so a brief dive counts even if the camera moves
        // out again.
        float beaten = Vector3.Distance(camera.Position, player.Transform.Position);
        float nearest = beaten;
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            nearest = MathF.Min(nearest, Vector3.Distance(camera.Position, player.Transform.Position));
        }
        Assert.True(run.Enemy().IsDead, "the enemy outlived its balloons");
        // Half a unit of drift towards the winner is allowed; anything closer counts as diving in.
        Assert.True(nearest > beaten - 0.5f, $"the camera came in from {beaten:F1} to {nearest:F1} of the winner");
    }

    // The screen boxes of a fighter's drawn meshes, its weapons left out: a blade may swing past the edge.
    private static IEnumerable<ScreenBox> Bodies(Character fighter, RenderCamera camera) =>
        fighter.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Enabled && r.GetComponentInParent<WeaponScript>() is null)
            .Select(r => Sightlines.See(camera, r))
            .Where(s => s is not null)
            .Select(s => s!.Value.Screen);
}
