namespace Popbot.Platform.Audio;

/// <summary>
/// Where the audio system's voices go: the sound device in the window host, a recorder headless.
/// A voice is one playing clip (a source's main play or one of its one-shots), named by a number
/// the system picks. Volume is linear and may exceed 1 (the backend clips); pitch multiplies speed and
/// frequency; pan runs from −1 (left) to 1 (right). The system stops every voice it started, those
/// that ran to their end included, so a backend frees voices only when told.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when nothing reaches a speaker (no device, or a muted run).</summary>
    bool IsAudible { get; }

    void StartVoice(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop, bool oneShot);

    void StopVoice(int voice);

    void PauseVoice(int voice);

    void ResumeVoice(int voice);

    void SetVoiceVolume(int voice, float volume);

    void SetVoicePitch(int voice, float pitch);

    void SetVoicePan(int voice, float pan);
}
