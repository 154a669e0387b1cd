namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Input;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The arena's control panel in front of the camera: a lever that mirrors the joystick's push and
/// three push buttons (left punch, right punch, the vehicle's special). It is lowered out of view
/// during the runner phase and raised with its buttons when the player enters the arena. A button
/// is pressed by a pointer press on it (a raycast from the camera), or on a desktop by J, K and Space
/// and the gamepad's face buttons while the buttons are up.
/// </summary>
public sealed partial class CombatController : KVBehaviour
{
    /// <summary>The click a button makes when pressed.</summary>
    public const string SOUND_PRESS = "Me_Common_Click";

    /// <summary>Local height of the panel while lowered.</summary>
    public const float LOWERED_Y = -0.4f;

    /// <summary>Local height of the panel while raised.</summary>
    public const float RAISED_Y = -0.15f;

    public const float MOVE_DURATION = 0.5f;

    /// <summary>Local height of a button at rest, where every press starts.</summary>
    public const float BUTTON_UP_Y = 0.47f;

    /// <summary>Local height a punch button goes down to.</summary>
    public const float PUNCH_DOWN_Y = 0.38f;

    /// <summary>Local height the special button goes down to.</summary>
    public const float SPECIAL_DOWN_Y = 0.44f;

    /// <summary>Duration of one leg of a press: down, then back up.</summary>
    public const float PRESS_LEG = 0.1f;

    /// <summary>Tilt of the lever at full push, in degrees.</summary>
    public const float LEVER_ANGLE = 30f;

    /// <summary>How far the pointer's raycast reaches from the camera.</summary>
    public const float RAY_LENGTH = 5f;

    /// <summary>How much larger than its cap a button's pick box is, so a press at its rim still counts.</summary>
    public const float PICK_MARGIN = 1.15f;

    /// <summary>The lever; tilted about its local X axis.</summary>
    public Transform? joystickObj;

    /// <summary>Left-punch button; the first material of its mesh renderer shows its state.</summary>
    public Transform? leftButton;

    /// <summary>Right-punch button, same kind.</summary>
    public Transform? rightButton;

    /// <summary>Special-ability button, same kind.</summary>
    public Transform? specialButton;

    /// <summary>Released look of the left and right buttons.</summary>
    public Material? normalMat;

    /// <summary>Released look of the special button.</summary>
    public Material? otherNormalMat;

    /// <summary>Pressed look of all three buttons.</summary>
    public Material? pressedMat;

    /// <summary>The player's fighter; set by each level at its start.</summary>
    public Character? playerCharacter;

    /// <summary>Holds the buttons; active only in combat.</summary>
    public GameObject combatButtons = null!;

    /// <summary>Holds the special button; active in combat only for a vehicle with an ability.</summary>
    public GameObject additionnalButton = null!;

    protected override void Awake()
    {
        base.Awake();
        if (Registry.TryGet(out Game? game))
            game.onStateChanged.AddListener(OnStateChange, this);
    }

    /// <summary>A finished level takes the console down, so the end screen is not framed by it.</summary>
    public void OnStateChange(Game.States state)
    {
        if (state is Game.States.Win or Game.States.Lose && combatButtons.ActiveSelf)
            ResetController();
    }

    protected override void Update()
    {
        var input = World.Input;
        // The keys punch only in the arena (J and K, see the shortcuts): D also steers right on the
        // track, and a punch key that fires there would swing the robot's arms at nothing.
        PressShortcuts(input);
        if (input.PointerPressed)
            PressAt(input.PointerPosition);
    }

    /// <summary>Lowers the panel and hides the buttons.</summary>
    public void ResetController()
    {
        Transform.TweenLocalMoveY(LOWERED_Y, MOVE_DURATION).SetEase(Ease.OutBack).SetRecyclable();
        combatButtons.SetActive(false);
    }

    /// <summary>Raises the panel and shows the buttons, the special one only for a vehicle with an ability.</summary>
    public void SpawnController()
    {
        Transform.TweenLocalMoveY(RAISED_Y, MOVE_DURATION).SetEase(Ease.OutBack).SetRecyclable();
        combatButtons.SetActive(true);
        var type = playerCharacter?.vehicleType ?? VehicleType.Default;
        additionnalButton.SetActive(type is VehicleType.Walker or VehicleType.Spider or VehicleType.Spinner);
    }

    /// <summary>Press animation, then a left punch; the fighter decides whether it starts.</summary>
    public void PressLeftButton()
    {
        Press(leftButton, PUNCH_DOWN_Y, normalMat);
        playerCharacter?.SelectPunch(true);
    }

    /// <summary>Press animation, then a right punch.</summary>
    public void PressRightButton()
    {
        Press(rightButton, PUNCH_DOWN_Y, normalMat);
        playerCharacter?.SelectPunch(false);
    }

    /// <summary>Press animation, then the vehicle's special ability.</summary>
    public void PressSpecialButton()
    {
        Press(specialButton, SPECIAL_DOWN_Y, otherNormalMat);
        playerCharacter?.SelectSpecialAbility();
    }

