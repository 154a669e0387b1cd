using System.Numerics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>The advertising manager's own layers: the waiting overlay with its spinner and the banner's backdrop.</summary>
internal static class AdsOverlayPrefab
{
    /// <summary>Above the menus and the library's panels, below the SDK's own advertisements.</summary>
    public const int SortOrder = 90;

    /// <summary>Height of the banner backdrop: a little more than a banner, so its edge never shows the game.</summary>
    public const float BANNER_BACKDROP_HEIGHT = 176f;

    public static void Build(AdsManager ads, ToolbeltWidgets ui)
    {
        var canvas = Widgets.Canvas(ads.World, "Canvas", SortOrder, ads.Transform);

        var banner = Widgets.Rect("iBanner", canvas.Transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BANNER_BACKDROP_HEIGHT));
        ads.iBanner = Widgets.Image(banner, new Color(0.86f, 0.88f, 0.92f));

        var overlay = Widgets.Backdrop(canvas.Transform, new Color(0f, 0f, 0f, 0.75f));
        overlay.GameObject.Name = "iInterstitial";
        ads.iInterstitial = overlay;
        ads.iLoader = ui.Picture(Widgets.Centered("iLoader", overlay.Transform, Vector2.Zero, new Vector2(240f, 240f)), () => ui.Art.Loader, Color.White);
    }
}
