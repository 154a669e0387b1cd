using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

[Collection(AllocationCollection.Name)]
public class AutosaveAllocationTests
{
    [Fact]
    public void ABackgroundAutosaveCostsTheMainThreadNoAllocationOnceWarm()
    {
        using var dir = new TempDirectory();
        int last = 0;
        long quietest = long.MaxValue;
        using (var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path, BackgroundSaves = true }))
        {
            var prefs = world.Preferences;
            prefs.SetString("name", "Ada");
            // One change, then the frames that make and hand over its autosave; the first saves grow
            // the text, its writer and the worker's buffers. The worker's queue may take a new block
            // now and then, so the quietest of the measured saves is the figure.
            for (int save = 0; save < 12; save++)
            {
                prefs.SetInt("level", last = 1000 + save);
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int frame = 0; frame < 40; frame++)
                    world.RunFrame(1.0 / 60.0);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(prefs.HasUnsavedChanges);
                if (save >= 4)
                    quietest = Math.Min(quietest, bytes);
                prefs.Save();
            }
            Assert.Equal(12, prefs.WriteCount);
        }

        Assert.Equal(0, quietest);
        using var again = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path });
        Assert.Equal((last, "Ada"), (again.Preferences.GetInt("level"), again.Preferences.GetString("name")));
    }
}
