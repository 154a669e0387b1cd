/*
 * Checks the polygons that cut an image to its fill amount, in the rectangle's 0–1 space. Most
 * tests call FillGeometry.Compute directly and compare either the corner points, written out as
 * text by Describe, or the area and bounds. One goes through Image to check that the amount is
 * clamped and that only the Filled type is cut.
 */
using System.Numerics;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Tests.Ui;

public class FillGeometryTests
{
    // Expected polygons as "x,y x,y …" in the rectangle's 0–1 space, (0, 0) bottom-left.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0f, "")]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, "0,0 0.25,0 0.25,1 0,1")]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, "0,0 0.5,0 0.5,1 0,1")]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, "0.75,0 1,0 1,1 0.75,1")]
    [InlineData(FillMethod.Horizontal, 0, 1f, "0,0 1,0 1,1 0,1")]
    [InlineData(FillMethod.Vertical, 0, 0f, "")]
    [InlineData(FillMethod.Vertical, 0, 0.25f, "0,0 1,0 1,0.25 0,0.25")]
    [InlineData(FillMethod.Vertical, 1, 0.5f, "0,0.5 1,0.5 1,1 0,1")]
    [InlineData(FillMethod.Vertical, 1, 1f, "0,0 1,0 1,1 0,1")]
    [InlineData(FillMethod.Radial360, 0, 0f, "")]
    [InlineData(FillMethod.Radial360, 0, 0.25f, "0.5,0.5 0.5,0 0,0 0,0.5")]
    [InlineData(FillMethod.Radial360, 0, 0.5f, "0.5,0.5 0.5,0 0,0 0,1 0.5,1")]
    [InlineData(FillMethod.Radial360, 2, 0.25f, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(FillMethod.Radial360, 0, 1f, "0,0 1,0 1,1 0,1")]
    public void Clockwise_fills_draw_the_expected_polygon(FillMethod method, int origin, float amount, string expected)
    {
        // A radial fill starts at the middle of an edge, 0 being the bottom and 2 the top, and its
        // polygon begins at the centre. A clockwise quarter from origin 0 goes from (0.5, 0) round
        // the corner (0, 0) to (0, 0.5). A full fill is the plain rectangle without the centre
        // point.
        var poly = FillGeometry.Compute(method, origin, amount, clockwise: true);

        Assert.Equal(expected, Describe(poly));
    }

    /// <summary>
    /// Origins 1 and 3 start at the middle of the right and left edges. The points are listed along
    /// the sweep, so origin 0 now heads for (1, 0) instead of (0, 0).
    /// </summary>
    [Theory]
    [InlineData(0, "0.5,0.5 0.5,0 1,0 1,0.5")]
    [InlineData(1, "0.5,0.5 1,0.5 1,1 0.5,1")]
    [InlineData(3, "0.5,0.5 0,0.5 0,0 0.5,0")]
    public void Counter_clockwise_radial_quarter_turns_the_other_way(int origin, string expected) =>
        Assert.Equal(expected, Describe(FillGeometry.Compute(FillMethod.Radial360, origin, 0.25f, clockwise: false)));

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial360)]
    public void Drawn_area_grows_with_the_amount_and_matches_it_at_the_quarters(FillMethod method)
    {
        // Below any area, so the empty polygon at amount 0 passes the first comparison.
        float previous = -1f;
        for (int i = 0; i <= 40; i++)
        {
            float amount = i / 40f;
            var poly = FillGeometry.Compute(method, 0, amount, clockwise: true);
            Assert.True(poly.Area >= previous - 1e-5f, $"area shrank at {amount}");
            previous = poly.Area;
            // A radial fill matches its amount at the quarters but not everywhere between: a ray
            // turned 18° from the edge's middle, a share of 0.05, cuts off only about 0.041 of the
            // square. Straight fills match at each step.
            if (i % 10 == 0 || method != FillMethod.Radial360)
                Assert.Equal(amount, poly.Area, 4);
            var (min, max) = poly.Bounds;
            Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= 1f && max.Y <= 1f, "polygon leaves the rectangle");
        }
    }

    [Fact]
    public void Image_fill_amount_is_clamped_and_only_filled_images_are_cut()
    {
        var image = new Image { Type = ImageType.Simple, FillAmount = 0.25f, FillMethod = FillMethod.Horizontal };
        // A Simple image ignores its fill amount of 0.25 and covers the whole rectangle.
        Assert.Equal(1f, image.ComputeFill().Area, 5);

        image.Type = ImageType.Filled;
        Assert.Equal(0.25f, image.ComputeFill().Area, 5);

        // Clamping happens in the property itself, as the value read back shows, so the geometry
        // gets 1 for 3 and 0 for -1.
        image.FillAmount = 3f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        Assert.Equal(0, image.ComputeFill().Count);
    }

    /// <summary>
    /// Keeps the points in polygon order, so a different starting corner or direction fails the
    /// comparison. A polygon without points gives an empty string.
    /// </summary>
    private static string Describe(FillPolygon poly)
    {
        var parts = new string[poly.Count];
        for (int i = 0; i < poly.Count; i++)
            parts[i] = $"{Round(poly[i].X)},{Round(poly[i].Y)}";
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Four decimals hide float noise. The invariant culture keeps the decimal point a dot, as a
    /// comma would clash with the one between x and y.
    /// </summary>
    private static string Round(float v) => MathF.Round(v, 4).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
