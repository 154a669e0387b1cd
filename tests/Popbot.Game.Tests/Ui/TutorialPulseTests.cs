namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Core;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Tweening;

/// <summary>The hint's hand pulses once however many levels were started: earlier pulses do not pile up.</summary>
public sealed class TutorialPulseTests
{
    [Fact]
    public void Every_start_of_play_leaves_one_pulse_on_the_hand()
    {
        using var run = new GameRun();
        var hand = run.World.FindObjectOfType<TutoCanva>(includeInactive: true)!.hand;
        float? top = null;
        for (int level = 0; level < 6; level++)
        {
            run.Go(Game.States.Playing);
            run.Seconds(1.0);
            run.Go(Game.States.Home);
            // The pulse runs on while the hint is hidden; it never grows past one pulse's reach.
            float scale = hand.LocalScale.X;
            top ??= scale + 0.26f;
            Assert.True(scale <= top, $"level {level + 1}: the hand is at {scale}");
        }
        Assert.Equal(1, run.World.Tweens.Kill(hand));
    }
}
