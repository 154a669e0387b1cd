using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Popbot.Desktop.Audio;

/// <summary>
/// Opens the sound device with the process's error stream parked in a file: on a machine without
/// one, the sound system's libraries write some twenty to forty lines of their own there, of which
/// the player needs one. What they wrote is read back for the reason.
/// </summary>
internal static partial class DeviceOpening
{
    private const int StandardError = 2;

    /// <summary>Opens the device; false with a one-line <paramref name="reason"/> when it did not open.</summary>
    public static bool Open(out string reason)
    {
        string parked = Path.Combine(Path.GetTempPath(), $"popbot-audio-{Environment.ProcessId}.log");
        int saved = -1;
        try
        {
            int file = open(parked, OCreate | OWriteOnly | OTruncate, 0x180);
            if (file >= 0)
            {
                saved = dup(StandardError);
                if (saved >= 0)
                    _ = dup2(file, StandardError);
                _ = close(file);
            }
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = dup2(saved, StandardError);
                _ = close(saved);
            }
        }
        bool ready = Raylib.IsAudioDeviceReady();
        reason = ready ? "" : Reason(ReadAndDelete(parked));
        if (ready)
            ReadAndDelete(parked);
        return ready;
    }

    /// <summary>The first message of the libraries' output, without their file and function prefix.</summary>
    internal static string Reason(string written)
    {
        foreach (var line in written.Split('\n'))
        {
            var alsa = AlsaLine().Match(line);
            if (alsa.Success)
                return "ALSA: " + alsa.Groups["message"].Value.Trim();
        }
        foreach (var line in written.Split('\n'))
        {
            string text = line.Trim();
            if (text.Length > 0)
                return text;
        }
        return "no reason given";
    }

    private static string ReadAndDelete(string path)
    {
        try
        {
            string text = File.Exists(path) ? File.ReadAllText(path) : "";
            File.Delete(path);
            return text;
        }
        catch (IOException)
        {
            return "";
        }
        catch (UnauthorizedAccessException)
        {
            return "";
        }
    }

    // "ALSA lib pcm.c:2721:(snd_pcm_open_noupdate) Unknown PCM default"
    [GeneratedRegex(@"^ALSA lib [^)]*\)\s*(?<message>.+)$")]
    private static partial Regex AlsaLine();

    private const int OWriteOnly = 0x1;
    private const int OCreate = 0x40;
    private const int OTruncate = 0x200;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int fd, int fd2);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
