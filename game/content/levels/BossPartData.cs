namespace Popbot.Gameplay.Content.Levels;

/// <summary>One part of a boss: the weapon numbers of its two hands and its balloons.</summary>
public sealed class BossPartData
{
    /// <summary>Left and right hand: swords (2) and drillers (5) only, whose swings stay clear of the part's own balloons.</summary>
    public List<int> weapons = new() { 2, 2 };

    public int balloons = 1;
}
