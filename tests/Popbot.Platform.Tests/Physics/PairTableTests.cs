/*
 * Watches the size of Jitter2's table of broad-phase pairs, read through DynamicTree.HashSetInfo.
 * It should start at PairTable.DefaultSlots, grow under a crowd of overlapping balls and shrink
 * again when they are gone. Contact journals show that resizing neither loses nor repeats a
 * contact.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class PairTableTests
{
    [Fact]
    public void AWorldStartsWithTheSmallPairTable()
    {
        using var world = NewWorld(out _);
        var (size, count) = world.Physics.JitterWorld.DynamicTree.HashSetInfo;
        Assert.Equal(PairTable.DefaultSlots, size);
        Assert.Equal(0, count);
    }

    [Fact]
    public void ACrowdPastTheTablesRoomGrowsItAndEveryPairStillMeets()
    {
        // 60 balls packed into one spot make 1,770 pairs, beyond the 1,024 the small table holds.
        const int Balls = 60;
        using var world = NewWorld(out _);
        var lines = new List<string>();
        for (int i = 0; i < Balls; i++)
        {
            // i / 4 is integer division, so y rises a centimetre for every four balls. The centres
            // differ but spread at most 0.14 m, far less than the 1 m diameter, so each ball
            // overlaps all the others.
            var ball = Ball(world, $"b{i}", new Vector3(i % 4 * 0.01f, 5f + i / 4 * 0.01f, i % 3 * 0.01f));
            ball.UseGravity = false;
            ball.GameObject.Journal(lines);
        }

        world.Steps(2);

        Assert.True(world.Physics.JitterWorld.DynamicTree.HashSetInfo.TotalSize > PairTable.DefaultSlots);
        // The colon in the prefix keeps b1 from also counting the lines of b10.
        for (int i = 0; i < Balls; i++)
            Assert.Equal(Balls - 1, lines.Count(l => l.StartsWith($"b{i}:CollisionEnter(", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheTableGoesBackToItsSizeOnceTheCrowdHasGoneAndStandingContactsGoOn()
    {
        using var world = NewWorld(out _);
        Floor(world);
        var resting = Ball(world, "resting", new Vector3(20f, 0.5f, 0f));
        var lines = new List<string>();
        resting.GameObject.Journal(lines);
        var crowd = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            // 40 balls make 40 · 39 / 2 = 780 pairs, enough to grow the table as asserted below.
            var ball = Ball(world, $"b{i}", new Vector3(i % 4 * 0.01f, 5f + i / 4 * 0.01f, i % 3 * 0.01f));
            ball.UseGravity = false;
            crowd.Add(ball);
        }
        world.Steps(2);
        var tree = world.Physics.JitterWorld.DynamicTree;
        Assert.True(tree.HashSetInfo.TotalSize > PairTable.DefaultSlots);

        foreach (var ball in crowd)
            world.Destroy(ball.GameObject);
        world.Steps(30);

        Assert.Equal(PairTable.DefaultSlots, tree.HashSetInfo.TotalSize);
        // A contact dropped and found again while the table shrank would log a second enter.
        Assert.Equal(new[] { "resting:CollisionEnter(floor)" }, lines);
        Assert.Equal(0.5f, resting.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void ATableTooFullForTheSmallerSizeIsLeftAlone()
    {
        using var world = NewWorld(out _);
        Floor(world);
        // Each ball sinks 0.1 m into the floor and stands 2 m from the next, so the pairs come
        // from the floor.
        for (int i = 0; i < 8; i++)
            Ball(world, $"ball{i}", new Vector3(i * 2f, 0.4f, 0f));
        world.Steps(1);
        var tree = world.Physics.JitterWorld.DynamicTree;
        Assert.True(tree.HashSetInfo.Count >= 8);

        // At least 8 pairs in 16 slots is too full: Fit refuses and leaves the table's size
        // unchanged.
        Assert.False(PairTable.Fit(tree, 16));
        Assert.Equal(PairTable.DefaultSlots, tree.HashSetInfo.TotalSize);
    }
}
