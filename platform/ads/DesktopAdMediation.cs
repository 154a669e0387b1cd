using System.Globalization;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Ads;

/// <summary>
/// The desktop's ad-mediation SDK: it serves test advertisements of its own. Loads answer after a
/// short delay and fill or fail at configured rates; an interstitial or rewarded advertisement is a
/// full-window overlay with a countdown and a close button (a rewarded one pays only when watched to
/// the end); a banner is a test strip at the bottom; every impression pays a small test revenue; and
/// the mediation debugger lists the ad units and the recent events. Everything is drawn with the
/// engine's UI widgets and timed on the real clock, since game time stands still under an
/// advertisement. Events are raised during frames, never inside the call that caused them, except
/// the hidden event, which follows the close button's click.
/// </summary>
public sealed partial class DesktopAdMediation : IAdMediation
{
    /// <summary>The network every test advertisement comes from.</summary>
    public const string NetworkName = "Desktop Test Network";

    /// <summary>Recent events the debugger lists.</summary>
    public const int RecentEventCount = 12;

    private const string LogTag = "[AdMediation] ";

    private readonly World _world;
    private readonly WorldRandom _random;
    private readonly List<(double Due, long Order, Action Action)> _scheduled = new();
    private readonly List<(double Due, long Order, Action Action)> _due = new();

