namespace Popbot.Gameplay.Tests.Content;

using System.Globalization;
using System.Text;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Audio;
using Popbot.Platform.Resources;

/// <summary>
/// Every clip the game ships, whatever made it: no clipping, no DC offset, no click where it starts
/// or ends (a one-shot starts and ends at rest, a loop runs from its last sample into its first like
/// any other step), and as loud as the others of its kind — a menu sound, an effect of play, a music
/// loop — so that no sound jumps out of its group or gets lost in it.
/// </summary>
public sealed class SoundClipTests
{
    /// <summary>Loudness of a clip against the median of its kind, either way, in dB.</summary>
    public const double KIND_SPREAD_DB = 3.0;

    /// <summary>Sample values at or above this are taken as clipped (a quarter of a 16-bit step under full scale).</summary>
    private const float CLIPPED = 32766.5f / 32768f;

    /// <summary>The mean of the samples, against their RMS: more is an offset that thumps when the clip starts and stops.</summary>
    private const double DC_OF_RMS = 0.02;

    /// <summary>How close to rest a one-shot's first and last samples are, against its peak.</summary>
    private const double EDGE_OF_PEAK = 0.01;

    /// <summary>Loudness is measured over the 20 ms windows no quieter than this under the loudest one.</summary>
    private const double GATE_DB = 20.0;

    public enum Kind
    {
        Interface,
        Play,
        Music,
    }

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var path in ClipPaths())
            data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_is_clean_at_full_scale_at_rest_and_at_its_edges(string path)
    {
        var clip = Load(path);
        var s = Mono(clip);
        Assert.True(s.Length > 0, $"{path} is empty");

        int clipped = s.Count(v => Math.Abs(v) >= CLIPPED);
        Assert.True(clipped == 0, $"{path}: {clipped} samples at full scale (clipped)");

        double mean = s.Average(v => (double)v);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(Math.Abs(mean) <= DC_OF_RMS * rms, $"{path}: DC offset {mean:0.00000} against an RMS of {rms:0.0000}");

        double peak = s.Max(v => Math.Abs((double)v));
        double seam = Math.Abs(s[0] - s[^1]);
        double largestStep = TypicalLargestStep(s);
        bool atRest = Math.Abs(s[0]) <= EDGE_OF_PEAK * peak && Math.Abs(s[^1]) <= EDGE_OF_PEAK * peak;
        bool seamless = seam <= largestStep;
        if (KindOf(path) == Kind.Music)
            Assert.True(seamless, $"{path}: the loop's seam steps {seam:0.0000}, its own steps reach {largestStep:0.0000}: a click at every turn");
        else
            Assert.True(atRest || seamless, $"{path}: starts at {s[0]:0.0000} and ends at {s[^1]:0.0000} (peak {peak:0.0000}), and as a loop its seam would step {seam:0.0000} against {largestStep:0.0000}: a click");
    }

    [Fact]
    public void Every_clip_is_within_a_few_dB_of_the_others_of_its_kind()
    {
        var levels = ClipPaths().Select(p => (Path: p, Kind: KindOf(p), Db: Loudness(Mono(Load(p))))).ToList();
        var report = new StringBuilder();
        var outliers = new List<string>();
        foreach (var group in levels.GroupBy(l => l.Kind))
        {
            double median = Median(group.Select(l => l.Db));
            report.Append(CultureInfo.InvariantCulture, $"{group.Key}: median {median:0.0} dBFS\n");
            foreach (var (path, _, db) in group.OrderBy(l => l.Db))
            {
                bool off = Math.Abs(db - median) > KIND_SPREAD_DB;
                report.Append(CultureInfo.InvariantCulture, $"  {path,-36} {db,6:0.0} dBFS {db - median,+6:+0.0;-0.0}{(off ? "  <--" : "")}\n");
                if (off)
                    outliers.Add(path);
            }
        }
        Assert.True(outliers.Count == 0, $"louder or quieter than their kind by more than {KIND_SPREAD_DB} dB: {string.Join(", ", outliers)}\n{report}");
    }

    [Theory]
    [InlineData("Sounds/Musics/Mu_Home.wav", Kind.Music)]
    [InlineData("Sounds/Effects/Me_Common_Click.wav", Kind.Interface)]
    [InlineData("Sounds/Effects/Me_MW_WinJingle.wav", Kind.Interface)]
    [InlineData("Sounds/Effects/Wea_Co_Collision.wav", Kind.Play)]
    [InlineData("Sounds/Effects/Ve_No_Run.wav", Kind.Play)]
    public void A_clip_is_of_the_kind_its_folder_and_name_say(string path, Kind kind) => Assert.Equal(kind, KindOf(path));

    /// <summary>
    /// Gated loudness: the RMS, in dBFS, of the 20 ms windows within <see cref="GATE_DB"/> of the
    /// loudest, so a short clip's tail and a long clip's pauses do not pull it down.
    /// </summary>
    internal static double Loudness(float[] s, int sampleRate = 22050)
    {
        int window = Math.Max(1, sampleRate / 50);
        var energies = new List<double>();
        for (int at = 0; at < s.Length; at += window)
        {
            int end = Math.Min(s.Length, at + window);
            double sum = 0;
            for (int i = at; i < end; i++)
                sum += (double)s[i] * s[i];
            energies.Add(sum / (end - at));
        }
        double loudest = energies.Max();
        if (loudest <= 0)
            return double.NegativeInfinity;
        double gate = loudest * Math.Pow(10, -GATE_DB / 10);
        double mean = energies.Where(e => e >= gate).Average();
        return 10 * Math.Log10(mean);
    }

    /// <summary>The step between neighbouring samples that all but the largest half a percent stay under.</summary>
    private static double TypicalLargestStep(float[] s)
    {
        if (s.Length < 2)
            return 0;
        var steps = new double[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.995)];
    }

    /// <summary>A menu sound (named "Me_…"), music (the music folder) or a sound of play.</summary>
    internal static Kind KindOf(string path)
    {
        string folder = Path.GetDirectoryName(path)!.Replace('\\', '/');
        if (folder.EndsWith(SoundResourcesManager.PATH_MUSICS, StringComparison.Ordinal))
            return Kind.Music;
        return Path.GetFileName(path).StartsWith("Me_", StringComparison.Ordinal) ? Kind.Interface : Kind.Play;
    }

    /// <summary>Every WAV file under the shipped sounds folder, by path under the resources root.</summary>
    internal static IEnumerable<string> ClipPaths()
    {
        string root = GameAssembly.ResourcesRoot;
        return Directory.EnumerateFiles(Path.Combine(root, "Sounds"), "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
    }

    private static AudioClip Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(GameAssembly.ResourcesRoot, path));
        Assert.True(WavDecoder.TryDecode(Path.GetFileNameWithoutExtension(path), bytes, out var clip, out string error), $"{path}: {error}");
        return clip!;
    }

    private static float[] Mono(AudioClip clip)
    {
        if (clip.Channels == 1)
            return clip.Samples;
        var mono = new float[clip.Frames];
        for (int f = 0; f < mono.Length; f++)
        {
            float sum = 0;
            for (int c = 0; c < clip.Channels; c++)
                sum += clip.Samples[f * clip.Channels + c];
            mono[f] = sum / clip.Channels;
        }
        return mono;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
