/*
 * Plays a choice of level templates for 120 frames and expects no log entry at Error or above.
 * Each template is registered under Maps/Map0, the map a fresh install starts on, so no saved
 * progress has to be set up.
 */
namespace Popbot.Game.Tests.Content;

using Popbot.Game.Content.Levels;
using Popbot.Game.Core;
using Popbot.Game.Tests.Core;
using Popbot.Platform.Logging;

public sealed class ScratchLevelTests
{
    [Theory]
    [InlineData("Maps/Map0")]
    [InlineData("Maps/Map3")]
    [InlineData("Maps/Map7")]
    [InlineData("Maps/Map9")]
    [InlineData("Maps/Map14")]
    [InlineData("MapsAB/Map13")]
    [InlineData("Maps/Map23")]
    public void Builds(string path)
    {
        using var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelLibrary.Template(path)));
        run.Frames(3);
        run.Go(Game.States.Playing);
        run.Frames(120);
        var errors = run.Log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
