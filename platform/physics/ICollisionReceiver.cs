namespace Popbot.Platform.Physics;

/// <summary>
/// A behaviour that hears of the solid contacts its object's colliders, or the colliders of the
/// body on its object, begin and end. Delivered as <see cref="ITriggerReceiver"/>'s messages are,
/// once per collider pair; a receiver implements the steps it wants.
/// </summary>
public interface ICollisionReceiver
{
    /// <summary>A solid contact began; <paramref name="collision"/> describes the other side.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>The contact ended (not when either side was deactivated or destroyed); point and normal are zero.</summary>
    void OnCollisionExit(Collision collision)
    {
    }
}
