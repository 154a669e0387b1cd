/*
 * Builds one prop for each entry of DecorKit.Kinds beside the track and checks that its moving
 * part moves while the prop itself stays put and carries no collider. The kind list feeds the
 * theory, so a kind added there is tested too. Motion picks the one number to watch for a kind,
 * and the test compares readings of it taken some frames apart.
 */
namespace Popbot.Gameplay.Tests.Content;

using System.Numerics;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Scenery;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

public sealed class DecorTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in DecorKit.Kinds)
            data.Add(kind);
        return data;
    }

    // What moves on each prop, read as one number that changes while the prop animates.
    private static Func<float> Motion(GameObject prop, string kind) => kind switch
    {
        DecorKit.WINDMILL or DecorKit.FAN or DecorKit.BOAT => Angle(prop.GetComponentInChildren<PropellersRotate>()!.Transform),
        DecorKit.CART => Angle(prop.GetComponentInChildren<WheelsRotate>()!.Wheel_Front_L!.Transform),
        DecorKit.TANK => () => prop.GetComponentInChildren<UVMoving>()!.rend!.Material.TextureOffset.Y,
        DecorKit.BELT or DecorKit.WATERFALL => () => prop.GetComponentInChildren<UVscroll>()!.rend!.Material.TextureOffset.Y,
        _ => () => 0f,
    };

    /// <summary>
    /// The dot product with the identity is the rotation's W, the cosine of half the turn, so a
    /// single float shows turning about whichever axis the part uses.
    /// </summary>
    private static Func<float> Angle(Transform t) => () => Quaternion.Dot(t.LocalRotation, Quaternion.Identity);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_prop_beside_the_track_animates_with_its_scenery_behaviour_and_blocks_nothing(string kind)
    {
        using var run = new GameRun();
        var prop = DecorKit.Of(run.World).Build(run.World, run.Map.Transform, new DecorData { kind = kind, x = 6f, z = 10f, travel = 3f }, -0.8f)!;
        run.Frames(1);
        var motion = Motion(prop, kind);
        float before = motion();
        var start = prop.Transform.Position;
        run.Frames(30);

        Assert.Empty(prop.GetComponentsInChildren<Popbot.Platform.Physics.Collider>(includeInactive: true));
        // A tree has no moving part and its reading stays 0, so it must leave before the
        // comparison below.
        if (kind == DecorKit.TREE)
            return;
        Assert.NotEqual(before, motion());
        if (kind is DecorKit.CART or DecorKit.TANK)
        {
            var vehicle = prop.Transform.Find(kind == DecorKit.CART ? "Truck" : "Tank")!;
            // After the 31 frames above and these 60, the vehicle must be more than 0.5 from local
            // Z -3, the negative end for a travel of 3.
            run.Frames(60);
            // The shuttle runs along the pier, and whatever turns with it keeps turning on the way.
            Assert.True(MathF.Abs(vehicle.LocalPosition.Z - -3f) > 0.5f, $"the {kind} did not drive along its pier");
            float turning = motion();
            run.Frames(20);
            Assert.NotEqual(turning, motion());
        }
        // The prop itself stays where the level put it; only its parts move.
        Assert.Equal(start, prop.Transform.Position);
    }
}
