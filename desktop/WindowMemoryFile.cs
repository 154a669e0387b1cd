using Popbot.Platform.Hosting;
using Popbot.Platform.Logging;
using Popbot.Platform.Storage;

namespace Popbot.Desktop;

/// <summary>
/// <c>window.json</c> in the data directory: where the window was when the game last closed. Read
/// as the other data files are (nothing but a regular file is opened); written whole to a
/// temporary, flushed, renamed over the file and the directory flushed, so a kill at any moment
/// leaves the old place or the new, never a broken file. A missing or unreadable file is a first start.
/// </summary>
internal static class WindowMemoryFile
{
    public const string FileName = "window.json";

    public static WindowMemory? Read(string directory, Log log)
    {
        string path = Path.Combine(directory, FileName);
        if (DataFile.Probe(path) == DataFileKind.Missing)
            return null;
        try
        {
            return JsonRecords.TryFromJson<WindowMemory>(DataFile.ReadAllText(path), log, path, out var memory)
                && memory.Width > 0 && memory.Height > 0 ? memory : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path} could not be used ({ex.Message}); the window opens as on a first start");
            return null;
        }
    }

    public static void Write(string directory, WindowMemory memory, Log log)
    {
        string path = Path.Combine(directory, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(JsonRecords.ToJson(memory));
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            DataFile.SyncDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window's place could not be kept in {path} ({ex.GetType().Name})");
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the next write replaces it.
            }
        }
    }
}
