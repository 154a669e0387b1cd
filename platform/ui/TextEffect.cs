namespace Popbot.Platform.Ui;

/// <summary>A contrast effect drawn under a text.</summary>
public enum TextEffect
{
    /// <summary>The text alone.</summary>
    None,

    /// <summary>A copy offset by the effect distance.</summary>
    Shadow,

    /// <summary>Copies offset all around, at the effect distance.</summary>
    Outline,
}
