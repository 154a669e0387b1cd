namespace Popbot.Platform.Ui;

/// <summary>The layout asked of the on-screen keyboard; the desktop stand-in filters what may be typed.</summary>
public enum KeyboardType
{
    /// <summary>Any text.</summary>
    Default = 0,
    /// <summary>ASCII characters only; the stand-in refuses the rest.</summary>
    AsciiCapable = 1,
    /// <summary>Numbers and punctuation first; the stand-in lets anything through.</summary>
    NumbersAndPunctuation = 2,
    /// <summary>A web address; the stand-in lets only ASCII through.</summary>
    Url = 3,
    /// <summary>Digits only; the stand-in refuses the rest.</summary>
    NumberPad = 4,
    /// <summary>Digits, '+', '*' and '#'; the stand-in refuses the rest.</summary>
    PhonePad = 5,
    /// <summary>A name or a phone number; the stand-in lets anything through.</summary>
    NamePhonePad = 6,
    /// <summary>An e-mail address; the stand-in lets only ASCII through.</summary>
    EmailAddress = 7,
}
