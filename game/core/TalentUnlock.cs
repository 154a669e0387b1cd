using Popbot.Gameplay.Ui;
using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Core;

/// <summary>A talent the home screen earns: picture, earned flag's key, share per win, texts and the talent itself.</summary>
public sealed class TalentUnlock
{
    public Sprite? sprite;

    /// <summary>Name of the earned flag in the progress store.</summary>
    public string unlockKey = "";

    /// <summary>Progress one win adds to the talent bar.</summary>
    public float addAmout;

    public string talentName = "";

    public string talentDescription = "";

    public Talent talent;
}
