namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Tweening;

// The movement model run every frame and every physics step, and the runner's steering.
public sealed partial class Character
{
    /// <summary>Lateral half-width of the track: the sphere's local Z stays within ±this.</summary>
    public const float LATERAL_LIMIT = 3f;

    /// <summary>Joystick offset to steering amount (a full offset of 1 steers with 0.6).</summary>
    public const float STEER_INPUT_SCALE = 3f / 5f;

    /// <summary>Degrees of yaw per unit of steering amount.</summary>
    public const float STEER_YAW = 30f;

    private Tween<Vector3>? _steerTween;

    // The steering tween goes back to the engine with its fighter, which a level's end takes away.
    protected override void OnDestroy()
    {
        _steerTween?.LetGo();
        _steerTween = null;
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (tutoStop)
            return;
        float dt = World.Time.DeltaTime;
        Transform.Position = sphere.Transform.Position;
        currentSpeed = SmoothStep(currentSpeed, speed, Math.Clamp(12f * dt, 0f, 1f));
        currentRotate += (rotate - currentRotate) * Math.Clamp(4f * dt, 0f, 1f);
        rotate = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_isDead || !canMove)
            return;
        sphere.AddForce(Transform.Right * currentSpeed, ForceMode.Acceleration);
        sphere.AddForce(-Transform.Forward * currentRotate, ForceMode.Acceleration);
        var local = sphere.Transform.LocalPosition;
        if (local.Z < -LATERAL_LIMIT || local.Z > LATERAL_LIMIT)
        {
            local.Z = Math.Clamp(local.Z, -LATERAL_LIMIT, LATERAL_LIMIT);
            sphere.Transform.LocalPosition = local;
        }
        if (_isUsingGravity)
            sphere.AddForce(-Vector3.UnitY * gravity, ForceMode.Acceleration);
    }

    /// <summary>a + (b − a)·(3t² − 2t³).</summary>
    public static float SmoothStep(float a, float b, float t) => a + (b - a) * (t * t * (3f - 2f * t));

    /// <summary>The drive starts (runner).</summary>
    public void RunnerForward() => speed = acceleration;

    /// <summary>Steering demand for this frame, and a yaw towards the side steered to.</summary>
    internal void RunnerSteer(int direction, float amount)
    {
        rotate = steering * direction * amount;
        TurnTo(new Vector3(0f, direction * STEER_YAW * amount, 0f));
    }

    /// <summary>Half a turn of the body (the HUD's switch button); ignored while a turn runs.</summary>
    public void TurnBody()
    {
        if (_cantRotate || bodyRotation is null)
            return;
        _cantRotate = true;
        World.Tweens.Kill(bodyRotation);
        bodyRotation.TweenLocalRotation(bodyRotation.LocalEulerAngles + new Vector3(0f, 180f, 0f), 0.1f)
            .SetEase(Ease.Linear)
            .OnComplete(static c => ((Character)c)._cantRotate = false, this)
            .SetRecyclable();
    }

    /// <summary>Turns the body back to rest, for the players of the "turn-body" test group only.</summary>
    public void CancelRotation()
    {
        if (bodyRotation is null || !GAME.ABTurnBody())
            return;
        World.Tweens.Kill(bodyRotation);
        bodyRotation.TweenLocalRotation(Vector3.Zero, 0.25f).SetEase(Ease.Linear).SetRecyclable();
    }


    private void OnJoystickMove(Vector2 move, UiJoystick.e_Action action)
    {
        switch (action)
        {
            case UiJoystick.e_Action.EXECUTING:
                if (_runnerMode)
                    RunnerSteer(move.X > 0f ? 1 : -1, MathF.Abs(move.X) * STEER_INPUT_SCALE);
                else
                    JoystickMove(move.Y);
                break;
            case UiJoystick.e_Action.ENDED:
                if (_runnerMode)
                {
                    rotate = 0f;
                    TurnTo(Vector3.Zero);
                }
                else
                {
                    JoystickStopMove();
                }
                break;
        }
    }

    // Each report starts a fresh yaw tween from the current pose; the previous one is dropped since
    // the newest tween would decide the pose every frame anyway. Restarting the one tween toward the
    // new angles is that same kill and fresh start, without a new tween on every frame of steering.
    private void TurnTo(Vector3 euler)
    {
        if (_steerTween is not null && ReferenceEquals(_steerTween.Target, Transform))
            _steerTween.Restart(euler);
        else
            _steerTween = Transform.TweenLocalRotation(euler, 0.5f);
    }
}
