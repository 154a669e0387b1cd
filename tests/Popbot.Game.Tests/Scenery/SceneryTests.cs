/*
 * Runs small scenery components in a bare headless world and checks the motion they produce. Each
 * test gets its own host from the shared factory, builds game objects by hand, sets the
 * component's fields, then steps a fixed number of frames and reads back a transform or a
 * material's texture offset. Nothing carries over between tests. Fields must be set before the
 * first step, since that frame already moves things. Expected values come from speed times
 * simulated seconds, at 50 frames to the second.
 */
using System.Numerics;
using Popbot.Gameplay.Scenery;
using Popbot.Platform.Hosting;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Tests.Scenery;

public class SceneryTests
{
    /// <summary>
    /// Fifty frames make one simulated second, so a speed per second can be read directly from a
    /// 50-frame run.
    /// </summary>
    private const float Dt = 1f / 50f;

    private static GameHost Host() => new(new WorldOptions { RethrowExceptions = true }, frameDelta: Dt);

    /// <summary>
    /// Materials keep the argument order, which the scroll test relies on when it picks index 1.
    /// The tests read offsets from the instances passed in, so a component that wrote to copies
    /// would fail them.
    /// </summary>
    private static MeshRenderer Renderer(GameObject go, params Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Cube();
        r.Materials = materials;
        return r;
    }

    /// <summary>
    /// Having a texture is what counts here: the belt scroller moves textured materials and leaves
    /// bare ones at zero.
    /// </summary>
    private static Material Textured() => new() { Texture = new Texture("t", 2, 2) };

