/*
 * Checks JsonUtilityArray, which writes and reads JSON whose top level is an array and not an
 * object. One test sends two records out and back, and the other checks that unfit text makes
 * TryFromJson return false instead of throwing.
 */
using Korvane.Toolbelt;

namespace Popbot.Game.Tests.Services;

public sealed class JsonUtilityArrayTests
{
    [Fact]
    public void A_bare_array_of_records_survives_the_round_trip_through_the_wrapper()
    {
        AdJson[] ads =
        [
            new() { game_key = "k1", game_id = 3, video_id = 7, device_id = 1, link = "https://store.example/a", video = "v.mp4", name = "Alpha" },
            new() { game_key = "k2", name = "Beta \"quoted\"" },
        ];

        string json = JsonUtilityArray.ToJson(ads);
        // The start and end of the text show that no wrapper object is left around the array, and
        // that fields keep their own names.
        Assert.StartsWith("[{\"game_key\":\"k1\",\"game_id\":3,", json, StringComparison.Ordinal);
        Assert.EndsWith("}]", json, StringComparison.Ordinal);
        Assert.True(JsonUtilityArray.TryFromJson<AdJson>(json, out var back));
        // Tuples compare by value, so this checks the listed fields and the order of the records,
        // including the escaped quotes in the second name.
        Assert.Equal(ads.Select(a => (a.game_key, a.game_id, a.video_id, a.device_id, a.link, a.video, a.name)),
            back.Select(a => (a.game_key, a.game_id, a.video_id, a.device_id, a.link, a.video, a.name)));
    }

    [Theory]
    [InlineData("{\"game_key\":\"k\"}")]
    [InlineData("[1,")]
    [InlineData("")]
    public void Text_that_is_not_an_array_of_records_is_refused(string json) =>
        Assert.False(JsonUtilityArray.TryFromJson<AdJson>(json, out _));
}
