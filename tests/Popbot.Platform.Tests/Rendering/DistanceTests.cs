/*
 * Checks the signed distance functions against values worked out by hand. Each row of Shapes holds
 * a label, a shape as a function of a point, the point's x and y, and the distance expected there;
 * the first theory evaluates the shape at that point. The second theory pins down which way
 * Distance.Direction turns, which the self-crossing star among the shapes is also built on.
 */
using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Tests.Rendering;

/// <summary>The shapes the pictures are made of: signed pixels from each outline, negative inside.</summary>
public class DistanceTests
{
    private static readonly Vector2 O = Vector2.Zero;

    /// <summary>
    /// The numbers follow from plain geometry. The box takes half-extents, so (6, 0) is 2 past a
    /// face at x = 4; its corner of radius 1 is centred on (3, 2), so (5, 4) gives 2√2 − 1. A
    /// segment's last argument is a half-width: (13, 4) is 5 from the end (10, 0), less 2 gives 3.
    /// An arc's thickness likewise counts to both sides of its radius.
    /// </summary>
    public static TheoryData<string, Func<Vector2, float>, float, float, float> Shapes => new()
    {
        { "circle, centre", p => Distance.Circle(p, new Vector2(10f), 4f), 10f, 10f, -4f },
        { "circle, edge", p => Distance.Circle(p, new Vector2(10f), 4f), 14f, 10f, 0f },
        { "circle, outside", p => Distance.Circle(p, new Vector2(10f), 4f), 10f, 17f, 3f },
        { "ellipse, centre: the shorter half-axis", p => Distance.Ellipse(p, O, new Vector2(4f, 2f)), 0f, 0f, -2f },
        { "ellipse, end of the long axis", p => Distance.Ellipse(p, O, new Vector2(4f, 2f)), -4f, 0f, 0f },
        // The ring's thickness lies inside its radius.
        { "ring, in the band", p => Distance.Ring(p, O, 10f, 2f), 9f, 0f, -1f },
        { "ring, in the hole", p => Distance.Ring(p, O, 10f, 2f), 0f, 0f, 8f },
        { "ring, outside", p => Distance.Ring(p, O, 10f, 2f), 0f, -12f, 2f },
        { "box, centre", p => Distance.Box(p, O, new Vector2(4f, 3f), 1f), 0f, 0f, -3f },
        { "box, beside", p => Distance.Box(p, O, new Vector2(4f, 3f), 1f), 6f, 0f, 2f },
        { "box, past a rounded corner", p => Distance.Box(p, O, new Vector2(4f, 3f), 1f), 5f, 4f, 2f * MathF.Sqrt(2f) - 1f },
        { "rectangle by its corners", p => Distance.Rectangle(p, new Vector2(2f), new Vector2(6f, 4f)), 8f, 3f, 2f },
        { "segment, beside", p => Distance.Segment(p, O, new Vector2(10f, 0f), 2f), 5f, 1f, -1f },
        { "segment, past its round end", p => Distance.Segment(p, O, new Vector2(10f, 0f), 2f), 13f, 4f, 3f },
        { "polyline, on its second segment", p => Distance.Polyline(p, [O, new(10f, 0f), new(10f, 10f)], 1f), 10f, 5f, -1f },
        { "polyline, between its segments", p => Distance.Polyline(p, [O, new(10f, 0f), new(10f, 10f)], 1f), 5f, 5f, 4f },
        { "polygon, inside", p => Distance.Polygon(p, [O, new(4f, 0f), new(4f, 4f), new(0f, 4f)]), 2f, 1f, -1f },
        { "polygon, outside", p => Distance.Polygon(p, [O, new(4f, 0f), new(4f, 4f), new(0f, 4f)]), 2f, -3f, 3f },
        // The pentagon in the middle of a five-pointed star drawn in one line lies inside it twice: outside.
        { "polygon, crossing itself counts even-odd", p => Distance.Polygon(p, Pentagram), 0f, 0f, 10f * MathF.Cos(MathF.PI * 0.4f) },
        // A quarter turn clockwise on screen, from the right to straight down.
        { "arc, at its middle", p => Distance.Arc(p, O, 10f, 2f, 0f, 90f), 7.0710678f, 7.0710678f, -2f },
        { "arc, past its end: round", p => Distance.Arc(p, O, 10f, 2f, 0f, 90f), 10f, -3f, 1f },
        { "arc, across the turn it leaves out", p => Distance.Arc(p, O, 10f, 1f, 0f, 90f), -10f, 0f, 10f * MathF.Sqrt(2f) - 1f },
        { "sector, in the band", p => Distance.Sector(p, O, 8f, 12f, 0f, 90f), 7f, 7f, 8f - 7f * MathF.Sqrt(2f) },
        { "sector, past its end: square", p => Distance.Sector(p, O, 8f, 12f, 0f, 90f), 10f, -3f, 3f },
        { "sector, inside near its end", p => Distance.Sector(p, O, 8f, 12f, 0f, 90f), 10f, 0.5f, -0.5f },
        { "union", p => Distance.Union(3f, p.X, 2f), -1f, 0f, -1f },
    };

    /// <summary>
    /// Steps of 144° visit every second corner of a regular pentagon, so the edges cross. Each edge
    /// is a chord of the circle of radius 10 and passes the centre at 10 · cos 72° ≈ 3.09, which is
    /// the positive distance its row expects.
    /// </summary>
    private static Vector2[] Pentagram => [.. Enumerable.Range(0, 5).Select(k => 10f * Distance.Direction(-90f + 144f * k))];

    /// <summary>
    /// The tolerance of 1e-4 absorbs float rounding in the roots and angles. The label takes no
    /// part in the check and only names the failing row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_distance_is_signed_pixels_from_the_outline(string where, Func<Vector2, float> shape, float x, float y, float expected) =>
        Assert.True(MathF.Abs(shape(new Vector2(x, y)) - expected) < 1e-4f, $"{where}: {shape(new Vector2(x, y))}, not {expected}");

    /// <summary>
    /// With y growing downwards, 90° must give (0, 1), straight down, and −90° must give (0, −1),
    /// straight up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    public void Angles_turn_clockwise_on_screen_from_the_right(float degrees, float x, float y)
    {
        var direction = Distance.Direction(degrees);

        // Compared to five decimals, because the cosine of a quarter turn in floats is a tiny
        // remainder and not exactly 0.
        Assert.Equal(x, direction.X, 5);
        Assert.Equal(y, direction.Y, 5);
    }
}
