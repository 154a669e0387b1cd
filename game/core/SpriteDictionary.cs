using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Core;

/// <summary>A sprite looked up by name.</summary>
public sealed class SpriteDictionary
{
    public string name = "";

    public Sprite? sprite;
}
