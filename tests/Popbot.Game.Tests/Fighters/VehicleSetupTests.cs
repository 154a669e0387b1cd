/*
 * Checks what choosing a vehicle changes: the fighter's stats, its visible models and arms, the
 * HUD's special button and whether the hover layer collides with fighters. GameRun builds a level,
 * PlayOn starts play with a given vehicle index, and ChangeVehicle swaps it directly. The special
 * button and the layer rule are shared by the player and the enemy, so the order of set-up
 * matters: the enemy is set up with the level, the player again when play starts, and the later
 * one wins. Levels with another enemy are registered in setUp, before the level is built.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Physics;
using Popbot.Platform.Resources;

public class VehicleSetupTests
{
    [Theory]
    [InlineData(0, VehicleType.Default, false)]
    [InlineData(1, VehicleType.Drone, false)]
    [InlineData(2, VehicleType.Walker, true)]
    [InlineData(3, VehicleType.Spider, true)]
    [InlineData(4, VehicleType.Spinner, true)]
    public void Play_sets_up_the_chosen_vehicle_its_stats_and_the_special_button(int index, VehicleType type, bool special)
    {
        using var run = new GameRun();
        var player = run.PlayOn(index);
        var stats = FighterStats.For(type);
        Assert.Equal(type, player.vehicleType);
        Assert.Equal(index, player.Vehicles().CurrentVehicle);
        // The movement code reads the fighter's own fields, so the values of the stats table must
        // have been copied into them by the time play starts.
        Assert.Equal(stats.MOVE_SPEED, player.acceleration);
        Assert.Equal(stats.SIDEMOVE_SPEED, player.steering);
        Assert.Equal(stats.GRAVITY, player.gravity);
        Assert.Equal(special, run.Game.menuGame.specialButton!.GameObject.ActiveSelf);
        Assert.Equal(type == VehicleType.Spider, player.weaponAbilities._hasFourArms);
        // Layers 8 and 9 collide only for the drone.
        Assert.Equal(type != VehicleType.Drone, run.World.Physics.GetIgnoreLayerCollision(Character.LAYER_FIGHTER, Character.LAYER_HOVER));
    }

    [Fact]
    public void Changing_vehicle_swaps_the_models_and_mounts_the_upper_body_on_the_new_one()
    {
        using var run = new GameRun();
        var player = run.Player();
        var list = player.Vehicles().vehicle;
        var spider = list[3];

        player.ChangeVehicle(3);
        Assert.False(list[0].upperBody.ActiveSelf);
        Assert.False(list[0].lowerBody.ActiveSelf);
        Assert.True(spider.upperBody.ActiveSelf && spider.lowerBody.ActiveSelf);
        // bodyPart and legsPart must point at the new models, or later code would go on animating
        // the hidden ones.
        Assert.Same(spider.upperBody.Transform, player.bodyPart);
        Assert.Same(spider.lowerBody.Transform, player.legsPart);
        Assert.Equal(VehicleType.Spider, player.vehicleType);
        // The upper body is re-parented to the mount of the new lower body, so it is carried by
        // the vehicle now in use.
        Assert.Same(spider.upperBodyPos.Transform, player.upperBody.Parent);
        // The new models pop up from nothing; the second pair of arms shows on the spider only.
        Assert.Equal(Vector3.Zero, spider.lowerBody.Transform.LocalScale);
        Assert.True(player.weaponAbilities.GetArm(ArmType.OtherLeftArm).arm!.GameObject.ActiveSelf);

        // The pop-up takes several frames. After 0.35 s the scale must be exactly one and the
        // upper body must have settled on its mount.
        run.Seconds(0.35);
        Assert.Equal(Vector3.One, spider.lowerBody.Transform.LocalScale);
        Assert.True(player.upperBody.LocalPosition.Length() < 1e-4f);

        // A second change checks the way back: the spider's model and its extra arms must be
        // hidden again, not just covered by the next vehicle.
        player.ChangeVehicle(2);
        Assert.False(spider.upperBody.ActiveSelf);
        Assert.False(player.weaponAbilities.GetArm(ArmType.OtherRightArm).arm!.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_index_outside_the_list_keeps_the_current_vehicle()
    {
        using var run = new GameRun();
        var player = run.Player();
        // The vehicles used here have indices 0 to 4, so 9 must leave type and models as they are,
        // with a log entry that names the index.
        player.ChangeVehicle(9);
        Assert.Equal(VehicleType.Default, player.vehicleType);
        Assert.True(player.Vehicles().vehicle[0].lowerBody.ActiveSelf);
        Assert.Contains(run.Log.Entries, e => e.Message.Contains("vehicle index 9", StringComparison.Ordinal));
    }

    [Fact]
    public void A_type_missing_from_the_list_gives_all_zero_stats()
    {
        using var run = new GameRun();
        var vehicles = run.Player().Vehicles();
        // Taking the walker out shifts the spinner from index 4 to 3. Its stats are still found,
        // which shows that the lookup goes by type and not by position.
        vehicles.vehicle = vehicles.vehicle.Where(v => v.vehicleType != VehicleType.Walker).ToArray();
        Assert.Equal(default, vehicles.GetVehicleStats(VehicleType.Walker));
        Assert.Equal(FighterStats.Spinner, vehicles.GetVehicleStats(VehicleType.Spinner));
    }

    [Theory]
    [InlineData(0, VehicleType.Default)]
    [InlineData(2, VehicleType.Walker)]
    public void The_enemy_sets_itself_up_at_once_with_its_world_X_frozen(int template, VehicleType type)
    {
        // The template replaces the first map before the level is built, so the enemy is already
        // of the wanted type when the run starts.
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.Regular(template)));
        var enemy = run.Enemy();
        Assert.Equal(type, enemy.vehicleType);
        Assert.Equal(FighterStats.For(type).MOVE_SPEED, enemy.acceleration);
        Assert.Equal(RigidbodyConstraints.FreezePositionX, enemy.sphere.Constraints);
        // The type's numeric value is used as an index, so the enum and the vehicle list must keep
        // the same order.
        Assert.True(enemy.Vehicles().vehicle[(int)type].lowerBody.ActiveSelf);
        // Its set-up runs before play and already decided the HUD's special button; the player's decides it again.
        Assert.Equal(type == VehicleType.Walker, run.Game.menuGame.specialButton!.GameObject.ActiveSelf);
        // With the walker enemy the button is showing at this point, and starting play with
        // vehicle 0 must hide it.
        run.PlayOn(0);
        Assert.False(run.Game.menuGame.specialButton!.GameObject.ActiveSelf);
    }

    // A hover lane on layer 9 under a sphere on layer 8: it carries the drone and lets the others
    // through. The fighter set up last decides for the whole world.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    public void Only_a_drone_rides_the_hover_lanes(int index, bool carried)
    {
        using var run = new GameRun();
        var player = run.PlayOn(index);
        run.Block("HoverLane", new Vector3(0f, 5f, 2f), new Vector3(6f, 0.5f, 6f), layer: Character.LAYER_HOVER);
        var body = player.sphere;
        // The sphere is dropped from height 7 above a lane centred at height 5. One that is
        // carried comes to rest just above 6, one that is not falls through to the track.
        body.MovePosition(new Vector3(0f, 7f, 2f));
        body.Velocity = Vector3.Zero;
        // With no forward demand the sphere is not driven off the short lane while it falls and
        // settles.
        player.speed = 0f;
        run.Seconds(1.5);
        if (carried)
            Assert.InRange(body.Position.Y, 6.0f, 6.5f);
        else
            Assert.True(body.Position.Y < 2f, $"sphere at {body.Position.Y}");
    }

    [Fact]
    public void The_fighter_set_up_last_decides_the_hover_rule()
    {
        // The enemy is a drone here and leaves the layers colliding. The player's default vehicle
        // is set up later and switches the collision off for the whole world, the enemy's drone
        // included.
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.Regular(1)));
        Assert.Equal(VehicleType.Drone, run.Enemy().vehicleType);
        Assert.False(run.World.Physics.GetIgnoreLayerCollision(Character.LAYER_FIGHTER, Character.LAYER_HOVER));
        run.PlayOn(0);
        Assert.True(run.World.Physics.GetIgnoreLayerCollision(Character.LAYER_FIGHTER, Character.LAYER_HOVER));
    }
}
