namespace Popbot.Gameplay.Tests.Fighters;

using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>What the runner camera shows while the player floats over the track on a balloon blown up for it.</summary>
public class FloatViewTests
{
    /// <summary>The most of the robot's screen rectangle the player's opaque balloons nearer the camera may lie over.</summary>
    private const float MostOfRobot = 0.3f;

    /// <summary>The most of the screen's middle third an opaque balloon of the player's may lie over.</summary>
    private const float MostOfBand = 0.35f;

    public static TheoryData<int, int, int> Floats => new()
    {
        // vehicle index, balloons held when the button is pressed, frame of the float the arena takes
        // over (-1: none; a float begun at the end of the track goes on over the arena)
        { 0, 2, -1 },
        { 0, 4, -1 },
        { 2, 3, -1 },
        { 4, 2, -1 },
        { 0, 3, 20 },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void The_robot_and_the_middle_of_the_screen_stay_in_sight_for_the_whole_float(int vehicle, int balloons, int arenaAt)
    {
        using var run = new GameRun();
        var player = run.PlayOn(vehicle);
        var manager = player.balloonManager!;
        while (manager.balloonList.Count < balloons)
            manager.AddBalloon();
        run.Seconds(0.6);
        var hud = run.Game.menuGame;
        Assert.True(hud.balloonButton.GameObject.ActiveSelf, "no balloon button to press");
        hud.UseBalloonButton();

        var camera = run.Game.CAM.kvCamera;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var band = new RectangleF(0f, h / 3f, w, h / 3f);
        float biggest = 0f;
        int frames = (int)((BalloonManager.INFLATE_TIME + 0.3f) * 60f);
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame == arenaAt)
                player.SwitchToCombat();
            run.Frames(1);
            var robot = Robot(player, camera);
            Assert.NotNull(robot);
            var fronts = new List<Sightlines.Seen>();
            foreach (var balloon in manager.balloonList)
            {
                biggest = MathF.Max(biggest, balloon.Transform.LocalScale.X);
                var body = balloon.GetComponent<MeshRenderer>()!;
                if (Sightlines.SeeThrough(body) || Sightlines.See(camera, body) is not { } seen)
                    continue;
                fronts.Add(seen);
                float share = Overlap(seen.Screen.Rect, band) / (band.Width * band.Height);
                Assert.True(share <= MostOfBand, $"frame {frame}: an opaque balloon of scale {balloon.Transform.LocalScale.X:F1} lies over {share:P0} of the middle of the screen");
            }
            float covered = Sightlines.CoveredFraction(robot!.Value, fronts, camera.Transform.Position);
            Assert.True(covered <= MostOfRobot, $"frame {frame}: the player's opaque balloons hide {covered:P0} of the robot");
        }
        // The float did blow a balloon up to its full size, and spent it.
        Assert.True(biggest > 0.9f * BalloonManager.INFLATE_SCALE, $"the biggest balloon reached only {biggest:F1}");
        Assert.Equal(balloons - 1, manager.balloonList.Count);
        // Once spent, the balloons left show whole again.
        Assert.All(manager.balloonList, b => Assert.False(b.GetComponent<MeshRenderer>()!.Material.Transparent));
    }

    // The robot's drawn meshes, its balloons and weapons left out, as one box.
    private static Sightlines.Seen? Robot(Character player, RenderCamera camera)
    {
        Sightlines.Seen? all = null;
        foreach (var renderer in player.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.Enabled || renderer.GetComponentInParent<BalloonScript>() is not null || renderer.GetComponentInParent<WeaponScript>() is not null
                || Sightlines.See(camera, renderer) is not { } seen)
                continue;
            all = all is not { } a ? seen : a with
            {
                World = Encapsulate(a.World, seen.World),
                Screen = a.Screen.Union(seen.Screen),
            };
        }
        return all;
    }

    private static Bounds Encapsulate(Bounds a, Bounds b)
    {
        var min = System.Numerics.Vector3.Min(a.Min, b.Min);
        var max = System.Numerics.Vector3.Max(a.Max, b.Max);
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    private static float Overlap(RectangleF a, RectangleF b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));
}
