/*
 * Registers a template for each weapon number and level, and builds the weapon's model when a
 * template is given a world. Model makes the root with its script and kinematic body, then lets
 * one builder per weapon type add the parts through a Kit. The builder returns the centre and size
 * of the trigger box, and the Kit has meanwhile collected the grips, so collider and side skin can
 * only be filled in afterwards. Levels run from 1 to 3 in the public methods but from 0 to 2
 * inside the Kit, where they index the material arrays.
 */
namespace Popbot.Gameplay.Content;

using System.Globalization;
using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>
/// The weapon templates of the three families: "Weapons/" (level 1, numbers 0 to 10),
/// "WeaponsUpgrades/" (level 2) and "WeaponsUpgradesUpgrades/" (level 3), numbers 1 to 10 in both.
/// A weapon is modelled with its grip at the hand and its business end along its own +Y; the angle
/// it is held at (<see cref="WeaponScript.initAngle"/>) leans it forward, towards the opponent.
/// Each level is larger, brighter and carries more blades or spikes than the one before; every
/// template has a trigger collider on a kinematic body, so it follows the hand and only reports.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>Highest weapon number: the boss shield.</summary>
    public const int LAST_NUMBER = (int)WeaponType.BossShield;

    /// <summary>Overall size of each level's models: every level-up is visibly bigger.</summary>
    private static readonly float[] LevelScale = [1f, 1.2f, 1.4f];

    /// <summary>Registers every weapon template of every family in <paramref name="store"/>.</summary>
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // One set of looks is captured by every template registered here, so weapons of a level
        // share their materials instead of making new ones for each model.
        var looks = new WeaponLooks();
        // The order is the level order: the loop below reads entry level - 1.
        var families = new[]
        {
            WeaponAbilities.PATH_WEAPONS,
            WeaponAbilities.PATH_WEAPONS_UPGRADES,
            WeaponAbilities.PATH_WEAPONS_UPGRADES_UPGRADES,
        };
        // The key is the family's path followed directly by the number. Nothing is put between
        // them, so any separator has to come from the path constant.
        for (int level = 1; level <= WeaponLooks.LEVELS; level++)
        {
            // The bare hand has no upgrade: a level is earned by picking up the weapon a hand holds.
            for (int n = level == 1 ? 0 : 1; n <= LAST_NUMBER; n++)
                store.RegisterTemplate(families[level - 1] + Number(n), Build(n, level, looks));
        }
    }

    /// <summary>The template of weapon <paramref name="number"/> at <paramref name="level"/> (1 to 3).</summary>
    public static Template Build(int number, int level, WeaponLooks looks)
    {
        // The check fails at once, while the model itself is only made when the lambda runs. The
        // level is clamped because Model indexes arrays with it; the number is cast unchecked, and
        // one without a weapon type ends in the default arms, with the boss shield's shape, 1
        // health and no lean.
        ArgumentNullException.ThrowIfNull(looks);
        return new Template("Weapon" + Number(number), world => Model(world, (WeaponType)number, Math.Clamp(level, 1, 3), looks));
    }

    /// <summary>The overall size of a level's models (1 to 3).</summary>
    public static float LevelSize(int level) => LevelScale[Math.Clamp(level, 1, 3) - 1];

    /// <summary>Clashes a shield of this kind survives at <paramref name="level"/>; blades never lose health.</summary>
    public static int Health(WeaponType type, int level) => type switch
    {
        WeaponType.SimpleShield => 1 + level,
        WeaponType.RoundShield => 2 + level,
        WeaponType.BossShield => 6,
        _ => 1,
    };

    /// <summary>How the weapon is held: every blade leans forward, shields face the opponent.</summary>
    public static Vector3 HoldAngle(WeaponType type) => type switch
    {
        WeaponType.Default => Vector3.Zero,
        WeaponType.Sword => new Vector3(0f, 0f, -40f),
        WeaponType.Spear => new Vector3(0f, 0f, -55f),
        WeaponType.Katana => new Vector3(0f, 0f, -35f),
        // Raised higher than the blades: its bit is short, and only held up does its sweep reach a
        // balloon above the opponent's head.
        WeaponType.Driller => new Vector3(0f, 0f, -40f),
        WeaponType.Hookshot => new Vector3(0f, 0f, -80f),
        WeaponType.Boomerang => new Vector3(0f, 0f, -20f),
        WeaponType.Flail => new Vector3(0f, 0f, -30f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Here the level is still 1 to 3 and must be in that range already. The order matters from the
    /// Kit onwards: builder first, then collider, skin and sparkle, which use what it returned or
    /// collected.
    /// </summary>
    private static GameObject Model(World world, WeaponType type, int level, WeaponLooks looks)
    {
        var root = new GameObject(world, "Weapon" + Number((int)type));
        // The scale sits on the root, so builders work in unscaled units and the parts inherit it.
        // It comes on top of their own growth: a sword blade is 1.05 at level 1, and at level 3 it
        // is 1.29 × 1.4, about 1.81.
        root.Transform.LocalScale = new Vector3(LevelScale[level - 1]);
        var weapon = root.AddComponent<WeaponScript>();
        weapon.ID = (int)type;
        weapon.weaponType = type;
        // Health takes the level from 1 to 3: a simple shield gets 2, 3 or 4, a round one 3, 4 or
        // 5, and the boss shield 6 at each level.
        weapon.HP = Health(type, level);
        weapon.initAngle = HoldAngle(type);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // The Kit counts levels from 0; passing the level unshifted would give level 1 the second
        // material and run past the arrays at level 3.
        var kit = new Kit(world, root.Transform, level - 1, looks);
        // Each builder returns centre first and size second, in the root's own units. Both are
        // vectors, so swapping them would still compile.
        var (center, size) = type switch
        {
            WeaponType.Default => BareHand(kit),
            WeaponType.SimpleShield => SimpleShield(kit),
            WeaponType.Sword => Sword(kit),
            WeaponType.Spear => Spear(kit),
            WeaponType.Katana => Katana(kit),
            WeaponType.Driller => Driller(kit),
            WeaponType.RoundShield => RoundShield(kit),
            WeaponType.Hookshot => Hookshot(kit),
            WeaponType.Boomerang => Boomerang(kit),
            WeaponType.Flail => Flail(kit),
            _ => BossShield(kit),
        };
        var collider = root.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Center = center;
        collider.Size = size;
        var skin = root.AddComponent<SideSkin>();
        // The list is copied as it stands, so a grip added after this line would never take the
        // holder's colour.
        skin.renderers.AddRange(kit.Grips);
        // The bare hand is left out by type, because Build can be called for it at level 3 even
        // though Register never does so.
        if (level == 3 && type != WeaponType.Default)
            Sparkle(world, root.Transform, center, size);
        return root;
    }

    /// <summary>
    /// Nothing here depends on the level, so a bare hand built at a higher level differs only in
    /// the root's scale.
    /// </summary>
    private static (Vector3, Vector3) BareHand(Kit k)
    {
        k.Part("Fist", Ball, k.Looks.Glove, new Vector3(0f, 0.05f, 0f), new Vector3(0.32f, 0.3f, 0.3f));
        k.Part("Thumb", Ball, k.Looks.Glove, new Vector3(0.1f, 0.1f, 0.12f), new Vector3(0.13f));
        k.Grip("Cuff", Tube, new Vector3(0f, -0.14f, 0f), new Vector3(0.3f, 0.05f, 0.3f));
        return (new Vector3(0f, 0.05f, 0f), new Vector3(0.34f));
    }

    private static (Vector3, Vector3) SimpleShield(Kit k)
    {
        // A square shield standing in front of the fist, facing +X.
        k.Grip("Handle", Tube, Vector3.Zero, new Vector3(0.08f, 0.14f, 0.08f));
        k.Part("Face", Box, k.Face, new Vector3(0.15f, 0.25f, 0f), new Vector3(0.1f, 0.85f, 0.75f));
        k.Part("Band", Box, k.Trim, new Vector3(0.21f, 0.25f, 0f), new Vector3(0.04f, 0.12f, 0.78f));
        k.Part("Boss", Ball, k.Metal, new Vector3(0.22f, 0.25f, 0f), new Vector3(0.12f, 0.2f, 0.2f));
        if (k.Level >= 1)
        {
            // The face spans y from -0.175 to 0.675, so these two bars cover its lower and upper
            // edges; the upright pair below does the same at the sides.
            foreach (var (y, z) in new[] { (0.68f, 0f), (-0.18f, 0f) })
                k.Part("RimH", Box, k.Metal, new Vector3(0.16f, y, z), new Vector3(0.13f, 0.06f, 0.8f));
            foreach (float z in new[] { -0.39f, 0.39f })
                k.Part("RimV", Box, k.Metal, new Vector3(0.16f, 0.25f, z), new Vector3(0.13f, 0.9f, 0.06f));
            // The spike runs from x = 0.32 to 0.62 while the trigger box ends at 0.33, so it
            // changes the look and not the reach.
            k.Spike("Spike", new Vector3(0.32f, 0.25f, 0f), Vector3.UnitX, 0.3f, 0.14f);
        }
        if (k.Level >= 2)
        {
            foreach (float z in new[] { -0.28f, 0.28f })
                k.Spike("SideSpike", new Vector3(0.26f, 0.5f, z), Vector3.Normalize(new Vector3(1f, 0.4f, 0f)), 0.24f, 0.11f);
            k.Part("Gem", Ball, k.Glow, new Vector3(0.3f, 0.25f, 0f), new Vector3(0.09f));
        }
        // The box is the same at each level; the added rims and spikes do not enlarge it.
        return (new Vector3(0.18f, 0.25f, 0f), new Vector3(0.3f, 0.9f, 0.8f));
    }

    private static (Vector3, Vector3) Sword(Kit k)
    {
        // The blade is 1.05, 1.17 or 1.29 long. Its lower end stays at 0.13 above the hand, and
        // the tip, teeth and trigger box are measured from this length, so they move with it.
        float blade = 1.05f + 0.12f * k.Level;
        k.Grip("Grip", Tube, new Vector3(0f, -0.05f, 0f), new Vector3(0.08f, 0.14f, 0.08f));
        k.Part("Pommel", Ball, k.Trim, new Vector3(0f, -0.22f, 0f), new Vector3(0.11f));
        k.Part("Guard", Box, k.Trim, new Vector3(0f, 0.1f, 0f), new Vector3(0.12f, 0.07f, 0.44f + 0.08f * k.Level));
        k.Part("Blade", Box, k.Metal, new Vector3(0f, 0.13f + blade / 2f, 0f), new Vector3(0.05f, blade, 0.17f + 0.03f * k.Level));
        // Meshes scale about their centre, so the tip is raised by 0.09, half its height, to stand
        // exactly on the blade's end.
        k.Part("Tip", Point, k.Metal, new Vector3(0f, 0.13f + blade + 0.09f, 0f), new Vector3(0.05f, 0.18f, 0.17f + 0.03f * k.Level));
        if (k.Level >= 1)
        {
            foreach (float z in new[] { -1f, 1f })
                k.Spike("GuardSpike", new Vector3(0f, 0.12f, z * (0.24f + 0.04f * k.Level)), new Vector3(0f, 0.5f, z), 0.2f, 0.09f);
            // The glowing strip begins where the blade's +X face ends, at 0.025, so it is not
            // hidden inside the metal. It covers the blade from a tenth to seven tenths of its
            // length.
            k.Part("Fuller", Box, k.Glow, new Vector3(0.03f, 0.13f + blade * 0.4f, 0f), new Vector3(0.01f, blade * 0.6f, 0.05f));
        }
        if (k.Level >= 2)
        {
            // Saw teeth up the back edge and a gem in the guard.
            for (int i = 0; i < 4; i++)
                k.Spike("Tooth", new Vector3(0f, 0.35f + i * blade * 0.2f, -0.1f), Vector3.Normalize(new Vector3(0f, 0.6f, -1f)), 0.16f, 0.08f);
            k.Part("Gem", Ball, k.Glow, new Vector3(0.05f, 0.1f, 0f), new Vector3(0.1f));
        }
        // The box runs from 0.08 to 0.28 + blade, just above the guard to almost the tip, so the
        // grip itself does not count as a hit.
        return (new Vector3(0f, 0.13f + blade / 2f + 0.05f, 0f), new Vector3(0.2f, blade + 0.2f, 0.3f));
    }

    private static (Vector3, Vector3) Spear(Kit k)
    {
        float shaft = 1.7f + 0.1f * k.Level;
        // A Tube takes half its length as its Y scale, where Box and Point take the full length.
        // The shaft thus runs from 0.45 below the hand up to shaft - 0.45, where the head begins.
        k.Grip("Shaft", Tube, new Vector3(0f, shaft / 2f - 0.45f, 0f), new Vector3(0.07f, shaft / 2f, 0.07f));
        k.Part("Binding", Tube, k.Trim, new Vector3(0f, shaft - 0.5f, 0f), new Vector3(0.1f, 0.05f, 0.1f));
        k.Part("Head", Point, k.Metal, new Vector3(0f, shaft - 0.25f, 0f), new Vector3(0.16f + 0.03f * k.Level, 0.45f, 0.16f + 0.03f * k.Level));
        if (k.Level >= 1)
        {
            foreach (float z in new[] { -1f, 1f })
                k.Spike("Wing", new Vector3(0f, shaft - 0.42f, z * 0.1f), Vector3.Normalize(new Vector3(0f, 0.7f, z)), 0.26f, 0.1f);
        }
        if (k.Level >= 2)
        {
            // The prongs point along X and the wings of the level before along Z, so together they
            // form a cross around the head.
            foreach (float x in new[] { -1f, 1f })
                k.Spike("Prong", new Vector3(x * 0.1f, shaft - 0.42f, 0f), Vector3.Normalize(new Vector3(x, 0.7f, 0f)), 0.26f, 0.1f);
            k.Part("Core", Ball, k.Glow, new Vector3(0f, shaft - 0.4f, 0f), new Vector3(0.12f));
        }
        float top = shaft;
        // The box covers about 0.245 to 0.995 of the shaft's length. At level 1 that is from 0.42
        // to 1.69, so the part near the hand does not strike.
        return (new Vector3(0f, top * 0.62f, 0f), new Vector3(0.22f, top * 0.75f, 0.22f));
    }

    private static (Vector3, Vector3) Katana(Kit k)
    {
        float blade = 1.3f + 0.12f * k.Level;
        k.Grip("Grip", Tube, new Vector3(0f, -0.08f, 0f), new Vector3(0.07f, 0.18f, 0.07f));
        k.Part("Tsuba", Tube, k.Trim, new Vector3(0f, 0.12f, 0f), new Vector3(0.26f + 0.05f * k.Level, 0.025f, 0.26f + 0.05f * k.Level));
        // Two segments with a slight bend make the curve of the blade.
        k.Part("BladeLow", Box, k.Metal, new Vector3(0f, 0.14f + blade * 0.27f, 0f), new Vector3(0.035f, blade * 0.55f, 0.11f));
        // The lower piece ends at 0.545 of the blade and this one starts at 0.5, and the overlap
        // hides the joint. The turn of -6 degrees leans its top towards -Z, away from the cutting
        // edge.
        k.Part("BladeHigh", Box, k.Metal, new Vector3(0f, 0.14f + blade * 0.74f, -0.03f), new Vector3(0.035f, blade * 0.48f, 0.1f), new Vector3(-6f, 0f, 0f));
        // The strip lies on the front of the lower segment, whose half depth is 0.055; the level 3
        // aura puts a second one along the back.
        k.Part("Edge", Box, k.Glow, new Vector3(0f, 0.14f + blade * 0.5f, 0.055f), new Vector3(0.02f, blade * 0.9f, 0.015f));
        if (k.Level >= 1)
            k.Part("Tassel", Ball, k.Trim, new Vector3(0f, -0.3f, 0.05f), new Vector3(0.08f, 0.16f, 0.08f));
        if (k.Level >= 2)
        {
            k.Part("Aura", Box, k.Glow, new Vector3(0f, 0.14f + blade * 0.5f, -0.06f), new Vector3(0.02f, blade * 0.85f, 0.015f));
            foreach (float z in new[] { -1f, 1f })
                k.Spike("TsubaSpike", new Vector3(0f, 0.12f, z * 0.17f), new Vector3(0f, 0.3f, z), 0.18f, 0.07f);
        }
        // The box reaches 0.05 past either end of the blade and leaves out the grip.
        return (new Vector3(0f, 0.14f + blade / 2f, 0f), new Vector3(0.16f, blade + 0.1f, 0.22f));
    }

    private static (Vector3, Vector3) Driller(Kit k)
    {
        float length = 1.2f + 0.12f * k.Level;
        float width = 0.36f + 0.06f * k.Level;
        k.Grip("Motor", Tube, new Vector3(0f, 0f, 0f), new Vector3(width * 0.8f, 0.12f, width * 0.8f));
        k.Part("Collar", Tube, k.Trim, new Vector3(0f, 0.14f, 0f), new Vector3(width * 0.95f, 0.04f, width * 0.95f));
        k.Part("Bit", Point, k.Metal, new Vector3(0f, 0.16f + length / 2f, 0f), new Vector3(width, length, width));
        // Each level adds a ridge, giving 2, 3 or 4.
        int ridges = 2 + k.Level;
        for (int i = 0; i < ridges; i++)
        {
            // The fraction of the bit's height at which the ridge sits. Dividing by one more than
            // the count keeps the last ridge clear of the point: two ridges sit at 0.167 and 0.5,
            // four end at 0.7.
            float t = (i + 0.5f) / (ridges + 1);
            // The cone narrows evenly, so its width at t is width × (1 - t); the extra 5 percent
            // lets the ring stand out of the metal. At level 1 and t = 0.5 that is 0.36 × 0.5 ×
            // 1.05 = 0.189.
            float r = width * (1f - t) * 1.05f;
            k.Part("Ridge", Ring, i % 2 == 0 ? k.Trim : k.Metal, new Vector3(0f, 0.16f + t * length, 0f), new Vector3(r, r * 0.6f, r), new Vector3(0f, 0f, 8f));
        }
        if (k.Level >= 2)
            k.Part("Tip", Ball, k.Glow, new Vector3(0f, 0.16f + length, 0f), new Vector3(0.08f));
        // The box is as wide as the bit's base along its whole length, so near the point it
        // reaches further sideways than the metal does.
        return (new Vector3(0f, 0.16f + length / 2f, 0f), new Vector3(width, length + 0.1f, width));
    }

    private static (Vector3, Vector3) RoundShield(Kit k)
    {
        float d = 0.85f + 0.07f * k.Level;
        // Tube and Ring have their axis along Y; a quarter turn about Z lays it along X, so the
        // disc faces the opponent.
        var facing = new Vector3(0f, 0f, 90f);
        k.Grip("Handle", Tube, Vector3.Zero, new Vector3(0.08f, 0.14f, 0.08f));
        k.Part("Face", Tube, k.Face, new Vector3(0.15f, 0.25f, 0f), new Vector3(d, 0.05f, d), facing);
        k.Part("Rim", Ring, k.Trim, new Vector3(0.16f, 0.25f, 0f), new Vector3(d * 1.04f, 0.8f, d * 1.04f), facing);
        k.Part("Boss", Ball, k.Metal, new Vector3(0.21f, 0.25f, 0f), new Vector3(0.14f, 0.3f, 0.3f));
        if (k.Level >= 1)
        {
            for (int i = 0; i < 4; i++)
            {
                // Starting at 45 degrees puts the studs between the vertical and horizontal axes,
                // at 0.32 of the diameter from the centre and thus inside the rim.
                float a = i * MathF.PI / 2f + MathF.PI / 4f;
                k.Part("Stud", Ball, k.Trim, new Vector3(0.2f, 0.25f + MathF.Sin(a) * d * 0.32f, MathF.Cos(a) * d * 0.32f), new Vector3(0.1f));
            }
            k.Spike("Spike", new Vector3(0.3f, 0.25f, 0f), Vector3.UnitX, 0.3f, 0.14f);
        }
        if (k.Level >= 2)
        {
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.PI / 3f;
                // The spikes point outwards every 60 degrees, and the constant 0.3 in X leans them
                // a little towards the opponent. The vector is longer than 1, so it is normalised
                // before use.
                var dir = new Vector3(0.3f, MathF.Sin(a), MathF.Cos(a));
                k.Spike("RimSpike", new Vector3(0.16f, 0.25f + MathF.Sin(a) * d * 0.5f, MathF.Cos(a) * d * 0.5f), Vector3.Normalize(dir), 0.2f, 0.09f);
            }
            k.Part("Gem", Ball, k.Glow, new Vector3(0.3f, 0.25f, 0f), new Vector3(0.1f));
        }
        // The box follows the diameter but not the rim spikes, which stick out of it.
        return (new Vector3(0.18f, 0.25f, 0f), new Vector3(0.3f, d, d));
    }

    private static (Vector3, Vector3) Hookshot(Kit k)
    {
        float barrel = 0.55f + 0.08f * k.Level;
        k.Grip("Stock", Box, new Vector3(0f, -0.05f, 0f), new Vector3(0.12f, 0.22f, 0.1f));
        k.Part("Barrel", Tube, k.Metal, new Vector3(0f, barrel / 2f, 0f), new Vector3(0.13f, barrel / 2f, 0.13f));
        k.Part("Muzzle", Ring, k.Trim, new Vector3(0f, barrel, 0f), new Vector3(0.2f, 0.6f, 0.2f));
        // Three, four or five claws, always spread evenly because the angle is divided by their
        // count.
        int claws = 3 + k.Level;
        for (int i = 0; i < claws; i++)
        {
            float a = i * 2f * MathF.PI / claws;
            // The Y part of 1.2 against 1 outwards opens each claw about 40 degrees from the
            // barrel's line. Less Y would open them wider.
            k.Spike("Claw", new Vector3(MathF.Cos(a) * 0.06f, barrel + 0.05f, MathF.Sin(a) * 0.06f), Vector3.Normalize(new Vector3(MathF.Cos(a), 1.2f, MathF.Sin(a))), 0.2f, 0.06f);
        }
        // The box runs from 0.075 below the hand to 0.275 past the muzzle, which takes in the
        // claws.
        return (new Vector3(0f, barrel / 2f + 0.1f, 0f), new Vector3(0.3f, barrel + 0.35f, 0.3f));
    }

    private static (Vector3, Vector3) Boomerang(Kit k)
    {
        float arm = 0.55f + 0.08f * k.Level;
        k.Grip("Grip", Ball, Vector3.Zero, new Vector3(0.12f));
        // The wings lean 25 degrees to either side. Their offsets are chosen so that the inner
        // ends meet at the hand and the outer ends lie near 0.9 of the arm up and 0.41 sideways,
        // where the barbs are put; a new angle needs new offsets.
        k.Part("WingA", Box, k.Face, new Vector3(0f, arm * 0.45f, arm * 0.2f), new Vector3(0.05f, arm, 0.16f), new Vector3(25f, 0f, 0f));
        k.Part("WingB", Box, k.Face, new Vector3(0f, arm * 0.45f, -arm * 0.2f), new Vector3(0.05f, arm, 0.16f), new Vector3(-25f, 0f, 0f));
        k.Part("Stripe", Box, k.Trim, new Vector3(0.03f, arm * 0.45f, 0f), new Vector3(0.02f, arm * 0.5f, 0.1f));
        if (k.Level >= 1)
        {
            foreach (float z in new[] { -1f, 1f })
                k.Spike("Barb", new Vector3(0f, arm * 0.9f, z * arm * 0.42f), Vector3.Normalize(new Vector3(0f, 1f, z * 0.5f)), 0.15f, 0.07f);
        }
        return (new Vector3(0f, arm * 0.45f, 0f), new Vector3(0.15f, arm, arm * 0.9f));
    }

    private static (Vector3, Vector3) Flail(Kit k)
    {
        float chain = 0.45f + 0.06f * k.Level;
        float ball = 0.32f + 0.06f * k.Level;
        k.Grip("Handle", Tube, new Vector3(0f, 0f, 0f), new Vector3(0.08f, 0.2f, 0.08f));
        // Four links share the chain's length, and every second one is turned a quarter about X,
        // so neighbours cross like a real chain.
        for (int i = 0; i < 4; i++)
            k.Part("Link", Ring, k.Metal, new Vector3(0f, 0.22f + i * chain / 4f, 0f), new Vector3(0.1f, 0.6f, 0.1f), new Vector3(i % 2 == 0 ? 90f : 0f, 0f, 0f));
        // Half the ball is added so that its underside, not its centre, sits at the end of the
        // chain: at level 1, 0.25 + 0.45 + 0.16 = 0.86.
        var centre = new Vector3(0f, 0.25f + chain + ball / 2f, 0f);
        k.Part("Ball", Ball, k.Metal, centre, new Vector3(ball));
        int spikes = 6 + 2 * k.Level;
        for (int i = 0; i < spikes; i++)
        {
            // Spikes spread over the ball on a golden-angle spiral.
            float y = 1f - 2f * (i + 0.5f) / spikes;
            // The height y falls in equal steps and stays inside -1 to 1, so the root is real. For
            // six spikes the first has y = 0.833 and r = 0.553; r and y together make dir a unit
            // vector.
            float r = MathF.Sqrt(1f - y * y);
            float a = i * 2.39996f;
            var dir = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
            // The base lies at 0.45 of the ball's diameter from the centre, a little under its
            // surface at 0.5, so no gap shows.
            k.Spike("BallSpike", centre + dir * ball * 0.45f, dir, 0.14f, 0.08f);
        }
        // The cube surrounds the ball alone: chain and handle do not strike.
        return (centre, new Vector3(ball + 0.15f));
    }

    /// <summary>
    /// The shape is the same at each level; only the trim and the root's scale change.
    /// </summary>
    private static (Vector3, Vector3) BossShield(Kit k)
    {
        // A tower shield of dark iron with a glaring face, too big for any fighter's hand.
        k.Grip("Handle", Tube, Vector3.Zero, new Vector3(0.1f, 0.2f, 0.1f));
        k.Part("Face", Box, k.Looks.Iron, new Vector3(0.2f, 0.4f, 0f), new Vector3(0.16f, 1.9f, 1.35f));
        foreach (float z in new[] { -0.7f, 0.7f })
            k.Part("Rim", Box, k.Trim, new Vector3(0.22f, 0.4f, z), new Vector3(0.2f, 1.95f, 0.08f));
        // The face reaches from -0.55 to 1.35 in Y, so these bars close the frame at its lower and
        // upper edges as the upright ones do at the sides.
        foreach (float y in new[] { -0.57f, 1.37f })
            k.Part("Rim", Box, k.Trim, new Vector3(0.22f, y, 0f), new Vector3(0.2f, 0.08f, 1.45f));
        foreach (float z in new[] { -0.3f, 0.3f })
            k.Part("Eye", Ball, k.Looks.Menace, new Vector3(0.3f, 0.8f, z), new Vector3(0.08f, 0.16f, 0.26f));
        for (int i = 0; i < 5; i++)
            k.Spike("Tooth", new Vector3(0.3f, 0.15f, -0.4f + i * 0.2f), Vector3.Normalize(new Vector3(1f, 0.3f, 0f)), 0.22f, 0.1f);
        // The box follows the outside of the rim, leaving the eyes inside and most of each tooth
        // in front.
        return (new Vector3(0.22f, 0.4f, 0f), new Vector3(0.4f, 1.95f, 1.45f));
    }

    /// <summary>Gold glints drifting off a level-3 weapon.</summary>
    private static void Sparkle(World world, Transform root, Vector3 center, Vector3 size)
    {
        // As a child of the root, the emitter moves with the weapon and goes wherever its trigger
        // box is.
        var go = new GameObject(world, "Sparkle", root);
        go.Transform.LocalPosition = center;
        var ps = go.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        // A little under half the box's longest side, so the glints cover the weapon from end to
        // end. A level 3 sword has 1.49 × 0.45 = 0.67; being a sphere, it also lets glints start
        // beside a thin blade.
        ps.ShapeRadius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.45f;
        ps.RateOverTime = 10f;
        ps.StartLifetime = new FloatRange(0.35f, 0.6f);
        ps.StartSpeed = new FloatRange(0.1f, 0.4f);
        ps.StartSize = new FloatRange(0.08f, 0.16f);
        ps.StartColor = Color.FromHex("#FFF1A8");
        ps.ColorOverLifetime = Gradient.FadeOut(Color.White);
        ps.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        // In world space, glints already emitted stay behind when the weapon swings, instead of
        // turning with it.
        ps.SimulationSpace = SimulationSpace.World;
        ps.Additive = true;
        // Ten glints a second that live at most 0.6 seconds make about six at once, so this cap
        // leaves ample room; raising the rate or lifetime a lot would meet it.
        ps.MaxParticles = 24;
    }

    /// <summary>
    /// The number becomes part of a template's key, so it must be written the same way whatever the
    /// machine's language settings.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>What a model builder works with: the weapon's root, its level and the level's materials.</summary>
    private sealed class Kit(World world, Transform root, int level, WeaponLooks looks)
    {
        public World World { get; } = world;

        public Transform Root { get; } = root;

        /// <summary>0 for level 1, up to 2 for level 3.</summary>
        public int Level { get; } = level;

        public WeaponLooks Looks { get; } = looks;

        /// <summary>
        /// Like the three below, this picks the entry for the weapon's level at each call, so
        /// builders need no level test to get the right material. A level outside 0 to 2 would
        /// throw.
        /// </summary>
        public Material Metal => Looks.Metal[Level];

        public Material Trim => Looks.Trim[Level];

        public Material Face => Looks.Face[Level];

        public Material Glow => Looks.Glow[Level];

        /// <summary>The renderers that take the holder's side colour.</summary>
        public List<MeshRenderer> Grips { get; } = new();

        /// <summary>
        /// Parts are direct children of the root, so positions are measured from the hand and a
        /// part never inherits another part's turn or scale.
        /// </summary>
        public MeshRenderer Part(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null) =>
            ModelParts.Part(World, name, Root, mesh, material, position, scale, euler);

        /// <summary>
        /// Works as Part does, but with the shared grip material, and remembers the renderer so
        /// that Model can pass it to the side skin. A handle added through Part would not take the
        /// side's colour.
        /// </summary>
        public void Grip(string name, Mesh mesh, Vector3 position, Vector3 scale) =>
            Grips.Add(Part(name, mesh, Looks.Grip, position, scale));

        /// <summary>A cone of <paramref name="length"/> whose base sits at <paramref name="at"/> and whose point aims along <paramref name="direction"/>.</summary>
        public void Spike(string name, Vector3 at, Vector3 direction, float length, float width)
        {
            // The cone is centred half its length along the direction, so direction should be a
            // unit vector for the base to sit at the given point: (0, 0.5, 1) is 1.118 long and
            // moves a 0.2 cone 0.112 instead of 0.1.
            var r = Part(name, Point, Metal, at + direction * (length / 2f), new Vector3(width, length, width));
            // The mesh points along +Y, and this turns it to the direction, which is normalised
            // here whatever its length. A zero vector has no direction and would give a rotation
            // of NaN.
            r.Transform.LocalRotation = FromTo(Vector3.UnitY, Vector3.Normalize(direction));
        }
    }
}
