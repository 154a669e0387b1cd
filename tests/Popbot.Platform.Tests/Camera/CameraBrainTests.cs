/*
 * Checks how the camera brain picks a live virtual camera, blends the render camera towards it and
 * applies follow, aim and noise. The priority and blend tests use Rig, which lines its cameras up
 * along X, so the picture's position tells how far a blend has come; the others build a world by
 * hand. Changes to priority or enabling are seen when the next frame runs, and that frame starts a
 * blend at progress 0. Blend tests therefore count one frame for the start and then the blend's
 * length at 60 frames a second.
 */
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Camera;

public class CameraBrainTests
{
    /// <summary>A world with a render camera and named virtual cameras placed along X.</summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Cameras are created in the order given, which also settles ties, and stand 10 apart with
        /// fields of view 10 apart: the first at x = 0 with 40, the second at x = 10 with 50.
        /// </summary>
        public Rig(params (string Name, int Priority)[] cameras)
        {
            World = TestWorlds.Create();
            Camera = new GameObject(World, "main camera").AddComponent<RenderCamera>();
            float x = 0f;
            foreach (var (name, priority) in cameras)
            {
                var vc = new GameObject(World, name).AddComponent<VirtualCamera>();
                vc.Priority = priority;
                vc.FieldOfView = 40f + x;
                vc.Transform.Position = new Vector3(x, 0, 0);
                Cameras[name] = vc;
                x += 10f;
            }
        }

        public World World { get; }

        public RenderCamera Camera { get; }

        public Dictionary<string, VirtualCamera> Cameras { get; } = new();

        public CameraBrain Brain => World.CameraBrain;

        public VirtualCamera this[string name] => Cameras[name];

        /// <summary>
        /// Name of the camera chosen, not of the picture shown: during a blend it is already the
        /// incoming one. Null when no camera is live.
        /// </summary>
        public string? Live => Brain.LiveCamera?.GameObject.Name;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void TheHighestPriorityEnabledCameraIsLive()
    {
        using var rig = new Rig(("a", 10), ("b", 20), ("c", 15));
        rig.World.Frames(1);
        Assert.Equal("b", rig.Live);
        // Exact equality holds because the first live camera is taken over without a blend.
        Assert.Equal(rig["b"].Transform.Position, rig.Camera.Transform.Position);
        Assert.Equal(rig["b"].FieldOfView, rig.Camera.FieldOfView);

        rig["b"].Enabled = false;
        rig.World.Frames(1);
        Assert.Equal("c", rig.Live);
        // Deactivating the object takes a camera out of the running just as disabling the
        // component does above.
        rig["c"].GameObject.SetActive(false);
        rig.World.Frames(1);
        Assert.Equal("a", rig.Live);
    }

    [Fact]
    public void TiesGoToTheCameraEnabledOrRaisedMostRecently()
    {
        using var rig = new Rig(("a", 10), ("b", 10), ("c", 5));
        rig.World.Frames(1);
        // Both stand at 10, and b was enabled after a.
        Assert.Equal("b", rig.Live);

        // Off and on again with no frame between is enough to make a the most recently enabled.
        rig["a"].Enabled = false;
        rig["a"].Enabled = true;
        rig.World.Frames(1);
        Assert.Equal("a", rig.Live);

        // c is raised into the tie at 10 and wins it as the latest change.
        rig["c"].Priority = 10;
        rig.World.Frames(1);
        Assert.Equal("c", rig.Live);

        rig["b"].Priority = 10; // unchanged, not raised
        rig.World.Frames(1);
        Assert.Equal("c", rig.Live);
        // Moves b ahead of its equals without touching its priority.
        rig["b"].Prioritize();
        rig.World.Frames(1);
        Assert.Equal("b", rig.Live);
    }

    [Fact]
    public void TheFirstLiveCameraCutsAndLaterChangesBlendOverTheDefaultBlend()
    {
        using var rig = new Rig(("a", 10), ("b", 5));
        rig.World.Frames(1);
        Assert.False(rig.Brain.IsBlending);
        // Progress reads 1 when no blend is running, so it cannot by itself tell a finished blend
        // from none.
        Assert.Equal(1f, rig.Brain.BlendProgress);

        var changes = new List<string>();
        // Added after the first frame, so the first camera going live is not in the list, and the
        // end check expects b alone.
        rig.Brain.LiveCameraChanged.AddListener(vc => changes.Add(vc.GameObject.Name));
        rig["b"].Priority = 30;
        rig.World.Frames(1);
        Assert.Equal("b", rig.Live);
        Assert.True(rig.Brain.IsBlending);
        // The frame that notices the change only starts the blend, so the picture still stands at
        // a.
        Assert.Equal(0f, rig.Brain.BlendProgress);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);

