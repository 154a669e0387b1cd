namespace Popbot.Platform.Ui;

/// <summary>The layout asked of the on-screen keyboard; the desktop stand-in filters what may be typed.</summary>
public enum KeyboardType
{
    Default = 0,
    AsciiCapable = 1,
    NumbersAndPunctuation = 2,
    Url = 3,
    NumberPad = 4,
    PhonePad = 5,
    NamePhonePad = 6,
    EmailAddress = 7,
}
