namespace Popbot.Platform.Ui;

/// <summary>What a draw-list entry draws.</summary>
public enum UiDrawKind
{
    /// <summary>A sprite: simple, nine-sliced or filled.</summary>
    Image,

    /// <summary>A solid rectangle, rounded by <see cref="UiDrawItem.CornerRadius"/>, or cut by the fill polygon.</summary>
    Rectangle,

    /// <summary>A label laid out by the backend.</summary>
    Text,
}
