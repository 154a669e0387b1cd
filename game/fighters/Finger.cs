namespace Popbot.Game.Fighters;

using System.Numerics;
using Popbot.Game.Core;
using Popbot.Platform.Input;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// A hand pointer that follows the mouse or the finger and plays a click on each press; shown on
/// the first level (or always, for recordings).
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

    protected override void Awake()
    {
        base.Awake();
        if (animateFinger)
        {
            Transform.TweenScale(Transform.LocalScale + new Vector3(0.15f), 0.75f)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Yoyo);
        }
        GameObject.SetActive(alwaysShow || DATAMANAGER.GetLevel() == 1);
    }

    protected override void Update()
    {
        var input = World.Input;
        finger.Position = new Vector3(input.PointerPosition, 0f) + offset;
        if (animateClick && input.PointerPressed)
            clickAnimator?.SetTrigger(TRIGGER_CLICK);
        if (input.KeyPressed(Key.Space))
            DebugLog("level " + DATAMANAGER.GetLevel(), GameObject);
    }

    /// <summary>Hides the pointer.</summary>
    public void DesActivateFinger() => GameObject.SetActive(false);
}
