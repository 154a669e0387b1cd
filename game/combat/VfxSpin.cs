namespace Popbot.Gameplay.Combat;

using System.Numerics;

/// <summary>Turns its object steadily about one of its own axes (dizzy stars circling a head, a charging whirl).</summary>
public sealed class VfxSpin : EffectPart
{
    /// <summary>Axis in the object's own frame.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second of game time.</summary>
    public float degreesPerSecond = 360f;

    protected override void Play()
    {
    }

    protected override void Step() => Transform.Rotate(axis, degreesPerSecond * World.Time.DeltaTime);
}
