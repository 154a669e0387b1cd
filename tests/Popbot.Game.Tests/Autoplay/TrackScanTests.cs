namespace Popbot.Gameplay.Tests.Autoplay;

using System.Numerics;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Content;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using Cell = Popbot.Gameplay.Autoplay.TrackScan.Cell;

/// <summary>What the scan sees of a track made of a few boxes, and what it keeps of it.</summary>
public sealed class TrackScanTests
{
    private static GameObject Box(World world, Vector3 centre, Vector3 size, string? tag = null)
    {
        var go = new GameObject(world, "Box");
        if (tag is not null)
            go.Tag = tag;
        go.Transform.LocalPosition = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Fact]
    public void A_row_is_kept_for_the_level_and_a_cleared_scan_looks_again_with_the_rows_it_gave_back()
    {
        using var world = new World(new WorldOptions { RethrowExceptions = true });
        // A floor whose top is at 0 across the whole steering range, 20 m long.
        Box(world, new Vector3(0f, -0.5f, 10f), new Vector3(8f, 1f, 20f));
        var scan = new TrackScan(world);
        var first = scan.RowAt(8).ToArray();
        Assert.All(first, c => Assert.Equal(Cell.Floor, c));

        // A wall appears on the left half of the same row: the kept row does not change.
        Box(world, new Vector3(-1.5f, 1f, TrackScan.Z(8)), new Vector3(3f, 2f, 1f), LevelBuilder.TAG_WALL);
        Assert.Equal(first, scan.RowAt(8));
        Assert.Equal(1, scan.RowsSeen);

        // A new level: the row is looked at again, in an array handed back by the last level.
        scan.Clear(hoverLanesCarry: false);
        Assert.Equal(0, scan.RowsSeen);
        var again = scan.RowAt(8);
        var fresh = new TrackScan(world).RowAt(8);

        Assert.Equal(fresh, again);
        Assert.Equal(Cell.Wall, again[TrackScan.Column(-1.5f)]);
        Assert.Equal(Cell.Floor, again[TrackScan.Column(1.5f)]);
        // Past the floor's end there is nothing under the eye.
        Assert.All(scan.RowAt(TrackScan.Row(25f)), c => Assert.Equal(Cell.Hole, c));
    }
}
