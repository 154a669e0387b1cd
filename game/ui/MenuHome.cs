namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The screen of the Home state, with the level already built behind it: play, settings, the
/// vehicle selector and the talent selector. After a win it also plays the talent presentation:
/// the bar of the talent being earned grows by that talent's share, and a full bar earns it.
/// </summary>
public sealed class MenuHome : KVBehaviour
{
    public const string SOUND_TALENT_OBTAIN = "Me_MW_VehicleObtain";

    /// <summary>Starts the level.</summary>
    public Button bPlay = null!;

    /// <summary>Opens the settings panel.</summary>
    public Button bSetting = null!;

    /// <summary>The vehicle selector.</summary>
    public VehicleSetter vehicleSetter = null!;

    /// <summary>The talent selector.</summary>
    public TalentSetter talentSetter = null!;

    /// <summary>Fill of the talent progress bar, 0 to 1.</summary>
    public Image iFillMask = null!;

    /// <summary>Picture of the talent being earned.</summary>
    public Image iFill = null!;

    /// <summary>The new-talent label.</summary>
    public UiText newTalentText = null!;

    /// <summary>The talent progress block, shown only during the presentation.</summary>
    public GameObject talentUnlocking = null!;

    /// <summary>Where the block slides to when it is shown.</summary>
    public Transform talentDest = null!;

    /// <summary>Where it slides back to when it leaves.</summary>
    public Transform talentBegin = null!;

    protected override void Start()
    {
        bPlay.OnClick.AddListener(PressPlay, this);
        bSetting.OnClick.AddListener(PressSetting, this);
    }

    /// <summary>After each frame, unless an advertisement covers the screen, the connection is checked.</summary>
    protected override void LateUpdate()
    {
        if (!Registry.TryGet(out KVManager? services) || (services.adsManager?.IsInterstitialOrRewardedVisible() ?? false))
            return;
        services.noInternetManager?.CheckInternet();
    }

    /// <summary>The play button's action: the chosen talent goes to the player's fighter, then play starts after an interstitial.</summary>
    public void PressPlay()
    {
        if (talentSetter.playerTalentScript.IsAlive())
            talentSetter.playerTalentScript!.playerTalent = talentSetter.currentTalent;
        Interstitial.Then(this, () => GAME.state = Game.States.Playing);
    }

    /// <summary>The settings button's action.</summary>
    public void PressSetting()
    {
        if (!Registry.TryGet(out KVManager? services) || services.settingManager is not { } settings)
            return;
        settings.Show();
        if (_settingsClick)
            return;
        _settingsClick = true;
        // The services' panel clicks like the game's own buttons. Its click listeners are added by its
        // first-frame step, and the click must come after them, so that a switch turning the effects
        // off is silent and one turning them on is heard: hence a frame later.
        InvokeCallback(0f, () =>
        {
            foreach (var button in new[] { settings.bClose, settings.bSoundEffect, settings.bSoundMusic, settings.bVibration, settings.bLang, settings.bDataPrivacy })
                ButtonFeedback.AddTo(button, button?.Transform);
        });
    }

    private bool _settingsClick;

    public void DisplayPlayButton() => bPlay.GameObject.SetActive(true);

    public void UndisplayPlayButton() => bPlay.GameObject.SetActive(false);

    /// <summary>
    /// The talent presentation, started by the win screen's next button: half a second after the
    /// home screen appears, the block slides in and its bar grows by the share of the talent being
    /// earned; a full bar earns it and the new-talent label pops in; a second later the block leaves
    /// and the talent button works again.
    /// </summary>
    public void UnlockTalent()
    {
        newTalentText.GameObject.SetActive(false);
        talentSetter.DisableTalents();
        var s = RESOURCESMANAGER.GetTalentToLoad();
        if (s is null)
        {
            talentUnlocking.SetActive(false);
            talentSetter.EnableTalents();
            return;
        }
        _presenting = s;
        _barShown = false;
        _settled = false;
        InvokeCallback(0.5f, () => ShowTalentBar(s));
    }

    /// <summary>
    /// Leaving home before the presentation is over (play pressed at once) drops its pending steps
    /// with the screen; it must neither lose the win's share nor leave the talent button off, so the
    /// presentation ends here at once, without its show.
    /// </summary>
    protected override void OnDisable()
    {
        if (_presenting is { } s)
        {
            _presenting = null;
            World.Tweens.Kill(iFillMask);
            if (!_barShown)
                DATAMANAGER.AddTalentUnlock(s.addAmout);
            if (!_settled)
                Settle(s, shown: false);
            talentUnlocking.SetActive(false);
            talentUnlocking.Transform.LocalPosition = talentBegin.LocalPosition;
            talentSetter.EnableTalents();
        }
        base.OnDisable();
    }

    private TalentUnlock? _presenting;
    private bool _barShown;
    private bool _settled;

    private void ShowTalentBar(TalentUnlock s)
    {
        _barShown = true;
        talentUnlocking.SetActive(true);
        var block = talentUnlocking.Transform;
        var scale = block.LocalScale;
        block.TweenScale(scale with { Y = 1f }, 0.5f).From(scale with { Y = 0f }).SetEase(Ease.OutBack);
        block.TweenLocalPosition(talentDest.LocalPosition, 0.5f).SetEase(Ease.OutBack);

        iFill.Sprite = s.sprite;
        var data = DATAMANAGER;
        iFillMask.FillAmount = data.GetTalentUnlock();
        data.AddTalentUnlock(s.addAmout);
        var mask = iFillMask;
        World.Tweens.To(() => mask.FillAmount, v => mask.FillAmount = v, Math.Clamp(data.GetTalentUnlock(), 0f, 1f), 1f, mask)
            .OnComplete(() =>
            {
                Settle(s, shown: true);
                InvokeCallback(1f, HideTalentBar);
            });
    }

    // A full bar earns the talent; shown, with its sound and the new-talent label.
    private void Settle(TalentUnlock s, bool shown)
    {
        _settled = true;
        var data = DATAMANAGER;
        if (Math.Clamp(data.GetTalentUnlock(), 0f, 1f) < 1f)
            return;
        data.SetTalentUnlocked(s.unlockKey);
        data.ResetTalentUnlock();
        data.SetTalentIndex(StoredRanges.Increment(data.GetTalentIndex(), RESOURCESMANAGER.unlockableTalents.Count));
        RESOURCESMANAGER.SetupUnlockTalentIndex();
        if (!shown)
            return;
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_TALENT_OBTAIN, 1f, "", 0.03f);
        newTalentText.GameObject.SetActive(true);
        newTalentText.Transform.TweenScale(Vector3.One, 0.3f).From(Vector3.Zero).SetEase(Ease.OutBack);
    }

    private void HideTalentBar()
    {
        _presenting = null;
        var block = talentUnlocking.Transform;
        block.TweenLocalPosition(talentBegin.LocalPosition, 0.5f).SetEase(Ease.InBack);
        block.TweenScale(block.LocalScale with { Y = 0f }, 0.5f).SetEase(Ease.InBack);
        talentSetter.EnableTalents();
    }
}
