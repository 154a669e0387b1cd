namespace Popbot.Gameplay.Content;

using Popbot.Gameplay.Fighters;

/// <summary>
/// The movement numbers of the five vehicles, and the sphere that carries every fighter.
///
/// How the numbers act: each physics step the drive adds MOVE_SPEED × (smoothed demand) to the
/// sphere's velocity per second, and the sphere's drag takes away DRAG × velocity per second, so a
/// fighter settles at about MOVE_SPEED ÷ DRAG along the track (a little less, since the ground's
/// friction turns some of the push into roll). Steering adds up to SIDEMOVE_SPEED × 0.6 sideways at
/// full deflection, only in frames in which the finger moves, and fades within a quarter second
/// when it stops; the same drag caps the sideways speed. GRAVITY is the only gravity a fighter
/// feels (the engine's own gravity is off for the sphere), so floats, rushes and lunar gravity
/// change exactly what they say; the drag acts on falls and jumps too (a fall tops out at
/// GRAVITY ÷ DRAG). JUMP_STRENGTH is an upward velocity change, two thirds of it in the arena.
///
/// The targets, for a portrait screen where the track is about as wide as the robot's stride:
/// a run of 40 to 60 units plus the arena should take about five seconds (top speed near 9 to
/// 11 units/s), and a lane change across the 6-unit track should take half a second at full
/// deflection but stay controllable with a small nudge, which asks for sideways top speeds of
/// 7 to 12 units/s.
/// </summary>
public static class FighterStats
{
    /// <summary>Mass of the sphere; forces are given as accelerations, so it only matters in pushes between bodies.</summary>
    public const float SPHERE_MASS = 1f;

    /// <summary>Radius of the sphere; its centre rests 1 unit above the floor, where the carry into the arena sets it down (1.04).</summary>
    public const float SPHERE_RADIUS = 1f;

    /// <summary>Linear drag per second: top speed is about drive ÷ 2.6, reached within about a second.</summary>
    public const float SPHERE_DRAG = 2.6f;

    /// <summary>Angular drag per second, so the roll the ground gives the sphere dies down when the drive stops.</summary>
    public const float SPHERE_ANGULAR_DRAG = 2f;

    /// <summary>
    /// The plain roller: the reference. Top speed about 9 units/s; full steering crosses the track
    /// in about 0.6 s; gravity 25 makes it drop off ledges briskly instead of drifting.
    /// </summary>
    public static VehicleStats Roller => new(moveSpeed: 30f, sideMoveSpeed: 60f, gravity: 25f, jumpStrength: 0f);

    /// <summary>
    /// The drone: a little quicker and the most eager sideways (it hovers, nothing grips the ground);
    /// lower gravity, so it hangs a moment off an edge. It alone rides the hover lanes.
    /// </summary>
    public static VehicleStats Drone => new(moveSpeed: 32f, sideMoveSpeed: 70f, gravity: 18f, jumpStrength: 0f);

    /// <summary>
    /// The walker: heavy legs, the slowest drive and steering, the heaviest gravity so its landing
    /// (which stuns) comes down hard. Against that gravity and the drag its jump of 17 rises about
    /// 2.6 units in the runner (over a fighter's height) and about 1.4 units in the arena, with
    /// under a second in the air, so the stun lands while the opponent is still close.
    /// </summary>
    public static VehicleStats Walker => new(moveSpeed: 26f, sideMoveSpeed: 50f, gravity: 28f, jumpStrength: 17f);

    /// <summary>The spider: scuttles sideways with the most precise lane changes; drive a touch below the roller.</summary>
    public static VehicleStats Spider => new(moveSpeed: 28f, sideMoveSpeed: 75f, gravity: 25f, jumpStrength: 0f);

    /// <summary>
    /// The spinner: the fastest drive (a top keeps its momentum) but the loosest steering (it drifts).
    /// Its rush multiplies the drive by four for 0.75 s.
    /// </summary>
    public static VehicleStats Spinner => new(moveSpeed: 34f, sideMoveSpeed: 45f, gravity: 25f, jumpStrength: 0f);

    /// <summary>The stats of <paramref name="type"/>.</summary>
    public static VehicleStats For(VehicleType type) => type switch
    {
        VehicleType.Drone => Drone,
        VehicleType.Walker => Walker,
        VehicleType.Spider => Spider,
        VehicleType.Spinner => Spinner,
        _ => Roller,
    };
}
