namespace Popbot.Platform.Input;

/// <summary>Where a frame's input comes from: the window, or a script in tests and autoplay.</summary>
public interface IInputSource
{
    /// <summary>Writes the current input into <paramref name="state"/>; called once at the start of each frame.</summary>
    void Poll(InputState state);
}
