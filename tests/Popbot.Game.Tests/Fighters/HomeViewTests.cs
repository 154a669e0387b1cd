/*
 * Checks that the home screen shows the robot with nothing of the level in front of it, and that
 * pickups hidden for that reason return when play starts. Levels are loaded by registering their
 * template under the first map's name before the run is built. Sightlines reports what covers the
 * fighter as seen by the game camera, and the pickups' renderers tell whether they are drawn.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Content;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;

public class HomeViewTests
{
    // Long enough for the showroom camera to settle and the balloons to bob through a rise and a fall.
    private const double SETTLE_SECONDS = 2.5;

    [Theory]
    [MemberData(nameof(LevelFiles.Paths), MemberType = typeof(LevelFiles))]
    public void Nothing_of_the_level_stands_in_front_of_the_robot_on_the_home_screen(string path)
    {
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelLibrary.Template(path)));
        Assert.Equal(Game.States.Home, run.Game.state);
        var camera = run.Game.CAM.kvCamera;
        var found = new List<string>();
        for (double t = 0; t < SETTLE_SECONDS; t += 0.25)
        {
            run.Seconds(0.25);
            // Sampling starts once the view has settled: the first check falls at 1.25 s and the
            // last at 2.5 s, six in all, so a balloon that covers the robot only at times is still
            // caught.
            if (t < 1.0)
                continue;
            foreach (var (level, fighter) in Sightlines.LevelOverFighter(run.Map, camera))
                found.Add($"{Name(level.Transform)} over {Name(fighter.Transform)}");
        }
        Assert.True(found.Count == 0, path + ": " + string.Join(", ", found.Distinct()));
    }

    [Fact]
    public void The_pickups_kept_off_the_home_screen_pop_up_as_play_starts_and_each_new_home_screen_keeps_its_own()
    {
        // The fourth level: a pair of spears and a row of balloons start just ahead of the robot,
        // a single balloon pickup waits near the arena, far behind the showroom camera.
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelLibrary.Template("Maps/Map3")));
        run.Frames(2);
        var pickups = Pickups(run);
        // The children's scales are noted before play so that the end of the pop-up can be
        // compared with them.
        var rest = pickups.SelectMany(p => p.Transform.Children).ToDictionary(c => c, c => c.LocalScale);
        // The showroom camera looks towards lower Z, so pickups below its Z are in view. Those up
        // to 5 units behind it belong to neither group.
        float eyeZ = run.Game.CAM.kvCamera.Transform.Position.Z;
        var ahead = pickups.Where(p => p.Transform.Position.Z < eyeZ).ToList();
        var far = pickups.Where(p => p.Transform.Position.Z > eyeZ + 5f).ToList();
        Assert.NotEmpty(ahead);
        Assert.NotEmpty(far);
        Assert.All(ahead, p => Assert.DoesNotContain(Renderers(p), r => r.Enabled));
        Assert.All(far, p => Assert.Contains(Renderers(p), r => r.Enabled));

        run.Go(Game.States.Playing);
        // The extra 0.1 s lets the reveal finish, since scales are compared exactly below.
        run.Seconds(Cam.REVEAL_TIME + 0.1);
        Assert.All(pickups, p => Assert.Contains(Renderers(p), r => r.Enabled));
        Assert.All(rest, kv => Assert.Equal(kv.Value, kv.Key.LocalScale));
        Assert.Empty(Sightlines.LevelOverFighter(run.Map, run.Game.CAM.kvCamera));

        // The level replayed from the home screen is built anew, and its foreground is held again.
        run.Go(Game.States.Home);
        run.Frames(2);
        // The camera height on Z from the first home screen is reused, so both counts use the same
        // dividing line.
        var again = Pickups(run).Where(p => p.Transform.Position.Z < eyeZ).ToList();
        Assert.Equal(ahead.Count, again.Count);
        Assert.All(again, p => Assert.DoesNotContain(Renderers(p), r => r.Enabled));
    }

    private static List<KVBehaviour> Pickups(GameRun run) =>
        run.Map.GetComponentsInChildren<WeaponCollect>().Cast<KVBehaviour>()
            .Concat(run.Map.GetComponentsInChildren<BalloonCollect>()).ToList();

    private static MeshRenderer[] Renderers(KVBehaviour pickup) => pickup.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    private static string Name(Popbot.Platform.Scene.Transform t) =>
        t.Parent is { } p ? p.GameObject.Name + "/" + t.GameObject.Name : t.GameObject.Name;
}
