using System.Text.Json;

namespace Popbot.Desktop.Tests;

/// <summary>What a game run by the built-in player printed and saved: its won levels, on its output and in the preferences.</summary>
internal static class Autoplayed
{
    /// <summary>The preferences file's key of the win count (its name and the version appended).</summary>
    private const string WinsKey = "LEVEL_WON1";

    /// <summary>Levels the game has announced as won so far.</summary>
    public static int Wins(GameProcess game) => game.Lines.Count(IsWin);

    /// <summary>Waits until the game has announced <paramref name="count"/> won levels in all.</summary>
    public static void WaitForWins(GameProcess game, int count)
    {
        int seen = 0;
        game.WaitForLine(l => IsWin(l) && ++seen >= count, $"announcing the {count}th won level", 120_000);
    }

    /// <summary>The win count in the data directory's preferences file; 0 when there is none.</summary>
    public static int SavedWins(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, "prefs.json");
        if (!File.Exists(path))
            return 0;
        using var prefs = JsonDocument.Parse(File.ReadAllText(path));
        return prefs.RootElement.TryGetProperty(WinsKey, out var entry) ? entry.GetProperty("v").GetInt32() : 0;
    }

    private static bool IsWin(string line) => line.StartsWith("level ", StringComparison.Ordinal) && line.Contains(" WIN ", StringComparison.Ordinal);
}
