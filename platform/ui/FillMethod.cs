namespace Popbot.Platform.Ui;

/// <summary>
/// How a filled image grows. The fill origin means, for <see cref="Horizontal"/>: 0 left, 1 right;
/// for <see cref="Vertical"/>: 0 bottom, 1 top; for <see cref="Radial360"/>: 0 bottom, 1 right, 2 top, 3 left.
/// </summary>
public enum FillMethod
{
    /// <summary>Grows across, from the left or the right edge.</summary>
    Horizontal,
    /// <summary>Grows up or down, from the bottom or the top edge.</summary>
    Vertical,
    /// <summary>Sweeps round the centre like a clock hand, from one of the four sides.</summary>
    Radial360,
}
