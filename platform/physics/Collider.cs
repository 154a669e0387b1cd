using Popbot.Platform.Scene;

namespace Popbot.Platform.Physics;

/// <summary>Base of the collider components; the physics scene turns them into shapes.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
