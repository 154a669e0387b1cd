namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The screen of the Lose state: a jingle, a hint that names what lost the level, and a retry that
/// rebuilds the same level after an interstitial. After a fall into the water the level is lost at
/// once, but the panel waits until the robot has been seen going under.
/// </summary>
public sealed class MenuLose : KVBehaviour
{
    public const string SOUND_LOSE_JINGLE = "Me_ML_LoseJingle";

    /// <summary>Game seconds between a fall into the water and the panel coming in: the splash and the robot going under.</summary>
    public const float FALL_PRESENTATION_TIME = 1f;

    /// <summary>Seconds the card takes to pop in after a fall.</summary>
    public const float PANEL_POP_TIME = 0.3f;

    /// <summary>Plays the level again.</summary>
    public Button bRetry = null!;

    /// <summary>Everything the screen shows: the veil, the title, the card and the retry button.</summary>
    public GameObject panel = null!;

    /// <summary>The card under the title, popped in when the panel comes in late.</summary>
    public Transform card = null!;

    /// <summary>The hint on the card: what lost the level.</summary>
    public UiText tHint = null!;

    private bool _fellInWater;
    private readonly Action<MenuLose> _comeIn = static m => m.ComeIn();

    /// <summary>The level about to be lost was lost in the water: the next showing says so, and waits for the splash.</summary>
    public void NoteFallIntoWater() => _fellInWater = true;

    /// <summary>Whether the panel is up (after a fall it comes in late).</summary>
    public bool PanelShown => panel.ActiveInHierarchy;

    protected override void OnEnable()
    {
        bool fell = _fellInWater;
        _fellInWater = false;
        UiTexts.Show(tHint, fell ? UiKeys.LOSE_HINT_WATER : UiKeys.LOSE_HINT);
        if (!fell)
        {
            panel.SetActive(true);
            PlayJingle();
            return;
        }
        // The screen's own routines stop if it is hidden meanwhile, so a panel left waiting never comes in over another screen.
        panel.SetActive(false);
        InvokeCallback(FALL_PRESENTATION_TIME, _comeIn, this);
    }

    protected override void Start() => bRetry.OnClick.AddListener(PressRetry, this);

    /// <summary>The retry button's action.</summary>
    public void PressRetry() => Interstitial.Then(this, () => GAME.state = Game.States.Home);

    private void ComeIn()
    {
        panel.SetActive(true);
        card.TweenScale(Vector3.One, PANEL_POP_TIME).From(new Vector3(0.6f)).SetEase(Ease.OutBack).SetRecyclable();
        PlayJingle();
    }

    private void PlayJingle()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_LOSE_JINGLE, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
    }
}
