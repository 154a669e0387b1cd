/*
 * Lets AutoPlayer play from saved preferences and prints a trace for a person to read; it asserts
 * nothing, so it fails when something throws. It needs /tmp/content_ap/data/prefs.json, as
 * File.Copy throws without it.
 */
namespace Popbot.Game.Tests.Content;

using Popbot.Game.Autoplay;
using Popbot.Game.Core;
using Popbot.Game.Tests.Core;
using Xunit.Abstractions;

public sealed class ZzScratchAutoTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(10)]
    public void Watch(int level)
    {
        // The number just becomes part of the directory name, here /tmp/content_ap310; the saved
        // progress comes from the copied file.
        var dir = "/tmp/content_ap3" + level;
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        File.Copy("/tmp/content_ap/data/prefs.json", dir + "/prefs.json");
        using var run = new GameRun(dataDirectory: dir);
        var writer = new StringWriter();
        var ap = AutoPlayer.Attach(run.World, 2, writer);
        // Ends when ap.Finished reaches 2, or after 60 * 240 = 14400 frames. State is printed on
        // every 60th frame that has a map.
        for (int i = 0; i < 60 * 240 && ap.Finished < 2; i++)
        {
            run.Frames(1);
            if (i % 60 == 0 && run.Game.map is { } map)
            {
                var p = map.playerCharacter.sphere.Position;
                var e = map.enemyCharacter?.sphere.Position;
                output.WriteLine($"t={i / 60} state={run.Game.state} player={p} runner={map.playerCharacter.RunnerMode} balloons={map.playerCharacter.balloonManager?.balloonList.Count} w={string.Join(",", map.playerCharacter.weaponAbilities.weaponIndex)} enemy={e} eb={map.enemyCharacter?.balloonManager?.balloonList.Count} talent={map.playerCharacter.talentScript?.playerTalent} veh={map.playerCharacter.vehicleType} dead={map.playerCharacter.IsDead} ew={string.Join(",", map.enemyCharacter!.weaponAbilities.weaponIndex)}");
            }
        }
        output.WriteLine(writer.ToString());
    }
}
