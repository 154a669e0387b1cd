namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// A hand pointer that follows the mouse or the finger and plays a click on each press. It belongs
/// to the first level's lesson in steering: it shows on the track of level 1 once the steering hint
/// has gone (or always, for recordings), never over the menus, the hint's own hand or the arena.
/// </summary>
public sealed class Finger : KVBehaviour
{
    public const string TRIGGER_CLICK = "Click";

    /// <summary>Pulse the pointer.</summary>
    public bool animateFinger;

    /// <summary>Play the click animation on presses.</summary>
    public bool animateClick;

    /// <summary>Show on every level, not only the first.</summary>
    public bool alwaysShow;

    /// <summary>The hand image.</summary>
    public Transform finger = null!;

    /// <summary>Added to the pointer position (screen pixels).</summary>
    public Vector3 offset;

    /// <summary>Animator with a "Click" trigger.</summary>
    public Animator? clickAnimator;

    private TutoCanva? _tutorial;

    /// <summary>Whether the hand is on screen this frame.</summary>
    public bool IsShown => finger.GameObject.ActiveSelf;

    protected override void Awake()
    {
        base.Awake();
        if (animateFinger)
        {
            Transform.TweenScale(Transform.LocalScale + new Vector3(0.15f), 0.75f)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo)
                .SetRecyclable();
        }
        // The pointer's object stays awake to follow the game; only the hand comes and goes.
        finger.GameObject.SetActive(alwaysShow);
    }

    protected override void Start() => _tutorial = World.FindObjectOfType<TutoCanva>(includeInactive: true);

    protected override void Update()
    {
        bool shown = alwaysShow || IsLessonOn();
        if (finger.GameObject.ActiveSelf != shown)
            finger.GameObject.SetActive(shown);
        var input = World.Input;
        finger.Position = new Vector3(input.PointerPosition, 0f) + offset;
        if (shown && animateClick && input.PointerPressed)
            clickAnimator?.SetTrigger(TRIGGER_CLICK);
        if (input.KeyPressed(Key.Space))
            DebugLog("level " + DATAMANAGER.GetLevel(), GameObject);
    }

    /// <summary>Hides the pointer.</summary>
    public void DesActivateFinger() => GameObject.SetActive(false);

    // Level 1, on the track, with the steering hint gone: the player is steering on their own.
    private bool IsLessonOn()
    {
        if (!Registry.TryGet(out Game? game) || game.state != Game.States.Playing || !Registry.TryGet(out DataManager? data) || data.GetLevel() != 1)
            return false;
        var fighter = game.map?.playerCharacter;
        if (!fighter.IsAlive() || !fighter!.RunnerMode)
            return false;
        return _tutorial is null || !_tutorial.tuto.ActiveInHierarchy;
    }
}
