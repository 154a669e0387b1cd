/*
 * Checks the in-level HUD: the switch button, the row of boss markers, the boss header, the
 * balloon button and the way back home. Each test builds a MenuRun, in some cases with saved
 * progress set beforehand, starts a level and reads the HUD's objects directly. Timed behaviour is
 * checked by stepping game time in small amounts, so the waits in the balloon test depend on one
 * another.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;

public sealed class HudTests
{
    /// <summary>
    /// Levels 5 and 6 straddle the threshold, and level 6 is repeated with another group and with
    /// none to show that the level alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(5, "turn-body", false)]
    [InlineData(6, "turn-body", true)]
    [InlineData(9, "turn-body", true)]
    [InlineData(6, "keep-body", false)]
    [InlineData(6, null, false)]
    public void The_switch_button_shows_from_level_6_in_the_turn_body_group_only(int level, string? sample, bool shown)
    {
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetInt(DataManager.LEVEL, level), sample);
        // Confirms that the level saved during set-up is the one in force, so a hidden button
        // cannot be the result of a failed set-up.
        Assert.Equal(level, run.Data.GetLevel());
        run.Play();
        Assert.Equal(shown, run.Hud.switchButton.GameObject.ActiveInHierarchy);
        if (!shown)
            return;

        // Its press turns the fighter's upper body half a turn.
        var body = run.Player.bodyRotation!;
        float before = body.LocalEulerAngles.Y;
        run.Tap(run.Hud.switchButton);
        run.Seconds(0.2);
        // The difference is folded before its size is taken, so a turn across the zero mark still
        // counts: from 350 to 170 degrees gives -180, hence 180.
        Assert.Equal(180f, Math.Abs(Mod360(body.LocalEulerAngles.Y - before)), 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_boss_row_lights_one_marker_per_regular_win_and_ends_with_the_next_boss(int nextBoss)
    {
        // The saved number is the count of regular wins so far: 3 lights the first three markers
        // and leaves three dark, while 6 lights the whole row with the boss header still hidden.
        using var run = new MenuRun(w => MenuRun.DataOf(w).SetInt(DataManager.NEXT_BOSS, nextBoss));
        run.Play();
        var hud = run.Hud;
        Assert.True(hud.UIBossPrevision.ActiveSelf);
        Assert.False(hud.UIBoss.ActiveSelf);

        var markers = hud.bossSteps.GetComponentsInChildren<BossStep>();
        Assert.Equal(Game.STEP_BEFORE_BOSS, markers.Length);
        // The markers must hold child places 0 to 5 in order, which is what lets the next check
        // compare each one's index with the win count.
        Assert.Equal(Enumerable.Range(0, 6), markers.Select(m => m.Transform.GetSiblingIndex()));
        Assert.Equal(Enumerable.Range(0, 6).Select(i => i < nextBoss), markers.Select(m => m.validated!.ActiveSelf));

        // The next boss's icon stays last in the row.
        Assert.Same(hud.bossIconPrevision.Transform, hud.bossSteps.GetChild(hud.bossSteps.ChildCount - 1));
        Assert.Same(run.Run.Catalogue.GetBossIcon(), hud.bossIconPrevision.Sprite);
    }

    [Fact]
    public void The_markers_are_made_once_and_follow_the_progress_on_every_level()
    {
        using var run = new MenuRun();
        run.PlayAndWin();
        run.PlayAndWin();
        run.Play();
        // Inactive markers are included, so a set built again on each of the three levels would
        // show up as more than six.
        var markers = run.Hud.bossSteps.GetComponentsInChildren<BossStep>(includeInactive: true);
        Assert.Equal(6, markers.Length);
        Assert.Equal([true, true, false, false, false, false], markers.Select(m => m.validated!.ActiveSelf));
    }

    [Fact]
    public void A_boss_level_shows_the_boss_header_with_the_bosss_own_icon()
    {
        using var run = new MenuRun(bossLevel: true);
        run.Play();
        var hud = run.Hud;
        Assert.True(hud.UIBoss.ActiveSelf);
        Assert.False(hud.UIBossPrevision.ActiveSelf);
        var icon = run.Map.bossCharacter!.bossIconSprite;
        // Checked first because two missing icons would also count as the same object.
        Assert.NotNull(icon);
        Assert.Same(icon, hud.bossIcon.Sprite);
    }

    [Fact]
    public void The_balloon_button_drains_once_per_use_and_ignores_a_second_tap()
    {
        using var run = new MenuRun();
        run.Play();
        var hud = run.Hud;
        Assert.False(hud.balloonButton.GameObject.ActiveSelf);

        // The balloon manager asks for it once a balloon can be spared; it pops in a tenth of a second later.
        var balloons = run.Player.balloonManager!;
        // One balloon is not enough to offer the button, so the list is filled to at least two;
        // the total is kept to check later that exactly one was spent.
        while (balloons.balloonList.Count < 2)
            balloons.AddBalloon();
        int count = balloons.balloonList.Count;
        // Two frames are about 0.033 s, short of the tenth of a second before the button pops in,
        // so it must still be hidden.
        run.Frames(2);
        Assert.False(hud.balloonButton.GameObject.ActiveSelf);
        run.Seconds(0.7);
        Assert.True(hud.balloonButton.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, hud.balloonFill.FillAmount);

        float startY = run.Player.sphere.Position.Y;
        run.Tap(hud.balloonButton);
        Assert.True(hud.IsUsingButton);
        Assert.Equal(1, run.Sounds(MenuGame.SOUND_BALLOON_USE));
        // Stops partway through the drain, where the fill is between 0.2 and 0.8 and the fighter
        // has risen by more than one unit.
        run.Seconds(0.9);
        Assert.InRange(hud.balloonFill.FillAmount, 0.2f, 0.8f);
        Assert.True(run.Player.sphere.Position.Y > startY + 1f);

        // Tapped in mid-use, the button must neither play the sound again nor spend another
        // balloon, which the count further down confirms.
        run.Tap(hud.balloonButton);
        Assert.Equal(1, run.Sounds(MenuGame.SOUND_BALLOON_USE));
        Assert.True(hud.IsUsingButton);

        // Brings the time since the first tap to about 2 s, by when the fill has run out and the
        // button has gone.
        run.Seconds(1.1);
        // The float spent one balloon; with one left nothing asks for the button again.
        Assert.Equal(count - 1, balloons.balloonList.Count);
        Assert.False(hud.IsUsingButton);
        Assert.Equal(0f, hud.balloonFill.FillAmount);
        Assert.False(hud.balloonButton.GameObject.ActiveSelf);
        Assert.Equal(1, run.Sounds(MenuGame.SOUND_BALLOON_EXPLODE));

        // Hidden, it stays hidden until asked for again.
        run.Seconds(1.0);
        Assert.False(hud.balloonButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_with_no_interstitial_returns_home_at_once_on_a_new_level()
    {
        using var run = new MenuRun();
        run.Play();
        // Kept from before the press, so the checks can tell that this map was destroyed and
        // another put in its place.
        var played = run.Map;
        Assert.Equal(1, run.Sounds(MenuGame.SOUND_LEVEL_BEGIN));
        run.Tap(run.Hud.bBack);
        Assert.Equal(Game.States.Home, run.Game.state);
        Assert.False(played.IsAlive());
        Assert.NotSame(played, run.Map);
        Assert.True(run.Home.GameObject.ActiveSelf);
        Assert.False(run.Hud.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Folds an angle into the range -180 to 180, so that turns can be compared whichever way they
    /// cross zero.
    /// </summary>
    private static float Mod360(float degrees)
    {
        // The remainder keeps the sign of its input and stays within one full turn, so a single
        // correction is enough: 270 becomes -90 and -350 becomes 10.
        float a = degrees % 360f;
        if (a > 180f)
            a -= 360f;
        if (a < -180f)
            a += 360f;
        return a;
    }
}
