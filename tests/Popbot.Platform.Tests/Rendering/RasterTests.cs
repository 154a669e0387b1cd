using System.Numerics;
using Popbot.Platform.Rendering;

namespace Popbot.Platform.Tests.Rendering;

/// <summary>
/// The canvas the game's pictures are painted on: how a colour lies over what is there, how much
/// of a pixel an edge covers, what the block and shape culling may never change, holes and masks,
/// and the bytes it hands over.
/// </summary>
public class RasterTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color HalfRed = new(1f, 0f, 0f, 0.5f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private static readonly Color HalfBlue = new(0f, 0f, 1f, 0.5f);

    public static TheoryData<string, Color, Color, Color> Blends => new()
    {
        { "opaque over opaque", Blue, Red, Red },
        { "half over opaque", Blue, HalfRed, new Color(0.5f, 0f, 0.5f, 1f) },
        // Straight colour: a translucent picture keeps its colour and only its alpha says how much.
        { "half over clear", Color.Clear, HalfRed, HalfRed },
        { "half over half", HalfBlue, HalfRed, new Color(2f / 3f, 0f, 1f / 3f, 0.75f) },
        { "clear over opaque", Blue, Color.Clear, Blue },
        { "clear over clear", Color.Clear, Color.Clear, Color.Clear },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_colour_lies_over_what_is_painted(string why, Color under, Color over, Color expected)
    {
        var painted = new Raster(1, 1, under).Fill(over)[0, 0];

        Assert.True(Near(expected, painted), $"{why}: {painted}");
    }

    // Alpha of white laid over a clear 8 × 1 strip by a shape whose edge is the line x = edge.
    public static TheoryData<string, float, float[]> Edges => new()
    {
        { "ramp", 2.25f, [1f, 1f, 0.25f, 0f, 0f, 0f, 0f, 0f] },
        { "ramp", 3.5f, [1f, 1f, 1f, 0.5f, 0f, 0f, 0f, 0f] },
        // Four pixels wide and eased: where the plain ramp would read 0.875 and 0.625 it reads more.
        { "soft", 4f, [1f, 1f, 0.95703125f, 0.68359375f, 0.31640625f, 0.04296875f, 0f, 0f] },
        { "sampled", 2.3f, [1f, 1f, 0.25f, 0f, 0f, 0f, 0f, 0f] },
        { "sampled", 5.7f, [1f, 1f, 1f, 1f, 1f, 0.75f, 0f, 0f] },
        // A sliver between the corner samples is taken as nothing.
        { "sampled", 2.1f, [1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void An_edge_covers_a_pixel_by_its_distance_or_its_samples(string edge, float at, float[] alphas)
    {
        var raster = new Raster(8, 1);
        Func<Vector2, float> shape = p => p.X - at;
        _ = edge switch
        {
            "ramp" => raster.Fill(shape, Color.White),
            "soft" => raster.Fill(shape, Color.White, softness: 4f),
            _ => raster.FillSampled(shape, Color.White),
        };

        Assert.Equal(alphas, Enumerable.Range(0, 8).Select(x => raster[x, 0].A));
    }

    public static TheoryData<string, int, int, string, Func<Vector2, float>[]> Pictures => new()
    {
        { "disc over the top-left corner", 37, 23, "ramp", [p => Distance.Circle(p, new Vector2(-2f, -3f), 9f)] },
        { "disc wholly outside", 37, 23, "ramp", [p => Distance.Circle(p, new Vector2(-40f, 10f), 5f)] },
        { "disc over all of it", 37, 23, "sampled", [p => Distance.Circle(p, new Vector2(18f, 11f), 100f)] },
        { "ring thinner than a pixel", 37, 23, "ramp", [p => Distance.Ring(p, new Vector2(18f, 11f), 10f, 0.6f)] },
        { "ring thinner than a pixel", 37, 23, "sampled", [p => Distance.Ring(p, new Vector2(18f, 11f), 10f, 0.6f)] },
        { "star over the right edge", 130, 9, "sampled", [p => Distance.Polygon(p, Star(new Vector2(126f, 4f), 9f))] },
        { "shadow over the bottom", 40, 40, "soft", [p => Distance.Box(p, new Vector2(20f, 36f), new Vector2(12f, 8f), 6f)] },
        {
            "scattered discs and one over an edge", 64, 48, "sampled",
            [
                p => Distance.Circle(p, new Vector2(5f, 5f), 2.5f),
                p => Distance.Circle(p, new Vector2(40f, 9f), 1.2f),
                p => Distance.Circle(p, new Vector2(20f, 40f), 6f),
                p => Distance.Circle(p, new Vector2(23f, 36f), 4f),
                p => Distance.Segment(p, new Vector2(50f, 30f), new Vector2(70f, 44f), 3f),
            ]
        },
        { "one-pixel canvas", 1, 1, "sampled", [p => Distance.Segment(p, new Vector2(-1f, 0.6f), new Vector2(2f, 0.6f), 0.2f)] },
    };

    // Every pixel comes out as the pixel alone says, whatever blocks, cells or shapes are passed over.
    [Theory]
    [MemberData(nameof(Pictures))]
    public void Culling_never_changes_a_pixel(string picture, int width, int height, string edge, Func<Vector2, float>[] shapes)
    {
        var raster = new Raster(width, height);
        Func<Vector2, float> union = p => shapes.Min(s => s(p));
        _ = (edge, shapes.Length) switch
        {
            ("ramp", _) => raster.Fill(union, Color.White),
            ("soft", _) => raster.Fill(union, Color.White, softness: 12f),
            (_, 1) => raster.FillSampled(shapes[0], Color.White),
            _ => raster.FillSampled(shapes, Color.White),
        };

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float expected = edge switch
                {
                    "ramp" => Ramp(union(new Vector2(x + 0.5f, y + 0.5f)), 1f),
                    "soft" => Ramp(union(new Vector2(x + 0.5f, y + 0.5f)), 12f),
                    _ => Sampled(union, x, y),
                };
                Assert.True(expected == raster[x, y].A, $"{picture}: pixel ({x}, {y}) has alpha {raster[x, y].A}, alone it gives {expected}");
            }
        }
    }

    public static TheoryData<string, Func<Vector2, Color>, Color> Fields => new()
    {
        // The left half of the pixel white, the right half clear: half the alpha, none of the darkening.
        { "white beside clear", p => p.X < 0.5f ? Color.White : Color.Clear, new Color(1f, 1f, 1f, 0.5f) },
        { "red beside blue", p => p.X < 0.5f ? Red : Blue, new Color(0.5f, 0f, 0.5f, 1f) },
        // Each point counts by its alpha: the opaque red half weighs twice the half-clear blue one.
        { "red above half blue", p => p.Y < 0.5f ? Red : HalfBlue, new Color(2f / 3f, 0f, 1f / 3f, 0.75f) },
        { "clear", _ => Color.Clear, Color.Clear },
    };

    // Over green, which none of the results shows: the field replaces what was painted.
    [Theory]
    [MemberData(nameof(Fields))]
    public void A_colour_field_paints_a_pixel_anew_from_its_points_weighted_by_alpha(string why, Func<Vector2, Color> field, Color expected)
    {
        var painted = new Raster(1, 1, Color.Green).Paint(field)[0, 0];

        Assert.True(Near(expected, painted), $"{why}: {painted}");
    }

    // The pictures painted from fields are what these points make them, to the bit.
    [Fact]
    public void A_colour_field_is_asked_at_a_quarter_and_three_quarters_of_each_pixel()
    {
        var asked = new List<Vector2>();
        new Raster(2, 1).Paint(p =>
        {
            asked.Add(p);
            return Color.White;
        });

        Vector2[] expected = [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(1.25f, 0.25f), new(1.75f, 0.25f), new(1.25f, 0.75f), new(1.75f, 0.75f)];
        Assert.Equal(expected, asked);
    }

    public static TheoryData<string, int, int, float> Holes => new()
    {
        // A red square with a disc of radius 12 about (20, 20) cut out of it, or kept alone.
        { "cut", 20, 20, 0f },
        { "cut", 1, 1, 1f },
        { "cut", 56, 56, 1f },
        { "cut", 29, 27, 0.5f + MathF.Sqrt(9.5f * 9.5f + 7.5f * 7.5f) - 12f },
        { "mask", 20, 20, 1f },
        { "mask", 1, 1, 0f },
        { "mask", 56, 56, 0f },
        // The mask's edge is sampled: 6 of the 16 samples of pixel (29, 27) lie in the disc.
        { "mask", 29, 27, 6f / 16f },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void Cuts_and_masks_lower_only_the_alpha(string how, int x, int y, float alpha)
    {
        var raster = new Raster(64, 64).Fill(Red);
        Func<Vector2, float> disc = p => Distance.Circle(p, new Vector2(20f), 12f);
        _ = how == "cut" ? raster.Cut(disc) : raster.Mask(disc);

        var pixel = raster[x, y];
        Assert.Equal(alpha, pixel.A, 5);
        Assert.Equal((1f, 0f, 0f), (pixel.R, pixel.G, pixel.B));
    }

    // The diagonal passes through samples of every pixel it crosses: each of them goes to one
    // triangle only, so the two sampled halves add up to the whole square without seam or overlap.
    [Fact]
    public void Polygons_sharing_an_edge_share_its_samples_out()
    {
        var lower = new Raster(8, 8).FillSampled(p => Distance.Polygon(p, [new(0f, 0f), new(8f, 0f), new(8f, 8f)]), Color.White);
        var upper = new Raster(8, 8).FillSampled(p => Distance.Polygon(p, [new(0f, 0f), new(8f, 8f), new(0f, 8f)]), Color.White);

        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
                Assert.True(lower[x, y].A + upper[x, y].A == 1f, $"pixel ({x}, {y}): {lower[x, y].A} + {upper[x, y].A}");
        }
        Assert.Equal(10f / 16f, lower[3, 3].A);
    }

    // Segment by segment, a translucent stroke is laid twice where two segments meet; one fill of
    // the polyline's distance lays it once all along.
    [Fact]
    public void A_stroke_lays_its_colour_segment_by_segment()
    {
        Vector2[] points = [new(2f, 8f), new(8f, 8f), new(14f, 8f)];
        var half = Color.White.WithAlpha(0.5f);
        var stroke = new Raster(16, 16).Stroke(points, 2f, half);
        var polyline = new Raster(16, 16).Fill(p => Distance.Polyline(p, points, 2f), half);

        Assert.Equal((0.5f, 0.75f, 0.5f), (stroke[3, 8].A, stroke[8, 8].A, stroke[12, 8].A));
        Assert.Equal((0.5f, 0.5f, 0.5f), (polyline[3, 8].A, polyline[8, 8].A, polyline[12, 8].A));
    }

    [Fact]
    public void The_picture_leaves_as_bytes_rounded_row_by_row_and_stays_as_it_was_taken()
    {
        var raster = new Raster(2, 2, new Color(0.2f, 0.5f, 1.5f, -0.2f));
        raster.FillPixels((x, y) => x == 1 && y == 0, Blue);

        var texture = raster.ToTexture("t", repeat: true);
        var sprite = raster.ToSprite("s", new Vector4(1f, 2f, 3f, 4f));
        raster.Fill(Red);

        Assert.Equal(new byte[] { 51, 128, 255, 0, 0, 0, 255, 255, 51, 128, 255, 0, 51, 128, 255, 0 }, texture.Pixels);
        Assert.Equal(("t", 2, 2, true), (texture.Name, texture.Width, texture.Height, texture.Repeat));
        Assert.Equal(texture.Pixels, sprite.Texture.Pixels);
        Assert.Equal(("s", new Vector4(1f, 2f, 3f, 4f), false), (sprite.Name, sprite.Border, sprite.Texture.Repeat));
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void A_canvas_has_pixels_to_paint(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Raster(width, height));

    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    public void Reading_past_the_canvas_is_an_error_not_a_neighbour(int x, int y) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Raster(4, 3)[x, y]);

    // What the painting calls document, pixel by pixel and with no culling.
    private static float Ramp(float distance, float soft)
    {
        float t = Math.Clamp(0.5f - distance / soft, 0f, 1f);
        return soft > 1f ? t * t * (3f - 2f * t) : t;
    }

    private static float Sampled(Func<Vector2, float> distance, int x, int y)
    {
        bool Inside(float sx, float sy) => distance(new Vector2(x + sx, y + sy)) <= 0f;
        bool a = Inside(0.125f, 0.125f), b = Inside(0.875f, 0.125f), c = Inside(0.125f, 0.875f), d = Inside(0.875f, 0.875f);
        if (a == b && b == c && c == d)
            return a ? 1f : 0f;
        int hits = 0;
        for (int sy = 0; sy < 4; sy++)
        {
            for (int sx = 0; sx < 4; sx++)
            {
                if (Inside((sx + 0.5f) / 4f, (sy + 0.5f) / 4f))
                    hits++;
            }
        }
        return hits / 16f;
    }

    private static Vector2[] Star(Vector2 centre, float radius) =>
        [.. Enumerable.Range(0, 10).Select(i => centre + (i % 2 == 0 ? radius : radius * 0.4f) * Distance.Direction(-90f + 36f * i))];

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 1e-6f && MathF.Abs(a.G - b.G) < 1e-6f && MathF.Abs(a.B - b.B) < 1e-6f && MathF.Abs(a.A - b.A) < 1e-6f;
}
