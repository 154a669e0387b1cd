namespace Korvane.Toolbelt;

/// <summary>One game of a session: "START" while it runs, then "WIN" or "LOSE".</summary>
public sealed class GameData
{
    public int level;
    public float score;
    public string status = "";
    public int playtime;
}
