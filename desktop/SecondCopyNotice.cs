using System.Diagnostics;
using Raylib_cs;

namespace Popbot.Desktop;

/// <summary>
/// A small window telling the player why the game did not start: someone who clicked the game's
/// icon a second time sees no terminal, so a line on standard error alone would look like a game
/// that never opened. It closes on a key, a click, its close button or after <see cref="ShowSeconds"/>.
/// The text is drawn in the window library's built-in font, which needs no font file.
/// </summary>
internal static class SecondCopyNotice
{
    private const string Title = "Popbot Arena";
    private const int Width = 600;
    private const int Margin = 24;
    private const int FontSize = 20;
    private const int LineGap = 6;
    private const double ShowSeconds = 12;

    private static readonly Color Background = new(32, 36, 48, 255);
    private static readonly Color Text = new(240, 240, 240, 255);
    private static readonly Color Hint = new(150, 160, 180, 255);

    /// <summary>
    /// Shows <paramref name="message"/> until dismissed; returns at once when there is no display.
    /// <paramref name="stop"/> ends it early (a signal asking the program to end).
    /// </summary>
    public static void Show(string message, Func<bool> stop)
    {
        using var probe = DisplayProbe.Open(out _);
        if (probe is null)
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, 2 * Margin + FontSize, Title);
        probe.Dispose();
        // A virtual display has no vertical blank; a notice needs no more than this.
        Raylib.SetTargetFPS(30);

        // Measuring needs the built-in font, which the window brings; the window then takes the text's height.
        var lines = Wrap(char.ToUpperInvariant(message[0]) + message[1..], Width - 2 * Margin);
        int height = 2 * Margin + (lines.Count + 1) * (FontSize + LineGap) + LineGap;
        Raylib.SetWindowSize(Width, height);
        const string hint = "Press a key or click to close.";
        var shown = Stopwatch.StartNew();
        int frames = 0;
        while (!Raylib.WindowShouldClose() && !stop() && shown.Elapsed.TotalSeconds < ShowSeconds)
        {
            bool dismissed = Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Right);
            // The first frames' input may be left from the click that started the game.
            if (dismissed && frames > 2)
                break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            int y = Margin;
            foreach (var line in lines)
            {
                Raylib.DrawText(line, Margin, y, FontSize, Text);
                y += FontSize + LineGap;
            }
            Raylib.DrawText(hint, Margin, height - Margin - FontSize, FontSize, Hint);
            Raylib.EndDrawing();
            frames++;
            DesktopHost.ReportFrame(frames);
        }
        Raylib.CloseWindow();
    }

    /// <summary>The message in lines no wider than <paramref name="width"/> pixels, broken between words (inside a word too long for a line, such as a path).</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string joined = current.Length == 0 ? word : current + " " + word;
            if (Raylib.MeasureText(joined, FontSize) <= width)
            {
                current = joined;
                continue;
            }
            if (current.Length > 0)
                lines.Add(current);
            current = word;
            while (current.Length > 1 && Raylib.MeasureText(current, FontSize) > width)
            {
                int fit = current.Length - 1;
                while (fit > 1 && Raylib.MeasureText(current[..fit], FontSize) > width)
                    fit--;
                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }
        if (current.Length > 0)
            lines.Add(current);
        return lines;
    }
}
