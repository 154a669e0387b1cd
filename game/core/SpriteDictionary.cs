using Popbot.Platform.Rendering;

namespace Popbot.Game.Core;

/// <summary>A sprite looked up by name.</summary>
public sealed class SpriteDictionary
{
    public string name = "";

    public Sprite? sprite;
}
