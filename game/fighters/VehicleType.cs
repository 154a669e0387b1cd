namespace Popbot.Gameplay.Fighters;

/// <summary>The lower body a fighter rides.</summary>
public enum VehicleType
{
    Default = 0,
    Drone = 1,
    Walker = 2,
    Spider = 3,
    Spinner = 4,
}
