using Popbot.Platform.Rendering;

namespace Popbot.Gameplay.Core;

/// <summary>A vehicle the win screen earns: its picture, its earned flag's key and its share of the bar per win.</summary>
public sealed class VehicleUnlock
{
    /// <summary>Picture shown in the win screen's progress bar.</summary>
    public Sprite? sprite;

    /// <summary>Name of the earned flag in the progress store.</summary>
    public string unlockKey = "";

    /// <summary>Progress one win adds to the bar.</summary>
    public float addAmout;

    /// <summary>Vehicle name shown on the home screen.</summary>
    public string skillName = "";

    /// <summary>Vehicle description shown on the home screen.</summary>
    public string skillDescription = "";
}
