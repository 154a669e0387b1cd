/*
 * Keeps one test strip for an ad unit, hidden until the unit is shown, and swaps its creative on a
 * timer. CreateBanner builds the strip and then starts a load; when the load fills, FinishLoad
 * calls OnBannerLoaded. Showing and loading can finish in either order, so both end in
 * PayBannerImpression, which pays only once the two have met. TickBanners runs in the world's
 * input phase and sends a visible unit through Load again when its time is up.
 */
using System.Globalization;
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Ads;

// The test banner: a strip across the bottom (or top) of the canvas, refreshed while shown.
public sealed partial class DesktopAdMediation
{
    /// <summary>Drawing order of banners: above the game's menus, below full-window advertisements.</summary>
    public const int BannerSortOrder = 95;

    /// <summary>Height of the banner strip in canvas units of the reference screen.</summary>
    public const float BannerHeight = 160f;

    private readonly Dictionary<string, BannerView> _banners = new(StringComparer.Ordinal);

    /// <summary>The banner strip of <paramref name="adUnitId"/>, or null when none was created.</summary>
    public GameObject? BannerOf(string adUnitId) => _banners.TryGetValue(adUnitId, out var view) ? view.Root : null;

    private void BuildBanner(AdUnit unit, BannerPosition position)
    {
        // A repeated create keeps the first strip and its first position; the caller still goes on
        // to Load.
        if (_banners.ContainsKey(unit.Id))
            return;
        var canvas = Widgets.Canvas(_world, "TestBanner", BannerSortOrder).GameObject;
        // The same value serves as anchor and pivot height, so the strip grows inward from its
        // edge: 1 hangs it from the top, 0 stands it on the bottom.
        float edge = position == BannerPosition.TopCenter ? 1f : 0f;
        var strip = Widgets.Rect("Strip", canvas.Transform, new Vector2(0f, edge), new Vector2(1f, edge), new Vector2(0.5f, edge), Vector2.Zero, new Vector2(0f, BannerHeight));
        Widgets.Image(strip, new Color(0.95f, 0.96f, 0.98f));
        strip.GameObject.AddComponent<Button>().OnClick.AddListener(() => OnBannerClicked(unit));
        var badge = Widgets.Anchored("Badge", strip.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(120f, 72f));
        Widgets.Image(badge, Badge, RoundedPanel, ImageType.Sliced);
        Widgets.Text(Widgets.Stretch("Label", badge.Transform), "Ad", 44f, Dark, bold: true);
        var label = Widgets.Text(
            Widgets.Cover("Text", strip.Transform, new Vector2(90f, 0f), new Vector2(-220f, 0f)),
            "Test banner",
            50f,
            Dark);
        // Must match the view's initial Visible of false, because SetBannerVisible returns early
        // when the flag already agrees.
        canvas.SetActive(false);
        _banners[unit.Id] = new BannerView(unit, canvas, label);
    }

    private void SetBannerVisible(AdUnit unit, bool visible)
    {
        if (!_banners.TryGetValue(unit.Id, out var view))
            return;
        if (view.Visible == visible)
            return;
        view.Visible = visible;
        if (view.Root.IsAlive())
            view.Root.SetActive(visible);
        Note("banner " + (visible ? "shown" : "hidden"));
        if (visible)
        {
            // Showing restarts the full refresh wait, so time spent hidden does not count towards
            // it.
            view.RefreshAt = _world.Time.UnscaledTime + Settings.BannerRefreshSeconds;
            PayBannerImpression(view);
        }
    }

    private void OnBannerLoaded(AdUnit unit)
    {
        if (!_banners.TryGetValue(unit.Id, out var view))
            return;
        view.Label.Text = "Test banner #" + unit.Creative.ToString(CultureInfo.InvariantCulture) + " · " + NetworkName;
        view.RefreshAt = _world.Time.UnscaledTime + Settings.BannerRefreshSeconds;
        PayBannerImpression(view);
    }

    // One paid impression per creative that has been on screen.
    private void PayBannerImpression(BannerView view)
    {
        var unit = view.Unit;
        // Creatives are numbered from 1 and PaidCreative starts at 0, so a first creative is never
        // taken for paid. If creative 3 loads while hidden, nothing is paid until it is shown;
        // hiding and showing it again pays nothing more.
        if (!view.Visible || unit.State != UnitState.Ready || view.PaidCreative == unit.Creative)
            return;
        // Recorded before the event, so a listener that hides and shows the banner cannot cause a
        // second payment.
        view.PaidCreative = unit.Creative;
        double revenue = TestRevenue(AdFormat.Banner);
        Note("banner paid " + revenue.ToString("0.00000", CultureInfo.InvariantCulture) + " USD");
        BannerEvents.RevenuePaid.Invoke(unit.Id, InfoOf(unit, revenue));
    }

    private void OnBannerClicked(AdUnit unit)
    {
        Note("banner clicked");
        BannerEvents.Clicked.Invoke(unit.Id, InfoOf(unit, 0.0));
    }

    private void TickBanners()
    {
        if (_banners.Count == 0)
            return;
        double now = _world.Time.UnscaledTime;
        foreach (var view in _banners.Values)
        {
            // A hidden banner does not refresh, as on a device.
            if (!view.Visible || view.Unit.State != UnitState.Ready || now < view.RefreshAt)
                continue;
            // Load ignores a unit that is Ready, so the state has to drop to Idle first. Load only
            // schedules the answer, which leaves the dictionary unchanged during this loop.
            view.Unit.State = UnitState.Idle;
            Load(view.Unit);
        }
    }

    private sealed class BannerView
    {
        public BannerView(AdUnit unit, GameObject root, UiText label)
        {
            Unit = unit;
            Root = root;
            Label = label;
        }

        public AdUnit Unit { get; }

        public GameObject Root { get; }

        public UiText Label { get; }

        public bool Visible { get; set; }

        public int PaidCreative { get; set; }

        public double RefreshAt { get; set; }
    }
}
