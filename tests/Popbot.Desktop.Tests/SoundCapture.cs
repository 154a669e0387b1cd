using System.Buffers.Binary;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popbot.Desktop.Tests;

/// <summary>
/// A private HOME whose ALSA configuration sends the default device into a file: a plug that forces
/// 48 kHz 16-bit stereo onto a file device whose output cstream throttles to that byte rate, so the
/// device plays at real speed. cstream lets the sound through 5 ms at a time; pv's rate limit lets it
/// through a tenth of a second at a time, and the device then mixes in bursts of that length, which
/// would blur every sound's start by as much. The game run with <see cref="Environment"/> plays into <see cref="Path"/> and
/// logs every request its device gets (the sound report), which <see cref="SoundLog"/> reads.
/// </summary>
internal sealed class SoundCapture : IDisposable
{
    public const int Rate = 48000;

    private const int BytesPerSecond = Rate * 2 * 2;

    private const string AlsaConfig =
        """
        pcm.!default {
            type plug
            slave {
                pcm "capturefile"
                format S16_LE
                rate 48000
                channels 2
            }
        }
        pcm.capturefile {
            type file
            slave.pcm "null"
            file "| cstream -t {RATE} -b {BLOCK} > {OUT}"
            format "raw"
        }
        """;

    public SoundCapture()
    {
        Tools.Require("cstream", "cstream");
        Home = Directory.CreateTempSubdirectory("popbot-sound-").FullName;
        Path = System.IO.Path.Combine(Home, "capture.raw");
        File.WriteAllText(
            System.IO.Path.Combine(Home, ".asoundrc"),
            AlsaConfig.Replace("{OUT}", Path, StringComparison.Ordinal).Replace("{RATE}", BytesPerSecond.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{BLOCK}", (BytesPerSecond / 200).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public string Home { get; }

    /// <summary>The raw capture: 48 kHz, signed 16-bit, two channels interleaved.</summary>
    public string Path { get; }

    public string DataDirectory => System.IO.Path.Combine(Home, "data");

    /// <summary>What the game is run with: this HOME, and the device's request log switched on.</summary>
    public Dictionary<string, string> Environment => new()
    {
        ["HOME"] = Home,
        ["XDG_DATA_HOME"] = System.IO.Path.Combine(Home, "share"),
        ["POPBOT_SOUND_REPORT"] = "1",
    };

    /// <summary>Seconds of sound in the file so far, by its own sample clock.</summary>
    public double Seconds => File.Exists(Path) ? new FileInfo(Path).Length / (double)BytesPerSecond : 0;

    /// <summary>Waits until the capture holds <paramref name="seconds"/> of sound: the device's clock, not the wall's.</summary>
    public void WaitFor(GameProcess game, double seconds, int patienceMs = 120_000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(patienceMs);
        while (Seconds < seconds)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the capture reached only {Seconds:0.00} s of {seconds:0.00} s\n{game.Errors}");
            game.WaitForFrames(1, 30_000);
        }
    }

    /// <summary>The capture as one channel (the mean of the two), in [-1, 1]; waits for the throttle to write its last bytes.</summary>
    public float[] ReadMono()
    {
        long last = -1;
        for (int i = 0; i < 40; i++)
        {
            long size = File.Exists(Path) ? new FileInfo(Path).Length : 0;
            if (size > 0 && size == last)
                break;
            last = size;
            Thread.Sleep(250);
        }
        var bytes = File.ReadAllBytes(Path);
        var mono = new float[bytes.Length / 4];
        for (int i = 0; i < mono.Length; i++)
        {
            int l = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(4 * i));
            int r = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(4 * i + 2));
            mono[i] = (l + r) / 65536f;
        }
        return mono;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Home, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One request the game's sound device got, as its sound report logs it.</summary>
internal sealed partial record SoundEvent(string What, string Clip, int Voice, int Frame, double At, float Volume, float Pitch, bool Loop)
{
    public static List<SoundEvent> Read(string errors)
    {
        var events = new List<SoundEvent>();
        foreach (var line in errors.Split('\n'))
        {
            var m = Line().Match(line);
            if (!m.Success)
                continue;
            float F(string group) => m.Groups[group].Success ? float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : 0f;
            events.Add(new SoundEvent(
                m.Groups["what"].Value,
                m.Groups["clip"].Value,
                int.Parse(m.Groups["voice"].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture),
                double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture),
                F("volume"),
                F("pitch"),
                m.Groups["loop"].Success));
        }
        return events;
    }

    [GeneratedRegex(@"^\[info\] sound (?<what>start|stop|pause|resume|volume) (?<clip>\S+) voice (?<voice>\d+) frame (?<frame>\d+) at (?<at>[0-9.]+) s(?: volume (?<volume>[0-9.]+) pitch (?<pitch>[0-9.]+))?(?<loop> loop)?")]
    private static partial Regex Line();
}

/// <summary>A shipped clip, read from the checkout, and the signal measures the capture checks use.</summary>
internal static class Signal
{
    private static readonly Dictionary<string, (float[] Samples, int Rate)> Clips = new();

