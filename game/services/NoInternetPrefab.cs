/*
 * Builds the no-connection overlay as a child canvas of the manager, which shows and hides it
 * through the reference stored at the end.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>The no-connection overlay: a full-screen layer over the home screen with one card.</summary>
internal static class NoInternetPrefab
{
    public const int SortOrder = 40;

    public static void Build(NoInternetManager manager, ToolbeltWidgets ui)
    {
        var canvas = Widgets.Canvas(manager.World, "Canvas", SortOrder, manager.Transform);
        Widgets.Backdrop(canvas.Transform, new Color(0.08f, 0.1f, 0.16f, 0.88f));
        var card = ui.Card("Card", canvas.Transform, Vector2.Zero, new Vector2(960f, 1000f));
        // Icon, title and text stack within the card's half height of 500, spanning 130 to 390,
        // -30 to 110 and -380 to -80.
        ui.Picture(Widgets.Centered("Icon", card.Transform, new Vector2(0f, 260f), new Vector2(260f, 260f)), () => ui.Art.WifiOff, ToolbeltWidgets.Muted);
        ui.Translated(Widgets.Centered("Title", card.Transform, new Vector2(0f, 40f), new Vector2(880f, 140f)), "NO_INTERNET_TITLE", 76f, ToolbeltWidgets.Ink, bold: true);
        ui.Translated(Widgets.Centered("Text", card.Transform, new Vector2(0f, -230f), new Vector2(840f, 300f)), "NO_INTERNET_TEXT", 48f, ToolbeltWidgets.Muted);
        // The manager's Awake hides the overlay through this field, so it must be set before the
        // manager wakes.
        manager.canvas = canvas.GameObject;
    }
}
