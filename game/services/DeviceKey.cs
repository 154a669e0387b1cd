using Popbot.Platform.Device;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Korvane.Toolbelt;

/// <summary>
/// The installation's identifier for the publisher's server: a random version-4 UUID made on the
/// first run and kept in the file "device-key" of the data directory (in memory only when the
/// world keeps nothing on disk). It is never derived from the machine's own identifiers.
/// The bytes come from the operating system's cryptographic generator, not from the world's
/// seeded random: that one replays the same sequence for one seed, so every installation started
/// with the same seed would share one key, and drawing from it would shift the game's own draws.
/// </summary>
public static class DeviceKey
{
    /// <summary>File name of the key in the data directory.</summary>
    public const string FILE_NAME = "device-key";

    /// <summary>The installation's key, read or made once per world.</summary>
    public static string Get(World world)
    {
        var held = world.Slots.Get<Holder>();
        if (held is not null)
            return held.Key;
        string key = ReadOrCreate(world);
        world.Slots.Set(new Holder(key));
        return key;
    }

    /// <summary>A new random UUID, version 4, in the canonical hyphenated form.</summary>
    public static string NewKey()
    {
        Span<byte> bytes = stackalloc byte[16];
        SystemEntropy.Fill(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true).ToString("D");
    }

    private static string ReadOrCreate(World world)
    {
        string dir = world.Device.DataDirectory;
        if (string.IsNullOrEmpty(dir))
            return NewKey();
        string path = Path.Combine(dir, FILE_NAME);
        try
        {
            if (DataFile.Probe(path) != DataFileKind.Missing)
            {
                // Never waits on what stands there: a named pipe or a device is refused unopened.
                string text = DataFile.ReadAllText(path).Trim();
                if (Guid.TryParseExact(text, "D", out _))
                    return text;
                // Never log the content: it may be most of a key.
                world.Log.Warning($"[Toolbelt] {path} does not hold a device key; a new one replaces it");
            }
        }
        catch (NotAFileException ex)
        {
            world.Log.Warning($"[Toolbelt] {path} could not be used ({ex.Message}); a new device key is made");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Warning($"[Toolbelt] {path} cannot be read ({ex.GetType().Name}); a new device key is made");
        }

        string key = NewKey();
        try
        {
            Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(key);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            // The rename lives in the directory: without this a power cut could leave no key, and the next start another one.
            DataFile.SyncDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"[Toolbelt] the device key cannot be saved in {dir} ({ex.GetType().Name}); it lasts for this run only");
        }
        return key;
    }

    private sealed record Holder(string Key);
}