    /// <summary>The clip named <paramref name="name"/> (mono, 16-bit, as the game ships them).</summary>
    public static (float[] Samples, int Rate) Clip(string name)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var known))
                return known;
            string root = System.IO.Path.Combine(Tools.RepositoryRoot(), "game", "Resources", "Sounds");
            string path = Directory.EnumerateFiles(root, name + ".wav", SearchOption.AllDirectories).Single();
            var bytes = File.ReadAllBytes(path);
            int channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22));
            int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24));
            int at = 12;
            while (!bytes.AsSpan(at, 4).SequenceEqual("data"u8))
                at += 8 + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var samples = new float[length / 2 / channels];
            for (int i = 0; i < samples.Length; i++)
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + 2 * channels * i)) / 32768f;
            return Clips[name] = (samples, rate);
        }
    }

    /// <summary>
    /// <paramref name="count"/> samples of the clip as the device plays it at <paramref name="pitch"/>,
    /// from <paramref name="fromSeconds"/> into it, at the capture's rate (linear interpolation);
    /// a loop wraps round, a one-shot is silent past its end.
    /// </summary>
    public static float[] AsPlayed(string name, float pitch, int count, double fromSeconds = 0, bool loop = false)
    {
        var (s, rate) = Clip(name);
        var output = new float[count];
        double step = rate * (double)pitch / SoundCapture.Rate;
        double position = fromSeconds * rate;
        for (int i = 0; i < count; i++, position += step)
        {
            double p = loop ? position % s.Length : position;
            int k = (int)p;
            if (k + 1 >= s.Length && !loop)
                break;
            double f = p - k;
            output[i] = (float)(s[k] * (1 - f) + s[(k + 1) % s.Length] * f);
        }
        return output;
    }

    /// <summary>Seconds into the clip where its 10 ms windows first reach a quarter of their loudest RMS.</summary>
    public static double LoudFrom(string name)
    {
        var (s, rate) = Clip(name);
        int window = rate / 100;
        double loudest = 0;
        for (int at = 0; at + window <= s.Length; at += window)
            loudest = Math.Max(loudest, Rms(s, at, window));
        for (int at = 0; at + window <= s.Length; at += window)
        {
            if (Rms(s, at, window) >= loudest / 4)
                return at / (double)rate;
        }
        return 0;
    }

    /// <summary>
    /// The shortest shift, in samples, at which <paramref name="template"/> matches itself nearly as
    /// well as unshifted (a normalised correlation of 0.6 or more); its length when none does.
    /// </summary>
    public static int Period(float[] template)
    {
        int half = template.Length / 2;
        var head = template[..half];
        for (int shift = Rate / 200; shift < half; shift++)
        {
            double xt = 0, xx = 0, tt = 0;
            for (int i = 0; i < half; i++)
            {
                xt += (double)template[i + shift] * head[i];
                xx += (double)template[i + shift] * template[i + shift];
                tt += (double)head[i] * head[i];
            }
            if (xx > 0 && tt > 0 && xt / Math.Sqrt(xx * tt) >= 0.6)
                return shift;
        }
        return template.Length;
    }

    private const int Rate = SoundCapture.Rate;

    public static double Rms(float[] x, int from, int count)
    {
        from = Math.Max(0, from);
        int end = Math.Min(x.Length, from + count);
        if (end <= from)
            return 0;
        double sum = 0;
        for (int i = from; i < end; i++)
            sum += (double)x[i] * x[i];
        return Math.Sqrt(sum / (end - from));
    }

    public static double Db(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-9));

    /// <summary>
    /// Where in <paramref name="x"/>, within <paramref name="radius"/> samples of <paramref name="around"/>,
    /// <paramref name="template"/> fits best: the lag, the normalised correlation there and the gain
    /// that scales the template onto the capture.
    /// </summary>
    public static (int At, double Correlation, double Gain) Find(float[] x, float[] template, int around, int radius)
    {
        double tt = 0;
        foreach (var t in template)
            tt += (double)t * t;
        int best = -1;
        double bestCorrelation = double.NegativeInfinity, bestGain = 0;
        for (int at = Math.Max(0, around - radius); at <= around + radius && at + template.Length <= x.Length; at++)
        {
            double xt = 0, xx = 0;
            for (int i = 0; i < template.Length; i++)
            {
                double v = x[at + i];
                xt += v * template[i];
                xx += v * v;
            }
            double c = xx > 0 && tt > 0 ? xt / Math.Sqrt(xx * tt) : 0;
            if (c > bestCorrelation)
            {
                bestCorrelation = c;
                best = at;
                bestGain = tt > 0 ? xt / tt : 0;
            }
        }
        return (best, bestCorrelation, bestGain);
    }

    /// <summary>The first sample louder than <paramref name="threshold"/> from <paramref name="from"/> on; -1 if none.</summary>
    public static int FirstSound(float[] x, int from, float threshold)
    {
        for (int i = Math.Max(0, from); i < x.Length; i++)
        {
            if (Math.Abs(x[i]) > threshold)
                return i;
        }
        return -1;
    }

    /// <summary>The largest step between neighbouring samples in [from, from + count).</summary>
    public static double LargestStep(float[] x, int from, int count)
    {
        double largest = 0;
        for (int i = Math.Max(1, from); i < Math.Min(x.Length, from + count); i++)
            largest = Math.Max(largest, Math.Abs(x[i] - x[i - 1]));
        return largest;
    }
}
