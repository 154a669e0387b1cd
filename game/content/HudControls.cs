namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// The touch controls placed on the screens: the HUD's floating joystick (its base and knob follow
/// the finger anywhere on the screen), the hand pointer shown on the first level, and the
/// general-purpose touch controller.
/// </summary>
public static class HudControls
{
    /// <summary>Diameter of the joystick base in reference pixels: the knob's travel (200) each side plus its own half.</summary>
    public const float BASE_SIZE = 520f;

    public const float KNOB_SIZE = 200f;

    /// <summary>The joystick, stretched over <paramref name="hud"/> so a drag may start anywhere.</summary>
    public static UiJoystick Joystick(Transform hud)
    {
        var go = Widgets.Stretch("UiJoystick", hud).GameObject;
        var bg = Picture("JoystickBg", go.Transform, JoystickArt.Base(), BASE_SIZE);
        var knob = Picture("JoystickPoint", bg.Transform, JoystickArt.Knob(), KNOB_SIZE);
        // Filled in before it is added: its creation step hides the base, also when built outside a template.
        return go.AddComponent(new UiJoystick { isStatic = false, iBg = bg, iPoint = knob });
    }

    /// <summary>The hand pointer on its own canvas above the screens; the fingertip sits on the pointer.</summary>
    public static GameObject Finger(World world)
    {
        var root = Widgets.Canvas(world, "FingerCanvas", 100).GameObject;
        var pointer = Widgets.Stretch("Finger", root.Transform).GameObject;
        var hand = Picture("Hand", pointer.Transform, JoystickArt.Hand(), 220f);
        hand.RectTransform.Pivot = new Vector2(0.42f, 0.9f);
        var clicks = hand.GameObject.AddComponent<Animator>();
        ClickClips(clicks, hand.Transform);
        pointer.AddComponent(new Fighters.Finger
        {
            animateFinger = true,
            animateClick = true,
            alwaysShow = false,
            finger = hand.Transform,
            offset = Vector3.Zero,
            clickAnimator = clicks,
        });
        return root;
    }

    /// <summary>The touch controller; nothing in the game listens to it, it costs a recogniser pair.</summary>
    public static GameObject Controller(World world)
    {
        var go = new GameObject(world, "KvController");
        go.AddComponent(new KvController { inputType = KvController.InputType.Dynamic, showTouches = false });
        return go;
    }

    private static Image Picture(string name, Transform parent, Sprite sprite, float size) =>
        Widgets.Image(Widgets.Centered(name, parent, Vector2.Zero, new Vector2(size)), Color.White, sprite, raycastTarget: false);

    // A press squashes the hand for a tenth of a second.
    private static void ClickClips(Animator animator, Transform hand)
    {
        animator.AddState("Idle", new AnimationClip("FingerIdle", 1f, true, (_, _) => hand.LocalScale = Vector3.One));
        animator.AddState("Click", new AnimationClip("FingerClick", 0.2f, false, (_, t) =>
        {
            float s = 1f - 0.2f * MathF.Sin(MathF.PI * t);
            hand.LocalScale = new Vector3(s, s, 1f);
        }));
        animator.AddTransition(null, "Click", AnimatorCondition.If(Fighters.Finger.TRIGGER_CLICK));
        animator.AddTransition("Click", "Idle").WithExitTime(1f);
    }
}
