namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// The procedural animation of the vehicles that have an animator, driven by the bools "Moving"
/// and "Jump" and the animator's speed: the walker's walk cycle (a footstep event at each foot
/// plant) and its jump (a crouch whose end is the take-off event), the spider's gait (a footstep
/// event per pair of legs) and the spinner's spin.
/// </summary>
public static class VehicleClips
{
    public const string STATE_IDLE = "Idle";
    public const string STATE_WALK = "Walk";
    public const string STATE_JUMP = "Jump";
    public const string STATE_AIR = "Air";
    public const string STATE_SPIN = "Spin";

    /// <summary>Seconds of one walker stride (two steps).</summary>
    public const float WALKER_STRIDE = 0.6f;

    /// <summary>Seconds of the walker's crouch before it leaves the ground.</summary>
    public const float WALKER_CROUCH = 0.3f;

    public const float SPIDER_STRIDE = 0.5f;

    /// <summary>Seconds per turn of the spinner while it drives (at animator speed 1).</summary>
    public const float SPINNER_TURN = 0.3f;

    private const float Tau = 2f * MathF.PI;

    /// <summary>Walker rig: hip and knee pivots turn about Z (the lateral axis); the pelvis carries the upper body.</summary>
    public static void Walker(Animator animator, Transform hipL, Transform hipR, Transform kneeL, Transform kneeR, Transform legs, Transform pelvis)
    {
        float legsY = legs.LocalPosition.Y;
        float pelvisY = pelvis.LocalPosition.Y;

        void Pose(float hipLeft, float hipRight, float kneeLeft, float kneeRight, float drop)
        {
            hipL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, hipLeft * Deg);
            hipR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, hipRight * Deg);
            kneeL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, kneeLeft * Deg);
            kneeR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, kneeRight * Deg);
            SetY(legs, legsY - drop);
            SetY(pelvis, pelvisY - drop);
        }

        var idle = new AnimationClip("WalkerIdle", 1.6f, true, (_, t) => Pose(0f, 0f, 0f, 0f, 0.02f * (1f - MathF.Cos(Tau * t))));
        var walk = new AnimationClip("WalkerWalk", WALKER_STRIDE, true, (_, t) =>
        {
            float s = MathF.Sin(Tau * t);
            // A leg bends its knee while it swings forward, and the pelvis dips at each foot plant.
            float bendL = MathF.Max(0f, MathF.Cos(Tau * t)) * -35f;
            float bendR = MathF.Max(0f, -MathF.Cos(Tau * t)) * -35f;
            Pose(28f * s, -28f * s, bendL, bendR, 0.05f * MathF.Abs(s));
        })
            .AddEvent(0.25f, Fighters.AnimationEvent.EVENT_MECHA_STEP)
            .AddEvent(0.75f, Fighters.AnimationEvent.EVENT_MECHA_STEP);
        var crouch = new AnimationClip("WalkerJump", WALKER_CROUCH, false, (_, t) =>
        {
            float c = t * t * (3f - 2f * t);
            Pose(40f * c, 40f * c, -80f * c, -80f * c, 0.2f * c);
        }).AddEvent(1f, Fighters.AnimationEvent.EVENT_START_JUMP);
        var air = new AnimationClip("WalkerAir", 1f, true, (_, t) => Pose(25f, -10f, -55f, -30f, 0f));

        animator.AddState(STATE_IDLE, idle);
        animator.AddState(STATE_WALK, walk);
        animator.AddState(STATE_JUMP, crouch);
        animator.AddState(STATE_AIR, air);
        animator.AddTransition(STATE_IDLE, STATE_JUMP, AnimatorCondition.If(VehicleScript.PARAM_JUMP));
        animator.AddTransition(STATE_WALK, STATE_JUMP, AnimatorCondition.If(VehicleScript.PARAM_JUMP));
        animator.AddTransition(STATE_JUMP, STATE_IDLE, AnimatorCondition.IfNot(VehicleScript.PARAM_JUMP));
        animator.AddTransition(STATE_JUMP, STATE_AIR).WithExitTime(1f);
        animator.AddTransition(STATE_AIR, STATE_IDLE, AnimatorCondition.IfNot(VehicleScript.PARAM_JUMP));
        animator.AddTransition(STATE_IDLE, STATE_WALK, AnimatorCondition.If(VehicleScript.PARAM_MOVING));
        animator.AddTransition(STATE_WALK, STATE_IDLE, AnimatorCondition.IfNot(VehicleScript.PARAM_MOVING));
    }

    /// <summary>Spider rig: four leg pivots (front-left, back-left, back-right, front-right) that lift about their own Z axis.</summary>
    public static void Spider(Animator animator, Transform[] legs, Transform body)
    {
        var rest = new Quaternion[legs.Length];
        for (int i = 0; i < legs.Length; i++)
            rest[i] = legs[i].LocalRotation;
        float bodyY = body.LocalPosition.Y;

        void Pose(float liftA, float liftB, float swing, float breathe)
        {
            for (int i = 0; i < legs.Length; i++)
            {
                // Diagonal pairs move together: 0 with 2, 1 with 3.
                bool pairA = i % 2 == 0;
                float lift = pairA ? liftA : liftB;
                float yaw = (pairA ? swing : -swing) * (i < 2 ? 1f : -1f);
                legs[i].LocalRotation = rest[i]
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg)
                    * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lift * Deg);
            }
            SetY(body, bodyY + breathe);
        }

        var idle = new AnimationClip("SpiderIdle", 2f, true, (_, t) => Pose(0f, 0f, 0f, 0.02f * MathF.Sin(Tau * t)));
        var walk = new AnimationClip("SpiderWalk", SPIDER_STRIDE, true, (_, t) =>
        {
            float s = MathF.Sin(Tau * t);
            Pose(MathF.Max(0f, s) * 28f, MathF.Max(0f, -s) * 28f, 18f * MathF.Cos(Tau * t), 0.03f * MathF.Abs(s));
        })
            .AddEvent(0.5f, Fighters.AnimationEvent.EVENT_SPIDER_STEP)
            .AddEvent(1f, Fighters.AnimationEvent.EVENT_SPIDER_STEP);

        animator.AddState(STATE_IDLE, idle);
        animator.AddState(STATE_WALK, walk);
        animator.AddTransition(STATE_IDLE, STATE_WALK, AnimatorCondition.If(VehicleScript.PARAM_MOVING));
        animator.AddTransition(STATE_WALK, STATE_IDLE, AnimatorCondition.IfNot(VehicleScript.PARAM_MOVING));
    }

    /// <summary>Spinner rig: the top turns about Y, slowly at rest and fast while it drives; the animator's speed makes the rush whirl.</summary>
    public static void Spinner(Animator animator, Transform top)
    {
        var idle = new AnimationClip("SpinnerIdle", 2f, true, (_, t) => top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Tau * t));
        var spin = new AnimationClip("SpinnerSpin", SPINNER_TURN, true, (_, t) => top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Tau * t));
        animator.AddState(STATE_IDLE, idle);
        animator.AddState(STATE_SPIN, spin);
        animator.AddTransition(STATE_IDLE, STATE_SPIN, AnimatorCondition.If(VehicleScript.PARAM_MOVING));
        animator.AddTransition(STATE_SPIN, STATE_IDLE, AnimatorCondition.IfNot(VehicleScript.PARAM_MOVING));
    }

    private const float Deg = MathF.PI / 180f;

    private static void SetY(Transform t, float y)
    {
        var p = t.LocalPosition;
        p.Y = y;
        t.LocalPosition = p;
    }
}
