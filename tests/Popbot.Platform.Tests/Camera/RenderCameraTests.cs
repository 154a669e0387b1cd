/*
 * Checks the render camera's projection on a 540 × 1170 portrait screen, where pixels start at the
 * bottom left and the centre is (270, 585). Each test places a camera by position and Euler
 * angles, then compares conversions that must agree: world to screen, screen back to world, screen
 * to ray, and the matrices used for drawing. The frame is left-handed with +Z forward at zero
 * rotation, so a flipped sign shows up as a point on the wrong side of the centre.
 */
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;
using Popbot.Platform.Tests.Scene;

namespace Popbot.Platform.Tests.Camera;

public class RenderCameraTests
{
    private static RenderCamera MakeCamera(World world, Vector3 position, Vector3 euler)
    {
        var cam = new GameObject(world, "camera").AddComponent<RenderCamera>();
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    private static World MakeWorld() => new(new WorldOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 1170 });

    [Fact]
    public void PlusXInFrontOfTheCameraLandsRightOfCentreAndPlusYAbove()
    {
        using var world = MakeWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(585f, centre.Y, 3);
        // Z of a screen point is the distance in front of the camera in world units, not a
        // normalised depth; ScreenToWorldPoint needs it to find the way back.
        Assert.Equal(5f, centre.Z, 4);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        Assert.True(right.X > 300f, $"+X drew at x={right.X}");
        Assert.Equal(585f, right.Y, 3);
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(up.Y > 600f, $"+Y drew at y={up.Y} (origin bottom-left)");
    }

    [Fact]
    public void ATurnedCameraKeepsItsOwnRightOnTheRight()
    {
        using var world = MakeWorld();
        // Yaw 90°: forward is world +X and the camera's right is world −Z in a left-handed frame.
        var cam = MakeCamera(world, Vector3.Zero, new Vector3(0, 90, 0));
        Assert.Equal(1f, Vector3.Dot(cam.Transform.Forward, Vector3.UnitX), 4);
        Assert.Equal(1f, Vector3.Dot(cam.Transform.Right, -Vector3.UnitZ), 4);
        // This point is 5 ahead and 1 towards world −Z, the turned camera's right, so it must land
        // in the right half; its mirror image must land in the left.
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, -1)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(5, 0, 1)).X < 270f);
    }

    /// <summary>
    /// Rows hold camera position, camera Euler angles and a world point in front of that camera. In
    /// the last row the point is less than 1 ahead and about 5 to the right, well off the screen,
    /// so the conversions must also hold outside its edges.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, new Vector3(1.5f, -2f, 7f) },
        { new Vector3(0, 4, -8), new Vector3(20, 0, 0), new Vector3(-1f, 0.5f, 2f) },
        { new Vector3(3, 2, 1), new Vector3(10, 135, 5), new Vector3(0f, 1f, -3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreenPointsAndRaysRoundTrip(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var world = MakeWorld();
        var cam = MakeCamera(world, position, euler);
        var screen = cam.WorldToScreenPoint(point);
        Assert.True(screen.Z > 0f, "the test point is in front");
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f, $"{point} came back as {back}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        var toPoint = point - ray.Origin;
        // Projecting the offset onto the direction gives the nearest point of the ray, which works
        // as a distance only because the direction has length 1, as checked above.
        var closest = ray.GetPoint(Vector3.Dot(toPoint, ray.Direction));
        Assert.True(Vector3.Distance(point, closest) < 1e-3f, $"ray misses {point} by {Vector3.Distance(point, closest)}");
        // Rays begin on the near plane, not at the camera's position.
        Assert.Equal(cam.NearClip, Vector3.Dot(ray.Origin - cam.Transform.Position, cam.Transform.Forward), 4);
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void TheMatricesTheWindowDrawsWithAgreeWithTheProjection(Vector3 position, Vector3 euler, Vector3 point)
    {
        using var world = MakeWorld();
        var cam = MakeCamera(world, position, euler);
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // swapping the two would give a different transform.
        var clip = Vector4.Transform(new Vector4(point, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var screen = cam.WorldToScreenPoint(point);
        // Normalised −1 to 1 maps to 0 to 540 pixels: 0 gives (0 + 1) × 0.5 × 540 = 270.
        Assert.Equal(screen.X, (ndc.X + 1f) * 0.5f * 540f, 2);
        Assert.Equal(screen.Y, (ndc.Y + 1f) * 0.5f * 1170f, 2);
        Assert.InRange(ndc.Z, -1f, 1f);

        // Depth: the near plane maps to −1 and the far plane to +1.
        Vector3 Along(float d) => cam.Transform.Position + cam.Transform.Forward * d;
        float Depth(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(Along(cam.NearClip)), 3);
        Assert.Equal(1f, Depth(Along(cam.FarClip)), 3);
    }

    /// <summary>
    /// A sphere counts as visible when part of it reaches into the view. One centred at z = −0.3
    /// with radius 0.5 extends to z = 0.2 and passes, while one at −10 lies wholly behind. At z =
    /// 600 the sphere is beyond the far plane even with its radius of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(0f, 0f, -0.3f, 0.5f, true)]
    [InlineData(30f, 0f, 10f, 0.5f, false)]
    [InlineData(0f, 40f, 10f, 0.5f, false)]
    [InlineData(3.5f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, 600f, 1f, false)]
    public void VisibilityTestsSpheresAgainstTheFrustum(float x, float y, float z, float radius, bool visible)
    {
        using var world = MakeWorld();
        var cam = MakeCamera(world, Vector3.Zero, Vector3.Zero);
        Assert.Equal(visible, cam.IsVisible(new Vector3(x, y, z), radius));
    }
}
