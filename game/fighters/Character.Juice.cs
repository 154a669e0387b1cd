namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

// The robot's body answers what happens to it, so the player feels each pickup.
public sealed partial class Character
{
    /// <summary>Squash of the upper body when it takes a pickup: wider and lower, then back with a wobble.</summary>
    public static readonly Vector3 PICKUP_SQUASH = new(0.35f, -0.3f, 0.35f);

    public const float SQUASH_TIME = 0.3f;

    /// <summary>Squashes the upper body for a moment, as a pickup lands in the robot's arms.</summary>
    public void Squash()
    {
        // Pickups taken in a row (a line of them, two hands on one) give one squash, not a pile-up.
        if (!upperBody.IsAlive() || World.Time.Time < _squashUntil)
            return;
        _squashUntil = World.Time.Time + SQUASH_TIME;
        upperBody.TweenPunchScale(PICKUP_SQUASH, SQUASH_TIME, 4, 0.5f)
            .OnComplete(static c => ((Character)c).upperBody.LocalScale = Vector3.One, this)
            .SetRecyclable();
    }

    private double _squashUntil = double.NegativeInfinity;
}
