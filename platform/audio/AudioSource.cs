using Popbot.Platform.Scene;

namespace Popbot.Platform.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> starts the main clip (from the top, even when it is
/// already playing); <see cref="PlayOneShot"/> adds a voice that overlaps the others on this source;
/// <see cref="Stop"/> cuts all of them. Volume and pitch changes reach voices already playing.
/// Positional sound (<see cref="SpatialBlend"/> above 0) fades with the distance to the listener and pans by its side.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _panStereo;
    private bool _mute;

    /// <summary>The main clip. Changing it stops the main play (a source set to no clip falls silent); one-shots go on.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
                return;
            _clip = value;
            if (IsAttached)
                World.Audio.StopMain(this);
        }
    }

    /// <summary>Linear volume, 0 or more; values above 1 are kept and passed on (the backend clips).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            Refresh();
        }
    }

    /// <summary>Speed and frequency multiplier; 2 plays an octave up in half the time. 0 or less stands still.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? value : 1f;
            Refresh();
        }
    }

    /// <summary>Whether the main clip starts over when it ends; read by <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>Play the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences this source only; its voices go on being counted.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    /// <summary>0 plain stereo, 1 fully positional.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set
        {
            _spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Refresh();
        }
    }

    /// <summary>Left (−1) to right (1) placement of non-positional sound.</summary>
    public float PanStereo
    {
        get => _panStereo;
        set
        {
            _panStereo = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
            Refresh();
        }
    }

    /// <summary>Inside this distance a positional sound is at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Where the fade ends: silence for the linear and custom curves, the last step down for the logarithmic one.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The shape of the distance fade of positional sound; read at every frame's mix.</summary>
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    /// <summary>The custom curve: volume for distance ÷ <see cref="MaxDistance"/>; null is a straight line from 1 to 0.</summary>
    public Func<float, float>? CustomRolloff { get; set; }

    /// <summary>Something plays on this source: the main clip (its delay included) or a one-shot, not paused.</summary>
    public bool IsPlaying => IsAttached && World.Audio.AnyPlaying(this);

    /// <summary>Paused by <see cref="Pause"/> with something to resume.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the main clip.</summary>
    public float Time => IsAttached && World.Audio.MainVoice(this) is { } v ? (float)v.Position : 0f;

    /// <summary>Starts the main clip from the top; what was playing as the main clip stops.</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts the main clip after <paramref name="delay"/> real seconds.</summary>
    public void PlayDelayed(float delay)
    {
        if (!CanPlay(nameof(Play)) || _clip is null)
            return;
        var audio = World.Audio;
        audio.StopMain(this);
        Resume(audio);
        audio.Play(this, _clip, oneShot: false, 1f, Loop, float.IsFinite(delay) ? delay : 0f);
    }

    /// <summary>Plays a clip once over whatever this source plays, at its volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            if (IsAttached)
                World.Log.Error("PlayOneShot was given no clip", Name);
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
            return;
        var audio = World.Audio;
        Resume(audio);
        audio.Play(this, clip, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, loop: false, 0);
    }

    /// <summary>Freezes every voice of this source where it is.</summary>
    public void Pause()
    {
        if (!IsAttached)
            return;
        World.Audio.SetPaused(this, true);
        IsPaused = World.Audio.HasVoices(this);
    }

    /// <summary>Resumes the voices <see cref="Pause"/> froze; nothing happens when none is paused.</summary>
    public void UnPause()
    {
        if (!IsAttached)
            return;
        Resume(World.Audio);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (IsAttached)
            World.Audio.StopAll(this);
    }

    /// <summary>Plays the clip when <see cref="PlayOnAwake"/> is set and there is one.</summary>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null)
            Play();
    }

    /// <summary>Stops every voice of this source.</summary>
    protected internal override void OnDisable() => Stop();

    /// <summary>Stops every voice of this source.</summary>
    protected internal override void OnDestroy() => Stop();

    internal float Attenuation(float distance)
    {
        float min = Math.Max(1e-4f, MinDistance);
        float max = Math.Max(min, MaxDistance);
        switch (RolloffMode)
        {
            case AudioRolloffMode.Linear:
                if (distance <= min)
                    return 1f;
                return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
            case AudioRolloffMode.Custom:
                float x = Math.Clamp(distance / max, 0f, 1f);
                float y = CustomRolloff?.Invoke(x) ?? 1f - x;
                return float.IsFinite(y) ? Math.Max(0f, y) : 0f;
            default:
                return distance <= min ? 1f : min / Math.Min(distance, max);
        }
    }

    internal override void OnAttached() => IsAttached = true;

    private bool IsAttached { get; set; }

    private void Resume(AudioSystem audio)
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        audio.SetPaused(this, false);
    }

    private bool CanPlay(string what)
    {
        if (!IsAttached)
            return false;
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning($"{what} on a disabled audio source is ignored", Name);
            return false;
        }
        return true;
    }

    private void Refresh()
    {
        if (IsAttached)
            World.Audio.Refresh(this);
    }
}
