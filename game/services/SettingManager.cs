using Popbot.Platform.Ads;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// The settings panel: switches for sound effects, music and vibration (each shown only when the
/// game offers it), the language button (shown when there are two languages or more), the
/// data-privacy button, a close button and the version line, whose quick double tap opens the
/// ad-mediation SDK's debugger. A switch is tinted <see cref="COLOR_ON"/> or <see cref="COLOR_OFF"/>;
/// while off it also carries a slash, so its state reads without relying on the tint.
/// </summary>
public sealed class SettingManager : BaseManager
{
    public static readonly Color COLOR_ON = new(1f, 1f, 1f, 1f);
    public static readonly Color COLOR_OFF = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>Two taps on the version line closer than this (game seconds) open the mediation debugger.</summary>
    public const float DOUBLE_TAP_WINDOW = 0.3f;

    // The panel's widgets, set on the scene object.
    public Button? bClose;
    public Button? bDataPrivacy;
    public Button? bSoundEffect;
    public Button? bSoundMusic;
    public Button? bVibration;
    public GameObject? panelBts;
    public GameObject? content;
    public Button? bLang;
    public UiText? tVersion;
    public Button? bVersion;

    /// <summary>The off-state marks laid over the three switches (by the same order), or none.</summary>
    public GameObject? sSoundEffectOff;
    public GameObject? sSoundMusicOff;
    public GameObject? sVibrationOff;

    // No tap yet: the first tap of a run never counts as the second of a pair.
    private double _versionLastClick = double.NegativeInfinity;

    private KVDataManager? Store => KVMANAGER?.dataManager;

    /// <summary>Shows the panel (the home screen's settings button).</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>The version line: "v" + application version + "  sdk" + library version, and " (sample)" when the player is in an A/B sample.</summary>
    public string VersionText()
    {
        string text = "v" + World.Device.ApplicationVersion + "  sdk" + KVConfig.VERSION;
        string sample = KVMANAGER?.abTestingManager?.GetPlayerSample() ?? "";
        if (!string.IsNullOrEmpty(sample))
            text += " (" + sample + ")";
        return text;
    }

    protected override void Awake()
    {
        base.Awake();
        var config = Config;
        bSoundEffect?.GameObject.SetActive(config.SoundEffect);
        bSoundMusic?.GameObject.SetActive(config.SoundMusic);
        bVibration?.GameObject.SetActive(config.Vibration);
        bLang?.GameObject.SetActive(false);
        if (tVersion is not null)
            tVersion.Text = VersionText();
        bVersion?.OnClick.AddListener(OnVersionTap, this);
    }

    protected override void Start()
    {
        var i18n = KVMANAGER?.i18nManager;
        if (bLang is not null && i18n?.i18NResourcesManager is { } tables && tables.Codes.Count >= 2)
        {
            bLang.GameObject.SetActive(true);
            ShowFlag(i18n);
            bLang.OnClick.AddListener(OnLanguage, this);
        }
        panelBts?.SetActive(IsShown(bSoundEffect) || IsShown(bSoundMusic) || IsShown(bVibration) || IsShown(bLang));
        LayoutButtons();

        bClose?.OnClick.AddListener(() => GameObject.SetActive(false), this);
        bDataPrivacy?.OnClick.AddListener(() => KVMANAGER?.adsManager?.DisplayGDPR(), this);
        bSoundEffect?.OnClick.AddListener(OnSoundEffect, this);
        bSoundMusic?.OnClick.AddListener(OnSoundMusic, this);
        bVibration?.OnClick.AddListener(OnVibration, this);
        UpdateIHM();
    }

    /// <summary>Tints each offered switch by the player's setting.</summary>
    public void UpdateIHM()
    {
        var config = Config;
        var store = Store;
        if (config.SoundEffect)
            Tint(bSoundEffect, sSoundEffectOff, store?.GetSoundEffect() ?? true);
        if (config.SoundMusic)
            Tint(bSoundMusic, sSoundMusicOff, store?.GetSoundMusic() ?? true);
        if (config.Vibration)
            Tint(bVibration, sVibrationOff, store?.GetVibration() ?? true);
    }

    private void OnSoundEffect()
    {
        Store?.ToggleSoundEffect();
        UpdateIHM();
    }

    private void OnSoundMusic()
    {
        Store?.ToggleSoundMusic();
        KVMANAGER?.soundManager?.CheckStartStopMusic();
        UpdateIHM();
    }

    // Switching vibration on confirms with a light tap; switching it off stays still, as the switch is already off.
    private void OnVibration()
    {
        Store?.ToggleVibration();
        KVMANAGER?.vibrationManager?.LightImpact(0.03f, "");
        UpdateIHM();
    }

    private void OnLanguage()
    {
        var i18n = KVMANAGER?.i18nManager;
        if (i18n is null)
            return;
        i18n.NextLanguages();
        ShowFlag(i18n);
    }

    private void OnVersionTap()
    {
        double now = World.Time.Time;
        if (now - _versionLastClick < DOUBLE_TAP_WINDOW)
            World.Ads.Sdk?.ShowMediationDebugger();
        _versionLastClick = now;
    }

    private void ShowFlag(I18nManager i18n)
    {
        if (bLang?.GameObject.GetComponent<Image>() is { } image && i18n.GetCurrentStrite() is { } flag)
            image.Sprite = flag;
    }

    private static bool IsShown(Button? button) => button is not null && button.GameObject.ActiveSelf;

    private static void Tint(Button? button, GameObject? offMark, bool on)
    {
        if (button?.GameObject.GetComponent<Image>() is { } image)
            image.Color = on ? COLOR_ON : COLOR_OFF;
        offMark?.SetActive(!on);
    }

    // The offered buttons share the row evenly, whichever of them the game offers.
    private void LayoutButtons()
    {
        if (panelBts?.GetComponent<RectTransform>() is not { } row)
            return;
        var shown = new List<RectTransform>();
        foreach (var b in new[] { bSoundEffect, bSoundMusic, bVibration, bLang })
        {
            if (IsShown(b) && b!.GameObject.GetComponent<RectTransform>() is { } rect)
                shown.Add(rect);
        }
        if (shown.Count == 0)
            return;
        float step = row.Rect.Width / shown.Count;
        for (int i = 0; i < shown.Count; i++)
        {
            var rect = shown[i];
            float x = -row.Rect.Width / 2f + step * (i + 0.5f);
            rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
        }
    }
}
