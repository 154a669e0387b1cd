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

    /// <summary>
    /// Starts <paramref name="clip"/> from its beginning as voice <paramref name="voice"/> (a new number
    /// each time). Called on the main thread, during a frame; must not block.
    /// </summary>
    void StartVoice(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop, bool oneShot);

    /// <summary>Stops the voice and frees it; ignore numbers not playing.</summary>
    void StopVoice(int voice);

    /// <summary>
    /// The voice ran to its end by the game's clock: free it. The device's own clock may lag the
    /// game's, so a backend lets it play out what is left of it instead of cutting it.
    /// </summary>
    void EndVoice(int voice) => StopVoice(voice);

    /// <summary>Freezes the voice where it is (the source paused it, or the application lost focus).</summary>
    void PauseVoice(int voice);

    /// <summary>Continues a paused voice from where it froze.</summary>
    void ResumeVoice(int voice);

    /// <summary>The voice's new linear volume; sent only when it changed noticeably.</summary>
    void SetVoiceVolume(int voice, float volume);

    /// <summary>The voice's new pitch (0 or more); sent only when it changed noticeably.</summary>
    void SetVoicePitch(int voice, float pitch);

    /// <summary>The voice's new pan in −1 to 1; sent only when it changed noticeably.</summary>
    void SetVoicePan(int voice, float pan);
}