    [Fact]
    public void APropellerTurnsAboutItsOwnUpAxisAtItsSpeed()
    {
        using var host = Host();
        var go = new GameObject(host.World, "prop");
        // The tilt points local up along world +Z, so a spin about world up instead of local up
        // would move the axis and fail.
        go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        go.AddComponent<PropellersRotate>().SpeedRotate = 90f;
        host.StepFrames(50);
        var up = go.Transform.Up;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), up) < 1e-3f, $"axis moved: {up}");
        // A quarter turn about local up brings local forward to where local right was: world +X.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), go.Transform.Forward) < 1e-2f, $"forward {go.Transform.Forward}");
    }

    [Fact]
    public void UvScrollSetsAnAbsoluteOffsetFromGameTimeAndScrollOffsetAccumulates()
    {
        using var host = Host();
        var water = new GameObject(host.World, "water");
        var scrolled = Textured();
        Renderer(water, new Material(), scrolled);
        var uv = water.AddComponent<UVscroll>();
        uv.materialId = 1;
        uv.scrollSpeedX = 0.5f;
        uv.scrollSpeedY = -1f;

        var belt = new GameObject(host.World, "belt");
        var beltTex = Textured();
        var plain = new Material();
        Renderer(belt, beltTex, plain);
        belt.AddComponent<ScrollOffsetTexture>();

        host.StepFrames(100);
        // 100 frames give about 2 s, so the offset is near (1, -2). It is compared exactly because
        // it is computed from the clock, not summed frame by frame.
        float t = (float)host.World.Time.Time;
        Assert.Equal(new Vector2(t * 0.5f, -t), scrolled.TextureOffset);
        // The belt's speed is left at its default, 0.1 per second, so 2 s add up to 0.2; three
        // decimals absorb the summing error.
        Assert.Equal(2f * 0.1f, beltTex.TextureOffset.X, 3);
        Assert.Equal(Vector2.Zero, plain.TextureOffset);

        // With time stopped the clock stays at t, so ten more frames must leave the offset
        // unchanged.
        host.World.Time.TimeScale = 0f;
        host.StepFrames(10);
        Assert.Equal(new Vector2(t * 0.5f, -t), scrolled.TextureOffset);
    }

    [Fact]
    public void ScrollOffsetWithNoTexturedMaterialDoesNothing()
    {
        using var host = Host();
        var go = new GameObject(host.World, "plain");
        var m = new Material();
        Renderer(go, m);
        var s = go.AddComponent<ScrollOffsetTexture>();
        host.StepFrames(5);
        Assert.True(s._isMaterialsEmpty);
        Assert.Equal(Vector2.Zero, m.TextureOffset);
    }

    // start position, per-frame step along the base's forward (+Z), expected sign of the turn (0 = still)
    public static TheoryData<Vector3, float, int> Movements => new()
    {
        { Vector3.Zero, 0.5f, 1 },
        { Vector3.Zero, -0.5f, -1 },
        { Vector3.Zero, 0.01f, 0 },
        { Vector3.Zero, 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void WheelsAndTreadsTurnOnlyWithRealMovementAndReverseWithIt(Vector3 start, float step, int sign)
    {
        using var host = Host();
        var cart = new GameObject(host.World, "cart");
        cart.Transform.Position = start;
        // The base is turned a quarter so "forward" is world +X: the sign must come from its frame.
        var baseFrame = new GameObject(host.World, "base").Transform;
        baseFrame.EulerAngles = new Vector3(0, 90, 0);
        var wheel = new GameObject(host.World, "wheel", cart.Transform);
        var wheels = cart.AddComponent<WheelsRotate>();
        wheels.SpeedRotate = 100f;
        wheels.Wheel_Front_L = wheel;
        wheels.RotationBase = baseFrame;
        // Starting from the cart's own position makes the first frame see one step, not a jump
        // from elsewhere.
        wheels.OldPosition = start;

        var tread = new GameObject(host.World, "tread");
        var treadMaterial = Textured();
        Renderer(tread, treadMaterial);
        var uv = tread.AddComponent<UVMoving>();
        uv.scrollSpeed = 1f;
        uv.MainObject = cart;
        uv.RotationBase = baseFrame;
        uv.OldPosition = start;

        for (int i = 0; i < 10; i++)
        {
            cart.Transform.Position += new Vector3(step, 0, 0);
            host.StepFrame();
        }
        // The signed difference reads a backward turn as -20 rather than 340 degrees.
        float turned = EulerMath.DeltaAngle(0f, wheel.Transform.LocalEulerAngles.X);
        if (sign == 0)
        {
            Assert.Equal(0f, turned, 3);
            Assert.Equal(0f, treadMaterial.TextureOffset.Y, 5);
        }
        else
        {
            // The turn depends on direction, not distance: 100 × 0.02 × 10 frames is 20 degrees,
            // and the tread moves 0.2.
            Assert.Equal(sign * 100f * Dt * 10, turned, 1);
            Assert.Equal(sign * Dt * 10, treadMaterial.TextureOffset.Y, 4);
        }
    }

    [Fact]
    public void TheFirstFrameCountsTheWholeDistanceFromTheOrigin()
    {
        using var host = Host();
        var cart = new GameObject(host.World, "cart");
        cart.Transform.Position = new Vector3(0, 0, 5);
        var wheel = new GameObject(host.World, "wheel", cart.Transform);
        var wheels = cart.AddComponent<WheelsRotate>();
        wheels.SpeedRotate = 100f;
        wheels.Wheel_Back_R = wheel;
        // OldPosition is left unset, so the 5 units from the origin count as movement, yet turn
        // the wheel only one frame's worth, 2 degrees. The three frames at rest add nothing.
        host.StepFrame();
        Assert.Equal(100f * Dt, EulerMath.DeltaAngle(0f, wheel.Transform.LocalEulerAngles.X), 2);
        host.StepFrames(3);
        Assert.Equal(100f * Dt, EulerMath.DeltaAngle(0f, wheel.Transform.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void TheWalkingPropWalksOnlyWhileSpaceHoldsItsWalkClip()
    {
        using var host = Host();
        var go = new GameObject(host.World, "walker");
        var animator = go.AddComponent<Animator>();
        animator.AddState("Idle", new AnimationClip("Armature|Idle", 1f, true));
        animator.AddState("Walk", new AnimationClip(Walker.WalkClip, 1f, true));
        animator.AddTransition("Idle", "Walk", AnimatorCondition.If("isWalking"));
        animator.AddTransition("Walk", "Idle", AnimatorCondition.IfNot("isWalking"));
        var walker = go.AddComponent<Walker>();
        walker.speed = 2f;

        host.StepFrames(10);
        Assert.Equal(0f, go.Transform.Position.Z, 4);

        host.KeyDown(Key.Space);
        host.StepFrames(50);
        Assert.True(animator.GetBool("isWalking"));
        // One second at speed 2 covers at most about 2 units; the lower bound leaves room for the
        // change from Idle to Walk.
        Assert.InRange(go.Transform.Position.Z, 1.5f, 2.1f);

        host.KeyUp(Key.Space);
        // These frames let the animator get back to Idle before the resting position is taken.
        host.StepFrames(5);
        float z = go.Transform.Position.Z;
        host.StepFrames(20);
        Assert.Equal(z, go.Transform.Position.Z, 4);
    }
}
