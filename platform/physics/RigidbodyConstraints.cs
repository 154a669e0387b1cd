namespace Popbot.Platform.Physics;

/// <summary>World axes along or about which a <see cref="Rigidbody"/> may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free to move and turn on every axis.</summary>
    None = 0,
    /// <summary>No movement along world X.</summary>
    FreezePositionX = 1 << 1,
    /// <summary>No movement along world Y.</summary>
    FreezePositionY = 1 << 2,
    /// <summary>No movement along world Z.</summary>
    FreezePositionZ = 1 << 3,
    /// <summary>No turning about world X.</summary>
    FreezeRotationX = 1 << 4,
    /// <summary>No turning about world Y.</summary>
    FreezeRotationY = 1 << 5,
    /// <summary>No turning about world Z.</summary>
    FreezeRotationZ = 1 << 6,
    /// <summary>No movement at all; it may still turn.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    /// <summary>No turning at all (upright fighters); it may still move.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    /// <summary>Neither moves nor turns, yet still collides and is pushed against.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
