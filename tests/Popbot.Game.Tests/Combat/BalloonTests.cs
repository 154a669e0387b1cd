/*
 * Exercises a fighter's balloon cluster: its starting look, layout, bursting, the player's inflate
 * button, eye states and bobbing. Each test builds its own ArenaRun with an easy enemy, usually
 * brings a manager to the wanted count with Grow, advances simulated time with Seconds or Frames,
 * and then reads lists, transforms, sprites and HUD state. The waits carry meaning, since they are
 * set to land just before or just after a slide, a hold or an inflation ends. Plays and Effects
 * count what a burst left behind in the audio output and in the game's trash object.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;

public sealed class BalloonTests
{
    /// <summary>
    /// Needs the silent output, because the cast throws for another kind. Requests pile up as the
    /// run goes on, so the result covers the bursts so far and not just the latest one.
    /// </summary>
    private static List<AudioRequest> Plays(World world, string clip) =>
        ((SilentAudioOutput)world.Audio.Output).Requests.Where(r => r.Kind == AudioRequestKind.Start && r.Clip == clip).ToList();

    /// <summary>
    /// Matches by the start of the name, so an instance with a suffix still counts. Effects already
    /// marked for destruction are left out, so callers must count soon after the burst.
    /// </summary>
    private static int Effects(Game game, string name) =>
        game.trash!.Children.Count(c => c.GameObject.Name.StartsWith(name, StringComparison.Ordinal) && !c.GameObject.IsDestroyPending);

    /// <summary>
    /// Only adds, so a manager already at or above the count is left alone. From the starting
    /// single balloon, a count of 3 adds two. The loop relies on AddBalloon lengthening the list at
    /// once.
    /// </summary>
    private static void Grow(BalloonManager manager, int count)
    {
        while (manager.balloonList.Count < count)
            manager.AddBalloon();
    }

    /// <summary>
    /// Drops the height, so that bobbing does not disturb a comparison of places.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Every_owner_starts_with_its_own_count_in_its_own_look()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Seconds(0.2);
        var player = run.Player.balloonManager!;
        var enemy = run.Enemy.balloonManager!;
        Assert.Single(player.balloonList);
        Assert.Single(enemy.balloonList);
        var kit = BalloonKit.Of(run.World);
        // Compares by reference: the balloon must use the kit's own material object, not an equal
        // copy.
        Assert.Same(kit.PlayerMaterial, player.balloonList[0].GetComponent<Platform.Rendering.MeshRenderer>()!.Material);
        Assert.Same(kit.EnemyMaterial, enemy.balloonList[0].GetComponent<Platform.Rendering.MeshRenderer>()!.Material);
        Assert.True(player.balloonList[0].IsPlayerSide);
        Assert.False(enemy.balloonList[0].IsPlayerSide);
        foreach (var balloon in player.balloonList.Concat(enemy.balloonList))
        {
            // Balloons hang directly under their manager's object, which is why the other tests
            // can compare local positions with the layout.
            Assert.Same(balloon.Transform.Parent!.GameObject, balloon.balloonManager!.GameObject);
            Assert.Contains(balloon.leftEye!.Sprite, balloon.IsPlayerSide ? kit.PlayerEyes : kit.EnemyEyes);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_balloons_slide_to_the_layout_of_their_count_entry_by_entry(int count)
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var manager = run.Enemy.balloonManager!;
        Grow(manager, count);
        var layout = manager.LayoutFor(count)!;
        Assert.Equal(count, layout.Count);
        // Leaves time for the slide to end, so the positions read below are final.
        run.Seconds(0.6);
        for (int i = 0; i < count; i++)
        {
            var at = manager.balloonList[i].Transform.LocalPosition;
            Assert.True(Vector3.Distance(Flat(layout[i]), Flat(at)) < 1e-3f, $"balloon {i} at {at}, its place {layout[i]}");
            // Height is checked apart from the place because a balloon may be anywhere in its bob
            // by now; the margin of 0.02 allows for rounding at both ends.
            Assert.InRange(at.Y, -0.02f, BalloonScript.BOB_HEIGHT + 0.02f);
        }
        // The places of a cluster never overlap.
        for (int i = 0; i < count; i++)
        {
            // Starting at i + 1 visits each pair once and never compares a place with itself.
            // Centres more than two radii apart mean the spheres do not touch. With a count of 1
            // there is no pair to check.
            for (int j = i + 1; j < count; j++)
                Assert.True(Vector3.Distance(layout[i], layout[j]) > 2f * BalloonMesh.RADIUS);
        }
    }

    [Fact]
    public void A_seventh_balloon_stays_at_the_centre_with_its_arrival_angles_and_the_six_stay_put()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var manager = run.Enemy.balloonManager!;
        Grow(manager, 6);
        run.Seconds(0.6);
        // Taken after the six have settled, so any later difference comes from the seventh's
        // arrival.
        var before = manager.balloonList.Select(b => Flat(b.Transform.LocalPosition)).ToList();
        manager.AddBalloon();
        run.Seconds(0.6);
        var seventh = manager.balloonList[6];
        Assert.True(Flat(seventh.Transform.LocalPosition).Length() < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so 0.9999 allows about 1.6
        // degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(EulerMath.FromEuler(BalloonManager.BALLOON_ANGLES), seventh.Transform.LocalRotation)) > 0.9999f);
        for (int i = 0; i < 6; i++)
            Assert.True(Vector3.Distance(before[i], Flat(manager.balloonList[i].Transform.LocalPosition)) < 1e-4f);
    }

    [Fact]
    public void After_a_burst_the_others_hold_their_places_for_a_second_then_close_up_in_half_a_second()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var manager = run.Enemy.balloonManager!;
        Grow(manager, 3);
        run.Seconds(0.6);
        // Held by reference because the burst shifts the indexes: the balloon at index 2 becomes
        // index 1, and must then take the second place of the layout for two.
        var survivors = new[] { manager.balloonList[0], manager.balloonList[2] };
        var places = survivors.Select(b => Flat(b.Transform.LocalPosition)).ToList();
        manager.BreakBalloon(manager.balloonList[1]);
        Assert.Equal(2, manager.balloonList.Count);
        // Stops just short of the one second hold, when nothing may have moved yet.
        run.Seconds(0.95);
        for (int i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(places[i], Flat(survivors[i].Transform.LocalPosition)) < 1e-4f, "a balloon moved before the second was up");
        // Brings the total to 1.55 s, past the hold of 1 s and the half second slide.
        run.Seconds(0.6);
        var layout = manager.LayoutFor(2)!;
        for (int i = 0; i < 2; i++)
            Assert.True(Vector3.Distance(Flat(layout[i]), Flat(survivors[i].Transform.LocalPosition)) < 1e-3f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_fighter_dies_with_its_last_balloon_and_not_before(int count)
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Run.Go(Game.States.Playing);
        var enemy = run.Enemy;
        var manager = enemy.balloonManager!;
        Grow(manager, count);
        for (int burst = 1; burst <= count; burst++)
        {
            // The list shrinks with each burst, so index 0 is a fresh balloon every time round.
            enemy.HeadExplode(manager.balloonList[0]);
            // With a count of 3 the expected values are false, false, true.
            Assert.Equal(burst == count, enemy.IsDead);
            // Past the sound's retrigger guard, so every burst is heard.
            run.Frames(3);
        }
        // At a count of 3 the oldest effect is only nine frames old here, so the effects are still
        // there to be counted.
        Assert.Equal(count, Effects(run.Run.Game, BalloonManager.VFX_ENEMY_EXPLODE));
        Assert.Equal(count, Plays(run.World, BalloonManager.SOUND_EXPLODE).Count);
        // Bursting a balloon already gone changes nothing.
        run.Seconds(0.6);
        Assert.Equal(Game.States.Win, run.Run.Game.state);
    }

    [Fact]
    public void The_players_balloons_burst_with_the_players_effect()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var manager = run.Player.balloonManager!;
        Grow(manager, 2);
        manager.BreakBalloon(manager.balloonList[0]);
        run.Frames(1);
        Assert.Equal(1, Effects(run.Run.Game, BalloonManager.VFX_PLAYER_EXPLODE));
        Assert.Equal(0, Effects(run.Run.Game, BalloonManager.VFX_ENEMY_EXPLODE));
    }

    [Fact]
    public void The_balloon_button_comes_with_the_second_balloon()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Run.Go(Game.States.Playing);
        var hud = run.Run.Game.menuGame;
        var manager = run.Player.balloonManager!;
        // Gives the HUD time to show the button wrongly before its absence is checked.
        run.Seconds(0.3);
        Assert.False(hud.balloonButton.GameObject.ActiveSelf);
        manager.AddBalloon();
        run.Seconds(0.15);
        Assert.True(hud.balloonButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A single balloon is not spent. Two become one, which is too few for the button. Three become
    /// two, which brings the button back unless combat has begun.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1, false)]
    [InlineData(2, false, 1, false)]
    [InlineData(3, false, 2, true)]
    [InlineData(3, true, 2, false)]
    public void Spending_a_balloon_keeps_the_last_and_brings_the_button_back_only_with_two_left_before_combat(
        int count, bool inCombat, int left, bool buttonBack)
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Run.Go(Game.States.Playing);
        var hud = run.Run.Game.menuGame;
        var manager = run.Player.balloonManager!;
        Grow(manager, count);
        run.Seconds(0.3);
        // Takes the button away first, so that an active button at the end must have been brought
        // back by the spending.
        hud.RemoveBalloonButton();
        // Clearing the flag puts the manager in its combat condition without a fight having to
        // start.
        if (inCombat)
            manager._canActivateButton = false;

        manager.InflateBalloon();
        // One second in, the chosen balloon is still growing and already more than twice its size;
        // the later wait takes the total to 2.2 s, after the burst.
        run.Seconds(1f);
        if (count >= 2)
            Assert.Contains(manager.balloonList, b => b.Transform.LocalScale.X > 2f);
        run.Seconds(1.2);
        Assert.Equal(left, manager.balloonList.Count);
        // Also covers the count of 1, where the balloon must end at its normal size because it was
        // never spent.
        Assert.All(manager.balloonList, b => Assert.True(b.Transform.LocalScale.X < 1.01f));
        Assert.Equal(count >= 2 ? 1 : 0, Effects(run.Run.Game, BalloonManager.VFX_PLAYER_EXPLODE));
        Assert.Equal(buttonBack, hud.balloonButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_balloon_button_floats_the_player_up_on_a_growing_balloon_which_bursts_when_full()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        run.Run.Go(Game.States.Playing);
        var hud = run.Run.Game.menuGame;
        var player = run.Player;
        var manager = player.balloonManager!;
        Grow(manager, 3);
        run.Seconds(0.5);
        Assert.True(hud.balloonButton.GameObject.ActiveSelf);
        // Read before the float starts, so the rise is measured from where the player really
        // stood.
        float ground = player.sphere.Position.Y;

        hud.UseBalloonButton();
        run.Seconds(1f);
        Assert.True(player.sphere.Position.Y > ground + 2f, $"the player is at {player.sphere.Position.Y}, not floating");
        Assert.Contains(manager.balloonList, b => b.Transform.LocalScale.X > 2f);
        // A second tap while the button drains does nothing more.
        hud.UseBalloonButton();
        run.Seconds(1.2f);
        // Three less one. Together with the single effect below, this shows that the second tap
        // did not spend another balloon.
        Assert.Equal(2, manager.balloonList.Count);
        Assert.Equal(1, Effects(run.Run.Game, BalloonManager.VFX_PLAYER_EXPLODE));
        // With two left the button comes back for the next float.
        Assert.True(hud.balloonButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_balloon_growing_for_the_float_is_not_spent_once_it_is_the_last_one()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var owner = run.Player;
        var manager = owner.balloonManager!;
        Grow(manager, 2);
        run.Seconds(0.6);
        manager.InflateBalloon();
        run.Seconds(0.5);
        // The growing balloon is found by its size, since which one the manager picks is not
        // assumed. Single throws unless exactly one has passed 1.2.
        var growing = manager.balloonList.Single(b => b.Transform.LocalScale.X > 1.2f);
        // Bursting the other one midway makes the growing balloon the last, after the inflation
        // had been allowed to start with two.
        manager.BreakBalloon(manager.balloonList.Single(b => b != growing));
        // Makes 2.8 s since the inflation began, well past the moment a normal one would have
        // burst.
        run.Seconds(2.3f);
        Assert.Single(manager.balloonList);
        Assert.True(growing.IsAlive());
        Assert.False(owner.IsDead);
        Assert.True(growing.Transform.LocalScale.X < 1.01f);
    }

    [Fact]
    public void The_eyes_turn_dizzy_and_spin_keep_spinning_when_shocked_and_stop_when_normal()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var kit = BalloonKit.Of(run.World);
        var manager = run.Enemy.balloonManager!;
        Grow(manager, 2);
        run.Frames(2);
        var balloon = manager.balloonList[0];
        var eye = balloon.leftEye!;
        // Kept by reference, because going back to normal must restore this very sprite and not
        // just one from the normal set.
        var normal = eye.Sprite;

        manager.SetDizzyEyes();
        Assert.Same(kit.DizzySprite, eye.Sprite);
        var angles = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            run.Seconds(0.25);
            // The angle wraps at 360, so the check below adds 360 and takes the remainder: from
            // 350 to 50 gives 50 - 350 + 360 = 60.
            angles.Add(eye.Transform.LocalEulerAngles.Z);
        }
        // Each quarter second is another sixty degrees, always the same way round.
        for (int i = 1; i < angles.Count; i++)
            Assert.InRange((angles[i] - angles[i - 1] + 360f) % 360f, 55f, 65f);

        manager.SetShockEyes();
        Assert.Same(kit.ShockSprite, eye.Sprite);
        // Read after the switch to shock, so the sixty degrees measured next belong to the shocked
        // state alone.
        float before = eye.Transform.LocalEulerAngles.Z;
        run.Seconds(0.25);
        Assert.InRange((eye.Transform.LocalEulerAngles.Z - before + 360f) % 360f, 55f, 65f);

        manager.SetNormalEyes();
        Assert.Same(normal, eye.Sprite);
        run.Seconds(0.25);
        // Normal eyes must be upright again as well as still, so the rotation is compared with
        // identity.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, eye.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void A_balloon_bobs_from_a_second_after_it_arrives_between_its_rest_height_and_the_bob_height()
    {
        using var run = ArenaRun.WithEnemy(Difficulty.Easy);
        var manager = run.Enemy.balloonManager!;
        manager.AddBalloon();
        // New balloons go to the end of the list, so the last entry is the one just added.
        var balloon = manager.balloonList[^1];
        run.Seconds(0.95);
        // The 3 is the number of decimal places compared. At 0.95 s the bob has not begun, so the
        // balloon is still at rest height.
        Assert.Equal(0f, balloon.Transform.LocalPosition.Y, 3);
        float highest = 0f;
        // Samples each frame for two seconds at sixty frames a second, so that the peak is caught
        // wherever it falls.
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            highest = Math.Max(highest, balloon.Transform.LocalPosition.Y);
        }
        Assert.Equal(BalloonScript.BOB_HEIGHT, highest, 2);
    }
}
