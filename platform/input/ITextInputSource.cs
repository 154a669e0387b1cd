namespace Popbot.Platform.Input;

/// <summary>
/// An input source that also delivers typed text (the window's character events, with the keyboard
/// layout and repeats applied). The on-screen keyboard stand-in reads it; without one it maps the
/// letter, digit and space keys itself.
/// </summary>
public interface ITextInputSource : IInputSource
{
    /// <summary>Characters typed since the previous poll; empty when none.</summary>
    string TypedText { get; }
}
