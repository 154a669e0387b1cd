/*
 * Builds the privacy overlay's object tree in code and hands the pieces to a GdprManager through
 * its public fields. Build makes the canvas, then each page through Page, fills its card with the
 * small text and choice helpers, and stores the page, buttons, toggles and grid on the manager.
 * Nothing here reacts to clicks or translates the page texts. GdprManager.Awake attaches the
 * listeners, creates the partner buttons and reads the text keys once, so Build has to finish
 * before that Awake runs.
 */
using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// The consent overlay's widgets: a canvas with three pages on one card size, the partner grid on
/// page 2 and the two choices on page 3. Texts that may name the game go to the manager's
/// <see cref="GdprManager.texts"/> (it translates them and puts the product name in); button labels
/// translate themselves.
/// </summary>
internal static class GdprPrefab
{
    public const int SortOrder = 60;

    /// <summary>
    /// Positions on a card are offsets from its centre, so content has to stay within 540 units
    /// sideways and 900 up or down. The lower button, centred at -730 and 150 high, ends at -805.
    /// </summary>
    private static readonly Vector2 CardSize = new(1080f, 1800f);
    private static readonly Vector2 MainButton = new(780f, 180f);
    private static readonly Vector2 SecondButton = new(780f, 150f);

    public static void Build(GdprManager gdpr, ToolbeltWidgets ui)
    {
        // Collects labels that still hold their translation keys; the manager takes each label's
        // text as its key, so no wording may be written into them here.
        var texts = new List<UiText>();
        var canvas = Widgets.Canvas(gdpr.World, "Canvas", SortOrder, gdpr.Transform);
        Widgets.Backdrop(canvas.Transform, ToolbeltWidgets.Dim);
        gdpr.canvas = canvas.GameObject;

        var step1 = Page(ui, canvas.Transform, "step1", out var card1);
        ui.Picture(Widgets.Centered("Icon", card1, new Vector2(0f, 690f), new Vector2(220f, 220f)), () => ui.Art.Shield, ToolbeltWidgets.Accent);
        texts.Add(Title(card1, "GDPR_S1_TITLE", 510f));
        texts.Add(Body(card1, "GDPR_S1_TEXT", new Vector2(0f, 140f), new Vector2(940f, 640f), 52f));
        gdpr.bS1Accept = ui.LabelButton("bS1Accept", card1, new Vector2(0f, -530f), MainButton, ToolbeltWidgets.Accent, "GDPR_ACCEPT", 66f, Color.White);
        gdpr.bS1No = ui.LabelButton("bS1No", card1, new Vector2(0f, -730f), SecondButton, ToolbeltWidgets.Soft, "GDPR_S1_NO", 52f, ToolbeltWidgets.Ink);
        gdpr.step1 = step1;

        var step2 = Page(ui, canvas.Transform, "step2", out var card2);
        texts.Add(Title(card2, "GDPR_S2_TITLE", 760f));
        texts.Add(Body(card2, "GDPR_S2_TEXT", new Vector2(0f, 545f), new Vector2(940f, 260f), 44f));
        // With the manager's default 330 by 150 cells, three columns take 990 of the 1000 width,
        // and the 15 displayed partners make five rows, exactly 750 high. The rows are centred, so
        // a sixth would reach down to -490, over the accept button whose top is at -440.
        gdpr.gridPrivacies = Widgets.Centered("gridPrivacies", card2, new Vector2(0f, -40f), new Vector2(1000f, 750f)).GameObject;
        gdpr.pfBPrivacy = PartnerButton();
        gdpr.bS2Accept = ui.LabelButton("bS2Accept", card2, new Vector2(0f, -530f), MainButton, ToolbeltWidgets.Accent, "GDPR_ACCEPT_ALL", 66f, Color.White);
        gdpr.bS2Next = ui.LabelButton("bS2Next", card2, new Vector2(0f, -730f), SecondButton, ToolbeltWidgets.Soft, "GDPR_S2_NEXT", 52f, ToolbeltWidgets.Ink);
        gdpr.step2 = step2;

        var step3 = Page(ui, canvas.Transform, "step3", out var card3);
        texts.Add(Title(card3, "GDPR_S3_TITLE", 760f));
        gdpr.togAnalytics = Choice(ui, card3, "togAnalytics", 380f, "GDPR_S3_ANALYTICS", "GDPR_S3_ANALYTICS_TEXT", texts);
        gdpr.togAds = Choice(ui, card3, "togAds", -20f, "GDPR_S3_ADS", "GDPR_S3_ADS_TEXT", texts);
        gdpr.bS3Accept = ui.LabelButton("bS3Accept", card3, new Vector2(0f, -530f), MainButton, ToolbeltWidgets.Accent, "GDPR_S3_SAVE", 66f, Color.White);
        gdpr.bS3Back = ui.LabelButton("bS3Back", card3, new Vector2(0f, -730f), SecondButton, ToolbeltWidgets.Soft, "GDPR_S3_BACK", 52f, ToolbeltWidgets.Ink);
        gdpr.step3 = step3;

        gdpr.texts = texts.ToArray();
    }

