namespace Korvane.Toolbelt;

/// <summary>
/// The rating popup's manager. The popup may show only when the configuration allows it
/// (<see cref="KVConfig.RateBoxShow"/>); the desktop has no rating popup, so it is never on screen.
/// </summary>
public sealed class RateManager : BaseManager
{
    /// <summary>Whether the configuration allows the popup, applied before the first frame.</summary>
    public bool canShow { get; private set; }

    protected override void Start() => canShow = Config.RateBoxShow;

    /// <summary>True while the rating popup is on screen.</summary>
    public bool IsPopupVisible() => false;
}
