using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Core;

/// <summary>A colour looked up by name.</summary>
public sealed class ColorDictionary
{
    public string name = "";

    public Color color;
}
