namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

public sealed class HudHintsTests
{
    private static HudHints Hints(MenuRun run) =>
        run.World.Roots.Select(r => r.GetComponentInChildren<HudHints>(includeInactive: true)).First(h => h is not null)!;

    /// <summary>Whether each explained part is on screen (weapon tags, balloon button, boss markers), and each hint.</summary>
    private static (bool[] Parts, bool[] Hints) Look(MenuRun run)
    {
        var hints = Hints(run);
        var hud = run.Hud;
        return (
            [hud.upgradeHands.AnyLevelShown, hud.balloonButton.GameObject.ActiveInHierarchy, hud.UIBossPrevision.ActiveInHierarchy],
            [hints.weaponLevelHint.ActiveInHierarchy, hints.balloonButtonHint.ActiveInHierarchy, hints.bossStepsHint.ActiveInHierarchy]);
    }

    /// <summary>
    /// Sixteen seconds of a level, frame by frame: for each part, the first frame it showed with no
    /// other hint up (one card at a time), and the frames its hint showed. A part the run has not
    /// brought up by the fourth second is brought up (a weapon in the left hand, a second balloon).
    /// </summary>
    private static (int[] PartFrom, List<int>[] HintFrames, List<int>[] PartFrames) PlayThroughTheParts(MenuRun run)
    {
        var partFrom = new[] { -1, -1, -1 };
        var partFrames = new[] { new List<int>(), new List<int>(), new List<int>() };
        var hintFrames = new[] { new List<int>(), new List<int>(), new List<int>() };
        run.Play();
        for (int frame = 0; frame < 960; frame++)
        {
            if (frame == 240)
            {
                if (!run.Hud.upgradeHands.AnyLevelShown)
                {
                    var arms = run.Player.weaponAbilities;
                    arms.CollectWeapon(0, arms.GetArm(ArmType.LeftArm).hand, (int)WeaponScript.WeaponType.Spear);
                }
                if (!run.Hud.balloonButton.GameObject.ActiveInHierarchy)
                    run.Player.balloonManager!.AddBalloon();
            }
            run.Frames(1);
            var (parts, hints) = Look(run);
            // The markers count as come up once the start-of-play hint has made room.
            parts[2] &= !run.Tutorial.tuto.ActiveInHierarchy;
            for (int i = 0; i < 3; i++)
            {
                bool room = Enumerable.Range(0, 3).All(j => j == i || !hints[j]);
                if (parts[i] && partFrom[i] < 0 && room)
                    partFrom[i] = frame;
                if (parts[i])
                    partFrames[i].Add(frame);
                if (hints[i])
                    hintFrames[i].Add(frame);
            }
        }
        run.Tap(run.Hud.bBack);
        return (partFrom, hintFrames, partFrames);
    }

