/*
 * Paints interface sprites from signed distance functions: each lambda gives a pixel's distance to
 * a shape's outline, negative inside, and the Raster colours what the shape covers. A drawing
 * method creates a Raster, fills shapes from back to front, so later fills cover earlier ones, and
 * ends with ToSprite. Between distances, Min joins shapes, Max with one negated subtracts it, and
 * taking a number off grows the outline. Coordinates are pixels with y growing downwards, so
 * angles run clockwise on screen. The private helpers return distances for those lambdas, except
 * RobotTorso, which paints on its caller's raster.
 */
namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;

/// <summary>
/// The menus' pictures, drawn in code at start-up: nine-sliced rounded panels and their soft
/// shadows, discs and rings, white glyphs for the buttons, and the coloured pictures of the vehicles
/// and talents the player earns. Each call draws a new sprite; the menu builder draws each once.
/// </summary>
public static class UiArt
{
    /// <summary>Corner radius of the rounded panels, in canvas units.</summary>
    public const float PANEL_RADIUS = 40f;

    /// <summary>How far a shadow sprite reaches past the panel it lies under, on every side.</summary>
    public const float SHADOW_REACH = 32f;

    /// <summary>
    /// Has to stay above twice the slice border of Panel, 2 * 48 = 96, so that a middle strip, now
    /// 32 pixels, is left to stretch.
    /// </summary>
    private const int PANEL_SIZE = 128;
    /// <summary>
    /// The glyph coordinates in Icon are literals laid out for 128, with the middle at 64; changing
    /// this number resizes the raster but does not scale the glyphs.
    /// </summary>
    private const int ICON_SIZE = 128;
    /// <summary>
    /// The vehicle, talent and balloon coordinates are literals for a 256 square with the middle at
    /// 128, so they do not follow a change here; the disc and the ring are computed from it and do.
    /// </summary>
    private const int PICTURE_SIZE = 256;

    /// <summary>
    /// Body is painted over a slightly larger or shifted BodyDark shape, which leaves a dark rim as
    /// shading.
    /// </summary>
    private static readonly Color Body = Color.FromHex("#2E8BFF");
    private static readonly Color BodyDark = Color.FromHex("#1F5FBF");
    private static readonly Color Teal = Color.FromHex("#2EC4B6");
    private static readonly Color TealDark = Color.FromHex("#1E8C82");
    private static readonly Color Ink = Color.FromHex("#1E2433");

    /// <summary>A white rounded rectangle, nine-sliced so it stretches to any size with round corners.</summary>
    public static Sprite Panel()
    {
        var r = new Raster(PANEL_SIZE, PANEL_SIZE);
        var c = new Vector2(PANEL_SIZE / 2f);
        // The half-size is 64 - 1 = 63, which keeps a one-pixel margin between the outline and the
        // raster's edge.
        r.Fill(p => Distance.Box(p, c, c - new Vector2(1f), PANEL_RADIUS), Color.White);
        // The border of 48 holds the whole 40-pixel corner plus 8 pixels of straight edge, so
        // stretching never touches the curve.
        float b = PANEL_RADIUS + 8f;
        return r.ToSprite("UiPanel", new Vector4(b, b, b, b));
    }

    /// <summary>The soft shadow of <see cref="Panel"/>: a blurred dark rounded rectangle reaching <see cref="SHADOW_REACH"/> past it.</summary>
    public static Sprite PanelShadow()
    {
        // 128 + 2 * 32 = 192, so the panel's own square sits in the middle with the shadow's reach
        // around it.
        int size = PANEL_SIZE + 2 * (int)SHADOW_REACH;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        // The box is drawn 4 pixels inside the panel's outline, half-size 60 against 64, which
        // leaves 96 - 60 = 36 pixels to the raster's edge for the 56-pixel falloff.
        r.Fill(p => Distance.Box(p, c, new Vector2(PANEL_SIZE / 2f - 4f), PANEL_RADIUS), new Color(0f, 0f, 0f, 0.3f), 2f * SHADOW_REACH - 8f);
        // The border of 80 is the panel's 48 plus the reach of 32. The stretching middle is
        // therefore 192 - 160 = 32 pixels, the same as the panel's, and the two sets of corners
        // stay aligned when the shadow is laid out 32 units larger on every side.
        float b = PANEL_RADIUS + SHADOW_REACH + 8f;
        return r.ToSprite("UiPanelShadow", new Vector4(b, b, b, b));
    }

