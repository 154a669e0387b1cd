namespace Popbot.Gameplay.Fighters;

/// <summary>
/// The movement numbers of one vehicle, authored on the fighter template. Set-up copies the first
/// three into the fighter's drive, steering and gravity; the walker's jump uses the fourth.
/// </summary>
public struct VehicleStats
{
    /// <summary>Drive strength along the fighter's forward axis (acceleration, units/s²).</summary>
    public float MOVE_SPEED;

    /// <summary>Lateral strength of the steering (acceleration at full demand, units/s²).</summary>
    public float SIDEMOVE_SPEED;

    /// <summary>Downward acceleration the fighter applies to itself (units/s²).</summary>
    public float GRAVITY;

    /// <summary>Upward velocity change of the walker's jump (units/s).</summary>
    public float JUMP_STRENGTH;

    public VehicleStats(float moveSpeed, float sideMoveSpeed, float gravity, float jumpStrength)
    {
        MOVE_SPEED = moveSpeed;
        SIDEMOVE_SPEED = sideMoveSpeed;
        GRAVITY = gravity;
        JUMP_STRENGTH = jumpStrength;
    }

    public override readonly string ToString() =>
        $"move {MOVE_SPEED}, side {SIDEMOVE_SPEED}, gravity {GRAVITY}, jump {JUMP_STRENGTH}";
}
