namespace Popbot.Tests.Shared;

/// <summary>
/// Texts an attacker puts where the game expects a name (a preferences key, a configuration field,
/// a file name), each with what a log line must show in its place.
/// </summary>
internal static class HostileText
{
    /// <summary>Case name, the raw text, and its visible escape in a log line.</summary>
    public static readonly IReadOnlyDictionary<string, (string Raw, string Shown)> Cases = new Dictionary<string, (string, string)>
    {
        ["newline"] = ("LEVEL1\n[error] forged line", @"LEVEL1\n[error] forged line"),
        ["carriage return"] = ("LEVEL1\r[info] all is well", @"LEVEL1\r[info] all is well"),
        ["crlf"] = ("LEVEL1\r\n[warning] forged", @"LEVEL1\r\n[warning] forged"),
        ["terminal escape"] = ("LEVEL1\u001b[2J\u001b[31mred", @"LEVEL1\x1b[2J\x1b[31mred"),
        ["nul"] = ("LEVEL1\0tail", @"LEVEL1\x00tail"),
        ["line separator"] = ("LEVEL1\u2028[error] forged", @"LEVEL1\u2028[error] forged"),
        ["right-to-left override"] = ("LEVEL1\u202egnp.exe", @"LEVEL1\u202egnp.exe"),
        ["c1 control sequence"] = ("LEVEL1\u009b31mred", @"LEVEL1\x9b31mred"),
    };

    public static TheoryData<string> Names(params string[] except)
    {
        var names = new TheoryData<string>();
        foreach (var name in Cases.Keys)
        {
            if (!except.Contains(name))
                names.Add(name);
        }
        return names;
    }
}
