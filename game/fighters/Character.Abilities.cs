namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Tweening;

// The movement primitives of the vehicle abilities and the talents: gravity, jump, balloon float,
// spinner rush, speed boost.
public sealed partial class Character
{
    /// <summary>Seconds a spinner rush lasts.</summary>
    public const float RUSH_TIME = 0.75f;

    /// <summary>Knock-back when a rush hits a wall.</summary>
    public const float RUSH_WALL_STEP_BACK = 50f;

    /// <summary>Height a balloon float rises, in 2 seconds.</summary>
    public const float FLOAT_HEIGHT = 6f;

    public const float FLOAT_TIME = 2f;

    public void SetGravity(float a) => gravity = a;

    public void RemoveGravity() => gravity = 0f;

    /// <summary>Gravity back to the vehicle's stat (whatever a talent had made of it).</summary>
    public void ResetGravity() => gravity = CurrentStats().GRAVITY;

    public void StopMove() => canMove = false;

    /// <summary>Multiplies the drive (talents) and shows the speed trail.</summary>
    public void SetTalentSpeed(float multiplier)
    {
        acceleration *= multiplier;
        var vfx = GAME.vfxManager;
        vfx.PlayVfxCustomParent(vfx.GetPrefab("SpeedSmokeTrail"), sphere.Transform.Position - 0.3f * Vector3.UnitY, Quaternion.Identity, Transform, 1f);
    }

    /// <summary>Uses the vehicle's ability (the special button).</summary>
    public void SelectSpecialAbility() => _vehicleScript?.SelectAbility();

    /// <summary>The walker's leap: forces resume and the sphere gets an upward kick, two thirds as strong in the arena.</summary>
    public void Jump(float jumpStrength)
    {
        canMove = true;
        if (!_runnerMode)
            jumpStrength /= 1.5f;
        sphere.AddForce(Vector3.UnitY * jumpStrength, ForceMode.VelocityChange);
    }

    /// <summary>The balloon button: the fighter floats 6 units up over 2 seconds, its own gravity off meanwhile.</summary>
    public void InflateBalloon()
    {
        _isUsingGravity = false;
        _vehicleScript?.HasInflated();
        var body = sphere;
        FloatUp(body, body.Position.Y + FLOAT_HEIGHT)
            .OnComplete(_gravityBack, this)
            .SetRecyclable();
    }

    // Made with the fighter: a lambda's delegate (or a static field's) is made the first time its
    // line runs, which would be the first float, in a run.
    private readonly Action<object> _gravityBack = static c => ((Character)c)._isUsingGravity = true;

    private Tween<float> FloatUp(Rigidbody body, float height) =>
        World.Tweens.To(
            body,
            static b => b.Position.Y,
            static (b, y) =>
            {
                var p = b.Position;
                p.Y = y;
                b.MovePosition(p);
            },
            height,
            FLOAT_TIME,
            body);

    /// <summary>The float's tween made ahead, with the player: the button comes in the middle of a run.</summary>
    private void ReserveFloat() => World.Tweens.Reserve(1, () => FloatUp(sphere, sphere.Position.Y));


    /// <summary>The spinner's boost: four times the drive and a quarter of the gravity for 0.75 s.</summary>
    public void SpinnerRush()
    {
        canMove = true;
        _isSpinnerRushing = true;
        acceleration = 4f * acceleration;
        speed = acceleration;
        gravity = 0.25f * gravity;
        InvokeCallback(RUSH_TIME, static c => c.SpinnerStopRush(), this);
    }

    /// <summary>End of the rush: drive and gravity back to the vehicle's stats, and the fighter keeps driving.</summary>
    public void SpinnerStopRush()
    {
        _isSpinnerRushing = false;
        var stats = CurrentStats();
        acceleration = stats.MOVE_SPEED;
        gravity = stats.GRAVITY;
        speed = acceleration;
    }

    /// <summary>The rushing spinner hit a wall: the rush ends at once and the fighter bounces back.</summary>
    public void SpinnerRushCancel()
    {
        if (!_isSpinnerRushing)
            return;
        SpinnerStopRush();
        StepBack(RUSH_WALL_STEP_BACK);
    }
}
