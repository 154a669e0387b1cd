using System.Numerics;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// The three-page data-privacy consent overlay. Page 1 offers accepting everything or refusing;
/// page 2 (after a refusal) lists the partners, each opening its privacy policy, and offers
/// accepting everything or choosing; page 3 holds the two choices (analytics, personalised ads) to
/// save, or goes back to page 2. Every way out stores both answers in the services store and runs
/// the caller's step. Texts may name the game as "[GAME]", replaced by the product name.
/// </summary>
public sealed class GdprManager : BaseManager
{
    /// <summary>The placeholder replaced by the application's product name in <see cref="texts"/>.</summary>
    public const string GAME_PLACEHOLDER = "[GAME]";

    /// <summary>The overlay's canvas: active exactly while a page is shown. Set on the scene object, as are the fields below.</summary>
    public GameObject? canvas;

    /// <summary>One partner link button.</summary>
    public Template? pfBPrivacy;

    /// <summary>Receives the partner link buttons, laid out in <see cref="gridColumns"/> columns.</summary>
    public GameObject? gridPrivacies;

    public GameObject? step1;
    public GameObject? step2;
    public GameObject? step3;
    public Button? bS1Accept;
    public Button? bS1No;
    public Button? bS2Accept;
    public Button? bS2Next;
    public Button? bS3Accept;
    public Button? bS3Back;
    public Toggle? togAnalytics;
    public Toggle? togAds;

    /// <summary>The overlay's texts that may name the game; each holds its translation key.</summary>
    public UiText[] texts = [];

    /// <summary>The partners, in the order their buttons appear; only those with <see cref="Privacy.display"/> get one.</summary>
    public Privacy[] privacies =
    [
        new("Adwave", "https://adwave.example/privacy", true),
        new("Brightpixel Ads", "https://brightpixel.example/legal/privacy", true),
        new("Cobalt Exchange", "https://cobalt-exchange.example/privacy-policy", true),
        new("Dunemetrics", "https://dunemetrics.example/privacy", true),
        new("Ember Mobile", "https://embermobile.example/privacy", true),
        new("Fathom Reach", "https://fathomreach.example/privacy", true),
        new("Glint Media", "https://glintmedia.example/privacy", true),
        new("Harbor Analytics", "https://harbor-analytics.example/privacy", true),
        new("Inkwell Ads", "https://inkwell.example/privacy", true),
        new("Juniper Bid", "https://juniperbid.example/privacy", true),
        new("Kestrel Measure", "https://kestrel.example/privacy", true),
        new("Lumen Network", "https://lumen-network.example/privacy", true),
        new("Meridian Ads", "https://meridianads.example/privacy", true),
        new("Nimbus Exchange", "https://nimbus-exchange.example/privacy", true),
        new("Orchard Attribution", "https://orchard.example/privacy", true),
        new("Pelican Play", "https://pelicanplay.example/privacy", false),
        new("Quarry Insights", "https://quarry.example/privacy", false),
        new("Ripple Monetize", "https://ripple-monetize.example/privacy", false),
    ];

    /// <summary>Columns of the partner grid.</summary>
    public int gridColumns = 3;

    /// <summary>Space each partner button takes in the grid, in canvas units.</summary>
    public Vector2 gridCell = new(330f, 150f);

    private Action? _action;
    private string[] _textKeys = [];

    /// <summary>The partner link buttons created, in list order.</summary>
    public List<Button> privacyButtons { get; } = new();

    private KVDataManager? Store => KVMANAGER?.dataManager;

    protected override void Awake()
    {
        base.Awake();
        InitPrivacies();
        HideAllSteps();
        _textKeys = texts.Select(t => t.Text).ToArray();
        ApplyTexts();
        KVMANAGER?.i18nManager?.onChange.AddListener(ApplyTexts, this);
        bS1Accept?.OnClick.AddListener(Accept, this);
        bS2Accept?.OnClick.AddListener(Accept, this);
        bS1No?.OnClick.AddListener(ShowStep2, this);
        bS2Next?.OnClick.AddListener(ShowStep3, this);
        bS3Accept?.OnClick.AddListener(SaveChoices, this);
        bS3Back?.OnClick.AddListener(ShowStep2, this);
    }

