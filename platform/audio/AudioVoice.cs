namespace Popbot.Platform.Audio;

/// <summary>The system's record of one playing clip; the system keeps ended ones and fills them again.</summary>
internal sealed class AudioVoice
{
    public int Id { get; set; }

    public AudioSource Source { get; set; } = null!;

    public AudioClip Clip { get; set; } = null!;

    public bool OneShot { get; set; }

    public bool Loop { get; set; }

    public float VolumeScale { get; set; } = 1f;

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

    /// <summary>Makes the record that of a new play, as a new record would start.</summary>
    public void Begin(int id, AudioSource source, AudioClip clip, bool oneShot, bool loop, float volumeScale, double delay)
    {
        Id = id;
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        Loop = loop;
        VolumeScale = volumeScale;
        Position = 0;
        Delay = delay;
        Paused = false;
        Fresh = true;
        Sent = false;
        SentVolume = 0f;
        SentPitch = 0f;
        SentPan = 0f;
    }

    /// <summary>Drops the ended play's source and clip before the record waits for the next play.</summary>
    public void End()
    {
        Source = null!;
        Clip = null!;
    }
}
