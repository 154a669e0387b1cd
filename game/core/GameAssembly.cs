namespace Popbot.Gameplay.Core;

/// <summary>Locates the game's data files next to the binaries.</summary>
public static class GameAssembly
{
    /// <summary>The folder holding Maps/, Sounds/ and the other data files loaded by path.</summary>
    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Resources");
}