    private static readonly Comparison<(double Due, long Order, Action Action)> ByDueThenOrder =
        static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order);
    private readonly Dictionary<string, AdUnit> _units = new(StringComparer.Ordinal);
    private readonly List<string> _recent = new();
    private long _order;
    private int _creatives;
    private bool _initializing;

    /// <summary>
    /// An SDK serving test advertisements in <paramref name="world"/>, timed and drawn as
    /// <paramref name="settings"/> say (the defaults without). It hooks the world's input phase at once;
    /// its widgets are made when first needed. Install it as <see cref="AdMediationService.Sdk"/>.
    /// </summary>
    public DesktopAdMediation(World world, DesktopAdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        Settings = settings ?? new DesktopAdSettings();
        _random = new WorldRandom(Settings.Seed);
        world.Hook(FramePhase.Input, Tick);
    }

    /// <summary>The timings and rates it was made with.</summary>
    public DesktopAdSettings Settings { get; }

    /// <inheritdoc/>
    public GameEvent<AdSdkConfiguration> Initialized { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents InterstitialEvents { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents RewardedEvents { get; } = new();

    /// <inheritdoc/>
    public AdFormatEvents BannerEvents { get; } = new();

    /// <inheritdoc/>
    public bool IsInitialized { get; private set; }

    /// <summary>The last consent answer given; test advertisements look the same either way.</summary>
    public bool HasUserConsent { get; private set; }

    /// <summary>The last age answer given; test advertisements look the same either way.</summary>
    public bool IsAgeRestrictedUser { get; private set; }

    /// <summary>Whether each event line the debugger lists also goes to the world's log.</summary>
    public bool VerboseLogging { get; private set; }

    /// <summary>True once a key has been set; the key itself is kept nowhere but the SDK.</summary>
    public bool HasSdkKey { get; private set; }

    /// <summary>The recent events, oldest first, as the debugger shows them.</summary>
    public IReadOnlyList<string> RecentEvents => _recent;

    /// <inheritdoc/>
    /// <remarks>Only whether a key was given is kept (<see cref="HasSdkKey"/>).</remarks>
    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrEmpty(sdkKey);

    /// <inheritdoc/>
    /// <remarks>Ignored: test advertisements are not targeted.</remarks>
    public void SetUserId(string userId)
    {
        // Test advertisements are not targeted; the identifier is not kept.
    }

    /// <inheritdoc/>
    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    /// <inheritdoc/>
    /// <remarks>Starts after <see cref="DesktopAdSettings.InitializeDelaySeconds"/> of real time; a second call does nothing.</remarks>
    public void Initialize()
    {
        if (IsInitialized || _initializing)
            return;
        _initializing = true;
        Schedule(Settings.InitializeDelaySeconds, () =>
        {
            IsInitialized = true;
            Note("SDK initialised");
            Initialized.Invoke(new AdSdkConfiguration(Settings.ConsentDialogState, Settings.CountryCode));
        });
    }

    /// <inheritdoc/>
    public void SetHasUserConsent(bool hasUserConsent) => HasUserConsent = hasUserConsent;

    /// <inheritdoc/>
    public void SetIsAgeRestrictedUser(bool isAgeRestrictedUser) => IsAgeRestrictedUser = isAgeRestrictedUser;

    /// <inheritdoc/>
    /// <remarks>
    /// Answers after <see cref="DesktopAdSettings.LoadDelaySeconds"/>, filled at
    /// <see cref="DesktopAdSettings.FillRate"/>; ignored while the unit is loading, ready or showing.
    /// </remarks>
    public void LoadInterstitial(string adUnitId) => Load(Unit(AdFormat.Interstitial, adUnitId));

    /// <inheritdoc/>
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);

    /// <inheritdoc/>
    /// <remarks>
    /// The overlay is built in this call (it allocates its widgets); the events come at the SDK's next
    /// pass in an input phase, never inside this call.
    /// Fails while another full-window advertisement is up, and at <see cref="DesktopAdSettings.DisplayFailureRate"/>.
    /// </remarks>
    public void ShowInterstitial(string adUnitId) => ShowFullscreen(Unit(AdFormat.Interstitial, adUnitId));

    /// <inheritdoc/>
    /// <remarks>As <see cref="LoadInterstitial"/>.</remarks>
    public void LoadRewardedAd(string adUnitId) => Load(Unit(AdFormat.Rewarded, adUnitId));

    /// <inheritdoc/>
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);

    /// <inheritdoc/>
    /// <remarks>As <see cref="ShowInterstitial"/>; the reward comes after <see cref="DesktopAdSettings.RewardedVideoSeconds"/> of real time.</remarks>
    public void ShowRewardedAd(string adUnitId) => ShowFullscreen(Unit(AdFormat.Rewarded, adUnitId));

    /// <inheritdoc/>
    /// <remarks>Builds the strip (hidden) on the first call for a unit and starts a load.</remarks>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        var unit = Unit(AdFormat.Banner, adUnitId);
        BuildBanner(unit, position);
        Load(unit);
    }

    /// <inheritdoc/>
    public void SetBannerPlacement(string adUnitId, string placement) => Unit(AdFormat.Banner, adUnitId).Placement = placement;

    /// <inheritdoc/>
    /// <remarks>Each creative pays one impression the first time it is on screen; nothing happens for a unit never created.</remarks>
    public void ShowBanner(string adUnitId) => SetBannerVisible(Unit(AdFormat.Banner, adUnitId), true);

    /// <inheritdoc/>
    public void HideBanner(string adUnitId) => SetBannerVisible(Unit(AdFormat.Banner, adUnitId), false);

    /// <inheritdoc/>
    /// <remarks>A panel listing the ad units' states and the recent events, closed by its own button.</remarks>
    public void ShowMediationDebugger() => OpenDebugger();

    /// <summary>The state of an ad unit as the debugger names it ("ready", "loading", …); "unknown" for a unit never used.</summary>
    public string StateOf(string adUnitId) => _units.TryGetValue(adUnitId, out var unit) ? unit.State.ToString().ToLowerInvariant() : "unknown";

    private bool IsReady(string adUnitId) => _units.TryGetValue(adUnitId, out var unit) && unit.State == UnitState.Ready;

    private AdUnit Unit(AdFormat format, string adUnitId)
    {
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new AdUnit(format, adUnitId);
            _units[adUnitId] = unit;
        }
        return unit;
    }

    private AdFormatEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => InterstitialEvents,
        AdFormat.Rewarded => RewardedEvents,
        _ => BannerEvents,
    };

    private void Load(AdUnit unit)
    {
        // A load already in flight, or an advertisement waiting to be shown, is not asked for twice.
        if (unit.State is UnitState.Loading or UnitState.Ready or UnitState.Showing)
            return;
        unit.State = UnitState.Loading;
        unit.Loads++;
        Schedule(Settings.LoadDelaySeconds, () => FinishLoad(unit));
    }

    private void FinishLoad(AdUnit unit)
    {
        if (unit.State != UnitState.Loading)
            return;
        var events = EventsOf(unit.Format);
        if (_random.NextDouble() < Settings.FillRate)
        {
            unit.State = UnitState.Ready;
            unit.Creative = ++_creatives;
            Note(Describe(unit.Format) + " loaded");
            events.Loaded.Invoke(unit.Id, InfoOf(unit, 0.0));
            if (unit.Format == AdFormat.Banner)
                OnBannerLoaded(unit);
        }
        else
        {
            unit.State = UnitState.Failed;
            unit.Failures++;
            Note(Describe(unit.Format) + " failed to load (no fill)");
            events.LoadFailed.Invoke(unit.Id, new AdError(AdError.NoFill, "No fill"));
            if (unit.Format == AdFormat.Banner)
                Schedule(Settings.BannerRefreshSeconds, () => Load(unit));
        }
    }

    private void ShowFullscreen(AdUnit unit)
    {
        var events = EventsOf(unit.Format);
        if (unit.State != UnitState.Ready)
        {
            Note(Describe(unit.Format) + " display failed (nothing loaded)");
            Schedule(0f, () => events.DisplayFailed.Invoke(unit.Id, new AdError(AdError.NotReady, "No advertisement is loaded")));
            return;
        }
        if (_showing is not null)
        {
            Note(Describe(unit.Format) + " display failed (another advertisement is on screen)");
            Schedule(0f, () => events.DisplayFailed.Invoke(unit.Id, new AdError(AdError.DisplayFailed, "Another advertisement is on screen")));
            return;
        }
        // The loaded advertisement is used up by this show, whether it reaches the screen or not.
        unit.State = UnitState.Idle;
        if (_random.NextDouble() < Settings.DisplayFailureRate)
        {
            Note(Describe(unit.Format) + " display failed");
            Schedule(0f, () => events.DisplayFailed.Invoke(unit.Id, new AdError(AdError.DisplayFailed, "The advertisement could not be shown")));
            return;
        }
        unit.State = UnitState.Showing;
        OpenOverlay(unit);
        double revenue = TestRevenue(unit.Format);
        Schedule(0f, () =>
        {
            Note(Describe(unit.Format) + " displayed");
            events.Displayed.Invoke(unit.Id, InfoOf(unit, 0.0));
            Note(Describe(unit.Format) + " paid " + revenue.ToString("0.00000", CultureInfo.InvariantCulture) + " USD");
            events.RevenuePaid.Invoke(unit.Id, InfoOf(unit, revenue));
        });
    }

    // Test values of the size real impressions pay, a little different each time.
    private double TestRevenue(AdFormat format)
    {
        double baseValue = format switch
        {
            AdFormat.Interstitial => 0.0015,
            AdFormat.Rewarded => 0.006,
            _ => 0.0002,
        };
        return Math.Round(baseValue * (0.5 + _random.NextDouble()), 6);
    }

    private AdInfo InfoOf(AdUnit unit, double revenue) => new()
    {
        AdUnitIdentifier = unit.Id,
        Format = unit.Format,
        NetworkName = NetworkName,
        NetworkPlacement = "desktop-" + Describe(unit.Format),
        Placement = unit.Placement,
        CreativeIdentifier = "test-creative-" + unit.Creative.ToString(CultureInfo.InvariantCulture),
        Revenue = revenue,
    };

    private static string Describe(AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "banner",
    };

    private void Schedule(float delaySeconds, Action action) =>
        _scheduled.Add((_world.Time.UnscaledTime + Math.Max(0f, delaySeconds), _order++, action));

    private void Tick()
    {
        double now = _world.Time.UnscaledTime;
        if (_scheduled.Count > 0)
        {
            // Only what was due before this pass runs now; what it schedules waits for a later frame.
            // Picked out by hand into a kept list: a banner's refresh waits for half a minute, and a
            // query over the schedule allocated on every frame of it.
            var due = _due;
            due.Clear();
            for (int i = _scheduled.Count - 1; i >= 0; i--)
            {
                if (_scheduled[i].Due <= now + 1e-9)
                {
                    due.Add(_scheduled[i]);
                    _scheduled.RemoveAt(i);
                }
            }
            if (due.Count > 1)
                due.Sort(ByDueThenOrder);
            for (int i = 0; i < due.Count; i++)
                due[i].Action();
            due.Clear();
        }
        TickOverlay();
        TickBanners();
        TickDebugger();
    }

    // Lines for the debugger and, when verbose logging is on, the log. Only formats and states:
    // ad unit identifiers are settings and never reach the log.
    private void Note(string line)
    {
        string stamped = _world.Time.UnscaledTime.ToString("0.0", CultureInfo.InvariantCulture) + "s  " + line;
        _recent.Add(stamped);
        if (_recent.Count > RecentEventCount)
            _recent.RemoveAt(0);
        if (VerboseLogging)
            _world.Log.Info(LogTag + line);
    }

    private enum UnitState
    {
        Idle,
        Loading,
        Ready,
        Failed,
        Showing,
    }

    private sealed class AdUnit
    {
        public AdUnit(AdFormat format, string id)
        {
            Format = format;
            Id = id;
        }

        public AdFormat Format { get; }

        public string Id { get; }

        public UnitState State { get; set; }

        public int Loads { get; set; }

        public int Failures { get; set; }

        public int Creative { get; set; }

        public string Placement { get; set; } = "";
    }
}
