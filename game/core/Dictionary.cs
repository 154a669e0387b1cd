using Popbot.Platform.Scene;

namespace Popbot.Gameplay.Core;

/// <summary>A template looked up by name (the effects manager's effects).</summary>
public sealed class Dictionary
{
    public string name = "";

    public Template? prefab;
}