    /// <summary>
    /// Returns the whole page, which the manager switches on and off, and gives the card separately
    /// as the parent for content. Pages are not hidden here; the manager's HideAllSteps does that
    /// in Awake.
    /// </summary>
    private static GameObject Page(ToolbeltWidgets ui, Transform canvas, string name, out Transform card)
    {
        var page = Widgets.Stretch(name, canvas);
        card = ui.Card("Card", page.Transform, Vector2.Zero, CardSize).Transform;
        return page.GameObject;
    }

    private static UiText Title(Transform card, string key, float y) =>
        Widgets.Text(Widgets.Centered("Title", card, new Vector2(0f, y), new Vector2(960f, 140f)), key, 80f, ToolbeltWidgets.Ink, bold: true);

    private static UiText Body(Transform card, string key, Vector2 position, Vector2 size, float fontSize) =>
        Widgets.Text(Widgets.Centered("Text", card, position, size), key, fontSize, ToolbeltWidgets.Ink);

    /// <summary>
    /// The title spans y to y + 90 and the explanation y - 140 to y, so they meet at y, level with
    /// the box. Both labels join the list because the manager translates them.
    /// </summary>
    private static Toggle Choice(ToolbeltWidgets ui, Transform card, string name, float y, string titleKey, string textKey, List<UiText> texts)
    {
        var toggle = ui.CheckBox(name, card, new Vector2(-390f, y));
        texts.Add(Widgets.Text(Widgets.Centered(name + "Title", card, new Vector2(90f, y + 45f), new Vector2(720f, 90f)), titleKey, 56f, ToolbeltWidgets.Ink, TextAnchor.MiddleLeft, bold: true));
        texts.Add(Widgets.Text(Widgets.Centered(name + "Text", card, new Vector2(90f, y - 70f), new Vector2(720f, 140f)), textKey, 42f, ToolbeltWidgets.Muted, TextAnchor.UpperLeft));
        return toggle;
    }

    // One partner link: a soft rounded button with the partner's name, placed by the manager in its grid.
    private static Template PartnerButton() => new("bPrivacy", world =>
    {
        var go = new GameObject(world, "bPrivacy");
        var rect = go.AddComponent<RectTransform>();
        // The manager keeps this size when it places the button, leaving gaps of 20 across and 10
        // down in a default cell.
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(310f, 140f));
        Widgets.Image(rect, ToolbeltWidgets.Soft, ToolbeltArt.Of(world).Panel, ImageType.Sliced);
        go.AddComponent<Button>();
        var label = Widgets.Text(Widgets.Stretch("Label", go.Transform), "", 36f, ToolbeltWidgets.Accent);
        label.Wrap = false;
        // Instances are expected to start inactive: InitPrivacies activates each one, then writes
        // the partner's name into the empty label.
        go.SetActive(false);
        return go;
    });
}
