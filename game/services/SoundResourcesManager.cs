using Popbot.Gameplay.Core;
using Popbot.Platform.Audio;

namespace Korvane.Toolbelt;

/// <summary>The sound manager's clip loader: every clip of "Sounds/Effects" and "Sounds/Musics", by name.</summary>
public sealed class SoundResourcesManager : AResourcesManager
{
    public const string PATH_EFFECTS = "Sounds/Effects";
    public const string PATH_MUSICS = "Sounds/Musics";

    /// <summary>Effect clips by clip name.</summary>
    public Dictionary<string, AudioClip> effects = new(StringComparer.Ordinal);

    /// <summary>Music clips by clip name.</summary>
    public Dictionary<string, AudioClip> musics = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        base.Awake();
        effects = LoadDictionary<AudioClip>(PATH_EFFECTS);
        musics = LoadDictionary<AudioClip>(PATH_MUSICS);
    }
}