    /// <summary>A white disc filling its square.</summary>
    public static Sprite Disc()
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        var c = new Vector2(PICTURE_SIZE / 2f);
        r.Fill(p => Distance.Circle(p, c, PICTURE_SIZE / 2f - 1f), Color.White);
        return r.ToSprite("UiDisc");
    }

    /// <summary>The soft shadow of <see cref="Disc"/>, drawn over a square one eighth larger on every side.</summary>
    public static Sprite DiscShadow()
    {
        // 256 + 64 = 320 puts 32 pixels, one eighth of the disc's square, on every side; whoever
        // lays out the shadow has to enlarge it by that share to line it up with the disc.
        int size = PICTURE_SIZE + PICTURE_SIZE / 4;
        var r = new Raster(size, size);
        var c = new Vector2(size / 2f);
        r.Fill(p => Distance.Circle(p, c, PICTURE_SIZE / 2f - 6f), new Color(0f, 0f, 0f, 0.3f), PICTURE_SIZE / 4f);
        return r.ToSprite("UiDiscShadow");
    }

    /// <summary>A white ring at the edge of its square, for radial timers.</summary>
    public static Sprite Ring(float thicknessFraction = 0.1f)
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        var c = new Vector2(PICTURE_SIZE / 2f);
        // The thickness is a fraction of the full picture width, not of the radius: the default
        // 0.1 gives 25.6 pixels.
        r.Fill(p => Distance.Ring(p, c, PICTURE_SIZE / 2f - 1f, PICTURE_SIZE * thicknessFraction), Color.White);
        return r.ToSprite("UiRing");
    }

    /// <summary>A white stadium with round ends, nine-sliced for bars of any length.</summary>
    public static Sprite Pill()
    {
        var r = new Raster(128, 64);
        // A segment from x = 32 to x = 96 with a half-width of 31 covers x 1 to 127 and y 1 to 63,
        // so its round caps form the two ends.
        r.Fill(p => Distance.Segment(p, new Vector2(32f), new Vector2(96f, 32f), 31f), Color.White);
        // Left and right borders of 32 leave 64 pixels to stretch in length. Top and bottom
        // borders use up all 64 pixels of height, so no middle strip is left to stretch
        // vertically.
        return r.ToSprite("UiPill", new Vector4(32f, 32f, 32f, 32f));
    }

    /// <summary>The white glyph of <paramref name="icon"/>, <see cref="ICON_SIZE"/> pixels square.</summary>
    public static Sprite Icon(UiIcon icon)
    {
        // The switch has no default, so a value without a case yields a sprite on which nothing
        // was drawn instead of an exception.
        var r = new Raster(ICON_SIZE, ICON_SIZE);
        var white = Color.White;
        switch (icon)
        {
            case UiIcon.Play:
                // The corners average to (64, 64), since (44 + 44 + 104) / 3 = 64, so the triangle
                // is balanced on the middle of the square although its box lies to the right. The
                // 2 taken off the distance rounds its corners.
                r.Fill(p => Distance.Polygon(p, [new(44f, 26f), new(44f, 102f), new(104f, 64f)]) - 2f, white);
                break;
            case UiIcon.Retry:
                // The arc runs from 300 degrees through 0 to 230, which leaves a 70-degree gap at
                // the top. The head sits at the arc's start and points counterclockwise, into that
                // gap.
                r.Fill(p => MathF.Min(
                    Distance.Arc(p, new Vector2(64f, 68f), 36f, 10f, 300f, 230f),
                    ArrowHead(p, new Vector2(64f, 68f), 36f, 300f, clockwise: false)), white);
                break;
            case UiIcon.Next:
                r.Fill(p => Arrow(p, mirror: false), white);
                break;
            case UiIcon.Back:
                r.Fill(p => Arrow(p, mirror: true), white);
                break;
            case UiIcon.Previous:
                // Forward uses the same points mirrored with x replaced by 128 - x: 78 becomes 50
                // and 40 becomes 88. Change both together to keep them a pair.
                r.Fill(p => Distance.Polyline(p, [new(78f, 24f), new(40f, 64f), new(78f, 104f)], 14f), white);
                break;
            case UiIcon.Forward:
                r.Fill(p => Distance.Polyline(p, [new(50f, 24f), new(88f, 64f), new(50f, 104f)], 14f), white);
                break;
            case UiIcon.Settings:
                r.Fill(Gear, white);
                break;
            case UiIcon.Talents:
                // The centre is 4 pixels below the middle because a five-pointed star reaches 54
                // up but only about 44 down; the shift evens out the space above and below.
                r.Fill(p => Star(p, new Vector2(64f, 68f), 54f, 24f) - 3f, white);
                break;
            case UiIcon.Balloon:
                r.Fill(p => BalloonShape(p, new Vector2(64f, 52f), 1f), white);
                break;
            case UiIcon.Special:
                r.Fill(p => Distance.Polygon(p, [new(76f, 8f), new(30f, 72f), new(60f, 72f), new(48f, 120f), new(98f, 50f), new(68f, 50f), new(84f, 8f)]) - 2f, white);
                break;
            case UiIcon.Switch:
                var c = new Vector2(64f);
                // Two 120-degree arcs lie half a turn apart, each with a head at its end pointing
                // clockwise into the 60-degree gap before the other.
                r.Fill(p => Distance.Union(
                    Distance.Arc(p, c, 38f, 9f, 200f, 320f),
                    ArrowHead(p, c, 38f, 320f, clockwise: true),
                    Distance.Arc(p, c, 38f, 9f, 20f, 140f),
                    ArrowHead(p, c, 38f, 140f, clockwise: true)), white);
                break;
            case UiIcon.Lock:
                // The shackle's half circle ends at x = 64 - 23 = 41 and 64 + 23 = 87, where two
                // legs carry it down to y = 70. The body's top edge is at 84 - 30 = 54, so the
                // legs end inside it and no seam shows.
                r.Fill(p => Distance.Union(
                    Distance.Box(p, new Vector2(64f, 84f), new Vector2(38f, 30f), 10f),
                    Distance.Arc(p, new Vector2(64f, 54f), 23f, 8f, 180f, 360f),
                    Distance.Segment(p, new Vector2(41f, 54f), new Vector2(41f, 70f), 8f),
                    Distance.Segment(p, new Vector2(87f, 54f), new Vector2(87f, 70f), 8f)), white);
                // The keyhole is removed after the fill, since a cut takes away only what is
                // already painted; the hole shows whatever lies behind the icon.
                r.Cut(p => MathF.Min(Distance.Circle(p, new Vector2(64f, 80f), 8f), Distance.Segment(p, new Vector2(64f, 80f), new Vector2(64f, 96f), 4f)));
                break;
            case UiIcon.Video:
                r.Fill(p => Distance.Box(p, new Vector2(64f), new Vector2(50f, 36f), 12f), white);
                r.Cut(p => Distance.Polygon(p, [new(54f, 46f), new(54f, 82f), new(84f, 64f)]));
                break;
            case UiIcon.Check:
                r.Fill(p => Distance.Polyline(p, [new(28f, 66f), new(54f, 92f), new(100f, 38f)], 13f), white);
                break;
        }
        return r.ToSprite("UiIcon" + icon);
    }

    /// <summary>The picture of <paramref name="type"/> with a robot riding it: the player's colours, on a clear square.</summary>
    public static Sprite VehiclePicture(VehicleType type)
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        switch (type)
        {
            case VehicleType.Drone:
                // The struts come before the hull so that their lower ends at y = 176 disappear
                // under it; the hull's top edge is at 184 - 22 = 162.
                r.Fill(p => MathF.Min(Distance.Segment(p, new(70f, 176f), new(62f, 152f), 6f), Distance.Segment(p, new(186f, 176f), new(194f, 152f), 6f)), Ink);
                r.Fill(p => MathF.Min(Distance.Ellipse(p, new(56f, 148f), new(46f, 9f)), Distance.Ellipse(p, new(200f, 148f), new(46f, 9f))), TealDark);
                r.Fill(p => Distance.Box(p, new(128f, 184f), new(78f, 22f), 20f), Teal);
                r.Fill(p => Distance.Box(p, new(128f, 204f), new(50f, 8f), 8f), Color.White.WithAlpha(0.9f));
                break;
            case VehicleType.Walker:
                // Legs first, then feet, then body: the feet cover the ankles at y = 234 and the
                // body, y 144 to 176, covers the hips at y = 164.
                r.Fill(p => MathF.Min(
                    Distance.Polyline(p, [new(100f, 164f), new(80f, 202f), new(96f, 234f)], 13f),
                    Distance.Polyline(p, [new(156f, 164f), new(176f, 202f), new(160f, 234f)], 13f)), TealDark);
                r.Fill(p => MathF.Min(Distance.Box(p, new(92f, 238f), new(26f, 10f), 8f), Distance.Box(p, new(164f, 238f), new(26f, 10f), 8f)), Ink);
                r.Fill(p => Distance.Box(p, new(128f, 160f), new(52f, 16f), 14f), Teal);
                break;
            case VehicleType.Spider:
                for (int i = 0; i < 3; i++)
                {
                    // From i = 0 to 2 the hips drop through 168, 182 and 196 and the knees through
                    // 138, 168 and 198, while the feet move inwards, on the left to x = 18, 28 and
                    // 38. The legs of a side therefore fan out instead of overlapping.
                    float y = 168f + 14f * i;
                    float reach = 96f - 10f * i;
                    // A for loop has one i for all its passes and the lambda reads it, so the legs
                    // come out right only while Fill evaluates the function before it returns.
                    r.Fill(p => MathF.Min(
                        Distance.Polyline(p, [new(128f - 30f, y), new(128f - reach, y - 30f + 16f * i), new(128f - reach - 14f, 238f)], 8f),
                        Distance.Polyline(p, [new(128f + 30f, y), new(128f + reach, y - 30f + 16f * i), new(128f + reach + 14f, 238f)], 8f)), TealDark);
                }
                r.Fill(p => Distance.Ellipse(p, new(128f, 180f), new(58f, 32f)), Teal);
                r.Fill(p => Distance.Ellipse(p, new(110f, 170f), new(18f, 8f)), Color.White.WithAlpha(0.7f));
                break;
            case VehicleType.Spinner:
                r.Fill(p => Distance.Segment(p, new(128f, 150f), new(128f, 196f), 12f), Ink);
                // Each blade is a triangle from a tip at x = 20 or 236 to a base on the shaft
                // line; the hub painted next hides where the bases meet.
                r.Fill(p => MathF.Min(
                    Distance.Polygon(p, [new(20f, 200f), new(128f, 186f), new(128f, 214f)]),
                    Distance.Polygon(p, [new(236f, 200f), new(128f, 186f), new(128f, 214f)])), TealDark);
                r.Fill(p => Distance.Ellipse(p, new(128f, 204f), new(70f, 22f)), Teal);
                r.Fill(p => Distance.Ellipse(p, new(128f, 198f), new(36f, 9f)), Color.White.WithAlpha(0.6f));
                break;
            default:
                r.Fill(p => Distance.Circle(p, new(128f, 188f), 58f), Teal);
                // Max keeps the overlap of ball and bar: the bar's half-width of 80 exceeds the
                // radius of 58, so the ball's outline trims the band's ends.
                r.Fill(p => MathF.Max(Distance.Circle(p, new(128f, 188f), 58f), Distance.Box(p, new(128f, 188f), new(80f, 10f), 0f)), TealDark);
                r.Fill(p => Distance.Ellipse(p, new(106f, 166f), new(16f, 10f)), Color.White.WithAlpha(0.7f));
                break;
        }
        // The robot is painted last, over the vehicle. The number is the y of its torso's bottom
        // edge, chosen per vehicle; the default ball gets the highest seat, 108, as its top
        // reaches up to 188 - 58 = 130.
        RobotTorso(r, type is VehicleType.Default ? 108f : type is VehicleType.Walker ? 118f : 122f);
        return r.ToSprite("UiVehicle" + type);
    }

    /// <summary>The badge of <paramref name="talent"/>: a white glyph on a disc of the talent's colour.</summary>
    public static Sprite TalentPicture(Talent talent)
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        var c = new Vector2(PICTURE_SIZE / 2f);
        var colour = TalentColour(talent);
        r.Fill(p => Distance.Circle(p, c, 124f), colour * new Color(0.72f, 0.72f, 0.72f));
        // The face is smaller and 6 pixels higher than the darker disc, so the rim is 124 - 112 -
        // 6 = 6 pixels at the top and 18 at the bottom, like a raised button. The face's middle is
        // therefore y = 122, which glyphs such as the hourglass and the die are centred on.
        r.Fill(p => Distance.Circle(p, c - new Vector2(0f, 6f), 112f), colour);
        var white = Color.White;
        switch (talent)
        {
            case Talent.Multiplier:
                r.Fill(p => MathF.Min(
                    Distance.Polyline(p, [new(84f, 128f), new(128f, 86f), new(172f, 128f)], 16f),
                    Distance.Polyline(p, [new(84f, 176f), new(128f, 134f), new(172f, 176f)], 16f)), white);
                break;
            case Talent.Backup:
                r.Fill(p => BalloonShape(p, new Vector2(116f, 112f), 1.25f), white);
                r.Fill(p => MathF.Min(Distance.Segment(p, new(176f, 150f), new(176f, 198f), 11f), Distance.Segment(p, new(152f, 174f), new(200f, 174f), 11f)), white);
                break;
            case Talent.SpeedBoost:
                r.Fill(p => MathF.Min(
                    Distance.Polyline(p, [new(80f, 84f), new(122f, 122f), new(80f, 160f)], 16f),
                    Distance.Polyline(p, [new(134f, 84f), new(176f, 122f), new(134f, 160f)], 16f)), white);
                break;
            case Talent.AttackBoost:
                // The blade lies on the line x + y = 256. The guard's midpoint (102, 154) is on
                // that line and the guard runs at right angles to it, and the grip and pommel
                // continue it, so move these points together.
                r.Fill(p => Distance.Union(
                    Distance.Segment(p, new(92f, 164f), new(176f, 80f), 12f),
                    Distance.Segment(p, new(78f, 130f), new(126f, 178f), 9f),
                    Distance.Segment(p, new(92f, 164f), new(72f, 184f), 9f),
                    Distance.Circle(p, new(68f, 188f), 11f)), white);
                break;
            case Talent.Slowdown:
                // The triangles meet in the single point (128, 122); growing each by 4 pixels
                // makes them overlap there and gives the hourglass a neck.
                r.Fill(p => MathF.Min(
                    Distance.Polygon(p, [new(84f, 70f), new(172f, 70f), new(128f, 122f)]) - 4f,
                    Distance.Polygon(p, [new(128f, 122f), new(172f, 174f), new(84f, 174f)]) - 4f), white);
                r.Fill(p => MathF.Min(Distance.Box(p, new(128f, 64f), new(52f, 8f), 6f), Distance.Box(p, new(128f, 180f), new(52f, 8f), 6f)), white);
                break;
            case Talent.LunarGravity:
                // The bite is subtracted inside the distance function, before painting, so the
                // badge's colour stays visible in it; a Cut would go through the disc as well.
                r.Fill(p => MathF.Max(Distance.Circle(p, new(126f, 122f), 62f), -Distance.Circle(p, new(156f, 100f), 52f)), white);
                break;
            case Talent.Random:
                r.Fill(p => Distance.Box(p, new(128f, 122f), new(62f, 62f), 18f), white);
                r.Cut(p => Distance.Union(
                    Distance.Circle(p, new(98f, 92f), 11f),
                    Distance.Circle(p, new(158f, 92f), 11f),
                    Distance.Circle(p, new(128f, 122f), 11f),
                    Distance.Circle(p, new(98f, 152f), 11f),
                    Distance.Circle(p, new(158f, 152f), 11f)));
                break;
            case Talent.Equalize:
                r.Fill(p => MathF.Min(Distance.Box(p, new(128f, 98f), new(60f, 15f), 10f), Distance.Box(p, new(128f, 148f), new(60f, 15f), 10f)), white);
                break;
            default:
                // The plain robot: a head with an antenna, eyes and a smile in the badge's own shade
                // (holes cut through it would show the white card behind and vanish).
                var face = colour * new Color(0.55f, 0.55f, 0.55f);
                r.Fill(p => Distance.Union(
                    Distance.Box(p, new(128f, 130f), new(60f, 46f), 20f),
                    Distance.Segment(p, new(128f, 84f), new(128f, 62f), 6f),
                    Distance.Circle(p, new(128f, 58f), 11f)), white);
                r.Fill(p => MathF.Min(Distance.Circle(p, new(106f, 120f), 12f), Distance.Circle(p, new(150f, 120f), 12f)), face);
                // From 30 to 150 degrees the arc passes through 90, which is downwards here, so
                // the mouth curves into a smile.
                r.Fill(p => Distance.Arc(p, new(128f, 140f), 20f, 5f, 30f, 150f), face);
                break;
        }
        return r.ToSprite("UiTalent" + talent);
    }

    /// <summary>The backdrop colour of a talent's badge.</summary>
    public static Color TalentColour(Talent talent) => talent switch
    {
        Talent.Multiplier => Color.FromHex("#FF9F1C"),
        Talent.Backup => Color.FromHex("#FF5C8A"),
        Talent.SpeedBoost => Color.FromHex("#16B5A8"),
        Talent.AttackBoost => Color.FromHex("#F0533A"),
        Talent.Slowdown => Color.FromHex("#7B61FF"),
        Talent.LunarGravity => Color.FromHex("#3D5A80"),
        Talent.Random => Color.FromHex("#F2B705"),
        Talent.Equalize => Color.FromHex("#2E8BFF"),
        _ => Color.FromHex("#8A94A8"),
    };

    /// <summary>The player's balloon for the HUD's balloon button: glossy blue, a highlight and its knot.</summary>
    public static Sprite BalloonPicture()
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        var c = new Vector2(128f, 108f);
        // The string goes first so that the knot, which spans y 180 to 204 at this scale, covers
        // its upper end at 196.
        r.Fill(p => Distance.Segment(p, new(128f, 196f), new(120f, 244f), 4f), Ink.WithAlpha(0.6f));
        r.Fill(p => BalloonShape(p, c, 2f), BodyDark);
        // A lighter copy, smaller and moved up and to the left, leaves about 9 pixels of the dark
        // shape showing at the right and 12 under the body, and next to nothing at the left and
        // top.
        r.Fill(p => BalloonShape(p, c - new Vector2(4f, 6f), 1.86f), Body);
        r.Fill(p => Distance.Ellipse(p, new(100f, 74f), new(16f, 26f)), Color.White.WithAlpha(0.75f));
        return r.ToSprite("UiBalloon");
    }

    /// <summary>The player's balloon at the moment it bursts: jagged shreds round a flash, the knot and string falling away.</summary>
    public static Sprite PoppedBalloonPicture()
    {
        var r = new Raster(PICTURE_SIZE, PICTURE_SIZE);
        var c = new Vector2(128f, 108f);
        Span<Vector2> burst = stackalloc Vector2[16];
        for (int i = 0; i < burst.Length; i++)
        {
            float a = i * MathF.PI * 2f / burst.Length;
            // Odd corners are the valleys at 46. Even ones are spikes: 96 - 14 = 82 when i is a
            // multiple of 4 (right, down, left, up) and 96 on the diagonals, so eight spikes
            // alternate in length.
            float radius = i % 2 == 0 ? 96f - 14f * (i % 4 == 0 ? 1 : 0) : 46f;
            burst[i] = c + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        // A lambda cannot capture a Span, so the corners are copied to an array for the two fills
        // below.
        var points = burst.ToArray();
        r.Fill(p => Distance.Polygon(p, points) - 3f, Color.FromHex("#FFD35C"));
        // Adding to the distance shrinks the shape: white stops 12 pixels inside the outline and
        // yellow went 3 outside it, which leaves a yellow border of about 15.
        r.Fill(p => Distance.Polygon(p, points) + 12f, Color.White);
        for (int i = 0; i < 5; i++)
        {
            // Five shreds stand 72 degrees apart on a circle of radius 70; the extra 0.3 radians,
            // about 17 degrees, turns the set so that none points straight up.
            float a = -MathF.PI / 2f + i * MathF.PI * 2f / 5f + 0.3f;
            var at = c + 70f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            r.Fill(p => Distance.Ellipse(p, at, new Vector2(17f, 10f)), BodyDark);
            r.Fill(p => Distance.Ellipse(p, at - new Vector2(2f, 2f), new Vector2(14f, 7f)), Body);
        }
        r.Fill(p => Distance.Polyline(p, [new(128f, 196f), new(134f, 216f), new(122f, 236f), new(128f, 252f)], 4f), Ink.WithAlpha(0.6f));
        r.Fill(p => Distance.Polygon(p, [new(128f, 186f), new(119f, 198f), new(137f, 198f)]), BodyDark);
        return r.ToSprite("UiBalloonPopped");
    }

    /// <summary>
    /// Paints the robot onto a raster that already holds its vehicle. The torso's centre is 40
    /// above baseY and its half-height is 40, so its bottom edge lies exactly on baseY, and the
    /// neck, painted first, runs on below it to meet the vehicle.
    /// </summary>
    private static void RobotTorso(Raster r, float baseY)
    {
        var centre = new Vector2(128f, baseY - 40f);
        r.Fill(p => Distance.Segment(p, new(128f, baseY - 4f), new(128f, baseY + 14f), 12f), Ink);
        r.Fill(p => Distance.Box(p, centre, new(50f, 40f), 20f), BodyDark);
        // The top edges coincide, as 4 + 36 = 40, while 8 pixels of the dark box stay visible at
        // the bottom and 4 at each side.
        r.Fill(p => Distance.Box(p, centre - new Vector2(0f, 4f), new(46f, 36f), 18f), Body);
        r.Fill(p => Distance.Box(p, centre - new Vector2(0f, 8f), new(32f, 14f), 12f), Ink);
        r.Fill(p => MathF.Min(Distance.Circle(p, centre + new Vector2(-13f, -8f), 6f), Distance.Circle(p, centre + new Vector2(13f, -8f), 6f)), Color.FromHex("#7FE3FF"));
        r.Fill(p => Distance.Segment(p, centre + new Vector2(0f, -40f), centre + new Vector2(0f, -60f), 4f), Ink);
        r.Fill(p => Distance.Circle(p, centre + new Vector2(0f, -62f), 9f), Color.FromHex("#FF5C8A"));
    }

    /// <summary>
    /// Mirroring flips the sampled point, not the strokes: a pixel at x = 26 is tested as x = 102,
    /// where the tip is, so the tip appears on the left.
    /// </summary>
    private static float Arrow(Vector2 p, bool mirror)
    {
        if (mirror)
            p = new Vector2(ICON_SIZE - p.X, p.Y);
        return Distance.Union(
            Distance.Segment(p, new(22f, 64f), new(98f, 64f), 12f),
            Distance.Segment(p, new(68f, 32f), new(102f, 64f), 12f),
            Distance.Segment(p, new(68f, 96f), new(102f, 64f), 12f));
    }

    /// <summary>
    /// A triangular head for the end of an arc, at the given angle on the circle. The tip lies 22
    /// pixels ahead along the tangent and the base 6 pixels behind, 20 to each side of the circle,
    /// so it overlaps the arc's end. At 0 degrees the radial is (1, 0) and the clockwise tangent
    /// (0, 1), which points down the screen.
    /// </summary>
    private static float ArrowHead(Vector2 p, Vector2 centre, float radius, float atDegrees, bool clockwise)
    {
        var radial = Distance.Direction(atDegrees);
        var tangent = clockwise ? new Vector2(-radial.Y, radial.X) : new Vector2(radial.Y, -radial.X);
        var end = centre + radius * radial;
        return Distance.Polygon(p, [end + tangent * 22f, end + radial * 20f - tangent * 6f, end - radial * 20f - tangent * 6f]) - 1.5f;
    }

    private static float Gear(Vector2 p)
    {
        var c = new Vector2(64f);
        float d = Distance.Circle(p, c, 36f);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var q = p - c;
            // Turns the point back by the tooth's angle, so that one upright tooth serves for all
            // eight. For k = 2 a pixel 42 to the right of the centre, q = (42, 0), becomes (0,
            // -42), the middle of the tooth.
            var rotated = new Vector2(q.X * MathF.Cos(a) + q.Y * MathF.Sin(a), -q.X * MathF.Sin(a) + q.Y * MathF.Cos(a));
            // The tooth spans 28 to 56 pixels from the centre: its foot is sunk 8 pixels into the
            // disc of radius 36, and it stands out by 20.
            d = MathF.Min(d, Distance.Box(rotated, new Vector2(0f, -42f), new Vector2(11f, 14f), 4f));
        }
        return MathF.Max(d, -Distance.Circle(p, c, 15f));
    }

    private static float Star(Vector2 p, Vector2 centre, float outer, float inner)
    {
        // This runs for each sampled pixel, so the corners are kept on the stack rather than
        // allocated.
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners follow every 36 degrees from straight up, even ones on the outer radius and
            // odd ones on the inner, which puts one of the five tips at the top.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float radius = i % 2 == 0 ? outer : inner;
            points[i] = centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return Distance.Polygon(p, points);
    }

    /// <summary>A balloon with its knot below, <paramref name="scale"/> times the glyph's size, centred on its body.</summary>
    private static float BalloonShape(Vector2 p, Vector2 centre, float scale)
    {
        float body = Distance.Ellipse(p, centre, new Vector2(34f, 40f) * scale);
        // The knot starts 36 * scale below the centre, inside the body's lower end at 40 * scale,
        // so the two join without a gap; it ends at 48 * scale. At scale 2 those distances are 72,
        // 80 and 96.
        var knotTop = centre + new Vector2(0f, 36f * scale);
        float knot = Distance.Polygon(p, [knotTop, knotTop + new Vector2(-9f, 12f) * scale, knotTop + new Vector2(9f, 12f) * scale]);
        return MathF.Min(body, knot);
    }
}
