/*
 * Draws and runs the one interstitial or rewarded advertisement that can fill the window.
 * ShowFullscreen marks the unit as Showing and calls OpenOverlay, which builds the widgets and
 * stores them in _showing. From then on TickOverlay, called in the input phase, adds real time,
 * grants the reward, refreshes the countdown and may close the advertisement by itself.
 * CloseOverlay is the common way out for the button, the automatic close and a root that has
 * vanished from the scene; it frees the unit for another load.
 */
using System.Globalization;
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Ads;

// The full-window interstitial and rewarded advertisements.
public sealed partial class DesktopAdMediation
{
    /// <summary>Drawing order of the full-window advertisement: above the game, its menus and the banner.</summary>
    public const int OverlaySortOrder = 100;

    private static readonly Color Backdrop = new(0.07f, 0.08f, 0.11f);
    private static readonly Color Badge = new(1f, 0.82f, 0.2f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.14f);

    private Sprite? _roundedPanel;
    /// <summary>
    /// Non-null exactly while an advertisement is up; ShowFullscreen refuses a second one on that
    /// basis.
    /// </summary>
    private Showing? _showing;

    /// <summary>The full-window advertisement on screen, or null.</summary>
    public GameObject? Overlay => _showing?.Root;

    /// <summary>Its close button: not interactable while an interstitial counts down.</summary>
    public Button? CloseButton => _showing?.Close;

    /// <summary>Its call-to-action button, whose press is the advertisement's click.</summary>
    public Button? ActionButton => _showing?.Action;

    /// <summary>Real seconds the advertisement on screen has been up.</summary>
    public double OverlayElapsed => _showing?.Elapsed ?? 0.0;

    /// <summary>The test ads' white rounded panel (nine-sliced, so corners keep their radius at any size), drawn on first use.</summary>
    private Sprite RoundedPanel => _roundedPanel ??= DrawRoundedPanel();

    /// <summary>
    /// The caller must have checked that _showing is null and set the unit to Showing, as neither
    /// is checked here.
    /// </summary>
    private void OpenOverlay(AdUnit unit)
    {
        bool rewarded = unit.Format == AdFormat.Rewarded;
        var root = Widgets.Canvas(_world, "TestAdvertisement", OverlaySortOrder).GameObject;
        Widgets.Backdrop(root.Transform, Backdrop);

        var hue = CreativeColor(unit.Creative);
        var card = Widgets.Centered("Creative", root.Transform, new Vector2(0f, 40f), new Vector2(1040f, 1560f));
        Widgets.Image(card, hue, RoundedPanel, ImageType.Sliced);
        Widgets.Text(Widgets.Centered("Title", card.Transform, new Vector2(0f, 420f), new Vector2(960f, 260f)), "TEST AD", 190f, Color.White, bold: true);
        Widgets.Text(
            Widgets.Centered("Kind", card.Transform, new Vector2(0f, 220f), new Vector2(960f, 100f)),
            (rewarded ? "Rewarded video" : "Interstitial") + " · " + NetworkName,
            52f,
            new Color(1f, 1f, 1f, 0.9f));
        Widgets.Text(
            Widgets.Centered("Body", card.Transform, new Vector2(0f, -20f), new Vector2(900f, 300f)),
            rewarded ? "Watch to the end to earn your reward." : "This is a test advertisement. No real ad network is involved.",
            56f,
            Color.White);
        var action = Widgets.LabelButton("Action", card.Transform, new Vector2(0f, -520f), new Vector2(640f, 170f), RoundedPanel, Color.White, "Learn more", 64f, Dark, out _);
        action.OnClick.AddListener(OnOverlayClicked);

        // These stay null for an interstitial, which has its countdown on the close button
        // instead.
        UiText? progressLabel = null;
        Image? progress = null;
        if (rewarded)
        {
            var bar = Widgets.Centered("Progress", card.Transform, new Vector2(0f, -300f), new Vector2(860f, 44f));
            Widgets.Image(bar, new Color(1f, 1f, 1f, 0.3f));
            progress = Widgets.FillFromLeft(Widgets.Image(Widgets.Stretch("Fill", bar.Transform), Color.White));
            progressLabel = Widgets.Text(Widgets.Centered("ProgressLabel", card.Transform, new Vector2(0f, -380f), new Vector2(860f, 80f)), "", 48f, Color.White);
        }

        var badge = Widgets.Anchored("Badge", root.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -48f), new Vector2(260f, 100f));
        Widgets.Image(badge, Badge, RoundedPanel, ImageType.Sliced);
        Widgets.Text(Widgets.Stretch("Label", badge.Transform), "Test Ad", 52f, Dark, bold: true);

