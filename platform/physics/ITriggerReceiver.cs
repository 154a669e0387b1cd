namespace Popbot.Platform.Physics;

/// <summary>
/// A behaviour that hears of the triggers its object's colliders, or the colliders of the body on
/// its object, start and stop overlapping. The physics delivers the messages after each step, in
/// the order the colliders last entered the simulation, to every enabled behaviour on the object
/// that implements this, in component order; a receiver implements the steps it wants.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>A collider of this side began to overlap <paramref name="other"/>, one of them a trigger.</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>The overlap with <paramref name="other"/> ended (not when either side was deactivated or destroyed).</summary>
    void OnTriggerExit(Collider other)
    {
    }
}
