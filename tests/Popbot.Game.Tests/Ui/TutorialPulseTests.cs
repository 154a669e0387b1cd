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

    [Theory]
    // Levels whose hint leaves the pulse at different points of its swing: each new pulse used to
    // start from there, so the hand grew level after level (1.9x after six of 1.25 s).
    [InlineData(1.25)]
    [InlineData(3.5)]
    [InlineData(0.3)]
    public void The_hand_swings_from_its_resting_size_however_long_each_level_lasted(double levelSeconds)
    {
        using var run = new GameRun();
        var hand = run.World.FindObjectOfType<TutoCanva>(includeInactive: true)!.hand;
        float rest = hand.LocalScale.X;
        for (int level = 0; level < 8; level++)
        {
            run.Go(Game.States.Playing);
            // One frame into the new pulse: next to the resting size, wherever the last one stopped.
            Assert.InRange(hand.LocalScale.X, rest - 0.001f, rest + 0.01f);
            for (int step = 0; step < 10; step++)
            {
                run.Seconds(levelSeconds / 10);
                Assert.InRange(hand.LocalScale.X, rest - 0.001f, rest + 0.251f);
            }
            run.Go(Game.States.Home);
        }
    }
}
