namespace Popbot.Platform.Audio;

/// <summary>Which call of <see cref="IAudioOutput"/> a recorded request was.</summary>
public enum AudioRequestKind
{
    /// <summary><see cref="IAudioOutput.StartVoice"/>.</summary>
    Start,
    /// <summary><see cref="IAudioOutput.StopVoice"/>.</summary>
    Stop,
    /// <summary><see cref="IAudioOutput.PauseVoice"/>.</summary>
    Pause,
    /// <summary><see cref="IAudioOutput.ResumeVoice"/>.</summary>
    Resume,
    /// <summary><see cref="IAudioOutput.SetVoiceVolume"/>.</summary>
    Volume,
    /// <summary><see cref="IAudioOutput.SetVoicePitch"/>.</summary>
    Pitch,
    /// <summary><see cref="IAudioOutput.SetVoicePan"/>.</summary>
    Pan,
}
