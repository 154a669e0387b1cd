namespace Popbot.Gameplay.Fighters;

using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// One entry of a fighter's vehicle list: its type and stats, the two models shown while it is
/// ridden, the mount point of the fighter's upper body and the animator of the models (none for the
/// vehicles that are animated by tweens).
/// </summary>
public struct Vehicle
{
    public VehicleType vehicleType;

    public VehicleStats vehicleStats;

    /// <summary>The vehicle's upper-body model.</summary>
    public GameObject upperBody;

    /// <summary>The vehicle's lower-body model.</summary>
    public GameObject lowerBody;

    /// <summary>Where the fighter's upper body is mounted while this vehicle is ridden.</summary>
    public GameObject upperBodyPos;

    /// <summary>Animator of the models, or null for the vehicles tilted by tweens.</summary>
    public Animator? animator;

    public override readonly string ToString() => $"{vehicleType} ({vehicleStats})";
}
