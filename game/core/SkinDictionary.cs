using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Core;

/// <summary>A material looked up by name.</summary>
public sealed class SkinDictionary
{
    public string name = "";

    public Material? mat;
}
