using System.Globalization;
using Popbot.Tools.SoundSynth;

// Renders every game sound to game/Resources/Sounds: the effects into Effects/, the music loops into
// Musics/. Output is byte-for-byte reproducible (own seeded RNG, no clock), so regenerating never
// produces a spurious diff.

if (args.Length > 1 || args is ["-h"] or ["--help"])
{
    Console.WriteLine("usage: dotnet run --project tools/SoundSynth [-- <sounds directory, gets Effects/ and Musics/>]");
    return args.Length > 1 ? 2 : 0;
}

string outputRoot = args.Length == 1
    ? Path.GetFullPath(args[0])
    : Path.Combine(RepoRoot.Find(), "game", "Resources", "Sounds");

var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
long totalBytes = 0;
int problems = 0;
foreach (var def in Catalogue.All)
{
    if (!seen.Add(def.Name))
    {
        throw new InvalidOperationException($"Duplicate sound name {def.Name}");
    }

    var clip = def.Build(Rng.ForName(def.Name));
    if (def.Loop)
    {
        Synth.RemoveMean(clip);
    }
    else
    {
        Synth.BlockDc(clip);
        Synth.Fade(clip, def.FadeIn, def.FadeOut);
    }
    Synth.NormaliseTo(clip, def.PeakDb);
    Loudness.Match(clip, Loudness.TargetFor(def));

    short[] pcm = WavFile.Quantise(clip);
    string note = "";
    if (def.Loop)
    {
        // The seam is the step from the last sample back to the first. It must look like any
        // other step in the clip: a click shows up as a jump bigger than nearly all of them.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        var steps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++)
        {
            steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        }
        Array.Sort(steps);
        int typicalMax = steps[(int)(steps.Length * 0.995)];
        note = $"  loop seam step {seam} (99.5% of steps <= {typicalMax})";
        if (seam > typicalMax)
        {
            note += "  <-- CLICK AT LOOP SEAM";
            problems++;
        }
    }

    byte[] wav = WavFile.Encode(pcm, Synth.SampleRate);
    string outputDir = Path.Combine(outputRoot, def.Folder);
    Directory.CreateDirectory(outputDir);
    File.WriteAllBytes(Path.Combine(outputDir, def.Name + ".wav"), wav);
    totalBytes += wav.Length;
    double peakDb = 20 * Math.Log10(Math.Max(1, pcm.Max(s => Math.Abs((int)s))) / 32768.0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{def.Name,-24} {pcm.Length / (double)Synth.SampleRate,6:0.000} s  peak {peakDb,6:0.0} dBFS  loudness {Loudness.Of(clip),6:0.0} dBFS{note}"));
}

foreach (string folder in Catalogue.All.Select(d => d.Folder).Distinct())
{
    foreach (string existing in Directory.EnumerateFiles(Path.Combine(outputRoot, folder), "*.wav"))
    {
        if (!seen.Contains(Path.GetFileNameWithoutExtension(existing)))
        {
            Console.WriteLine($"note: {folder}/{Path.GetFileName(existing)} is not produced by this tool");
        }
    }
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{seen.Count} sounds, {totalBytes / 1024.0:0.0} KiB -> {outputRoot}"));
return problems == 0 ? 0 : 1;

internal static class RepoRoot
{
    private static readonly string Marker = Path.Combine("tools", "SoundSynth", "SoundSynth.csproj");

    /// <summary>Walks up from the working directory, then from the build output, to the folder holding this project.</summary>
    public static string Find()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, Marker)))
                {
                    return dir.FullName;
                }
            }
        }
        throw new DirectoryNotFoundException("Cannot find the repository root; pass the output directory explicitly.");
    }
}
