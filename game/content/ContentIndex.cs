namespace Popbot.Game.Content;

using System.Globalization;
using Popbot.Game.Combat;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Game.Ui;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;

/// <summary>
/// What the game's content holds: how many level templates of each kind, where random draws start,
/// the ordered unlock lists, and the registration of every template and icon under its resource path.
/// </summary>
public sealed class ContentIndex
{
    /// <summary>Regular templates, registered as Maps/Map0 … and their MapsAB/ twins.</summary>
    public int numberMaps = 4;

    /// <summary>Boss templates, registered as MapsBoss/MapBoss0 … with an icon each.</summary>
    public int numberMapsBoss = 3;

    /// <summary>Lowest template drawn at random once the level number runs past the templates.</summary>
    public int ignoreFirstMapRandom = 1;

    /// <summary>Vehicles in the order the win screen earns them.</summary>
    public List<VehicleUnlock> unlockableVehicles = DefaultVehicles();

    /// <summary>Talents in the order the home screen earns them.</summary>
    public List<TalentUnlock> unlockableTalents = DefaultTalents();

    // Each boss first on Easy, then each on Normal, then the tall Hard totem.
    private static readonly (Boss.BossType Type, Difficulty Difficulty)[] Bosses =
    {
        (Boss.BossType.Totem, Difficulty.Easy),
        (Boss.BossType.Shield, Difficulty.Easy),
        (Boss.BossType.Spikes, Difficulty.Easy),
        (Boss.BossType.Totem, Difficulty.Normal),
        (Boss.BossType.Shield, Difficulty.Normal),
        (Boss.BossType.Spikes, Difficulty.Normal),
        (Boss.BossType.Totem, Difficulty.Hard),
    };

    /// <summary>Registers every template and icon in <paramref name="store"/>.</summary>
    public void Register(ResourceStore store)
    {
        for (int i = 0; i < numberMaps; i++)
        {
            store.RegisterTemplate(ResourcesManager.PATH_MAP + "Map" + Number(i), LevelBuilder.Regular(i));
            store.RegisterTemplate(ResourcesManager.PATH_MAPSAB + "Map" + Number(i), LevelBuilder.Regular(i));
        }
        for (int i = 0; i < numberMapsBoss; i++)
        {
            var (type, difficulty) = Bosses[i % Bosses.Length];
            var icon = BossArt.Icon(type, (int)difficulty, "BossIcon" + Number(i));
            store.Register(ResourcesManager.PATH_BOSSICON + Number(i), icon);
            store.RegisterTemplate(ResourcesManager.PATH_MAPSBOSS + "MapBoss" + Number(i), LevelBuilder.BossLevel(i, type, difficulty, icon));
        }
        WeaponTemplates.Register(store);
        store.Register(ResourcesManager.PATH_BOSSICON_RANDOM, ContentArt.Disc("BossIconRandom", new Color(0.6f, 0.6f, 0.65f)));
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
        foreach (var type in new[] { VehicleType.Drone, VehicleType.Walker, VehicleType.Spider, VehicleType.Spinner })
        {
            string name = type.ToString();
            list.Add(new VehicleUnlock
            {
                sprite = UiArt.VehiclePicture(type),
                unlockKey = "VEHICLE_" + name.ToUpperInvariant(),
                addAmout = 0.25f,
                skillName = name,
                skillDescription = VehicleDescription(type),
            });
        }
        return list;
    }

    private static List<TalentUnlock> DefaultTalents()
    {
        var list = new List<TalentUnlock>();
        for (var t = Talent.Multiplier; t <= Talent.Equalize; t++)
        {
            string name = t.ToString();
            list.Add(new TalentUnlock
            {
                sprite = UiArt.TalentPicture(t),
                unlockKey = "TALENT_" + name.ToUpperInvariant(),
                addAmout = 0.5f,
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
