/*
 * Shows the mediation state as text in a panel above the game and its advertisements. OpenDebugger
 * builds the panel, and TickDebugger, called at the end of the SDK's input pass, asks
 * DescribeState for the text and rewrites the label when it differs. DescribeState reads the
 * settings, the ad units and the recent event lines that the other methods maintain.
 * CloseDebugger, run by the panel's own button, destroys the panel and clears the references that
 * keep the refresh going.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Popbot.Platform.Ads;

// The mediation debugger: the SDK's state, its ad units and its recent events, over everything.
public sealed partial class DesktopAdMediation
{
    /// <summary>Drawing order of the debugger: above everything, advertisements included.</summary>
    public const int DebuggerSortOrder = 110;

    private GameObject? _debugger;
    private UiText? _debuggerText;
    /// <summary>
    /// The text last written to the label, kept so that an unchanged state does not touch the
    /// widget.
    /// </summary>
    private string _debuggerShown = "";

    /// <summary>The debugger panel while it is open, or null.</summary>
    public GameObject? Debugger => _debugger.IsAlive() ? _debugger : null;

    /// <summary>The debugger's close button while it is open.</summary>
    public Button? DebuggerCloseButton { get; private set; }

    /// <summary>What the debugger shows now, line by line.</summary>
    public string DebuggerText => DescribeState();

    /// <summary>Ad unit identifiers are settings: the debugger shows only their ends.</summary>
    public static string Shorten(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        // Up to eight characters are masked entirely, since showing both ends would reveal nearly
        // all of them. Nine or more keep three at each end: "abcdefghi" becomes "abc…ghi".
        if (adUnitId.Length <= 8)
            return new string('•', adUnitId.Length);
        return adUnitId[..3] + "…" + adUnitId[^3..];
    }

    private void OpenDebugger()
    {
        // The property also checks that the panel is alive, so one removed from the scene does not
        // block opening another.
        if (Debugger is not null)
            return;
        var root = Widgets.Canvas(_world, "MediationDebugger", DebuggerSortOrder).GameObject;
        Widgets.Backdrop(root.Transform, new Color(0f, 0f, 0f, 0.6f));
        var panel = Widgets.Centered("Panel", root.Transform, Vector2.Zero, new Vector2(1120f, 2000f));
        Widgets.Image(panel, Color.White, RoundedPanel, ImageType.Sliced);
        Widgets.Text(Widgets.Centered("Title", panel.Transform, new Vector2(0f, 890f), new Vector2(1000f, 120f)), "Mediation debugger", 68f, Dark, bold: true);
        _debuggerText = Widgets.Text(
            Widgets.Centered("Body", panel.Transform, new Vector2(0f, 10f), new Vector2(1000f, 1560f)),
            "",
            38f,
            Dark,
            TextAnchor.UpperLeft);
        DebuggerCloseButton = Widgets.LabelButton(
            "Close", panel.Transform, new Vector2(0f, -880f), new Vector2(520f, 150f), RoundedPanel, new Color(0.16f, 0.5f, 0.96f), "Close", 60f, Color.White, out _);
        DebuggerCloseButton.OnClick.AddListener(CloseDebugger);
        _debugger = root;
        // The new label starts empty, so the remembered text is reset too; otherwise an unchanged
        // state would leave the panel blank.
        _debuggerShown = "";
        Note("mediation debugger opened");
        // Fills the panel at once instead of at the next pass, and comes after the note so that
        // the opening is already listed.
        TickDebugger();
    }

    private void CloseDebugger()
    {
        // The scene may have destroyed the panel already; the references are cleared either way.
        if (_debugger.IsAlive())
            _world.Destroy(_debugger);
        _debugger = null;
        _debuggerText = null;
        DebuggerCloseButton = null;
    }

    private void TickDebugger()
    {
        if (_debuggerText is null || !_debuggerText.IsAlive())
            return;
        string text = DescribeState();
        if (text != _debuggerShown)
        {
            _debuggerShown = text;
            _debuggerText.Text = text;
        }
    }

    private string DescribeState()
    {
        var sb = new StringBuilder();
        // IsInitialized is tested first because _initializing stays true after the start has
        // finished.
        string state = IsInitialized ? "started" : _initializing ? "starting" : "not started";
        sb.Append("SDK: ").Append(state).Append("    key: ").Append(HasSdkKey ? "set" : "missing (test ads only)").Append('\n');
        sb.Append("Consent: ").Append(YesNo(HasUserConsent))
            .Append("    age-restricted: ").Append(YesNo(IsAgeRestrictedUser))
            .Append("    verbose logs: ").Append(VerboseLogging ? "on" : "off").Append('\n');
        sb.Append("Consent rules: ").Append(Settings.ConsentDialogState.ToString()).Append(" (").Append(Settings.CountryCode).Append(")\n");
        sb.Append("Fill rate ").Append(Percent(Settings.FillRate)).Append("    display failures ").Append(Percent(Settings.DisplayFailureRate)).Append("\n\n");
        sb.Append("Ad units\n");
        if (_units.Count == 0)
            sb.Append("  none yet\n");
        // The sort is stable, so units of one format keep the order in which the dictionary yields
        // them.
        foreach (var unit in _units.Values.OrderBy(u => u.Format))
        {
            sb.Append("  ").Append(Describe(unit.Format)).Append("  ").Append(Shorten(unit.Id)).Append("  ")
                .Append(unit.State.ToString().ToLowerInvariant())
                .Append("  (loads ").Append(unit.Loads.ToString(CultureInfo.InvariantCulture))
                .Append(", no fill ").Append(unit.Failures.ToString(CultureInfo.InvariantCulture)).Append(")\n");
        }
        sb.Append("\nRecent events\n");
        if (_recent.Count == 0)
            sb.Append("  none yet\n");
        // The list is stored oldest first; walking it backwards puts the newest event on top.
        for (int i = _recent.Count - 1; i >= 0; i--)
            sb.Append("  ").Append(_recent[i]).Append('\n');
        return sb.ToString();
    }

    private static string YesNo(bool value) => value ? "yes" : "no";

    /// <summary>
    /// Takes a share from 0 to 1 and rounds to whole percent: 0.256 gives "26 %".
    /// </summary>
    private static string Percent(double share) => (share * 100.0).ToString("0", CultureInfo.InvariantCulture) + " %";
}
