/*
 * Checks that the device key is made once, stored as a file in the data directory, read back on
 * the next start and replaced when the file holds something else. Each test starts services worlds
 * on temporary directories and compares `Config.deviceKey` with the file or with another world's
 * key.
 */
using Korvane.Toolbelt;

namespace Popbot.Gameplay.Tests.Services;

public sealed class DeviceKeyTests
{
    [Fact]
    public void The_key_is_a_random_uuid_made_once_per_installation_and_kept_in_the_data_directory()
    {
        using var dir = new TempDirectory();
        string first;
        // This world is disposed before the next one starts on the same directory, and the next
        // gets another seed, so an equal key must have come from the file.
        using (var s = ServicesWorld.Start(dir.Path))
            first = s.Config.deviceKey;

        using var again = ServicesWorld.Start(dir.Path, seed: 99);
        Assert.Equal(first, again.Config.deviceKey);
        Assert.Equal(first, File.ReadAllText(dir[DeviceKey.FILE_NAME]));
        Assert.True(Guid.TryParseExact(first, "D", out var guid));
        Assert.Equal(4, guid.Version);
    }

    [Fact]
    public void Two_installations_on_one_machine_with_one_seed_get_different_keys()
    {
        using var a = new TempDirectory();
        using var b = new TempDirectory();
        // All three worlds share one seed, so a key drawn from the seeded random source would come
        // out equal and fail here.
        using var first = ServicesWorld.Start(a.Path, seed: 5);
        using var second = ServicesWorld.Start(b.Path, seed: 5);
        using var memory = ServicesWorld.Start(seed: 5);

        Assert.NotEqual(first.Config.deviceKey, second.Config.deviceKey);
        Assert.NotEqual(first.Config.deviceKey, memory.Config.deviceKey);
    }

    [Fact]
    public void A_damaged_key_file_is_replaced_without_its_content_reaching_the_log()
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir[DeviceKey.FILE_NAME], "half-a-key-0f3c");
        using var s = ServicesWorld.Start(dir.Path);

        Assert.True(Guid.TryParseExact(s.Config.deviceKey, "D", out _));
        Assert.Equal(s.Config.deviceKey, File.ReadAllText(dir[DeviceKey.FILE_NAME]));
        Assert.Equal(1, s.Logged("does not hold a device key"));
        Assert.Equal(0, s.Logged("half-a-key-0f3c"));
    }
}
