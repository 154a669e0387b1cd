using System.Globalization;
using System.Text;

namespace Popbot.Platform.Ui;

/// <summary>
/// One session of the on-screen keyboard. A desktop has no such keyboard, so the UI system shows a
/// modal text field instead: it takes every touch while open, typed characters go into
/// <see cref="Text"/>, Enter completes and Escape cancels. Tests type through the same methods the
/// modal uses. The session is over when <see cref="Active"/> turns false; <see cref="Status"/> says how.
/// </summary>
public sealed class OnScreenKeyboard
{
    private readonly StringBuilder _text = new();
    private string? _textCache;
    private string? _maskCache;

    internal OnScreenKeyboard(string text, KeyboardType type, bool autocorrection, bool multiline, bool secure, bool alert, string placeholder, int characterLimit)
    {
        KeyboardType = type;
        Autocorrection = autocorrection;
        Multiline = multiline;
        Secure = secure;
        Alert = alert;
        Placeholder = placeholder ?? "";
        CharacterLimit = Math.Max(0, characterLimit);
        Append(text ?? "", filter: false);
    }

    /// <summary>The layout asked for; the stand-in filters typed characters by it.</summary>
    public KeyboardType KeyboardType { get; }

    /// <summary>Asked for, not applied: the stand-in never corrects.</summary>
    public bool Autocorrection { get; }

    /// <summary>Shift+Enter starts a new line; Enter alone still completes.</summary>
    public bool Multiline { get; }

    /// <summary>The field shows one '•' per character.</summary>
    public bool Secure { get; }

    /// <summary>Asked for an alert-style keyboard; the stand-in looks the same.</summary>
    public bool Alert { get; }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; }

    /// <summary>How the session stands: visible while open, then how it closed.</summary>
    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    /// <summary>True while the session is on screen. Setting false cancels it.</summary>
    public bool Active
    {
        get => Status == KeyboardStatus.Visible;
        set
        {
            if (!value)
                Cancel();
        }
    }

    /// <summary>The text typed so far (and the final text once done). Setting it honours the character limit.</summary>
    public string Text
    {
        get => _textCache ??= _text.ToString();
        set
        {
            if (!Active)
                return;
            _text.Clear();
            Changed();
            Append(value ?? "", filter: false);
        }
    }

    /// <summary>What the field shows: the text, or bullets for a secure field.</summary>
    public string DisplayText => Secure ? _maskCache ??= new string('•', new StringInfo(Text).LengthInTextElements) : Text;

    /// <summary>Bumped on every change of text or status, so drawing caches know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Types characters at the end, as the keyboard would; characters the layout lacks are dropped.</summary>
    public void Type(string characters)
    {
        if (Active && !string.IsNullOrEmpty(characters))
            Append(characters, filter: true);
    }

    /// <summary>Removes the last character.</summary>
    public void Backspace()
    {
        if (!Active || _text.Length == 0)
            return;
        var s = Text;
        var last = StringInfo.ParseCombiningCharacters(s);
        _text.Length = last[^1];
        Changed();
    }

    /// <summary>Confirms the text and closes the keyboard.</summary>
    public void Done() => Close(KeyboardStatus.Done);

    /// <summary>Closes the keyboard without confirming.</summary>
    public void Cancel() => Close(KeyboardStatus.Canceled);

    internal void LoseFocus() => Close(KeyboardStatus.LostFocus);

    private void Close(KeyboardStatus status)
    {
        if (!Active)
            return;
        Status = status;
        Version++;
    }

    private void Append(string characters, bool filter)
    {
        int count = new StringInfo(Text).LengthInTextElements;
        var e = StringInfo.GetTextElementEnumerator(characters);
        while (e.MoveNext())
        {
            var element = e.GetTextElement();
            if (element == "\r")
                continue;
            if (element == "\n" && !Multiline)
                continue;
            if (filter && !Accepts(element))
                continue;
            if (CharacterLimit > 0 && count >= CharacterLimit)
                break;
            _text.Append(element);
            count++;
        }
        Changed();
    }

    private bool Accepts(string element)
    {
        if (element == "\n")
            return true;
        char c = element[0];
        if (char.IsControl(c))
            return false;
        return KeyboardType switch
        {
            KeyboardType.NumberPad => c is >= '0' and <= '9',
            KeyboardType.PhonePad => c is >= '0' and <= '9' or '+' or '*' or '#',
            KeyboardType.AsciiCapable or KeyboardType.Url or KeyboardType.EmailAddress => element.Length == 1 && c < 128,
            _ => true,
        };
    }

    private void Changed()
    {
        _textCache = null;
        _maskCache = null;
        Version++;
    }
}
