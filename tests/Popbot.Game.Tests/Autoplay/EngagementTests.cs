/*
 * Plays one seeded run until the saved level number passes 16, giving every level its own watch
 * fed while it plays, and collects each fight whose opponent engaged later than three seconds or
 * never did without being beaten.
 */
namespace Popbot.Gameplay.Tests.Autoplay;

using Popbot.Gameplay.Autoplay;

public sealed class EngagementTests
{
    [Fact]
    public void From_level_two_every_opponent_engages_within_three_seconds_of_the_arena()
    {
        using var run = new AutoplayRun(seed: 1);
        var late = new List<string>();
        int fights = 0;
        while (run.Run.Data.GetLevel() <= 16)
        {
            var watch = new FightWatch();
            var outcome = run.Level(_ => watch.Observe(run.Game, run.World));
            if (watch.EnteredAt is null || outcome.Line.StartsWith("level 1 ", StringComparison.Ordinal))
                continue;
            fights++;
            // An opponent beaten before it engaged engaged in time: the fight was over.
            if (watch.TimeToEngage is { } t ? t > 3.0 : watch.EngagedAt is null && !outcome.Line.Contains(" WIN ", StringComparison.Ordinal))
                late.Add($"{outcome.Line}: {watch.TimeToEngage?.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) ?? "never"}");
        }
        // Levels 2 to 16 make fifteen fights, so an empty list cannot pass merely because arenas
        // were missed.
        Assert.True(fights >= 15);
        Assert.Empty(late);
    }
}
