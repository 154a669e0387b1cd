namespace Popbot.Platform.Ui;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>Top edge, left-aligned lines.</summary>
    UpperLeft,
    /// <summary>Top edge, centred lines.</summary>
    UpperCenter,
    /// <summary>Top edge, right-aligned lines.</summary>
    UpperRight,
    /// <summary>Centred vertically, left-aligned lines.</summary>
    MiddleLeft,
    /// <summary>Centred both ways.</summary>
    MiddleCenter,
    /// <summary>Centred vertically, right-aligned lines.</summary>
    MiddleRight,
    /// <summary>Bottom edge, left-aligned lines.</summary>
    LowerLeft,
    /// <summary>Bottom edge, centred lines.</summary>
    LowerCenter,
    /// <summary>Bottom edge, right-aligned lines.</summary>
    LowerRight,
}
