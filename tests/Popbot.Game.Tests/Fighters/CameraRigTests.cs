/*
 * Checks which of the three virtual cameras is live in the showroom, on the runner track and in
 * the arena, and what each one follows. Views are switched by priority: the rig raises or lowers
 * the skin and combat cameras around a fixed runner priority, and the camera brain picks the
 * highest on the next frame. Further tests cover where the arena camera starts, whom it looks at
 * on a boss level, and how overlapping shakes end.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Resources;

public class CameraRigTests
{
    private static Cam Rig(GameRun run) => run.Game.CAM;

    /// <summary>
    /// A tuple lets one assertion compare all three priorities, so a view that forgets to lower
    /// another camera shows up as well.
    /// </summary>
    private static (int Skin, int Runner, int Combat) Priorities(Cam cam) =>
        (cam.camSkin.Priority, cam.camRunner.Priority, cam.camCombat.Priority);

    [Fact]
    public void Each_view_raises_its_camera_over_the_others()
    {
        using var run = new GameRun();
        var cam = Rig(run);
        var player = run.Player();
        var brain = run.World.CameraBrain;

        Assert.Equal((15, CameraRig.RUNNER_PRIORITY, 2), Priorities(cam));
        Assert.Same(player.Transform, cam.camSkin.Follow);
        Assert.Same(player.Transform, cam.camSkin.LookAt);
        Assert.Same(cam.camSkin, brain.LiveCamera);
        // The runner camera keeps its priority, so it must lie above the resting 2 of the other
        // two and below the 12 of the raised combat camera.
        Assert.InRange(cam.camRunner.Priority, 3, 11);

        run.PlayOn();
        Assert.Equal((2, CameraRig.RUNNER_PRIORITY, 2), Priorities(cam));
        Assert.Same(player.Transform, cam.camRunner.Follow);
        // The priorities change at once, but the brain's live camera is checked only after a frame
        // in which it can react.
        run.Frames(1);
        Assert.Same(cam.camRunner, brain.LiveCamera);

        player.SwitchToCombat();
        Assert.Equal((2, CameraRig.RUNNER_PRIORITY, 12), Priorities(cam));
        Assert.Same(player.Transform, cam.camCombat.Follow);
        Assert.Same(run.Enemy().Transform, cam.camCombat.LookAt);
        run.Frames(1);
        Assert.Same(cam.camCombat, brain.LiveCamera);

        // A new level's fighter brings the showroom back.
        run.Go(Game.States.Home);
        run.Frames(1);
        Assert.Equal((15, CameraRig.RUNNER_PRIORITY, 2), Priorities(cam));
        Assert.Same(run.Player().Transform, cam.camSkin.Follow);
    }

    [Fact]
    public void The_arena_view_starts_from_the_level_camera_point_whatever_the_runner_camera_did()
    {
        using var run = new GameRun();
        var cam = Rig(run);
        run.PlayOn();
        run.Seconds(2.0);
        // Pushed far away on purpose, so the position checked below can only come from
        // SetCombatCam.
        cam.camCombat.Transform.Position = new Vector3(50f, 50f, 50f);
        cam.SetCombatCam(run.Player().Transform);
        Assert.Equal(run.Map.cameraPos.Position, cam.camCombat.Transform.Position);
    }

    [Fact]
    public void On_a_boss_level_the_arena_camera_looks_at_the_boss()
    {
        // The boss level is registered under the path of the first map during set-up, so it is in
        // place before the level is loaded.
        using var run = new GameRun(setUp: w =>
            w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.BossLevel(0, Boss.BossType.Spikes, Difficulty.Easy, null)));
        var cam = Rig(run);
        run.PlayOn();
        run.Player().SwitchToCombat();
        Assert.Same(run.Map.bossCharacter!.Transform, cam.camCombat.LookAt);
    }

    [Fact]
    public void A_shake_sets_the_arena_noise_and_only_the_latest_shake_calms_it()
    {
        using var run = new GameRun();
        var cam = Rig(run);
        var noise = cam.noiseMainCam!;
        cam.CamShake(2f, 3f, 0.5f);
        Assert.Equal((2f, 3f), (noise.AmplitudeGain, noise.FrequencyGain));
        // The first shake would end at 0.5 s. The second starts at 0.3 s and lasts until 1.3 s, so
        // the check at 0.7 s must still find its values and the one at 1.4 s must find zero.
        run.Seconds(0.3);
        cam.CamShake(1f, 5f, 1f);
        Assert.Equal((1f, 5f), (noise.AmplitudeGain, noise.FrequencyGain));
        // The first shake's time is up, but the second one runs on.
        run.Seconds(0.4);
        Assert.Equal((1f, 5f), (noise.AmplitudeGain, noise.FrequencyGain));
        run.Seconds(0.7);
        Assert.Equal((0f, 0f), (noise.AmplitudeGain, noise.FrequencyGain));
    }
}