        rig.World.Frames(18); // 0.3 s of the 0.6 s blend
        Assert.Equal(0.5f, rig.Brain.BlendProgress, 3);
        // Ease in-out passes the middle at the middle.
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 2);
        Assert.Equal(45f, rig.Camera.FieldOfView, 2);

        // 18 + 18 = 36 frames, the whole 0.6 s; the picture now rests on b at x = 10.
        rig.World.Frames(18);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 4);
        Assert.Equal(new[] { "b" }, changes);
    }

    [Fact]
    public void PairOverridesAndGameTimeShapeTheBlend()
    {
        using var rig = new Rig(("a", 10), ("b", 5), ("c", 1));
        rig.Brain.SetBlend(rig["a"], rig["b"], CameraBlend.Cut);
        // A null source stands for any outgoing camera: this rule is the one that shapes the
        // change from b to c below.
        rig.Brain.SetBlend(null, rig["c"], new CameraBlend(CameraBlendStyle.Linear, 1f));
        rig.World.Frames(1);

        rig["b"].Priority = 20;
        rig.World.Frames(1);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(10f, rig.Camera.Transform.Position.X, 4);

        rig["c"].Priority = 40;
        // Starts the blend before time is stopped, so the 30 frames that follow test a running
        // blend.
        rig.World.Frames(1);
        rig.World.Time.TimeScale = 0f;
        rig.World.Frames(30);
        Assert.Equal(0f, rig.Brain.BlendProgress);
        rig.World.Time.TimeScale = 1f;
        // 15 frames are a quarter of the 1 s linear blend, and a quarter of the way from x = 10 to
        // x = 20 is 12.5.
        rig.World.Frames(15);
        Assert.Equal(0.25f, rig.Brain.BlendProgress, 3);
        Assert.Equal(12.5f, rig.Camera.Transform.Position.X, 2);
    }

    [Fact]
    public void ABlendInterruptedMidwayCarriesOnFromThePictureOnScreen()
    {
        using var rig = new Rig(("a", 10), ("b", 5));
        rig.World.Frames(1);
        rig["b"].Priority = 20;
        rig.World.Frames(19); // halfway: the camera is at x = 5
        // Drops b below a's 10, so a becomes live again in the middle of the blend.
        rig["b"].Priority = 0;
        rig.World.Frames(1);
        Assert.Equal("a", rig.Live);
        // The new blend starts from the picture at 5; starting from b's own place would jump to
        // 10.
        Assert.Equal(5f, rig.Camera.Transform.Position.X, 2);
        // More than the 36 frames of a full default blend, so the way back has surely finished.
        rig.World.Frames(40);
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 4);
    }

    [Fact]
    public void ABlendBetweenTwoCamerasAimingAtOneTargetKeepsItCentredAndAtItsDistance()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 1170 });
        var target = new GameObject(world, "robot").Transform;
        target.Position = new Vector3(0, 1, 0);
        var camera = new GameObject(world, "main camera").AddComponent<RenderCamera>();
        // Makes a camera that turns to the target by itself, with no follow, so its place stays
        // fixed.
        VirtualCamera Aiming(string name, Vector3 at, int priority)
        {
            var vc = new GameObject(world, name).AddComponent<VirtualCamera>();
            vc.Transform.Position = at;
            vc.LookAt = target;
            vc.Priority = priority;
            return vc;
        }
        Aiming("behind", new Vector3(0, 3, -6), 20);
        var side = Aiming("side", new Vector3(6, 3, 0), 10);
        world.Frames(1);
        side.Priority = 30;
        var centre = new Vector2(270, 585);
        // The first of these frames has progress 0 and the last 35/36, so all 36 lie inside the
        // blend and the frame after the loop completes it.
        for (int i = 0; i < 36; i++)
        {
            world.Frames(1);
            var p = camera.WorldToScreenPoint(target.Position);
            // Less than one pixel from the middle of the 540 × 1170 screen is allowed.
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), centre) < 1f, $"frame {i}: the target drifted to {p}");
            // Both cameras stand √40 from the target; a straight-line blend would cut the corner to √22.
            Assert.Equal(MathF.Sqrt(40f), Vector3.Distance(camera.Transform.Position, target.Position), 3);
        }
        world.Frames(1);
        Assert.False(world.CameraBrain.IsBlending);
        Assert.Equal(new Vector3(6, 3, 0), camera.Transform.Position);
    }

    [Fact]
    public void ASwingFromACameraInFrontOfTheTargetToOneRidingBehindItWithoutTurningKeepsTheTargetInView()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 1170 });
        var target = new GameObject(world, "robot").Transform;
        target.Position = new Vector3(0, 1, 2);
        var camera = new GameObject(world, "main camera").AddComponent<RenderCamera>();
        var front = new GameObject(world, "front").AddComponent<VirtualCamera>();
        front.OffsetSpace = FollowOffsetSpace.World;
        front.FollowOffset = new Vector3(2.6f, 1.1f, 10.5f);
        front.Follow = target;
        front.LookAt = target;
        front.Priority = 20;
        // Behind and above, looking down the way at a fixed angle: it follows but never turns to the target.
        var behind = new GameObject(world, "behind").AddComponent<VirtualCamera>();
        behind.OffsetSpace = FollowOffsetSpace.World;
        behind.FollowOffset = new Vector3(0f, 5.6f, -6.6f);
        // A fixed pitch of 30° and no LookAt: the blend has an aim point on one side only, the
        // harder case for keeping the target in view.
        behind.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        behind.Follow = target;
        behind.Priority = 10;
        world.Frames(1);

        front.Priority = 2;
        // Set after the priority change but before the next frame, which is when the brain chooses
        // its camera and blend.
        world.CameraBrain.SetBlend(front, behind, new CameraBlend(CameraBlendStyle.EaseInOut, 1.2f));
        // 1.2 s are 72 frames, plus the one that starts the blend; 80 leave it finished for the
        // checks below.
        for (int i = 0; i < 80; i++)
        {
            world.Frames(1);
            var p = camera.WorldToScreenPoint(target.Position);
            // A straight-line blend passes beside the target while still turning, and the target leaves the screen.
            Assert.True(p.Z > 0f && p.X is > 0f and < 540f && p.Y is > 0f and < 1170f, $"frame {i}: the target is at {p}");
        }
        Assert.False(world.CameraBrain.IsBlending);
        Assert.Equal(target.Position + behind.FollowOffset, camera.Transform.Position);
        // A dot product near 1 between unit quaternions means the same orientation.
        Assert.True(Quaternion.Dot(behind.Transform.Rotation, camera.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void FollowWithDampingClosesMostOfTheGapInTheDampingTimeAndConverges()
    {
        using var world = TestWorlds.Create();
        var target = new GameObject(world, "robot").Transform;
        var vc = new GameObject(world, "follow").AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.FollowOffset = new Vector3(0, 2, -5);
        vc.OffsetSpace = FollowOffsetSpace.World;
        vc.PositionDamping = 0.5f;
        world.Frames(1);
        // The first frame puts the camera straight at its offset; damping acts only on later
        // moves.
        Assert.Equal(new Vector3(0, 2, -5), vc.Transform.Position);

        target.Position = new Vector3(10, 0, 0);
        float previous = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            world.Frames(1);
            // DesiredPosition is the undamped goal. The target stands still in this loop, so the
            // gap has to fall on every frame.
            float gap = Vector3.Distance(vc.Transform.Position, vc.DesiredPosition());
            Assert.True(gap < previous, "the gap shrinks every frame");
            previous = gap;
        }
        // 30 frames equal the damping time of 0.5 s, after which about 5% of the 10-unit gap is
        // left, close to e^-3 = 0.0498.
        Assert.InRange(previous / 10f, 0.04f, 0.06f);
        // Five more damping times shrink the rest to far below the 1e-3 allowed.
        world.Frames(150);
        Assert.True(Vector3.Distance(vc.Transform.Position, new Vector3(10, 2, -5)) < 1e-3f);
    }

    /// <summary>
    /// With a yaw of 90° and the nose 30° down, forward is (0.866, -0.5, 0) and up is (0.5, 0.866,
    /// 0). In the target's frame 2 × up - 5 × forward gives (-3.330, 4.232, 0). The heading frame
    /// keeps only the yaw, so the offset stays level at (-5, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(FollowOffsetSpace.World, 0f, 2f, -5f)]
    [InlineData(FollowOffsetSpace.TargetHeading, -5f, 2f, 0f)]
    [InlineData(FollowOffsetSpace.Target, -3.330127f, 4.232051f, 0f)]
    public void TheFollowOffsetTurnsWithTheChosenFrame(FollowOffsetSpace space, float x, float y, float z)
    {
        using var world = TestWorlds.Create();
        var target = new GameObject(world, "robot").Transform;
        // Heading +X with the nose pitched 30° down, so the three frames all differ.
        target.EulerAngles = new Vector3(30, 90, 0);
        var vc = new GameObject(world, "follow").AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.FollowOffset = new Vector3(0, 2, -5);
        vc.OffsetSpace = space;
        world.Frames(1);
        var p = vc.Transform.Position;
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.Equal(z, p.Z, 3);
    }

    [Fact]
    public void LookAtAimsTheCameraAtTheTargetWithAimDamping()
    {
        using var world = TestWorlds.Create();
        var target = new GameObject(world, "robot").Transform;
        target.Position = new Vector3(0, 0, 10);
        var vc = new GameObject(world, "aim").AddComponent<VirtualCamera>();
        vc.LookAt = target;
        vc.AimDamping = 0.3f;
        world.Frames(1);
        // As with following, the first frame aims straight at the target, with no damping.
        Assert.Equal(1f, Vector3.Dot(vc.Transform.Forward, Vector3.UnitZ), 4);

        target.Position = new Vector3(10, 0, 0);
        world.Frames(3);
        float partway = Vector3.Dot(vc.Transform.Forward, Vector3.UnitX);
        // The turn is 90°, so the dot product starts at 0 and ends at 1; after 0.05 s it must have
        // left one end and not reached the other.
        Assert.InRange(partway, 0.05f, 0.95f);
        world.Frames(120);
        Assert.Equal(1f, Vector3.Dot(vc.Transform.Forward, Vector3.UnitX), 4);
    }

    /// <summary>
    /// Either gain at zero is enough to silence the noise; the last row, with both at 1, proves the
    /// profile does move the picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false)]
    [InlineData(1f, 0f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(1f, 1f, true)]
    public void NoiseMovesTheOutputButNotTheCameraAndZeroGainsGiveNone(float amplitudeGain, float frequencyGain, bool moves)
    {
        using var world = TestWorlds.Create();
        var vc = new GameObject(world, "shaky").AddComponent<VirtualCamera>();
        vc.Transform.Position = new Vector3(1, 2, 3);
        var noise = vc.GameObject.AddComponent<CameraNoise>();
        noise.Profile = NoiseProfile.Shake;
        noise.AmplitudeGain = amplitudeGain;
        noise.FrequencyGain = frequencyGain;
        var cam = new GameObject(world, "main camera").AddComponent<RenderCamera>();

        // Peaks over the whole second, since noise may pass through zero on any single frame.
        float moved = 0f, turned = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Frames(1);
            moved = MathF.Max(moved, Vector3.Distance(cam.Transform.Position, new Vector3(1, 2, 3)));
            turned = MathF.Max(turned, EulerMath.Angle(cam.Transform.Rotation, Quaternion.Identity));
            // Noise goes into the picture alone; if it were written back to the virtual camera, it
            // would add up from frame to frame.
            Assert.Equal(new Vector3(1, 2, 3), vc.Transform.Position);
        }
        if (moves)
        {
            Assert.True(moved > 1e-3f && turned > 1e-2f, "noise moved the picture");
            // With gains of 1, no offset can be longer than the vector of the axes' amplitudes.
            Assert.True(moved <= NoiseProfile.Shake.PositionAmplitude.Length(), $"moved {moved}, beyond the profile");
            // Turns about three axes do not combine exactly like the parts of a vector, so 5% is
            // allowed on top.
            Assert.True(turned <= NoiseProfile.Shake.RotationAmplitude.Length() * 1.05f, $"turned {turned}°, beyond the profile");
        }
        else
        {
            // Compared without a tolerance: zero gain must leave the picture exactly in place.
            Assert.Equal(0f, moved);
            Assert.Equal(0f, turned);
        }
    }
}
