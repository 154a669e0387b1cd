namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Scene;

/// <summary>Rolls the plain roller's ball model with the fighter's motion, so the wheel reads as driving.</summary>
public sealed class RollerBall : Behaviour
{
    /// <summary>Radius of the ball model, in the fighter's units.</summary>
    public float radius = 0.4f;

    private Character? _character;
    private float _angle;

    protected override void Start() => _character = GetComponentInParent<Character>(includeInactive: true);

    protected override void Update()
    {
        if (_character?.sphere is not { } sphere || !_character.IsAlive())
            return;
        var fighter = _character.Transform;
        // Forward speed along the fighter's drive axis turns the ball about its lateral axis.
        float forward = Vector3.Dot(sphere.Velocity, fighter.Right);
        _angle = (_angle + forward * World.Time.DeltaTime / radius) % (2f * MathF.PI);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(-Vector3.UnitZ, _angle);
    }
}
