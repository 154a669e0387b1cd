using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// A pastel colour set for a track: two lane tints that alternate across the floor, a darker edge,
/// and the arena's floor. The materials are made once per world by <see cref="LevelKit"/>.
/// </summary>
public sealed class TrackTheme
{
    // Peach, mint, lavender, butter, sky: light enough that the gold pickups and the robots stand out.
    private static readonly (string Name, string Lane, string Middle, string Edge, string Arena)[] Sets =
    {
        ("Peach", "#FBE1CC", "#FFF2E3", "#C98F6B", "#FDEBDD"),
        ("Mint", "#CDEFDD", "#ECFAF2", "#6FAF93", "#DDF5E8"),
        ("Lavender", "#E2D9F6", "#F3EFFC", "#9784C2", "#EAE4F9"),
        ("Butter", "#FCEDBE", "#FFF8E2", "#C9A74F", "#FDF2CF"),
        ("Sky", "#C6E0F6", "#E7F2FD", "#7EA6C9", "#DDEEFA"),
    };

    private TrackTheme(int index)
    {
        var set = Sets[index];
        Name = set.Name;
        Lane = new Material("Lane" + set.Name, Color.FromHex(set.Lane)) { Specular = 0.05f };
        Middle = new Material("LaneMiddle" + set.Name, Color.FromHex(set.Middle)) { Specular = 0.05f };
        Edge = new Material("Edge" + set.Name, Color.FromHex(set.Edge)) { Specular = 0.1f };
        Arena = new Material("Arena" + set.Name, Color.FromHex(set.Arena)) { Specular = 0.05f };
    }

    /// <summary>How many themes there are; a level's theme number wraps round them.</summary>
    public static int Count => Sets.Length;

    public string Name { get; }

    /// <summary>The outer lanes.</summary>
    public Material Lane { get; }

    /// <summary>The middle lane, a lighter tint of the outer ones.</summary>
    public Material Middle { get; }

    /// <summary>The floor's rim and the sides of its slab.</summary>
    public Material Edge { get; }

    public Material Arena { get; }

    /// <summary>The themes, made fresh (the level kit keeps one set per world).</summary>
    internal static TrackTheme[] CreateAll()
    {
        var all = new TrackTheme[Sets.Length];
        for (int i = 0; i < all.Length; i++)
            all[i] = new TrackTheme(i);
        return all;
    }
}
