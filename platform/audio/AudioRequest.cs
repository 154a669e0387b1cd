namespace Popbot.Platform.Audio;

/// <summary>
/// One request the audio system made of its output, as <see cref="SilentAudioOutput"/> records it.
/// <see cref="Clip"/> names the voice's clip for every kind; the numbers are the voice's values at the time.
/// </summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, int Voice, string Clip, float Volume, float Pitch, float Pan, bool Loop, bool OneShot);
