/*
 * Builds the settings panel on the manager's own object, so switching that object on or off shows
 * or hides the whole panel. Build lays out the card and fills the manager's widget fields, calling
 * Switch for the three toggles. It wires no clicks and reads no settings; the manager's Awake and
 * Start do so through these fields, so Build must run before them.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>The settings panel's widgets, built on the panel's own object (a canvas over the menus).</summary>
internal static class SettingPanelPrefab
{
    public const int SortOrder = 50;

    public static void Build(SettingManager panel, ToolbeltWidgets ui)
    {
        var go = panel.GameObject;
        Widgets.AddCanvas(go, SortOrder);
        Widgets.Backdrop(go.Transform, ToolbeltWidgets.Dim);

        var content = ui.Card("content", go.Transform, Vector2.Zero, new Vector2(1040f, 1320f));
        panel.content = content.GameObject;
        ui.Translated(Widgets.Centered("Title", content.Transform, new Vector2(0f, 520f), new Vector2(800f, 140f)), "SETTINGS", 96f, ToolbeltWidgets.Ink, bold: true);
        panel.bClose = ui.IconButton("bClose", content.Transform, Vector2.One, new Vector2(-40f, -40f), 150f, ToolbeltWidgets.Soft, () => ui.Art.Close, ToolbeltWidgets.Ink);

        // The buttons all start at x 0, and the manager's Start spreads the shown ones over this
        // width: four get steps of 240 and sit at -360, -120, 120 and 360, three sit at -320, 0
        // and 320.
        var row = Widgets.Centered("panelBts", content.Transform, new Vector2(0f, 180f), new Vector2(960f, 420f));
        panel.panelBts = row.GameObject;
        panel.bSoundEffect = Switch(ui, row.Transform, "bSoundEffect", () => ui.Art.Speaker, "SOUND", out panel.sSoundEffectOff);
        panel.bSoundMusic = Switch(ui, row.Transform, "bSoundMusic", () => ui.Art.Note, "MUSIC", out panel.sSoundMusicOff);
        panel.bVibration = Switch(ui, row.Transform, "bVibration", () => ui.Art.Vibrate, "VIBRATION", out panel.sVibrationOff);

        var lang = Widgets.Centered("bLang", row.Transform, new Vector2(0f, 40f), new Vector2(240f, 160f));
        // Sits on the button's own object because the manager looks there for the Image that takes
        // the current language's flag.
        Widgets.Image(lang, Color.White);
        panel.bLang = lang.GameObject.AddComponent<Button>();
        ui.Translated(Widgets.Centered("Label", lang.Transform, new Vector2(0f, -155f), new Vector2(260f, 80f)), "LANGUAGE", 44f, ToolbeltWidgets.Ink);

        panel.bDataPrivacy = ui.LabelButton("bDataPrivacy", content.Transform, new Vector2(0f, -260f), new Vector2(780f, 170f), ToolbeltWidgets.Soft, "DATA_PRIVACY", 60f, ToolbeltWidgets.Ink);

        var version = Widgets.Centered("tVersion", content.Transform, new Vector2(0f, -540f), new Vector2(960f, 140f));
        // Empty until the manager's Awake writes the version line.
        panel.tVersion = Widgets.Text(version, "", 40f, ToolbeltWidgets.Muted);
        // The line itself takes the taps of its button.
        panel.tVersion.RaycastTarget = true;
        panel.bVersion = version.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The off mark goes out straight into a manager field, which must stay a field for that.
    /// </summary>
    private static Button Switch(ToolbeltWidgets ui, Transform row, string name, Func<Sprite> icon, string key, out GameObject offMark)
    {
        // The panel tints the disc white (on) or grey (off): the accent lives in the picture itself.
        var button = ui.IconButton(name, row, new Vector2(0.5f), new Vector2(0f, 40f), 220f, Color.White, icon, disc: () => ui.Art.AccentDisc);
        // As a child of the button, the mark disappears with a switch the game does not offer; the
        // manager's Tint shows it while the setting is off.
        var off = Widgets.Stretch("Off", button.Transform);
        ui.Picture(off, () => ui.Art.Slash, Color.White);
        offMark = off.GameObject;
        offMark.SetActive(false);
        ui.Translated(Widgets.Centered("Label", button.Transform, new Vector2(0f, -165f), new Vector2(260f, 80f)), key, 44f, ToolbeltWidgets.Ink);
        return button;
    }
}
