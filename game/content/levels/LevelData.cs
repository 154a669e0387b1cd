namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// One level as its file describes it ("Maps/Map3.json"): the track from the start line to the
/// arena's mouth as segments laid end to end along +Z, the walls, pickups and decoration placed
/// on it, and the opponent waiting in the arena (an enemy fighter or a boss). Member names are
/// the file's keys; a key left out keeps the value given here.
/// </summary>
public sealed class LevelData
{
    /// <summary>Pastel colour set of the track's lanes (see <see cref="TrackTheme"/>).</summary>
    public int theme;

    /// <summary>The track, start line first; their lengths add up to the distance to the arena.</summary>
    public List<SegmentData> segments = new();

    /// <summary>Single pickups.</summary>
    public List<PickupData> pickups = new();

    /// <summary>Rows of equal pickups, straight or bent into an arc.</summary>
    public List<PickupLineData> lines = new();

    /// <summary>Low solid blocks on the track that the driver steers round.</summary>
    public List<WallData> walls = new();

    /// <summary>Props beside the track, animated by the scenery behaviours.</summary>
    public List<DecorData> decor = new();

    /// <summary>The enemy fighter of a regular level; null on a boss level.</summary>
    public EnemyData? enemy;

    /// <summary>The boss of a boss level; null on a regular level.</summary>
    public BossData? boss;

    /// <summary>Where the arena begins: the sum of the segments' lengths.</summary>
    public float TrackLength()
    {
        float length = 0f;
        foreach (var segment in segments)
            length += segment.length;
        return length;
    }

    /// <summary>
    /// The level built when a file is missing or unreadable: a straight, full-width track with a
    /// few pickups and an easy enemy, so the game plays on.
    /// </summary>
    public static LevelData Plain() => new()
    {
        segments = { new SegmentData { length = 40f } },
        pickups =
        {
            new PickupData { z = 10f, x = -1.6f, weapon = 2 },
            new PickupData { z = 16f, x = 1.6f, balloons = 2 },
            new PickupData { z = 22f, x = -1.6f, weapon = 2 },
            new PickupData { z = 28f, x = 0f, balloons = 1 },
        },
        enemy = new EnemyData(),
    };
}
