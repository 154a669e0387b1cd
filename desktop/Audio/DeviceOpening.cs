using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Popbot.Desktop.Audio;

/// <summary>
/// Opens the sound device with the process's error stream parked in a file: on a machine without
/// one, the sound system's libraries write some twenty to forty lines of their own there, of which
/// the player needs one (and the window library a warning on standard output). What they wrote is
/// read back for the reason.
/// </summary>
internal static partial class DeviceOpening
{
    private static readonly int[] Parked = { 1, 2 };

    /// <summary>Opens the device; false with a one-line <paramref name="reason"/> when it did not open.</summary>
    public static bool Open(out string reason)
    {
        string parked = Path.Combine(Path.GetTempPath(), $"popbot-audio-{Environment.ProcessId}.log");
        var saved = new int[Parked.Length];
        Array.Fill(saved, -1);
        Console.Out.Flush();
        Console.Error.Flush();
        try
        {
            int file = open(parked, OCreate | OWriteOnly | OTruncate, 0x180);
            if (file >= 0)
            {
                for (int i = 0; i < Parked.Length; i++)
                {
                    saved[i] = dup(Parked[i]);
                    if (saved[i] >= 0)
                        _ = dup2(file, Parked[i]);
                }
                _ = close(file);
            }
            Raylib.InitAudioDevice();
        }
        finally
        {
            for (int i = 0; i < Parked.Length; i++)
            {
                if (saved[i] < 0)
                    continue;
                _ = dup2(saved[i], Parked[i]);
                _ = close(saved[i]);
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
