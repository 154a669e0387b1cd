/*
 * Drops balloon and weapon pickups into an arena with a player and an enemy and checks what
 * touching them gives. Each test places a pickup by the player's sensors or away from them, runs a
 * few frames so contacts are handled, then reads the balloon list or weapon slots and whether the
 * pickup is still alive. Looks are checked too: of the models a pickup carries, the one for its
 * number alone is active.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;

public sealed class PickupTests
{
    /// <summary>
    /// Counts how often a clip was started, from the requests the silent output records. The cast
    /// fails if the world plays through another kind of output.
    /// </summary>
    private static int Plays(World world, string clip) =>
        ((SilentAudioOutput)world.Audio.Output).Requests.Count(r => r.Kind == AudioRequestKind.Start && r.Clip == clip);

    private static BalloonCollect DropBalloons(ArenaRun run, int balloonID, Vector3 at)
    {
        var go = run.World.Instantiate(BalloonKit.Of(run.World).Pickup(balloonID), run.Map.Transform);
        go.Transform.Position = at;
        return go.GetComponent<BalloonCollect>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_balloon_pickup_shows_the_look_of_its_count(int balloonID)
    {
        // The number is both the index of the look and its count of balloons: for 3,
        // balloonObjects[3] alone is active and holds three balloon meshes; for 0 the active look
        // holds none.
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var pickup = DropBalloons(run, balloonID, new Vector3(0f, 0f, 30f));
        run.Frames(1);
        for (int i = 0; i < pickup.balloonObjects.Count; i++)
            Assert.Equal(i == balloonID, pickup.balloonObjects[i].ActiveSelf);
        // The look of n shows n balloons.
        Assert.Equal(balloonID, pickup.balloonObjects[balloonID].GetComponentsInChildren<Platform.Rendering.MeshRenderer>()
            .Count(r => r.Mesh == BalloonKit.Of(run.World).BalloonShape));
    }

    [Fact]
    public void A_balloon_pickup_touched_by_several_sensors_in_one_step_gives_its_balloons_once()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.3);
        var player = run.Player;
        var manager = player.balloonManager!;
        // Taken after the run has settled, since the player already has balloons and the gain is
        // what matters.
        int before = manager.balloonList.Count;
        // Over the player: the body and both hands are inside it in the same step.
        var pickup = DropBalloons(run, 3, player.sphere.Position - Vector3.UnitY);
        // Counts the player's active sensors whose centre is within the pickup radius of a point
        // 0.8 above the pickup's origin.
        var sensors = player.GetComponentsInChildren<ColliderCharacter>(includeInactive: true)
            .Where(s => s.GameObject.ActiveInHierarchy && Vector3.Distance(s.Transform.Position, pickup.Transform.Position + new Vector3(0f, 0.8f, 0f)) < BalloonKit.PICKUP_RADIUS)
            .ToList();
        // Guards the test itself: with a single sensor in reach, giving once would prove nothing.
        Assert.True(sensors.Count >= 2, $"only {sensors.Count} sensor(s) reach the pickup");

        run.Frames(3);
        Assert.True(pickup.collected);
        Assert.False(pickup.IsAlive());
        // Three more however many sensors touched it; two sensors each paying out would have made
        // it six.
        Assert.Equal(before + 3, manager.balloonList.Count);
        Assert.Equal(1, Plays(run.World, BalloonCollect.SOUND_OBTAIN));
    }

    [Fact]
    public void A_balloon_pickup_of_none_gives_nothing_and_goes()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.3);
        var player = run.Player;
        int before = player.balloonManager!.balloonList.Count;
        var pickup = DropBalloons(run, 0, player.sphere.Position - Vector3.UnitY);
        run.Frames(3);
        // A count of zero still uses the pickup up, though the list does not grow.
        Assert.False(pickup.IsAlive());
        Assert.Equal(before, player.balloonManager.balloonList.Count);
    }

    [Fact]
    public void A_hand_takes_a_weapon_pickup_into_its_own_slot_and_a_put_away_hand_takes_none()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.3);
        var player = run.Player;
        var arms = player.weaponAbilities;
        var left = arms.GetArm(ArmType.LeftArm);
        var right = arms.GetArm(ArmType.RightArm);
        // Beside the left hand, on the far side from the right one.
        var outward = Vector3.Normalize(left.hand!.Position - right.hand!.Position);
        // Half a unit beyond the left hand on the line from the right one, so the left is nearer.
        // The pickup height is subtracted because the position set is that of the pickup's base.
        var spot = left.hand.Position + outward * 0.5f - new Vector3(0f, TrackKit.WEAPON_PICKUP_HEIGHT, 0f);

        var first = TrackKit.Of(run.World).WeaponPickup(run.World, run.Map.Transform, Vector3.Zero, 4);
        first.Transform.Position = spot;
        run.Frames(3);
        Assert.False(first.IsAlive());
        // Slot 0 is the left arm and slot 1 the right: weapon 4 went to the hand that touched it
        // and the other slot is unchanged.
        Assert.Equal(4, arms.weaponIndex[0]);
        Assert.Equal(0, arms.weaponIndex[1]);

        // With the left hand's sensor off, a pickup at the same spot must stay, which also shows
        // that the right hand does not reach that far.
        left.colliderCharacter!.SetEnable(false);
        var second = TrackKit.Of(run.World).WeaponPickup(run.World, run.Map.Transform, Vector3.Zero, 5);
        second.Transform.Position = spot;
        run.Frames(3);
        Assert.True(second.IsAlive());
        // Still the first weapon: number 5 was not taken.
        Assert.Equal(4, arms.weaponIndex[0]);
    }

    [Fact]
    public void A_weapon_pickup_shows_the_model_of_its_weapon_and_nothing_of_it_fights()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var go = TrackKit.Of(run.World).WeaponPickup(run.World, run.Map.Transform, new Vector3(0f, 0f, 30f), 3);
        run.Frames(1);
        var pickup = go.GetComponent<WeaponCollect>()!;
        for (int i = 0; i < pickup.weaponObjects.Count; i++)
            Assert.Equal(i == 3, pickup.weaponObjects[i].ActiveSelf);
        // Inactive objects are searched as well, so the script is found whatever the state of its
        // object.
        var model = pickup.weaponObjects[3].GetComponentInChildren<WeaponScript>(includeInactive: true)!;
        Assert.Equal(WeaponScript.WeaponType.Spear, model.weaponType);
        // The model is there to be seen: its weapon script and all its colliders are disabled, so
        // it cannot hit or be hit.
        Assert.False(model.Enabled);
        Assert.All(pickup.weaponObjects[3].GetComponentsInChildren<Platform.Physics.Collider>(includeInactive: true), c => Assert.False(c.Enabled));
    }
}
