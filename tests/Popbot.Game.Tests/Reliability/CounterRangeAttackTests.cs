namespace Popbot.Gameplay.Tests.Reliability;

using System.Globalization;
using Popbot.Gameplay.Core;
using Popbot.Platform.Storage;

/// <summary>
/// The whole game, played by the built-in player, on a fresh data directory whose preferences file
/// holds one counter out of its range: a vehicle index of -1 once made the built-in player throw
/// on every frame, and a negative level was played as such. Each gives one line naming the entry
/// and the value, and the first level is played and won twice without an exception.
/// </summary>
public sealed class CounterRangeAttackTests
{
    public static TheoryData<string, int> Damage => new()
    {
        { "VEHICLEINDEX1", -1 },
        { "VEHICLEINDEX1", int.MinValue },
        { "TALENTINDEX1", int.MaxValue },
        { DataManager.LEVEL_ENTRY, -5 },
        { DataManager.LEVEL_ENTRY, int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_counter_out_of_range_is_one_line_and_the_game_plays_from_the_nearest_sensible_value(string entry, int stored)
    {
        using var dir = new TempDirectory();
        dir.Write(Preferences.FileName, $"{{ \"{entry}\": {{ \"t\": \"int\", \"v\": {stored.ToString(CultureInfo.InvariantCulture)} }} }}");

        // The world rethrows: one exception anywhere in the two levels fails the case.
        using var game = new ReliabilityGame(dir.Path);
        string first = game.PlayLevel();
        Assert.StartsWith("level 1 template Map0 boss no WIN", first, StringComparison.Ordinal);
        Assert.Contains(" WIN ", game.PlayLevel(), StringComparison.Ordinal);
        Assert.Equal(3, game.Data.GetLevel());

        var said = game.Problems.Where(p => p.StartsWith("stored ", StringComparison.Ordinal)).ToList();
        Assert.StartsWith($"stored \"{entry}\" is {stored.ToString(CultureInfo.InvariantCulture)},", Assert.Single(said), StringComparison.Ordinal);
        Assert.DoesNotContain(game.Problems, p => p.StartsWith("exception in", StringComparison.Ordinal));
    }
}
