/*
 * Builds the settings panel's object tree in code and stores its widgets in the fields of the
 * SettingManager it is given. No click handler is attached here: the manager does that in Awake
 * and Start, where it also hides what the game does not offer. The fields must be set before those
 * run, because the manager skips a null widget without an error.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>The settings panel's widgets, built on the panel's own object (a canvas over the menus).</summary>
internal static class SettingPanelPrefab
{
    public const int SortOrder = 50;

    public static void Build(SettingManager panel, ToolbeltUi ui)
    {
        var go = panel.GameObject;
        ui.MakeCanvas(go, SortOrder);
        ui.Backdrop(go.Transform, ToolbeltUi.Dim);

        var content = ui.Card("content", go.Transform, Vector2.Zero, new Vector2(1040f, 1320f));
        panel.content = content;
        ui.Translated(ui.Centered("Title", content.Transform, new Vector2(0f, 520f), new Vector2(800f, 140f)), "SETTINGS", 96f, ToolbeltUi.Ink, bold: true);
        panel.bClose = ui.IconButton("bClose", content.Transform, Vector2.One, new Vector2(-40f, -40f), 150f, ToolbeltUi.Soft, () => ui.Art.Close, ToolbeltUi.Ink);

        // The manager divides this row's width among the shown buttons: at 960, four get 240 each,
        // with centres at -360, -120, 120 and 360. It hides the row when none is shown.
        var row = ui.Centered("panelBts", content.Transform, new Vector2(0f, 180f), new Vector2(960f, 420f));
        panel.panelBts = row;
        panel.bSoundEffect = Switch(ui, row.Transform, "bSoundEffect", () => ui.Art.Speaker, "SOUND", out panel.sSoundEffectOff);
        panel.bSoundMusic = Switch(ui, row.Transform, "bSoundMusic", () => ui.Art.Note, "MUSIC", out panel.sSoundMusicOff);
        panel.bVibration = Switch(ui, row.Transform, "bVibration", () => ui.Art.Vibrate, "VIBRATION", out panel.sVibrationOff);

        // The x of 0 is provisional, as the manager's layout replaces it and keeps only the y. The
        // Image gets its flag later and must sit on the button's own object, where the manager
        // looks for it.
        var lang = ui.Centered("bLang", row.Transform, new Vector2(0f, 40f), new Vector2(240f, 160f));
        lang.AddComponent<Image>();
        panel.bLang = lang.AddComponent<Button>();
        ui.Translated(ui.Centered("Label", lang.Transform, new Vector2(0f, -155f), new Vector2(260f, 80f)), "LANGUAGE", 44f, ToolbeltUi.Ink);

        panel.bDataPrivacy = ui.LabelButton("bDataPrivacy", content.Transform, new Vector2(0f, -260f), new Vector2(780f, 170f), ToolbeltUi.Soft, "DATA_PRIVACY", 60f, ToolbeltUi.Ink);

        var version = ui.Centered("tVersion", content.Transform, new Vector2(0f, -540f), new Vector2(960f, 140f));
        // Left empty because the manager's Awake writes the version text.
        panel.tVersion = ui.Text(version, "", 40f, ToolbeltUi.Muted);
        // The line itself takes the taps of its button.
        panel.tVersion.RaycastTarget = true;
        panel.bVersion = version.AddComponent<Button>();
    }

    private static Button Switch(ToolbeltUi ui, Transform row, string name, Func<Popbot.Platform.Rendering.Sprite> icon, string key, out GameObject offMark)
    {
        // The panel tints the disc white (on) or grey (off): the accent lives in the picture itself.
        var button = ui.IconButton(name, row, new Vector2(0.5f), new Vector2(0f, 40f), 220f, Popbot.Platform.Rendering.Color.White, icon, disc: () => ui.Art.AccentDisc);
        // Being a child of the button, the mark disappears with a switch that is not offered.
        offMark = ui.Stretched("Off", button.Transform);
        ui.Picture(offMark, () => ui.Art.Slash, Popbot.Platform.Rendering.Color.White);
        // Hidden to match the "on" state until UpdateIHM applies the player's setting.
        offMark.SetActive(false);
        ui.Translated(ui.Centered("Label", button.Transform, new Vector2(0f, -165f), new Vector2(260f, 80f)), key, 44f, ToolbeltUi.Ink);
        return button;
    }
}
