using Popbot.Platform.Device;

namespace Popbot.Platform.Tests.Device;

public class SystemEntropyTests
{
    [Fact]
    public void DrawsAreFilledAndNeverRepeat()
    {
        // A read that came back short or failed silently would leave zeros, or the same bytes twice.
        var draws = new HashSet<string>();
        for (int i = 0; i < 50; i++)
        {
            var bytes = new byte[16];
            SystemEntropy.Fill(bytes);
            Assert.True(draws.Add(Convert.ToHexString(bytes)), "a draw repeated");
        }
        Assert.DoesNotContain(new string('0', 32), draws);

        var seeds = Enumerable.Range(0, 50).Select(_ => SystemEntropy.NextInt31()).ToList();
        Assert.All(seeds, s => Assert.InRange(s, 0, int.MaxValue));
        Assert.True(seeds.Distinct().Count() > 45, "seeds should scatter");
    }
}
