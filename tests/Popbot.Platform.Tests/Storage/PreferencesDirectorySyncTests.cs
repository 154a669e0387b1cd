using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Platform.Tests.Storage;

/// <summary>
/// A rename is only durable once the directory holding it is flushed: each save flushes the data
/// directory after the file's rename and again after its backup's, on the main thread and on the
/// save worker alike, and a directory that cannot be flushed costs the save nothing.
/// </summary>
public sealed class PreferencesDirectorySyncTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_save_flushes_the_directory_after_each_rename_and_a_failed_flush_costs_nothing(bool backgroundSaves)
    {
        using var dir = new TempDirectory();
        var log = new MemoryLogSink();
        using var world = new World(new WorldOptions { RethrowExceptions = true, DataDirectory = dir.Path, BackgroundSaves = backgroundSaves });
        world.Log.AddSink(log);
        var prefs = world.Preferences;
        // What stood on disk each time the directory was flushed; the flush itself fails, as a directory that cannot be opened does.
        var flushed = new List<(string Directory, string? File, string? Backup)>();
        prefs.SyncDirectory = d =>
        {
            lock (flushed)
                flushed.Add((d, TextOf(dir["prefs.json"]), TextOf(dir["prefs.json.bak"])));
            return false;
        };

        prefs.SetInt("level", 1);
        prefs.Save();
        string first = TextOf(dir["prefs.json"])!;
        prefs.SetInt("level", 2);
        if (backgroundSaves)
        {
            // The autosave lands on the worker; the save after waits for it.
            for (int frame = 0; frame < 60 && prefs.HasUnsavedChanges; frame++)
                world.RunFrame(1 / 60.0);
            Assert.False(prefs.HasUnsavedChanges);
        }
        prefs.Save();
        string second = TextOf(dir["prefs.json"])!;

        Assert.Contains("\"v\": 2", second, StringComparison.Ordinal);
        Assert.Equal(
            [(dir.Path, first, null), (dir.Path, first, first), (dir.Path, second, first), (dir.Path, second, second)],
            flushed);
        Assert.Equal(2, prefs.WriteCount);
        Assert.Empty(log.Entries);
    }

    private static string? TextOf(string path) => File.Exists(path) ? File.ReadAllText(path) : null;
}
