namespace Popbot.Gameplay.Content;

using System.Globalization;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Storage;

/// <summary>
/// What the game's content holds: how many level templates of each kind, where random draws start,
/// the ordered unlock lists, and the registration of every template and icon under its resource path.
/// </summary>
public sealed class ContentIndex
{
    /// <summary>Regular templates, Maps/Map0 … (a level file each, "Maps/MapN.json") and their MapsAB/ twins.</summary>
    public int numberMaps = 24;

    /// <summary>Boss templates, MapsBoss/MapBoss0 … with an icon each: the bosses ending the three rows of levels.</summary>
    public int numberMapsBoss = 3;

    /// <summary>
    /// Lowest template drawn at random once the level number runs past the templates: past the
    /// end, the five gentle opening levels are not drawn again.
    /// </summary>
    public int ignoreFirstMapRandom = 5;

    /// <summary>Vehicles in the order the win screen earns them.</summary>
    public List<VehicleUnlock> unlockableVehicles = DefaultVehicles();

    /// <summary>Talents in the order the home screen earns them.</summary>
    public List<TalentUnlock> unlockableTalents = DefaultTalents();

    /// <summary>
    /// Registers every template and icon in <paramref name="store"/>: each level template builds
    /// from its file, and each boss icon is drawn for the boss its boss file names.
    /// </summary>
    public void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        for (int i = 0; i < numberMaps; i++)
        {
            foreach (var folder in new[] { ResourcesManager.PATH_MAP, ResourcesManager.PATH_MAPSAB })
            {
                string path = folder + "Map" + Number(i);
                store.RegisterTemplate(path, LevelLibrary.Template(path));
            }
        }
        for (int i = 0; i < numberMapsBoss; i++)
        {
            string path = ResourcesManager.PATH_MAPSBOSS + "MapBoss" + Number(i);
            store.Register(ResourcesManager.PATH_BOSSICON + Number(i), BossIcon(store, path, "BossIcon" + Number(i)));
            store.RegisterTemplate(path, LevelLibrary.Template(path));
        }
        WeaponTemplates.Register(store);
        store.Register(ResourcesManager.PATH_BOSSICON_RANDOM, BossArt.RandomIcon("BossIconRandom"));
    }

    // The icon is drawn before any world builds the level, from the boss the file names; faults in
    // the file are left for the level's own reading to report, and an unreadable one gets a totem's.
    private static Sprite BossIcon(ResourceStore store, string path, string name)
    {
        var boss = JsonRecords.TryFromJson<LevelData>(store.Load<TextAsset>(path)?.Text, out var data) ? data.boss : null;
        var type = boss?.type is >= Boss.BossType.Totem and <= Boss.BossType.Spikes ? boss.type : Boss.BossType.Totem;
        var difficulty = boss?.difficulty is >= Difficulty.Easy and <= Difficulty.Hard ? boss.difficulty : Difficulty.Easy;
        return BossArt.Icon(type, (int)difficulty, name);
    }

    /// <summary>Copies the counts and lists onto the level catalogue.</summary>
    public void Apply(ResourcesManager catalogue)
    {
        catalogue.numberMaps = numberMaps;
        catalogue.numberMapsBoss = numberMapsBoss;
        catalogue.ignoreFirstMapRandom = ignoreFirstMapRandom;
        catalogue.unlockableVehicles = unlockableVehicles;
        catalogue.unlockableTalents = unlockableTalents;
    }

    private static List<VehicleUnlock> DefaultVehicles()
    {
        var list = new List<VehicleUnlock>();
        // Four wins for each of the first two, five for the last two: the four are earned over the
        // first eighteen wins, across the authored levels.
        var shares = new[] { 0.25f, 0.25f, 0.2f, 0.2f };
        var types = new[] { VehicleType.Drone, VehicleType.Walker, VehicleType.Spider, VehicleType.Spinner };
        for (int i = 0; i < types.Length; i++)
        {
            var type = types[i];
            string name = type.ToString();
            list.Add(new VehicleUnlock
            {
                sprite = UiArt.VehiclePicture(type),
                unlockKey = "VEHICLE_" + name.ToUpperInvariant(),
                addAmout = shares[i],
                skillName = name,
                skillDescription = VehicleDescription(type),
            });
        }
        return list;
    }

    private static List<TalentUnlock> DefaultTalents()
    {
        var list = new List<TalentUnlock>();
        // Two wins each for the first three, three for the next three, four for the last two: a
        // talent every few wins through the authored levels, the later ones a little further apart.
        var shares = new[] { 0.5f, 0.5f, 0.5f, 0.34f, 0.34f, 0.34f, 0.25f, 0.25f };
        for (var t = Talent.Multiplier; t <= Talent.Equalize; t++)
        {
            string name = t.ToString();
            list.Add(new TalentUnlock
            {
                sprite = UiArt.TalentPicture(t),
                unlockKey = "TALENT_" + name.ToUpperInvariant(),
                addAmout = shares[(int)t - 1],
                talentName = name,
                talentDescription = TalentDescription(t),
                talent = t,
            });
        }
        return list;
    }

    private static string VehicleDescription(VehicleType type) => type switch
    {
        VehicleType.Drone => "Hovers over the water",
        VehicleType.Walker => "Jumps and shatters the ground",
        VehicleType.Spider => "Four arms, four weapons",
        _ => "Spins up and rushes",
    };

    private static string TalentDescription(Talent talent) => talent switch
    {
        Talent.Multiplier => "Pickups count double",
        Talent.Backup => "One more balloon at the start",
        Talent.SpeedBoost => "Drive faster",
        Talent.AttackBoost => "Strike twice as fast",
        Talent.Slowdown => "The enemy slows down",
        Talent.LunarGravity => "Half the gravity",
        Talent.Random => "Random weapons in the arena",
        _ => "The enemy gets your weapons",
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