    /// <summary>Opens the overlay on page 1, the choices preset from the stored answers; <paramref name="action"/> runs once the player has answered.</summary>
    public void Show(Action? action)
    {
        _action = action;
        togAnalytics?.SetIsOnWithoutNotify(Store?.GetGdprAnalytics() ?? true);
        togAds?.SetIsOnWithoutNotify(Store?.GetGdprAds() ?? true);
        ShowStep(step1);
    }

    /// <summary>Hides every page, shows the canvas and <paramref name="step"/>.</summary>
    public void ShowStep(GameObject? step)
    {
        foreach (var page in Pages)
            page?.SetActive(false);
        canvas?.SetActive(true);
        step?.SetActive(true);
    }

    public void ShowStep2() => ShowStep(step2);

    public void ShowStep3() => ShowStep(step3);

    public void HideAllSteps()
    {
        canvas?.SetActive(false);
        foreach (var page in Pages)
            page?.SetActive(false);
    }

    /// <summary>Both consents given; the overlay closes and the caller's step runs.</summary>
    public void Accept() => Finish(analytics: true, ads: true);

    /// <summary>Creates one link button per displayed partner, in list order, inside the grid.</summary>
    public void InitPrivacies()
    {
        if (pfBPrivacy is null || !gridPrivacies.IsAlive())
            return;
        int index = 0;
        foreach (var privacy in privacies)
        {
            if (!privacy.display)
                continue;
            var go = World.Instantiate(pfBPrivacy, gridPrivacies!.Transform);
            go.SetActive(true);
            PlaceInGrid(go, index++);
            if (go.GetComponentInChildren<UiText>(includeInactive: true) is { } label)
                label.Text = privacy.label;
            var button = go.GetComponent<Button>();
            if (button is null)
                continue;
            string link = privacy.link;
            button.OnClick.AddListener(() => OpenLink(link), this);
            privacyButtons.Add(button);
        }
    }

    private IEnumerable<GameObject?> Pages => [step1, step2, step3];

    private void SaveChoices() => Finish(togAnalytics?.IsOn ?? true, togAds?.IsOn ?? true);

    private void Finish(bool analytics, bool ads)
    {
        Store?.SetGdprAnalytics(analytics);
        Store?.SetGdprAds(ads);
        HideAllSteps();
        _action?.Invoke();
    }

    // Partner addresses are settings of the publishing setup; the opener still refuses anything but http and https.
    private void OpenLink(string link) => World.DeviceServices.UrlOpener.Open(link);

    private void PlaceInGrid(GameObject go, int index)
    {
        var rect = go.GetComponent<RectTransform>();
        var grid = gridPrivacies!.GetComponent<RectTransform>();
        if (rect is null || grid is null || gridColumns < 1)
            return;
        int rows = (privacies.Count(p => p.display) + gridColumns - 1) / gridColumns;
        int column = index % gridColumns, row = index / gridColumns;
        var origin = new Vector2(-(gridColumns - 1) * gridCell.X / 2f, (rows - 1) * gridCell.Y / 2f);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), origin + new Vector2(column * gridCell.X, -row * gridCell.Y), rect.SizeDelta);
    }

    private void ApplyTexts()
    {
        var i18n = KVMANAGER?.i18nManager;
        string product = World.Device.ProductName;
        for (int i = 0; i < texts.Length && i < _textKeys.Length; i++)
        {
            var text = texts[i];
            if (!text.IsAlive())
                continue;
            string translated = i18n?.GetString(_textKeys[i]) ?? _textKeys[i];
            text.Text = translated.Replace(GAME_PLACEHOLDER, product, StringComparison.Ordinal);
        }
    }

    /// <summary>A partner of the publisher: its name on the button and the address of its privacy policy.</summary>
    public sealed class Privacy
    {
        public Privacy(string label, string link, bool display)
        {
            this.label = label;
            this.link = link;
            this.display = display;
        }

        public string label;
        public string link;
        public bool display;
    }
}
