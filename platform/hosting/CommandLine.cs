using System.Globalization;

namespace Popbot.Platform.Hosting;

/// <summary>
/// Parses the game's command line (<c>./play</c> options) into <see cref="GameOptions"/>. A bad
/// command line never throws: it gives a one-line message naming the option and exit code 2.
/// Values follow their option (<c>--frames 10</c>) or an equals sign (<c>--frames=10</c>).
/// </summary>
public static class CommandLine
{
    /// <summary>Exit code for an unknown or malformed option.</summary>
    public const int UsageExitCode = 2;

    /// <summary>Smallest window side <c>--window</c> accepts, in pixels; the desktop host also holds the window to it.</summary>
    public const int MinWindowSide = 100;
    /// <summary>Largest window side <c>--window</c> accepts, in pixels.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// What <c>--help</c> prints: every option with a line on what it does. The text is the file
    /// <c>HelpText.txt</c> beside this one, built in; <c>./play --help</c> prints that same file, so
    /// it needs no build first.
    /// </summary>
    public static string HelpText { get; } = ReadHelpText();

    private static string ReadHelpText()
    {
        using var stream = typeof(CommandLine).Assembly.GetManifestResourceStream(HelpTextResource)
            ?? throw new InvalidOperationException($"the help text {HelpTextResource} is not built into {typeof(CommandLine).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        // The file ends its last line; the program's line ends it again as it prints.
        return reader.ReadToEnd().TrimEnd('\n');
    }

    private const string HelpTextResource = "Popbot.Platform.Hosting.HelpText.txt";

    /// <summary>
    /// Reads <paramref name="args"/> (without the program name) into options, or into a one-line message
    /// naming the bad option and <see cref="UsageExitCode"/>. Never throws for bad input; later values of
    /// an option replace earlier ones. Checks combinations too (a screenshot needs the window).
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) && arg != "-h")
                return Fail($"unexpected argument '{arg}' (options start with --; see --help)");

            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (IsFlag(name))
            {
                if (inline is not null)
                    return Fail($"{name} takes no value");
                o = SetFlag(o, name);
                continue;
            }
            if (!IsValued(name))
                return Fail($"unknown option {name} (see --help)");

            string? value = inline;
            if (value is null)
            {
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    return Fail($"{name} needs a value");
                value = args[++i];
            }

            switch (name)
            {
                case "--frames":
                    if (!PositiveInt(value, out int frames))
                        return Fail($"--frames needs a whole number of at least 1, not '{value}'");
                    o = o with { Frames = frames };
                    break;
                case "--levels":
                    if (!PositiveInt(value, out int levels))
                        return Fail($"--levels needs a whole number of at least 1, not '{value}'");
                    o = o with { Levels = levels };
                    break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        return Fail($"--seed needs a whole number of 0 or more, not '{value}'");
                    o = o with { Seed = seed };
                    break;
                case "--window":
                    if (!TryWindow(value, out int w, out int h))
                        return Fail($"--window needs WIDTHxHEIGHT with each side {MinWindowSide}-{MaxWindowSide} pixels, such as 540x1170, not '{value}'");
                    o = o with { WindowWidth = w, WindowHeight = h, WindowGiven = true };
                    break;
                case "--screenshot":
                    if (value.Length == 0)
                        return Fail("--screenshot needs a file name");
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes PNG files; the name must end in .png, not '{value}'");
                    o = o with { Screenshot = value };
                    break;
                case "--data-dir":
                    if (value.Length == 0)
                        return Fail("--data-dir needs a directory");
                    o = o with { DataDirectory = value };
                    break;
                case "--analytics-url":
                case "--dev-url":
                    if (!WebAddress(value))
                        return Fail($"{name} needs an absolute http or https address, not '{value}'");
                    o = name == "--dev-url" ? o with { DevUrl = value } : o with { AnalyticsUrl = value };
                    break;
            }
        }

        if (o.Help)
            return new CommandLineResult(o, null, 0);
        if (o.Screenshot is not null && o.RunsHeadless)
            return Fail("--screenshot needs the window; it cannot be combined with --headless or --fast");
        return new CommandLineResult(o, null, 0);
    }

    // The message quotes what was typed, and goes to the terminal: a value holding a newline or an
    // escape sequence must not forge a second line or drive the terminal.
    private static CommandLineResult Fail(string message) => new(null, Logging.LogText.Escape(message), UsageExitCode);

    private static bool IsFlag(string name) => name is "--headless" or "--fast" or "--autoplay" or "--dev" or "--mute"
        or "--no-vsync" or "--offline" or "--help" or "-h";

    private static bool IsValued(string name) => name is "--frames" or "--levels" or "--seed" or "--window" or "--screenshot" or "--data-dir"
        or "--analytics-url" or "--dev-url";

    /// <summary>
    /// A host name without a scheme fails. The caller stores the text as typed, not the parsed
    /// address.
    /// </summary>
    private static bool WebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static GameOptions SetFlag(GameOptions o, string name) => name switch
    {
        "--headless" => o with { Headless = true },
        "--fast" => o with { Fast = true },
        "--autoplay" => o with { Autoplay = true },
        "--dev" => o with { Dev = true },
        "--mute" => o with { Mute = true },
        "--no-vsync" => o with { VSync = false },
        "--offline" => o with { Offline = true },
        _ => o with { Help = true },
    };

    /// <summary>
    /// Zero, an empty string and anything above 2147483647 give false.
    /// </summary>
    private static bool PositiveInt(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1;

    /// <summary>
    /// For 540x1170 the x is at index 3, so the width is read from 540 and the height from 1170.
    /// Only a lower-case x separates, and a second one makes the height fail to parse.
    /// </summary>
    private static bool TryWindow(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOf('x', StringComparison.Ordinal);
        // Covers both a missing x and one with no width before it; a missing height, as in 540x,
        // fails in the parse below.
        if (x <= 0)
            return false;
        return int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
