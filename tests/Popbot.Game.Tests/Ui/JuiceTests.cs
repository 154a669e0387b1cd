/*
 * Checks the feedback effects in a running scene: the squash on a pickup, the camera shake on a
 * balloon burst and the confetti on a win. Each test starts its own MenuRun, enters a level by the
 * play button, triggers one effect and then samples live values such as the body's scale, the
 * camera noise's amplitude or the confetti's positions. The limits come from the effect's own
 * constants where the code offers them, so retuning those moves the checks along. The two confetti
 * tests follow the bits through a whole cycle, from shower to spare and back.
 */
namespace Popbot.Gameplay.Tests.Ui;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;

/// <summary>What the game does to be felt: a squash on each pickup, a jolt on each burst, confetti on a win.</summary>
public sealed class JuiceTests
{
    [Fact]
    public void A_pickup_squashes_the_robot_once_and_it_springs_back()
    {
        using var run = new MenuRun();
        run.Play();
        var player = run.Player;
        var body = player.upperBody;
        // The robot is first let out of its tutorial stop, so the pickup is tested on a fighter
        // that is free to drive.
        run.Run.Host.StepUntil(() => !player.tutoStop, 60 * 5);
        // Two pickups in one frame, as two hands on one weapon: one squash.
        player.Squash();
        player.Squash();
        // Both extremes start at 1, the scale at rest, so they only move when the body is wider or
        // lower than normal.
        float widest = 1f, lowest = 1f;
        for (int i = 0; i < 12; i++)
        {
            run.Frames(1);
            widest = MathF.Max(widest, body.LocalScale.X);
            lowest = MathF.Min(lowest, body.LocalScale.Y);
        }
        Assert.True(widest > 1.08f, $"no squash: widest {widest}");
        Assert.True(lowest < 0.92f, $"no squash: lowest {lowest}");
        // One squash peaks at 1 plus PICKUP_SQUASH.X, and 0.01 is rounding room. Two squashes
        // added together would go past that limit.
        Assert.True(widest < 1f + Character.PICKUP_SQUASH.X + 0.01f, "two squashes piled up");

        // Twelve frames of the squash have already run, so a further full SQUASH_TIME ends well
        // after it. The comparison is exact: the scale has to be put back to one, not just come
        // near it.
        run.Seconds(Character.SQUASH_TIME);
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void The_robot_takes_a_balloon_pickup_with_a_squash()
    {
        using var run = new MenuRun();
        run.Play();
        var player = run.Player;
        run.Run.Host.StepUntil(() => !player.tutoStop, 60 * 5);
        var pickup = run.World.Instantiate(BalloonKitOf(run.World).Pickup(1), run.Map.Transform);
        // The pickup is laid under the robot at height 0, so the two meet without any steering.
        pickup.Transform.Position = player.sphere.Position with { Y = 0f };
        bool squashed = false;
        run.Run.Host.StepUntil(() =>
        {
            // The flag latches, so a squash seen in one step still counts after the body has
            // sprung back.
            squashed |= player.upperBody.LocalScale.X > 1.05f;
            return squashed;
        }, 30);
        Assert.True(squashed);
        Assert.False(pickup.IsAlive());
    }

    private static Popbot.Gameplay.Content.BalloonKit BalloonKitOf(World world) => Popbot.Gameplay.Content.BalloonKit.Of(world);

    [Fact]
    public void A_burst_shakes_the_arena_camera_the_players_own_harder_and_the_shake_dies_down()
    {
        using var run = new MenuRun();
        run.Play();
        var cam = run.Game.CAM;
        var noise = cam.noiseMainCam!;
        var enemyBalloons = run.Map.enemyCharacter!.balloonManager!;
        var mine = run.Player.balloonManager!;
        // Each side gets a balloon of its own first, so there is one at index 0 to break.
        mine.AddBalloon();
        enemyBalloons.AddBalloon();
        run.Frames(2);

        enemyBalloons.BreakBalloon(enemyBalloons.balloonList[0]);
        // The gain is read with no frame in between, before the shake has had time to fade.
        float theirs = noise.AmplitudeGain;
        mine.BreakBalloon(mine.balloonList[0]);
        float own = noise.AmplitudeGain;

        Assert.Equal(BalloonManager.SHAKE, theirs, 3);
        // The enemy's shake is still running when the player's balloon bursts, yet the gain must
        // equal SHAKE_OWN alone: the harder shake replaces the weaker one and is not added to it.
        Assert.Equal(BalloonManager.SHAKE_OWN, own, 3);
        run.Seconds(BalloonManager.SHAKE_TIME + 0.05);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    [Fact]
    public void A_win_showers_confetti_over_the_win_screen_that_falls_away_without_blocking_it()
    {
        using var run = new MenuRun();
        var confetti = run.World.FindObjectOfType<Confetti>()!;
        run.Play();
        Assert.Empty(confetti.Pieces);

        run.WinByEnemyDeath();
        Assert.Equal(Confetti.PIECES, confetti.Pieces.Count);
        Assert.All(confetti.Pieces, p => Assert.Same(run.WinScreen.Transform, p.Transform.Parent));
        // Heights are averaged because single bits may fall differently. With a start average of
        // 900, for example, the average one second later has to be under 700.
        float start = confetti.Pieces.Average(p => p.Transform.LocalPosition.Y);
        run.Seconds(1.0);
        float later = confetti.Pieces.Where(p => p.IsAlive()).Average(p => p.Transform.LocalPosition.Y);
        Assert.True(later < start - 200f, "the confetti does not fall");

        // The next button can be pressed through the shower, and the shower goes with the screen:
        // its bits are hidden, kept for the next win's shower.
        var pieces = confetti.Pieces.ToList();
        run.LeaveWinScreen();
        run.Frames(1);
        Assert.All(pieces, p => Assert.False(p.IsAlive() && p.ActiveInHierarchy));
        Assert.Empty(confetti.Pieces);
    }

    [Fact]
    public void The_next_win_showers_the_same_bits_again_in_front_and_builds_none()
    {
        using var run = new MenuRun();
        var confetti = run.World.FindObjectOfType<Confetti>()!;
        run.Play();
        run.WinByEnemyDeath();
        // A set of the objects themselves lets the second shower be compared by identity, whatever
        // order it uses them in.
        var first = confetti.Pieces.ToHashSet();
        run.Seconds(Confetti.LONGEST_FALL + 0.2);
        Assert.Empty(confetti.Pieces);
        Assert.Equal(Confetti.PIECES, confetti.SpareCount);
        Assert.All(first, p => Assert.False(p.ActiveInHierarchy));
        run.LeaveWinScreen();
        run.Play();
        // The count is taken after the second level has started and right before its win, so an
        // object built for the shower would raise it.
        int objects = run.World.ObjectCount;

        run.WinByEnemyDeath();

        Assert.Equal(objects, run.World.ObjectCount);
        Assert.Equal(0, confetti.SpareCount);
        Assert.True(first.SetEquals(confetti.Pieces));
        var screen = run.WinScreen.Transform;
        // Skipping all but the last PIECES children leaves the tail of the list: with 50 children
        // and 40 pieces, 10 are skipped. Bits left among the earlier children would make the sets
        // differ.
        var lastChildren = screen.Children.Skip(screen.ChildCount - Confetti.PIECES).Select(t => t.GameObject).ToHashSet();
        Assert.True(lastChildren.SetEquals(confetti.Pieces), "the bits are not the win screen's last children");
        Assert.All(confetti.Pieces, p => Assert.True(p.ActiveInHierarchy));
        float start = confetti.Pieces.Average(p => p.Transform.LocalPosition.Y);
        run.Seconds(1.0);
        Assert.True(confetti.Pieces.Average(p => p.Transform.LocalPosition.Y) < start - 200f, "the second shower does not fall");
    }
}
