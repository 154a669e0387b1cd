namespace Popbot.Platform.Audio;

/// <summary>The system's record of one playing clip.</summary>
internal sealed class AudioVoice
{
    public required int Id { get; init; }

    public required AudioSource Source { get; init; }

    public required AudioClip Clip { get; init; }

    public required bool OneShot { get; init; }

    public required bool Loop { get; init; }

    public float VolumeScale { get; init; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public double Position { get; set; }

    /// <summary>Real seconds still to wait before it sounds (a delayed play).</summary>
    public double Delay { get; set; }

    public bool Paused { get; set; }

    /// <summary>Started during this frame: the first advance is the next frame's.</summary>
    public bool Fresh { get; set; } = true;

    /// <summary>Told to the output (a delayed voice is told when its wait ends).</summary>
    public bool Sent { get; set; }

    public float SentVolume { get; set; }

    public float SentPitch { get; set; }

    public float SentPan { get; set; }
}
