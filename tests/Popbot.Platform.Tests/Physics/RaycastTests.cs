/*
 * Checks which collider a raycast reports, and at what distance, point and normal. Most tests
 * shoot through the row of three colliders that Lane builds, so that masks, trigger filtering,
 * range and starting point each decide which one is nearest. The others cover colliders that are
 * new or have just moved, and rays that cannot hit anything.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>Along +Z from the origin: a trigger at z 3 (layer 2), a solid box at z 6 (layer 1), a capsule at z 10.</summary>
    private static World Lane()
    {
        var world = NewWorld(out _);
        var zone = new GameObject(world, "zone");
        zone.Layer = 2;
        zone.Transform.Position = new Vector3(0, 0, 3);
        zone.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        StaticBox(world, "crate", new Vector3(0, 0, 6), new Vector3(2, 2, 2), layer: 1);
        var pole = new GameObject(world, "pole");
        pole.Transform.Position = new Vector3(0, 0, 10);
        // Direction 0 lays the capsule along X, so it is still hit at x = 1.5, where the ray
        // passes the crate, but not at 2.5.
        pole.AddComponent(new CapsuleCollider { Radius = 0.25f, Height = 4f, Direction = 0 });
        return world;
    }

    /// <summary>
    /// Each row removes nearer candidates in a different way: ~(1 &lt;&lt; 2) masks out the zone, 1
    /// &lt;&lt; 0 leaves only the pole on the default layer, and a range of 4.9 stops just short of
    /// the crate's face at z = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, ~0, true, 100f, "zone", 2.5f)]
    [InlineData(0f, 0f, ~0, false, 100f, "crate", 5f)]
    [InlineData(0f, 0f, ~(1 << 2), true, 100f, "crate", 5f)]
    [InlineData(0f, 0f, 1 << 0, true, 100f, "pole", 9.75f)]
    [InlineData(0f, 0f, ~0, false, 4.9f, null, 0f)]
    [InlineData(1.5f, 0f, ~0, true, 100f, "pole", 9.75f)]
    [InlineData(2.5f, 0f, ~0, true, 100f, null, 0f)]
    [InlineData(0f, 0f, ~0, true, float.PositiveInfinity, "zone", 2.5f)]
    public void TheNearestAcceptedColliderIsHit(float x, float y, int layerMask, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        using var world = Lane();

        // The direction has length 2 on purpose: distances must still come out in metres, so the
        // zone is at 2.5 and not at 1.25.
        bool found = world.Physics.Raycast(new Vector3(x, y, 0), new Vector3(0, 0, 2), maxDistance, out var hit, layerMask, hitTriggers);

        Assert.Equal(expected is not null, found);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.Collider!.Name);
        Assert.Equal(distance, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(x, y, distance), hit.Point, new Vector3Tolerance(0.01f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void ARayStartingInsideAColliderSkipsIt()
    {
        using var world = Lane();

        // Starts at the crate's centre, so the next collider ahead is the answer.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(0, 0, 6), Vector3.UnitZ), 100f, out var hit));

        Assert.Equal("pole", hit.Collider!.Name);
    }

    [Fact]
    public void AColliderIsHitBeforeTheFirstStepAndFollowsItsTransformAfterward()
    {
        using var world = NewWorld(out _);
        var target = StaticBox(world, "target", new Vector3(0, 0, 5), Vector3.One);
        // No step has run yet: adding the collider is enough to make it visible to raycasts.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));

        target.Transform.Position = new Vector3(3, 0, 5);
        // The moved transform is checked against raycasts only after a step.
        world.Steps(1);

        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, out _));
        Assert.True(world.Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, 10f, out var hit));
        Assert.Same(target, hit.Collider!.GameObject);
    }

    /// <summary>
    /// In turn: no direction, no range, a negative range, and a direction that is not a number.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    public void DegenerateRaysFindNothing(float dx, float dy, float dz, float maxDistance)
    {
        // A proper ray along +Z would hit the zone here, so a miss comes from the degenerate input
        // and not from an empty world.
        using var world = Lane();

        Assert.False(world.Physics.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), maxDistance, out var hit));
        Assert.Null(hit.Collider);
    }
}