        var closeRect = Widgets.Anchored("Close", root.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -48f), new Vector2(150f, 150f));
        Widgets.Image(closeRect, new Color(1f, 1f, 1f, 0.16f), RoundedPanel, ImageType.Sliced);
        var close = closeRect.GameObject.AddComponent<Button>();
        var closeLabel = Widgets.Text(Widgets.Stretch("Label", closeRect.Transform), "", 72f, Color.White, bold: true);
        // The cross shares the button with the countdown label; UpdateOverlay shows one or the
        // other.
        var cross = Widgets.Stretch("Cross", closeRect.Transform);
        Cross(cross.Transform, 80f, 12f, Color.White);
        close.OnClick.AddListener(CloseOverlay);

        _showing = new Showing(unit, root, close, closeLabel, cross.GameObject, action, progress, progressLabel);
        // Sets the countdown and the close button right away, so the first picture does not depend
        // on a later tick.
        UpdateOverlay(_showing);
    }

    /// <summary>A cross of two bars, for close buttons: drawn, so it does not depend on the font having the glyph.</summary>
    private static void Cross(Transform parent, float size, float thickness, Color color)
    {
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Widgets.Centered("Bar", parent, Vector2.Zero, new Vector2(size, thickness));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            // The bars take no presses themselves, which leaves them to the button they lie on.
            Widgets.Image(bar, color, raycastTarget: false);
        }
    }

    // A white rounded square, its edge anti-aliased; the clear pixels around it stay white so a
    // smooth filter fades the edge out rather than darkening it.
    private static Sprite DrawRoundedPanel()
    {
        // Corners of 40 pixels leave 96 - 2 × 40 = 16 pixels of straight edge between them. The
        // slice border passed to ToSprite equals the radius, so stretching affects only that
        // middle part and not the corners.
        const int size = 96, radius = 40;
        var half = new Vector2(size / 2f);
        return new Raster(size, size, Color.White.WithAlpha(0f))
            .Fill(p => Distance.Box(p, half, half, radius), Color.White)
            .ToSprite("ad-rounded", new Vector4(radius));
    }

    private void TickOverlay()
    {
        var s = _showing;
        if (s is null)
            return;
        if (!s.Root.IsAlive())
        {
            // Someone removed the advertisement from the scene: it counts as closed.
            CloseOverlay();
            return;
        }
        s.Elapsed += _world.Time.UnscaledDeltaTime;
        var events = EventsOf(s.Unit.Format);
        if (s.Unit.Format == AdFormat.Rewarded && !s.Rewarded && s.Elapsed >= Settings.RewardedVideoSeconds)
        {
            // Set before the event is raised, so the reward is granted once per showing, and
            // UpdateOverlay below already reports it as earned.
            s.Rewarded = true;
            Note("rewarded granted its reward");
            events.RewardReceived.Invoke(s.Unit.Id, new AdReward("reward", 1));
        }
        UpdateOverlay(s);
        // Without AutoCloseSeconds the advertisement waits for its button. With a countdown of 5
        // seconds and an automatic close of 2, it closes on the first pass at 7 seconds or later.
        if (Settings.AutoCloseSeconds is { } wait && s.Elapsed >= ClosableAfter(s.Unit.Format) + wait)
            CloseOverlay();
    }

    /// <summary>
    /// Serves the automatic close only. A rewarded video's button works from the start, but
    /// counting from the video's full length lets the reward be granted before the advertisement
    /// closes itself.
    /// </summary>
    private float ClosableAfter(AdFormat format) =>
        format == AdFormat.Rewarded ? Settings.RewardedVideoSeconds : Settings.InterstitialCloseAfterSeconds;

    private void UpdateOverlay(Showing s)
    {
        if (s.Unit.Format == AdFormat.Rewarded)
        {
            // A rewarded video may be left at any time; leaving early forfeits the reward.
            s.Close.Interactable = true;
            s.CloseLabel.Text = "";
            s.Cross.SetActive(true);
            double left = Math.Max(0.0, Settings.RewardedVideoSeconds - s.Elapsed);
            // A video of no length counts as full, which avoids dividing by zero. At 12 of 30
            // seconds the bar stands at 0.4 and the label below reads "Reward in 18 s".
            if (s.Progress is not null)
                s.Progress.FillAmount = Settings.RewardedVideoSeconds <= 0f ? 1f : (float)Math.Min(1.0, s.Elapsed / Settings.RewardedVideoSeconds);
            if (s.ProgressLabel is not null)
                s.ProgressLabel.Text = s.Rewarded ? "Reward earned!" : "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
            return;
        }
        // Rounding up means the label never reads 0: with 2.3 seconds left it shows 3, with 0.2 it
        // shows 1, and at zero the cross replaces it and the button starts to work.
        double wait = Settings.InterstitialCloseAfterSeconds - s.Elapsed;
        s.Close.Interactable = wait <= 0.0;
        s.CloseLabel.Text = wait <= 0.0 ? "" : Math.Ceiling(wait).ToString(CultureInfo.InvariantCulture);
        s.Cross.SetActive(wait <= 0.0);
    }

    /// <summary>
    /// A click is only reported; the advertisement stays up and its time runs on.
    /// </summary>
    private void OnOverlayClicked()
    {
        var s = _showing;
        if (s is null)
            return;
        Note(Describe(s.Unit.Format) + " clicked");
        EventsOf(s.Unit.Format).Clicked.Invoke(s.Unit.Id, InfoOf(s.Unit, 0.0));
    }

    private void CloseOverlay()
    {
        var s = _showing;
        if (s is null)
            return;
        // Cleared before anything else, so a repeated call returns early and a Hidden listener
        // finds the screen free for another advertisement.
        _showing = null;
        if (s.Root.IsAlive())
            _world.Destroy(s.Root);
        // Load ignores a unit that is Showing, so this must come before the Hidden event for a
        // listener to be able to request the next advertisement there.
        s.Unit.State = UnitState.Idle;
        Note(Describe(s.Unit.Format) + " hidden");
        EventsOf(s.Unit.Format).Hidden.Invoke(s.Unit.Id, InfoOf(s.Unit, 0.0));
    }

    private static Color CreativeColor(int creative)
    {
        Color[] palette =
        [
            new(0.16f, 0.5f, 0.96f),
            new(0.55f, 0.3f, 0.9f),
            new(0.1f, 0.65f, 0.55f),
            new(0.93f, 0.42f, 0.2f),
            new(0.85f, 0.25f, 0.45f),
        ];
        // Adding the length and taking the remainder again keeps negative numbers in range.
        // Creative 7 gives index 2, and -1 would give 4.
        return palette[(creative % palette.Length + palette.Length) % palette.Length];
    }

    /// <summary>
    /// The widgets and progress of one showing. A new object is made for each, so the elapsed time
    /// and the reward flag start afresh.
    /// </summary>
    private sealed class Showing
    {
        public Showing(AdUnit unit, GameObject root, Button close, UiText closeLabel, GameObject cross, Button action, Image? progress, UiText? progressLabel)
        {
            Cross = cross;
            Unit = unit;
            Root = root;
            Close = close;
            CloseLabel = closeLabel;
            Action = action;
            Progress = progress;
            ProgressLabel = progressLabel;
        }

        public AdUnit Unit { get; }

        public GameObject Root { get; }

        public Button Close { get; }

        public UiText CloseLabel { get; }

        public GameObject Cross { get; }

        public Button Action { get; }

        public Image? Progress { get; }

        public UiText? ProgressLabel { get; }

        /// <summary>
        /// Real seconds, advanced only by TickOverlay; the reward, the countdown and the automatic
        /// close are all measured against it.
        /// </summary>
        public double Elapsed { get; set; }

        /// <summary>
        /// Whether the reward has been granted, not whether the format is a rewarded one; it stays
        /// false for an interstitial.
        /// </summary>
        public bool Rewarded { get; set; }
    }
}
