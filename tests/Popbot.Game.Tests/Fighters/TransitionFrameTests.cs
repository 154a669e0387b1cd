namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Ads;
using Popbot.Platform.Camera;
using Popbot.Platform.Hosting;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// The picture drawn in the first frame after each change of screen, seen through the frame's own
/// camera at the moment the renderer draws: the player's robot is there, and nothing of a level
/// that has been left.
/// </summary>
public sealed class TransitionFrameTests
{
    private const int Width = 540, Height = 1170;

    /// <summary>One screen as the player sees it: the game's state, whether an advertisement covers it, and track or arena.</summary>
    private readonly record struct Screen(Game.States State, bool Ad, bool Runner);

    private sealed record Seen(Screen From, Screen To, int Frame, float PartsInView, Vector3 Centre, int OldLevelParts);

    [Fact]
    public void The_first_frame_after_every_screen_change_shows_the_players_robot_and_nothing_of_the_level_left()
    {
        string data = Path.Combine(Path.GetTempPath(), "popbot-transition-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(
            new WorldOptions { RethrowExceptions = true, Seed = 1, DataDirectory = data, ResourcesRoot = GameAssembly.ResourcesRoot, ScreenWidth = Width, ScreenHeight = Height },
            w =>
            {
                // Advertisements at every screen change after the run's first, closed by the player's finger.
                w.Ads.Sdk = new DesktopAdMediation(w, new DesktopAdSettings { Seed = 1, AutoCloseSeconds = null, DisplayFailureRate = 0, FillRate = 1 });
                GameScene.Build(w);
                KVManager.InstanceOf(w)!.kvConfig.ABSamples = [];
                KVManager.InstanceOf(w)!.adsManager!.delayInterstitialOverride = 0f;
            });
        try
        {
            var world = host.World;
            var player = AutoPlayer.Attach(world, levels: null, output: null);
            var ads = (DesktopAdMediation)world.Ads.Sdk!;
            var game = Game.InstanceOf(world)!;
            var seen = new List<Seen>();
            Screen? last = null;
            Map? left = null, current = null;
            int frame = 0;
            (float Share, int Frame, Screen Screen) worst = (1f, 0, default);
            world.Hook(FramePhase.Render, () =>
            {
                frame++;
                var map = game.map;
                if (!ReferenceEquals(map, current))
                {
                    left = current;
                    current = map;
                }
                if (map is null)
                    return;
                var screen = new Screen(game.state, ads.Overlay is not null, map.playerCharacter.RunnerMode);
                if (!screen.Ad)
                {
                    var (inView, centre) = InView(game.CAM.kvCamera, map.playerCharacter);
                    if (last is { } before && before != screen)
                        seen.Add(new Seen(before, screen, frame, inView, centre, Drawn(world, left)));
                    if (inView < worst.Share)
                        worst = (inView, frame, screen);
                }
                last = screen;
            });

            // Three levels; the second is lost on the track and retried.
            host.StepUntil(() => player.Finished >= 1, 60 * 600);
            host.StepUntil(() => game.state == Game.States.Playing && game.map!.playerCharacter.RunnerMode && game.map.playerCharacter.Transform.Position.Z > 15f, 60 * 600);
            game.Lose();
            host.StepUntil(() => player.Finished >= 4 && ads.Overlay is null && game.state == Game.States.Home, 60 * 900);

            // Every kind of change was met: an advertisement closing, home to track, track to arena,
            // the end of a level, and back home from a win and from a loss.
            Assert.Contains(seen, s => s.From.Ad);
            Assert.Contains(seen, s => s.From.State == Game.States.Home && s.To.State == Game.States.Playing);
            Assert.Contains(seen, s => s.From.Runner && !s.To.Runner);
            Assert.Contains(seen, s => s.From.State == Game.States.Win && s.To.State == Game.States.Home);
            Assert.Contains(seen, s => s.From.State == Game.States.Lose && s.To.State == Game.States.Home);
            foreach (var s in seen)
            {
                string where = $"frame {s.Frame}, {s.From} to {s.To}";
                Assert.True(s.PartsInView >= 0.9f, $"{where}: {s.PartsInView:P0} of the robot in view, its centre at {s.Centre}");
                Assert.True(s.Centre.Z > 0f && s.Centre.X is >= 0f and <= Width && s.Centre.Y is >= 0f and <= Height, $"{where}: the robot's centre projects to {s.Centre}");
                Assert.True(s.OldLevelParts == 0, $"{where}: {s.OldLevelParts} parts of the level left still drawn");
            }
            // Nor does any frame in between lose the robot, the camera's swings from view to view included.
            Assert.True(worst.Share >= 0.9f, $"frame {worst.Frame} ({worst.Screen}): {worst.Share:P0} of the robot in view");
        }
        finally
        {
            host.Dispose();
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    // Share of the robot's drawn parts whose bounds the camera sees, and where its middle lands on screen.
    private static (float Share, Vector3 Centre) InView(RenderCamera camera, Character robot)
    {
        var worldToCamera = camera.WorldToCameraMatrix;
        int parts = 0, visible = 0;
        var sum = Vector3.Zero;
        foreach (var part in robot.GetComponentsInChildren<MeshRenderer>())
        {
            if (part.Mesh is not { VertexCount: > 0 } mesh || !part.IsActiveAndEnabled)
                continue;
            var toWorld = part.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(mesh.Bounds.Center, toWorld);
            var scale = Vector3.Abs(part.Transform.LossyScale);
            float radius = mesh.Bounds.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            parts++;
            sum += centre;
            if (camera.IsVisible(worldToCamera, centre, radius))
                visible++;
        }
        if (parts == 0)
            return (0f, new Vector3(float.NaN));
        return (visible / (float)parts, camera.WorldToScreenPoint(sum / parts));
    }

    // Parts of a level that has been left which the renderer would still draw.
    private static int Drawn(World world, Map? left)
    {
        if (left is null)
            return 0;
        int count = 0;
        foreach (var renderer in world.Rendering.MeshRenderers)
        {
            for (var t = renderer.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, left.Transform))
                {
                    count++;
                    break;
                }
            }
        }
        return count;
    }
}