    [Fact]
    public void Each_hint_shows_the_first_time_its_part_does_and_never_again_even_after_a_restart()
    {
        using var data = new TempDirectory();
        int hintFrames = (int)Math.Round(HudHints.HINT_TIME * 60);
        using (var run = new MenuRun(dataDirectory: data.Path))
        {
            // One card at a time: a part whose turn does not come in a level (its hint waits behind
            // another until the part has gone) is explained in a later one.
            var shownIn = new[] { -1, -1, -1 };
            for (int level = 0; level < 4 && shownIn.Any(l => l < 0); level++)
            {
                var (partFrom, frames, partFrames) = PlayThroughTheParts(run);
                for (int i = 0; i < 3; i++)
                {
                    if (frames[i].Count == 0)
                    {
                        Assert.True(shownIn[i] >= 0 || partFrom[i] < 0, $"part {i} had room from frame {partFrom[i]} of level {level} and no hint");
                        continue;
                    }
                    Assert.True(shownIn[i] < 0, $"hint {i} shown in level {shownIn[i]} and again in level {level}");
                    shownIn[i] = level;
                    // From the part's first frame with room for the hint's time, or until the part goes first.
                    var expected = Enumerable.Range(partFrom[i], hintFrames).TakeWhile(partFrames[i].Contains);
                    Assert.Equal(expected, frames[i]);
                }
                // Never two cards at once.
                Assert.Empty(frames[0].Intersect(frames[1]).Concat(frames[0].Intersect(frames[2])).Concat(frames[1].Intersect(frames[2])));
            }
            Assert.All(shownIn, l => Assert.True(l >= 0, $"a hint never showed: {string.Join(",", shownIn)}"));
            // The next level brings every part up again, and no hint.
            var (from, after, _) = PlayThroughTheParts(run);
            Assert.All(from, f => Assert.True(f >= 0));
            Assert.All(after, Assert.Empty);
        }
        using (var again = new MenuRun(dataDirectory: data.Path))
        {
            var (partFrom, frames, _) = PlayThroughTheParts(again);
            Assert.All(partFrom, f => Assert.True(f >= 0));
            Assert.All(frames, Assert.Empty);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_whose_part_shows_while_another_hint_is_up_waits_its_turn(bool weaponFirst)
    {
        using var run = new MenuRun();
        run.Play();
        run.Frames(2);
        var arms = run.Player.weaponAbilities;
        void TakeWeapon() => arms.CollectWeapon(0, arms.GetArm(ArmType.LeftArm).hand, (int)WeaponScript.WeaponType.Spear);
        // A weapon in hand before the start-of-play hint goes: its tag's hint is up when the markers'
        // turn comes. Or the markers' hint is up when the weapon comes.
        if (weaponFirst)
            TakeWeapon();
        run.Seconds(TutoCanva.HOLD_TIME + 0.1);
        if (!weaponFirst)
            TakeWeapon();
        run.Frames(2);
        int first = weaponFirst ? 0 : 2, second = weaponFirst ? 2 : 0;
        var (parts, hints) = Look(run);
        Assert.True(parts[0] && parts[2] && hints[first], "the first hint should be up with both parts on screen");
        Assert.False(hints[second]);
        run.Seconds(HudHints.HINT_TIME);
        (_, hints) = Look(run);
        Assert.False(hints[first]);
        Assert.True(hints[second]);
    }

    [Fact]
    public void A_hint_leaves_with_the_level_and_is_not_shown_twice()
    {
        using var run = new MenuRun();
        run.Play();
        run.Seconds(TutoCanva.HOLD_TIME + 0.1);
        Assert.True(Look(run).Hints[2]);
        run.Tap(run.Hud.bBack);
        Assert.All(Look(run).Hints, Assert.False);
        run.Play();
        run.Seconds(TutoCanva.HOLD_TIME + 0.1);
        Assert.True(Look(run).Parts[2]);
        Assert.False(Look(run).Hints[2]);
    }

    [Fact]
    public void The_weapon_level_tags_never_overlap_however_close_the_hands_are()
    {
        using var run = new MenuRun();
        run.Play();
        run.Seconds(TutoCanva.HOLD_TIME + 0.1);
        var arms = run.Player.weaponAbilities;
        var hands = run.Hud.upgradeHands;
        arms.CollectWeapon(0, arms.GetArm(ArmType.LeftArm).hand, (int)WeaponScript.WeaponType.Spear);
        arms.CollectWeapon(1, arms.GetArm(ArmType.RightArm).hand, (int)WeaponScript.WeaponType.Katana);
        RectTransform[] widgets = [hands.leftHand!, hands.rightHand!];

        int both = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            // The widest labels, and level-up pops (the widgets grow to 1.25) on both hands in turn.
            if (frame % 40 == 10)
                hands.UpgradeWeapon(frame / 40 % 2, 0f, 11, levelUp: true);
            run.Frames(1);
            var shown = widgets.Where(w => w.Transform.LocalScale.X > 0.01f).Select(w => w.GetScreenRect()).ToArray();
            if (shown.Length < 2)
                continue;
            both++;
            Assert.False(Intersect(shown[0], shown[1]), $"frame {frame}: the tags {shown[0]} and {shown[1]} overlap");
            // Each stays over its own side of the robot.
            Assert.True(Centre(shown[0]) < Centre(shown[1]) == (HandX(run, ArmType.LeftArm) < HandX(run, ArmType.RightArm)));
        }
        Assert.True(both > 200, $"both tags showed in {both} frames only");
    }

    private static float HandX(MenuRun run, ArmType arm)
    {
        var camera = run.World.Roots.Select(r => r.GetComponentInChildren<Popbot.Gameplay.Fighters.Cam>(includeInactive: true)).First(c => c is not null)!.kvCamera;
        return camera.WorldToScreenPoint(run.Player.weaponAbilities.GetArm(arm).hand!.Position).X;
    }

    private static float Centre(RectangleF r) => r.X + r.Width * 0.5f;

    private static bool Intersect(RectangleF a, RectangleF b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
