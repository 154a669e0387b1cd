/*
 * Plays short live games and checks what a vehicle's special ability, jump or footstep does to the
 * fighter. A test builds its own GameRun, starts play with a vehicle index, waits for the start to
 * settle, triggers the ability, then steps the host until a flag flips. Durations are measured on
 * the run's world clock, so the narrow windows are in game time, not wall time. A few tests set a
 * talent, which has to happen before play starts, because the vehicle's gravity and animator speed
 * already carry it when PlayOn returns.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Logging;
using ClipEvents = Popbot.Gameplay.Fighters.AnimationEvent;

public class AbilityTests
{
    /// <summary>
    /// Vehicle indices in the order PlayOn expects them. They are constants so that the InlineData
    /// attributes below can use them too.
    /// </summary>
    private const int Walker = 2;
    private const int Spider = 3;
    private const int Spinner = 4;

    [Fact]
    public void A_jump_in_the_arena_is_two_thirds_as_strong_as_in_the_runner()
    {
        using var run = new GameRun();
        var player = run.PlayOn();
        run.Seconds(0.5);
        // The speed before the press is kept because a jump adds to the vertical speed instead of
        // replacing it.
        float before = player.sphere.Velocity.Y;
        player.Jump(12f);
        Assert.Equal(before + 12f, player.sphere.Velocity.Y, 4);
        Assert.True(player.canMove);

        player.SwitchToCombat();
        // The hand-over to the arena holds the sphere kinematic for about a second. 1.2 s outlasts
        // it, so the jump's velocity can take hold.
        run.Seconds(1.2);
        Assert.False(player.sphere.IsKinematic);
        before = player.sphere.Velocity.Y;
        player.StopMove();
        player.Jump(12f);
        // Two thirds of 12 is 8, added to whatever vertical speed the sphere had.
        Assert.Equal(before + 8f, player.sphere.Velocity.Y, 4);
        Assert.True(player.canMove);
    }

    [Fact]
    public void The_walker_crouches_leaps_and_lands_with_a_stun_zone_then_may_jump_again()
    {
        using var run = new GameRun();
        var player = run.PlayOn(Walker);
        run.Seconds(1.5);
        var vehicles = player.Vehicles();
        var animator = vehicles.Current.animator!;

        player.SelectSpecialAbility();
        Assert.True(vehicles.IsUsingAbility);
        Assert.True(animator.GetBool(VehicleScript.PARAM_JUMP));
        Assert.False(player.canMove);

        // Take-off comes only after the crouch: IsUsingAbility rises with the press, IsJumping
        // some frames later, and movement is given back at that moment.
        run.Host.StepUntil(() => vehicles.IsJumping, 40);
        Assert.True(player.canMove);
        float top = 0f;
        // The predicate doubles as a sampler. It runs while the host steps, so top holds the
        // highest point of the flight by the time IsJumping drops.
        run.Host.StepUntil(() =>
        {
            top = MathF.Max(top, player.sphere.Position.Y);
            return !vehicles.IsJumping;
        }, 120);
        // 17 up against a gravity of 28 and the sphere's drag: about 2.6 units over the resting height of 1.
        Assert.InRange(top, 3.2f, 4.0f);
        Assert.False(vehicles.IsUsingAbility);
        Assert.False(animator.GetBool(VehicleScript.PARAM_JUMP));
        // Inactive children are searched as well, so the landing effect is found under the trash
        // node whether or not it is switched on at this moment.
        Assert.Contains(run.Game.trash!.Children, t => t.GameObject.GetComponentInChildren<GroundShatter>(includeInactive: true) is not null);
    }

    // The landing is the first ground contact that begins after the fighter left the ground, and
    // no sooner than 0.2 s after take-off. The sphere is held kinematic so only these calls count.
    [Theory]
    [InlineData(new[] { false, true }, new[] { 0.3, 0.3 }, true)]
    [InlineData(new[] { false, true }, new[] { 0.05, 0.05 }, false)]
    [InlineData(new[] { true }, new[] { 0.3 }, false)]
    [InlineData(new[] { false, false }, new[] { 0.3, 0.1 }, false)]
    [InlineData(new[] { false, true, false, true }, new[] { 0.05, 0.05, 0.2, 0.05 }, true)]
    public void The_walker_lands_on_a_contact_that_begins_after_leaving_the_ground_and_the_grace(bool[] contacts, double[] waits, bool lands)
    {
        using var run = new GameRun();
        var player = run.PlayOn(Walker);
        run.Seconds(1.2);
        player.sphere.IsKinematic = true;
        run.Frames(5);
        var vehicles = player.Vehicles();
        // Starts the fighter as grounded, so that a later false is a real departure and a lone
        // true, as in the third case, is no new contact.
        vehicles.IsOnGround(true);
        vehicles.StartJump();
        // Each wait passes before its contact is reported. In the second case the touch comes 0.1
        // s after take-off, too early to land. In the last case the touch at 0.1 s is ignored, the
        // fighter leaves again at 0.3 s, and the touch at 0.35 s lands it.
        for (int i = 0; i < contacts.Length; i++)
        {
            run.Seconds(waits[i]);
            vehicles.IsOnGround(contacts[i]);
        }
        Assert.Equal(!lands, vehicles.IsJumping);
    }

    [Fact]
    public void The_spinner_charges_for_a_second_rushes_then_is_ready_again_a_second_later()
    {
        using var run = new GameRun();
        var player = run.PlayOn(Spinner);
        run.Seconds(1.5);
        var vehicles = player.Vehicles();
        var animator = vehicles.Current.animator!;
        var stats = FighterStats.Spinner;
        // The windows below all count from this press: the charge ends at 1.0 s, the rush at 1.75
        // s and the whole ability at 2.0 s. Their width of 0.02 s allows for little more than one
        // frame of 1/60 s.
        double t0 = run.World.Time.Time;
        player.SelectSpecialAbility();
        Assert.False(player.canMove);
        Assert.Equal(4f, animator.Speed);

        run.Host.StepUntil(() => player.IsSpinnerRushing, 70);
        Assert.InRange(run.World.Time.Time - t0, 1.0, 1.02);
        Assert.True(player.canMove);
        // During the rush the acceleration is four times the stat and gravity a quarter of it.
        // Both must return to the plain stats when the rush ends.
        Assert.Equal(4f * stats.MOVE_SPEED, player.acceleration);
        Assert.Equal(player.acceleration, player.speed);
        Assert.Equal(0.25f * stats.GRAVITY, player.gravity);

        run.Host.StepUntil(() => !player.IsSpinnerRushing, 60);
        Assert.InRange(run.World.Time.Time - t0, 1.75, 1.77);
        Assert.Equal(stats.MOVE_SPEED, player.acceleration);
        Assert.Equal(stats.MOVE_SPEED, player.speed);
        Assert.Equal(stats.GRAVITY, player.gravity);
        // The end of the rush is not the end of the ability: it stays in use for another quarter
        // of a second, and the animator keeps its raised speed until then.
        Assert.True(vehicles.IsUsingAbility);

        run.Host.StepUntil(() => !vehicles.IsUsingAbility, 30);
        Assert.InRange(run.World.Time.Time - t0, 2.0, 2.02);
        Assert.Equal(1f, animator.Speed);
    }

    [Fact]
    public void A_rush_into_a_wall_ends_at_once_with_a_knock_back_and_the_old_timer_still_ends_it()
    {
        using var run = new GameRun();
        var player = run.PlayOn(Spinner);
        run.Seconds(1.5);
        player.SelectSpecialAbility();
        run.Host.StepUntil(() => player.IsSpinnerRushing, 70);
        double rushStart = run.World.Time.Time;
        var p = player.sphere.Position;
        // The block is centred 2.2 ahead and 0.5 deep, so its near face is 1.95 from the sphere's
        // centre and the rush meets it almost at once.
        run.Block("Wall", p + new Vector3(0f, 0f, 2.2f), new Vector3(8f, 4f, 0.5f), ColliderCharacter.TAG_WALL);

        run.Host.StepUntil(() => !player.IsSpinnerRushing, 30);
        // An undisturbed rush lasts 0.75 s, so an end before 0.5 s can only come from the wall.
        Assert.True(run.World.Time.Time - rushStart < 0.5);
        Assert.Equal(FighterStats.Spinner.MOVE_SPEED, player.acceleration);
        // Knocked back along −forward by 50.
        Assert.True(player.ForwardSpeed() < -35f, $"forward speed {player.ForwardSpeed()}");

        // Zero serves as a marker. The rush's timer still writes the speed when it runs out, so
        // the first value other than zero shows the moment it fired, about 0.75 s after the rush
        // began.
        player.speed = 0f;
        run.Host.StepUntil(() => player.speed != 0f, 60);
        Assert.InRange(run.World.Time.Time - rushStart, 0.74, 0.77);
        Assert.Equal(FighterStats.Spinner.MOVE_SPEED, player.speed);
    }

    [Fact]
    public void A_wall_outside_a_rush_does_nothing()
    {
        using var run = new GameRun();
        var player = run.PlayOn(Spinner);
        run.Seconds(0.5);
        // A marker value: a cancel that took effect would overwrite it with the vehicle's
        // MOVE_SPEED, as it does after hitting a wall.
        player.acceleration = 10f;
        player.SpinnerRushCancel();
        Assert.Equal(10f, player.acceleration);
    }

    // Floats and rushes put the vehicle's GRAVITY back, whatever the lunar-gravity talent had made of it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_float_or_a_rush_gravity_is_the_vehicle_stat_again(bool floating)
    {
        using var run = new GameRun();
        // Set before PlayOn, because the halved gravity is checked straight after it, before a
        // single further frame is run.
        run.Player().talentScript!.playerTalent = Talent.LunarGravity;
        var player = run.PlayOn(floating ? 0 : Spinner);
        float stat = player.Vehicles().GetVehicleStats(player.vehicleType).GRAVITY;
        Assert.Equal(0.5f * stat, player.gravity);
        run.Seconds(1.2);
        if (floating)
        {
            float y = player.sphere.Position.Y;
            player.InflateBalloon();
            Assert.False(player.IsUsingGravity);
            // Just longer than the float, which switches gravity off and lifts the fighter by
            // about 6 units before gravity comes back.
            run.Seconds(2.05);
            Assert.True(player.IsUsingGravity);
            Assert.InRange(player.sphere.Position.Y, y + 5.5f, y + 6.2f);
        }
        else
        {
            player.SelectSpecialAbility();
            // Covers the spinner's full two seconds of charge, rush and recovery.
            run.Seconds(2.1);
        }
        Assert.Equal(stat, player.gravity);
    }

    [Fact]
    public void The_special_button_does_nothing_while_a_jump_or_a_rush_runs_but_the_spider_switches_every_time()
    {
        using var run = new GameRun();
        var walker = run.PlayOn(Walker);
        run.Seconds(1.2);
        walker.SelectSpecialAbility();
        run.Seconds(0.5);
        float vy = walker.sphere.Velocity.Y;
        walker.SelectSpecialAbility();
        Assert.True(walker.Vehicles().IsJumping);
        // Exact equality is fair here: no frame runs between reading vy and this line, so only a
        // second impulse from the press could change it.
        Assert.Equal(vy, walker.sphere.Velocity.Y);

        using var spinRun = new GameRun();
        var spinner = spinRun.PlayOn(Spinner);
        spinRun.Seconds(1.2);
        spinner.SelectSpecialAbility();
        spinRun.Seconds(0.5);
        // This press falls in the charge and the next one in the rush. Neither may disturb the
        // ability, so the acceleration stays at four times the stat.
        spinner.SelectSpecialAbility();
        spinRun.Host.StepUntil(() => spinner.IsSpinnerRushing, 60);
        spinner.SelectSpecialAbility();
        Assert.Equal(4f * FighterStats.Spinner.MOVE_SPEED, spinner.acceleration);

        using var spiderRun = new GameRun();
        var spider = spiderRun.PlayOn(Spider);
        spiderRun.Seconds(1.2);
        var arms = spider.weaponAbilities;
        for (int press = 1; press <= 3; press++)
        {
            spider.SelectSpecialAbility();
            // The spider's button is a toggle: presses 1 and 3 put the new arms on, press 2 takes
            // them off. It does not hold IsUsingAbility, so nothing blocks the next press.
            Assert.Equal(press % 2 == 1, arms._switchedToNewArms);
            Assert.False(spider.Vehicles().IsUsingAbility);
        }
    }

    [Fact]
    public void A_talent_boosted_animator_runs_at_speed_one_after_a_rush()
    {
        using var run = new GameRun();
        run.Player().talentScript!.playerTalent = Talent.SpeedBoost;
        var player = run.PlayOn(Spinner);
        var animator = player.Vehicles().Current.animator!;
        Assert.Equal(1.5f, animator.Speed);
        run.Seconds(1.2);
        player.SelectSpecialAbility();
        run.Seconds(2.1);
        // The end of the ability writes a plain 1 and not the 1.5 the talent gave at the start.
        Assert.Equal(1f, animator.Speed);
    }

    [Theory]
    [InlineData(Walker, "Ve_Wal_Walk")]
    [InlineData(Spider, "Ve_Spid_Walk")]
    public void Footsteps_pick_among_five_numbered_sounds(int index, string name)
    {
        using var run = new GameRun();
        var player = run.PlayOn(index);
        var steps = player.Vehicles().Current.lowerBody.GetComponent<ClipEvents>()!;
        // With 120 steps, an even random pick among five has practically no chance of leaving one
        // out, so the test can ask for all five.
        for (int i = 0; i < 120; i++)
        {
            if (index == Walker)
                steps.MechaStep();
            else
                steps.SpiderStep();
            run.Frames(3);
        }
        var sounds = run.Services.soundManager!;
        for (int digit = 1; digit <= 5; digit++)
            Assert.True(sounds.HasEffect(name + digit), name + digit);
        // The numbers just outside 1 to 5 catch a range that is off by one at either end.
        Assert.False(sounds.HasEffect(name + "0"));
        Assert.False(sounds.HasEffect(name + "6"));
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("EFFECT NOT FOUND", StringComparison.Ordinal));
    }

    [Fact]
    public void A_walking_walker_fires_its_footsteps_from_the_walk_clip()
    {
        using var run = new GameRun();
        run.PlayOn(Walker);
        run.Seconds(2.0);
        var sounds = run.Services.soundManager!;
        // The test calls no step method itself, so a sound here must come from the clip's events.
        // Which of the five is picked can't be foretold, so one is enough.
        Assert.Contains(Enumerable.Range(1, 5), d => sounds.HasEffect("Ve_Wal_Walk" + d));
    }
}
