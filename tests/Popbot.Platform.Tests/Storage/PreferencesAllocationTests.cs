/*
 * Measures that overwriting existing preference keys allocates no managed memory, then reopens the
 * directory to prove the changes reached disk. The keys are created and saved before the
 * measurement, the loop changes values and types, and closing the first world writes the final
 * state. It joins the allocation collection because the measurement needs controlled conditions.
 */
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

[Collection(AllocationCollection.Name)]
public class PreferencesAllocationTests
{
    [Fact]
    public void SettingAKeyAlreadyThereAllocatesNothingWhateverTheTypesAndTheChangesAreSaved()
    {
        using var dir = new TempDirectory();
        using (var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path }))
        {
            var prefs = world.Preferences;
            prefs.SetInt("level", 1);
            prefs.SetFloat("fill", 0.25f);
            prefs.SetString("name", "Ada");
            prefs.SetInt("kind", 0);
            prefs.Save();

            // What a level's end stores: counts and the level going up, a bar's fill, the same value
            // again; and a key taking another type, the way an old file's entry is put right.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Level starts at 1 and gains one per pass, so it ends at 101; kind passes through
            // float and string and ends as the int 99.
            for (int i = 0; i < 100; i++)
            {
                prefs.SetInt("level", prefs.GetInt("level") + 1);
                prefs.SetInt("level", prefs.GetInt("level"));
                prefs.SetFloat("fill", prefs.GetFloat("fill") + 0.5f);
                prefs.SetFloat("fill", float.NaN);
                prefs.SetFloat("fill", -0f);
                prefs.SetFloat("kind", 2.5f);
                prefs.SetString("kind", "text");
                prefs.SetInt("kind", i);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.True(prefs.HasUnsavedChanges);
            Assert.Equal(101, prefs.GetInt("level"));
            // Bits are compared because -0f equals 0f as a number, so an ordinary comparison would
            // miss a lost sign.
            Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(prefs.GetFloat("fill")));
        }

        using var again = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path });
        var read = again.Preferences;
        Assert.Equal((101, 99, "Ada"), (read.GetInt("level"), read.GetInt("kind"), read.GetString("name")));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(read.GetFloat("fill")));
    }
}
