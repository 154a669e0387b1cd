/*
 * Drives the heads-up display's hand widgets through UpgradeWeapon, SetHandRef and UndisplayHands,
 * then reads back their scale, fill, label and sounds. Each test builds its own CombatRun and
 * moves simulated time with Seconds, because the widgets animate over time. The last test depends
 * on order: targets are set first, then a level is shown, and hiding comes at the end.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;

public sealed class UpgradeHandsTests
{
    /// <summary>
    /// The expected pitch is 0.5 plus two thirds of the fill: 0.3 gives 0.5 + 0.2 = 0.7, and a full
    /// 1 gives about 1.1667. The four rows also cover the four hand indices.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1, " 1", 0.5f)]
    [InlineData(1, 0.3f, 1, " 1", 0.7f)]
    [InlineData(2, 0.45f, 2, " 2", 0.8f)]
    [InlineData(3, 1f, 3, " 3", 1.1666667f)]
    public void An_update_shows_the_level_as_a_space_and_its_number_with_a_tone_rising_with_the_fill(
        int hand, float amount, int level, string label, float pitch)
    {
        using var c = new CombatRun();
        var hud = c.Hud;

        hud.UpgradeWeapon(hand, amount, level, false);
        c.Seconds(0.5);

        var (widget, fill, text) = hand switch
        {
            0 => (hud.leftHand!, hud.leftHandFill!, hud.leftHandLevelText!),
            1 => (hud.rightHand!, hud.rightHandFill!, hud.rightHandLevelText!),
            2 => (hud.otherLeftHand!, hud.otherLeftHandFill!, hud.otherLeftHandLevelText!),
            _ => (hud.otherRightHand!, hud.otherRightHandFill!, hud.otherRightHandLevelText!),
        };
        Assert.Equal(label, text.Text);
        Assert.Equal(amount, fill.FillAmount, 4);
        Assert.Equal(1f, widget.Transform.LocalScale.X, 3);
        var tone = Assert.Single(c.Sounds(UpgradeHands.SOUND_UPGRADE));
        Assert.Equal(pitch, tone.Pitch, 4);
        Assert.Equal(0.7f, tone.Volume, 4);
        Assert.Empty(c.Sounds(UpgradeHands.SOUND_LEVEL_UP));
    }

    [Fact]
    public void A_level_up_pops_twice_and_rings_once_the_first_pop_ends()
    {
        using var c = new CombatRun();
        var hud = c.Hud;
        var widget = hud.leftHand!.Transform;

        hud.UpgradeWeapon(0, 0f, 2, true);
        // The scale drops to 0.5 within the call itself, before any frame runs. The sound is still
        // absent at 0.1 s and present at 0.22 s, when the second pop has just restarted from a
        // small scale.
        Assert.Equal(0.5f, widget.LocalScale.X, 3);
        c.Seconds(0.1);
        Assert.Empty(c.Sounds(UpgradeHands.SOUND_LEVEL_UP));
        c.Seconds(0.12);

        Assert.Single(c.Sounds(UpgradeHands.SOUND_LEVEL_UP));
        Assert.True(widget.LocalScale.X < 0.6f, $"second pop starts small: {widget.LocalScale.X}");
        c.Seconds(0.25);
        Assert.Equal(1f, widget.LocalScale.X, 3);
    }

    [Fact]
    public void The_widgets_follow_the_hands_hidden_and_shrink_away_for_good_at_the_switch_to_combat()
    {
        using var c = new CombatRun();
        var hud = c.Hud;
        // The fighter stays put so that its hand holds still on the screen once the camera has settled.
        c.Player.canMove = false;
        c.Run.Go(Game.States.Playing);
        c.Give(c.PlayerArms, 0, 2);
        Assert.Equal(1f, hud.leftHand!.Transform.LocalScale.X, 3);

        hud.SetHandRef(c.PlayerArms, hasFourHands: false);
        Assert.Equal(Vector3.Zero, hud.leftHand.Transform.LocalScale);
        Assert.Same(CombatRun.Hand(c.PlayerArms, ArmType.LeftArm), hud.leftHandTarget);
        Assert.Null(hud.otherLeftHandTarget);
        // The widget is placed in screen pixels, so the comparison waits for the camera to settle
        // and then allows 40 pixels of distance.
        c.Seconds(3);
        var camera = c.Run.World.Rendering.MainCamera!;
        var expected = camera.WorldToScreenPoint(hud.leftHandTarget!.Position);
        var at = hud.leftHand.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(at.X, at.Y)) < 40f, $"{at} vs {expected}");

        hud.DisplayLevel(0);
        c.Seconds(0.4);
        hud.UndisplayHands();
        c.Seconds(0.5);
        // The count is taken after hiding, so a tone from the late update would show as a
        // difference. That update asks for level 3, yet the label must stay at 1 and the scale at
        // zero.
        int tones = c.Sounds(UpgradeHands.SOUND_UPGRADE).Count;
        hud.UpgradeWeapon(0, 0.5f, 3, false);

        Assert.Equal(Vector3.Zero, hud.leftHand.Transform.LocalScale);
        Assert.Equal(tones, c.Sounds(UpgradeHands.SOUND_UPGRADE).Count);
        Assert.Equal(" 1", hud.leftHandLevelText!.Text);
    }
}
