namespace Popbot.Platform.Audio;

/// <summary>Which call of <see cref="IAudioOutput"/> a recorded request was.</summary>
public enum AudioRequestKind
{
    Start,
    Stop,
    Pause,
    Resume,
    Volume,
    Pitch,
    Pan,
}
