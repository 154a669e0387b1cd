namespace Popbot.Gameplay.Ui;

using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The steering hint at the start of play: for three seconds after the game enters Playing a
/// pulsing hand shows how to steer and the player's fighter waits. It listens to the state machine
/// only; any other state hides the hint.
/// </summary>
public sealed class TutoCanva : KVBehaviour
{
    /// <summary>Seconds the hint shows and the fighter waits.</summary>
    public const float HOLD_TIME = 3f;

    /// <summary>The visible overlay, a child of this object, which stays active.</summary>
    public GameObject tuto = null!;

    /// <summary>The hand picture inside it, whose scale pulses.</summary>
    public Transform hand = null!;

    /// <summary>The hand's scale as built: every pulse swings from here, whatever the last one left.</summary>
    private float _restScale;

    protected override void Awake()
    {
        base.Awake();
        _restScale = hand.LocalScale.X;
        tuto.SetActive(false);
        GAME.onStateChanged.AddListener(OnStateChange, this);
    }

    /// <summary>
    /// Playing freezes the fighter, shows the hint and starts a pulse on the hand; three seconds
    /// later the fighter current then is released and the hint goes. Other states only hide it.
    /// </summary>
    public void OnStateChange(Game.States state)
    {
        if (state != Game.States.Playing)
        {
            tuto.SetActive(false);
            return;
        }
        var fighter = GAME.map?.playerCharacter;
        if (fighter is not null)
            fighter.tutoStop = true;
        tuto.SetActive(true);
        // Each Playing starts a new pulse from the hand's resting scale. The earlier pulse goes (left
        // running, pulses piled up one per level), and the new one must not start from wherever the
        // old one had reached: that grew the hand by up to a pulse every level.
        hand.KillTweens();
        hand.LocalScale = new System.Numerics.Vector3(_restScale);
        hand.TweenScale(_restScale + 0.25f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();
        InvokeCallback(HOLD_TIME, static t => t.Release(), this);
    }

    private void Release()
    {
        var current = GAME.map?.playerCharacter;
        if (current.IsAlive())
            current!.tutoStop = false;
        tuto.SetActive(false);
    }
}
