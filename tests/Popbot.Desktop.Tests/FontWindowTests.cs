using System.Globalization;
using System.Text;

namespace Popbot.Desktop.Tests;

/// <summary>
/// Text in a real window on a machine without fonts: the game brings its own, and without that
/// file still draws letters. "No fonts" is a private mount namespace in which the system's font
/// folders are empty, with fontconfig pointed at an empty configuration (so no font in a home
/// folder is found either); the rest of the machine is untouched.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class FontWindowTests : IDisposable
{
    // The main button's label on the home screen at the default 540x1170 window, right of its
    // play icon: white letters on green.
    private const int LabelX = 245, LabelY = 990, LabelWidth = 180, LabelHeight = 75;

    private readonly string _dir = Directory.CreateTempSubdirectory("popbot-fonts-").FullName;
    private int _folders;

    public void Dispose() => Directory.Delete(_dir, true);

    [Theory]
    [InlineData("EN")]
    [InlineData("ZH")]
    public void The_shipped_font_draws_the_texts_with_no_font_on_the_machine(string language)
    {
        using var display = new VirtualDisplay();
        // An fc-list that leaves a mark: with its own font the game must not need the program.
        string bin = FakeFontList("touch \"$(dirname \"$0\")/ran\"");
        var run = Run(display, Tools.GameBinary(), language, noSystemFonts: true, path: bin);

        AssertGlyphs(run.Screenshot, $"the {language} home screen's main button");
        Assert.DoesNotContain(run.Errors, l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        Assert.False(File.Exists(Path.Combine(bin, "ran")), "the game ran fc-list although its own font was there");
    }

    [Fact]
    public void Without_its_font_file_and_any_system_font_the_game_draws_Latin_letters()
    {
        string game = CopyOfTheGame(font => File.Delete(font));
        using var display = new VirtualDisplay();
        var run = Run(display, game, "EN", noSystemFonts: true);

        AssertGlyphs(run.Screenshot, "the home screen's main button in the built-in font");
        var lines = run.Errors.Where(l => l.Contains("font", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(lines.Count == 1, "expected one line about the font, got:\n" + string.Join('\n', lines));
        Assert.Contains("is missing", lines[0], StringComparison.Ordinal);
        Assert.Contains("built-in font", lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("cut short", "lies outside the file")]
    [InlineData("a flipped byte", "does not match its checksum")]
    public void A_damaged_font_file_gives_way_to_the_system_copy_of_the_face(string damage, string said)
    {
        const string systemFont = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
        Assert.True(File.Exists(systemFont), $"{systemFont} is missing: install the package fonts-wqy-microhei");
        string game = CopyOfTheGame(font =>
        {
            var bytes = File.ReadAllBytes(font);
            if (damage == "cut short")
                bytes = bytes[..(bytes.Length / 3)];
            else
                bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(font, bytes);
        });
        using var display = new VirtualDisplay();
        var run = Run(display, game, "ZH", noSystemFonts: false);

        AssertGlyphs(run.Screenshot, "the ZH home screen's main button in the system font");
        var lines = run.Errors.Where(l => l.Contains("font", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(lines.Count == 1, "expected one line about the font, got:\n" + string.Join('\n', lines));
        Assert.Contains(said, lines[0], StringComparison.Ordinal);
        Assert.Contains("texts use the system font " + systemFont, lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_font_list_that_never_finishes_is_stopped_and_the_game_goes_on()
    {
        // Half an answer, then silence with the pipe held open: the way a hung fontconfig looks.
        string bin = FakeFontList("echo \"/nowhere/some.ttf: \"\necho $$ > \"$(dirname \"$0\")/pid\"\nexec sleep 600");
        string game = CopyOfTheGame(font => File.Delete(font));
        using var display = new VirtualDisplay();
        var run = Run(display, game, "EN", noSystemFonts: true, path: bin);

        Assert.Contains(run.Errors, l => l.Contains("fc-list", StringComparison.Ordinal) && l.Contains("was stopped", StringComparison.Ordinal));
        int pid = int.Parse(File.ReadAllText(Path.Combine(bin, "pid")).Trim(), CultureInfo.InvariantCulture);
        Assert.False(IsRunning(pid), $"the hung fc-list (process {pid}) was left running");
        AssertGlyphs(run.Screenshot, "the home screen's main button after the font list was stopped");
    }

    private sealed record RunResult(string Screenshot, string[] Errors);

    // The game on the home screen in a language, 60 frames, then its screenshot and its log.
    private RunResult Run(VirtualDisplay display, string game, string language, bool noSystemFonts, string? path = null)
    {
        string folder = NewFolder("run");
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{ \"LANGUAGE1\": { \"t\": \"string\", \"v\": \"" + language + "\" }, \"KV_PLAYER_SAMPLE\": { \"t\": \"string\", \"v\": \"1-keep-body\" } }");
        string shot = Path.Combine(folder, "shot.png");
        var args = new List<string> { "--mute", "--frames", "60", "--screenshot", shot, "--data-dir", data };
        var environment = new Dictionary<string, string>();
        if (path is not null)
            environment["PATH"] = path + ":" + Environment.GetEnvironmentVariable("PATH");
        string program = game;
        if (noSystemFonts)
        {
            string config = Path.Combine(_dir, "fonts.conf");
            File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
            environment["FONTCONFIG_FILE"] = config;
            program = Tools.Require("unshare", "util-linux");
            args.InsertRange(0, WithoutSystemFonts(game));
        }
        using var process = GameProcess.Program(program, display.Name, environment, args.ToArray());
        int code = process.WaitForExit(90_000);
        Assert.True(code == 0, $"the game exited with {code}:\n{process.Errors}");
        Assert.True(File.Exists(shot), "no screenshot written:\n" + process.Errors);
        return new RunResult(shot, process.Errors.Split('\n'));
    }

    // unshare's arguments before the game's own: a mount namespace of its own (as root, or mapped to
    // root in a user namespace of its own otherwise) with empty file systems over the font folders.
    private static string[] WithoutSystemFonts(string game)
    {
        const string script = "for d in /usr/share/fonts /usr/local/share/fonts; do [ ! -d \"$d\" ] || mount -t tmpfs fonts \"$d\" || exit 97; done; exec \"$0\" \"$@\"";
        var args = new List<string> { "--mount" };
        if (!Environment.IsPrivilegedProcess)
            args.Add("--map-root-user");
        args.AddRange(["sh", "-c", script, game]);
        return args.ToArray();
    }

    // A folder holding an fc-list script with the given body, for the front of PATH.
    private string FakeFontList(string body)
    {
        string bin = NewFolder("bin");
        string script = Path.Combine(bin, "fc-list");
        File.WriteAllText(script, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return bin;
    }

    // The built game copied to a folder of its own, its font file handed to a change first.
    private string CopyOfTheGame(Action<string> changeFont)
    {
        string source = Path.GetDirectoryName(Tools.GameBinary())!;
        string target = NewFolder("game");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        string game = Path.Combine(target, Path.GetFileName(Tools.GameBinary()));
        File.SetUnixFileMode(game, File.GetUnixFileMode(Tools.GameBinary()));
        changeFont(Path.Combine(target, "Fonts", "wqy-microhei-subset.ttf"));
        return game;
    }

    /// <summary>
    /// The label's light pixels must form glyphs: at least two separate shapes of unequal size, in a
    /// row wider than it is tall. Letters drawn on top of each other make one square blot, a missing
    /// font none at all, and a row of blank boxes shapes of one size.
    /// </summary>
    private void AssertGlyphs(string screenshot, string what)
    {
        string convert = Tools.Require("convert", "imagemagick");
        string crop = Path.Combine(NewFolder("label"), "label.ppm");
        Tools.Run(convert, "", screenshot, "-crop", $"{LabelWidth}x{LabelHeight}+{LabelX}+{LabelY}", "+repage", crop);
        var (width, height, pixels) = ReadPpm(File.ReadAllBytes(crop));
        var light = new bool[width * height];
        for (int i = 0; i < light.Length; i++)
            light[i] = Math.Min(pixels[3 * i], Math.Min(pixels[3 * i + 1], pixels[3 * i + 2])) > 180;

        var shapes = Shapes(light, width, height).Where(s => s.Size >= 30).ToList();
        string seen = $"{what}: {shapes.Count} shape(s) " + string.Join(", ", shapes.Select(s => $"{s.Size} px in {s.Right - s.Left + 1}x{s.Bottom - s.Top + 1}"));
        Assert.True(shapes.Count >= 2, seen + "; no separate glyphs");
        int left = shapes.Min(s => s.Left), right = shapes.Max(s => s.Right), top = shapes.Min(s => s.Top), bottom = shapes.Max(s => s.Bottom);
        Assert.True(right - left + 1 >= 1.8f * (bottom - top + 1), seen + "; not a row of glyphs");
        Assert.True(shapes.Max(s => s.Size) >= 1.15f * shapes.Min(s => s.Size), seen + "; all alike, like boxes");
    }

    private string NewFolder(string name) => Directory.CreateDirectory(Path.Combine(_dir, name + ++_folders)).FullName;

    // Running, and not a zombie waiting for its parent to collect it.
    private static bool IsRunning(int pid)
    {
        try
        {
            return !File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private sealed record Shape(int Size, int Left, int Right, int Top, int Bottom);

    // Groups of touching light pixels (eight neighbours).
    private static List<Shape> Shapes(bool[] light, int width, int height)
    {
        var shapes = new List<Shape>();
        var seen = new bool[light.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < light.Length; start++)
        {
            if (!light[start] || seen[start])
                continue;
            int size = 0, left = width, right = 0, top = height, bottom = 0;
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int x = p % width, y = p / width;
                size++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= width || ny >= height)
                            continue;
                        int q = ny * width + nx;
                        if (light[q] && !seen[q])
                        {
                            seen[q] = true;
                            stack.Push(q);
                        }
                    }
                }
            }
            shapes.Add(new Shape(size, left, right, top, bottom));
        }
        return shapes;
    }

    // A binary PPM (P6, 8 bits a channel) as ImageMagick writes it.
    private static (int Width, int Height, byte[] Pixels) ReadPpm(byte[] file)
    {
        var fields = new List<string>();
        int at = 0;
        while (fields.Count < 4)
        {
            while (char.IsWhiteSpace((char)file[at]))
                at++;
            var field = new StringBuilder();
            while (!char.IsWhiteSpace((char)file[at]))
                field.Append((char)file[at++]);
            fields.Add(field.ToString());
        }
        at++;
        Assert.True(fields[0] == "P6" && fields[3] == "255", "not an 8-bit binary PPM: " + string.Join(' ', fields));
        int width = int.Parse(fields[1], CultureInfo.InvariantCulture), height = int.Parse(fields[2], CultureInfo.InvariantCulture);
        return (width, height, file[at..(at + 3 * width * height)]);
    }
}