    /// <summary>Tilts the lever; the fighter passes −moveY, so a full forward push tilts it by +30°.</summary>
    public void MoveJoystick(float amount)
    {
        if (joystickObj is null)
            return;
        // Called on every frame an arrow is held; the newest tween decides the lever's pose, so one
        // tween restarted toward the new angle moves it the same without a new tween each frame.
        var end = new Vector3(-LEVER_ANGLE * amount, 0f, 0f);
        if (_leverTween is not null && ReferenceEquals(_leverTween.Target, joystickObj))
            _leverTween.Restart(end);
        else
            _leverTween = joystickObj.TweenLocalRotation(end, 0.5f);
    }

    private Tween<Vector3>? _leverTween;

    /// <summary>Returns the lever to rest.</summary>
    public void JoystickResetPos() =>
        joystickObj?.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetRecyclable();

    /// <summary>Puts <paramref name="m"/> in place of the first material of <paramref name="obj"/>'s renderer, keeping the others.</summary>
    public static void ChangeMat(Transform? obj, Material? m)
    {
        var renderer = obj?.GetComponent<MeshRenderer>();
        if (renderer is null || m is null)
            return;
        renderer.SetMaterial(0, m);
    }

    /// <summary>
    /// The button under a pointer press at <paramref name="screenPoint"/> (window pixels, origin
    /// bottom-left), if any: the nearest button whose cap the ray from the camera through that point
    /// meets. A press that a HUD widget takes is not the console's.
    /// </summary>
    /// <remarks>
    /// The ray is tested against the caps where they are drawn this frame. The console rides on the
    /// moving camera, so the physics scene, which places colliders once per step, would lag behind it.
    /// </remarks>
    public Transform? ButtonAt(Vector2 screenPoint)
    {
        if (!combatButtons.ActiveInHierarchy || World.Ui.PointerOverInteractive)
            return null;
        var camera = (Registry.TryGet(out Cam? cam) ? cam.kvCamera : null) ?? World.Rendering.MainCamera;
        if (camera is null)
            return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        Transform? best = null;
        float nearest = RAY_LENGTH;
        Nearer(ray, leftButton, ref best, ref nearest);
        Nearer(ray, rightButton, ref best, ref nearest);
        Nearer(ray, specialButton, ref best, ref nearest);
        return best;
    }

    private static void Nearer(Ray ray, Transform? button, ref Transform? best, ref float nearest)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy)
            return;
        if (HitDistance(ray, button) is { } d && d < nearest)
        {
            nearest = d;
            best = button;
        }
    }

    private static float? HitDistance(Ray ray, Transform button)
    {
        var mesh = button.GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null || !Matrix4x4.Invert(button.LocalToWorldMatrix, out var toLocal))
            return null;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var box = mesh.Bounds;
        var min = box.Center - box.Extents * PICK_MARGIN;
        var max = box.Center + box.Extents * PICK_MARGIN;
        // Slabs: the ray is inside the box between the largest entry and the smallest exit.
        float enter = 0f, exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = Axis(origin, axis), d = Axis(direction, axis);
            float lo = Axis(min, axis), hi = Axis(max, axis);
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi)
                    return null;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit)
                return null;
        }
        // Local ray parameters measure world distance along the ray: the point is the same one.
        var local = origin + direction * enter;
        return Vector3.Distance(ray.Origin, Vector3.Transform(local, button.LocalToWorldMatrix));
    }

    private static float Axis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private void PressAt(Vector2 screenPoint)
    {
        var button = ButtonAt(screenPoint);
        if (button is null)
            return;
        if (button == leftButton)
            PressLeftButton();
        else if (button == rightButton)
            PressRightButton();
        else
            PressSpecialButton();
    }

    // Down and back up in two legs of 0.1 s from the rest height, lit while down; a second press
    // starts another press on top of the first.
    private void Press(Transform? button, float downY, Material? released)
    {
        if (button is null)
            return;
        // The click of the cap going down: a bare hand's punch makes no other sound.
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_PRESS, 0.5f, World.Random.Range(1.1f, 1.3f), "", 0.03f);
        ChangeMat(button, pressedMat);
        button.TweenLocalMoveY(downY, PRESS_LEG)
            .From(BUTTON_UP_Y)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(ReleasedLook(button, released))
            .SetRecyclable();
    }

    // One unlighting per button, made once: a press must not allocate a closure.
    private Action ReleasedLook(Transform button, Material? released)
    {
        if (ReferenceEquals(button, leftButton) && ReferenceEquals(released, normalMat))
            return _unlightLeft ??= () => ChangeMat(leftButton, normalMat);
        if (ReferenceEquals(button, rightButton) && ReferenceEquals(released, normalMat))
            return _unlightRight ??= () => ChangeMat(rightButton, normalMat);
        if (ReferenceEquals(button, specialButton) && ReferenceEquals(released, otherNormalMat))
            return _unlightSpecial ??= () => ChangeMat(specialButton, otherNormalMat);
        return Unlight(button, released);
    }

    // Apart from the cached ones above: a lambda capturing the parameters there would make its
    // closure on every call, the cached buttons' included.
    private static Action Unlight(Transform button, Material? released) => () => ChangeMat(button, released);

    private Action? _unlightLeft;
    private Action? _unlightRight;
    private Action? _unlightSpecial;
}
