namespace Popbot.Platform.Ui;

/// <summary>Where an on-screen keyboard session stands.</summary>
public enum KeyboardStatus
{
    /// <summary>On screen, being typed into.</summary>
    Visible = 0,

    /// <summary>Closed by confirming the text (Enter, or the OK button).</summary>
    Done = 1,

    /// <summary>Closed without confirming (Escape, or the Cancel button).</summary>
    Canceled = 2,

    /// <summary>Closed because another keyboard or the application took the focus.</summary>
    LostFocus = 3,
}
