using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// Gives the image on its object its picture when the object is first shown. The library's
/// overlays start hidden and most are never opened in a run, so their icons are painted only when
/// one is: painting them all at start-up would delay the first frame.
/// </summary>
internal sealed class DeferredSprite : Behaviour
{
    public Func<Sprite>? draw;

    protected override void Awake()
    {
        if (draw is not null && GetComponent<Image>() is { } image)
            image.Sprite = draw();
    }
}
