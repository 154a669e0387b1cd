/*
 * Checks that CameraFraming.Fit finds the nearest place from which a turned camera shows a group
 * of boxes inside a band of the screen. The tests set the camera's rotation, ask Fit for a
 * position, move the camera there and project the boxes back with WorldToScreenPoint. Shown
 * gathers the projected corners into one screen rectangle, which is compared with the band in
 * pixels. The band is given in fractions of the screen, so it is scaled by the camera's pixel size
 * first.
 */
using System.Numerics;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Camera;

public class CameraFramingTests
{
    private const float Fov = 55f;

    // A portrait screen's band between a top row and a bottom panel, and the whole screen.
    private static readonly RectangleF Band = new(0.1f, 0.25f, 0.8f, 0.65f);
    private static readonly RectangleF Whole = new(0f, 0f, 1f, 1f);

    private static World MakeWorld() => new(new WorldOptions { RethrowExceptions = true, ScreenWidth = 540, ScreenHeight = 1170 });

    /// <summary>
    /// Takes a centre and full sizes, which are halved for Bounds; sizes of zero give a single
    /// point, as the last test needs.
    /// </summary>
    private static Bounds Box(float x, float y, float z, float sx, float sy, float sz) => new(new Vector3(x, y, z), new Vector3(sx, sy, sz) * 0.5f);

    /// <summary>
    /// The rows differ in which direction limits the distance, so both the height and the width
    /// come into play. The name serves only the failure messages.
    /// </summary>
    public static TheoryData<string, Vector3, RectangleF, Bounds[]> Groups => new()
    {
        // Two fighters one behind the other down the arena: the height of the band is what limits.
        { "down the arena", new Vector3(36f, -10f, 0f), Band, [Box(0f, 1f, 0f, 1.2f, 2.4f, 1.2f), Box(0f, 1f, 6f, 1.2f, 2.4f, 1.2f)] },
        // Side by side across a narrow portrait screen: the width limits.
        { "side by side", new Vector3(36f, 0f, 0f), Band, [Box(-4f, 1f, 0f, 1f, 2f, 1f), Box(4f, 1f, 0f, 1f, 2f, 1f)] },
        // A tall tower far ahead and a small fighter near, seen almost level.
        { "tower", new Vector3(10f, 20f, 0f), Band, [Box(0f, 0.5f, 0f, 1f, 1f, 1f), Box(1f, 4f, 8f, 2f, 8f, 2f)] },
        { "whole screen", new Vector3(60f, 45f, 0f), Whole, [Box(3f, 0f, -2f, 2f, 1f, 5f), Box(-1f, 2f, 1f, 0.5f, 0.5f, 0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_corner_shows_inside_the_band_and_a_step_nearer_would_lose_one(string name, Vector3 euler, RectangleF band, Bounds[] boxes)
    {
        using var world = MakeWorld();
        var camera = new GameObject(world, "camera").AddComponent<RenderCamera>();
        camera.FieldOfView = Fov;
        camera.Transform.EulerAngles = euler;
        // Fit works from the rotation, field of view and aspect, so the angles must be set first,
        // while the camera's position does not matter yet.
        var position = CameraFraming.Fit(camera.Transform.Rotation, Fov, camera.Aspect, band, boxes, minDepth: 0.5f);

        camera.Transform.Position = position;
        var shown = Shown(camera, boxes);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        const float px = 0.5f;
        // Half a pixel of slack on each side absorbs rounding. On this screen the narrower band
        // runs from 54 to 486 in X and from 292.5 to 1053 in Y.
        Assert.True(shown.X >= band.X * w - px && shown.XMax <= band.XMax * w + px && shown.Y >= band.Y * h - px && shown.YMax <= band.YMax * h + px,
            $"{name}: the group shows at {shown}, outside the band {band} of {w}x{h}");
        // As near as the tighter direction allows: the group spans the band's height or its width.
        Assert.True(MathF.Abs(shown.Height - band.Height * h) < 1f || MathF.Abs(shown.Width - band.Width * w) < 1f,
            $"{name}: the group spans {shown.Width}x{shown.Height} of a band {band.Width * w}x{band.Height * h}");

        // Together with the check above this brackets the distance: too near fails there, too far
        // would still fit here.
        camera.Transform.Position = position + camera.Transform.Forward * 0.2f;
        var nearer = Shown(camera, boxes);
        Assert.False(nearer.X >= band.X * w && nearer.XMax <= band.XMax * w && nearer.Y >= band.Y * h && nearer.YMax <= band.YMax * h,
            $"{name}: still fits a step nearer, so the camera stood too far back");
    }

    [Fact]
    public void A_single_point_is_held_at_the_least_depth_centred_in_the_band()
    {
        using var world = MakeWorld();
        var camera = new GameObject(world, "camera").AddComponent<RenderCamera>();
        camera.FieldOfView = Fov;
        camera.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        var box = Box(2f, 1f, 3f, 0f, 0f, 0f);
        // A point has no extent that could set a distance, so the least depth of 4 decides.
        var position = CameraFraming.Fit(camera.Transform.Rotation, Fov, camera.Aspect, Band, [box], minDepth: 4f);
        camera.Transform.Position = position;
        var centre = camera.WorldToScreenPoint(box.Center);
        // Depth is measured along the view direction, not as straight distance: the band's centre
        // lies at 0.575 of the height, so the point is off the camera's axis.
        Assert.Equal(4f, Vector3.Dot(box.Center - position, camera.Transform.Forward), 0.001f);
        Assert.Equal((Band.X + Band.XMax) * 0.5f * camera.PixelWidth, centre.X, 1f);
        Assert.Equal((Band.Y + Band.YMax) * 0.5f * camera.PixelHeight, centre.Y, 1f);
    }

    // The screen rectangle round every corner of the boxes.
    private static RectangleF Shown(RenderCamera camera, Bounds[] boxes)
    {
        // Starting from the opposite extremes lets the first corner replace all four; at least one
        // box is expected.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var b in boxes)
        {
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose min or max per axis: i = 5 takes max X, min Y and max
                // Z.
                var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = camera.WorldToScreenPoint(p);
                // Checked before the corner is counted, as the projection of a point behind the
                // camera says nothing about where it shows.
                Assert.True(s.Z > 0f, "a corner behind the camera");
                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxY = MathF.Max(maxY, s.Y);
            }
        }
        return new RectangleF(minX, minY, maxX - minX, maxY - minY);
    }
}
