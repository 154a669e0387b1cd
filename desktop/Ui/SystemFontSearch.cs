using System.Diagnostics;
using System.Text;
using Popbot.Platform.Logging;

namespace Popbot.Desktop.Ui;

/// <summary>
/// Finds the system's copy of the CJK-capable sans face the game's own font is cut from, for when
/// that shipped file is missing or damaged: the places the distributions install it, then
/// fontconfig's list. fontconfig is another program, which may hang on a broken cache or a dead
/// network mount; it gets <see cref="FontconfigLimit"/> in all and is stopped when it overruns.
/// </summary>
internal static class SystemFontSearch
{
    /// <summary>How long the font list may take, from start to the end of its output.</summary>
    public static readonly TimeSpan FontconfigLimit = TimeSpan.FromSeconds(5);

    private static readonly string[] KnownPaths =
    {
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/wqy-microhei/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/wqy-microhei/wqy-microhei.ttc",
    };

    /// <summary>The font file's path, or null when the system has none.</summary>
    public static string? Locate(Log log)
    {
        foreach (var p in KnownPaths)
        {
            if (File.Exists(p))
                return p;
        }
        var output = FontList(log);
        if (output is null)
            return null;
        foreach (var line in output.Split('\n'))
        {
            var file = line.Split(':')[0].Trim();
            if (file.Contains("wqy-microhei", StringComparison.OrdinalIgnoreCase) && File.Exists(file))
                return file;
        }
        return null;
    }

    // Both pipes are read while the program runs (a full one would stall it), and the limit covers
    // the reading: a list that keeps its output open past the limit is as late as one still working.
    private static string? FontList(Log log)
    {
        var info = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
        };
        info.ArgumentList.Add(":");
        info.ArgumentList.Add("file");
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the known paths were all there was to try.
            return null;
        }
        if (process is null)
            return null;
        var clock = Stopwatch.StartNew();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (process.WaitForExit(FontconfigLimit))
            Task.WaitAny([output], Remaining(clock));
        bool answered = output.IsCompletedSuccessfully;
        if (!answered)
        {
            try
            {
                process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                // It ended between the wait and the kill.
            }
        }
        // Reads still open end when the pipes close at the disposal; what they throw then has no reader.
        _ = output.ContinueWith(t => t.Exception, TaskScheduler.Default);
        _ = errors.ContinueWith(t => t.Exception, TaskScheduler.Default);
        process.Dispose();
        if (answered)
            return output.Result;
        if (!output.IsFaulted)
            log.Warning($"fc-list (the system's font list) gave no answer within {FontconfigLimit.TotalSeconds:0} s and was stopped; its fonts are not used");
        return null;
    }

    private static TimeSpan Remaining(Stopwatch clock)
    {
        var left = FontconfigLimit - clock.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }
}
