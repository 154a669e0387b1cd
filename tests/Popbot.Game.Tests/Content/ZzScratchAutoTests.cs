namespace Popbot.Game.Tests.Content;

using Popbot.Game.Autoplay;
using Popbot.Game.Core;
using Popbot.Game.Tests.Core;
using Xunit.Abstractions;

public sealed class ZzScratchAutoTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(18)]
    public void Watch(int level)
    {
        using var run = new GameRun(setUp: w => w.Preferences.SetInt(" 1", level));
        var writer = new StringWriter();
        var ap = AutoPlayer.Attach(run.World, 3, writer);
        for (int i = 0; i < 60 * 240 && ap.Finished < 3; i++)
        {
            run.Frames(1);
            if (i % 120 == 0 && run.Game.map is { } map)
            {
                var p = map.playerCharacter.sphere.Position;
                var e = map.enemyCharacter?.sphere.Position;
                output.WriteLine($"t={i / 60} state={run.Game.state} player={p} runner={map.playerCharacter.RunnerMode} balloons={map.playerCharacter.balloonManager?.balloonList.Count} enemy={e} eb={map.enemyCharacter?.balloonManager?.balloonList.Count}");
            }
        }
        output.WriteLine(writer.ToString());
    }
}
