using Popbot.Platform.Audio;
using Popbot.Platform.Scene;
using Raylib_cs;

namespace Popbot.Desktop.Audio;

/// <summary>
/// The sound device through the window library. Each clip becomes one loaded sound; each voice is an
/// alias of it (its own volume, pitch and pan), so one-shots overlap. Loops replay when their sound
/// stops. Without a device, or when muted, every request goes to a <see cref="SilentAudioOutput"/>
/// instead and is only recorded. The constructor installs the output on the world's audio system;
/// call <see cref="Update"/> once per frame and <see cref="Dispose"/> before the window closes.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly World _world;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(AudioSystem.VoicesAhead * 2);

    // Records of ended voices, filled again: a sound on every hit must not allocate.
    private readonly Stack<Voice> _idleVoices = new(AudioSystem.VoicesAhead);
    private readonly SilentAudioOutput _silent = new();
    private bool _device;
    private bool _disposed;

    public RaylibAudioOutput(World world, bool mute)
    {
        _world = world;
        if (mute)
        {
            world.Log.Info("audio muted: sounds are only counted");
        }
        else
        {
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
            if (!_device)
                world.Log.Warning("no sound device could be opened; playing silently");
        }
        world.Audio.Output = this;
    }

    public bool IsAudible => _device;

    /// <summary>The recorder that takes the requests when there is no device.</summary>
    public SilentAudioOutput Fallback => _silent;

    public void StartVoice(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop, bool oneShot)
    {
        if (!_device)
        {
            _silent.StartVoice(voice, clip, volume, pitch, pan, loop, oneShot);
            return;
        }
        StopVoice(voice);
        if (!TryGetSound(clip, out var sound))
            return;
        // An alias of an invalid sound takes the process down, so only valid sounds get here.
        var alias = Raylib.LoadSoundAlias(sound);
        var v = _idleVoices.Count > 0 ? _idleVoices.Pop() : new Voice();
        v.Sound = alias;
        v.Loop = loop;
        v.Paused = false;
        _voices[voice] = v;
        Apply(alias, volume, pitch, pan);
        Raylib.PlaySound(alias);
    }

    public void StopVoice(int voice)
    {
        if (!_device)
        {
            _silent.StopVoice(voice);
            return;
        }
        if (!_voices.Remove(voice, out var v))
            return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        v.Sound = default;
        if (_idleVoices.Count < AudioSystem.IdleVoiceLimit)
            _idleVoices.Push(v);
    }

    public void PauseVoice(int voice)
    {
        if (!_device)
        {
            _silent.PauseVoice(voice);
            return;
        }
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
            Raylib.PauseSound(v.Sound);
        }
    }

    public void ResumeVoice(int voice)
    {
        if (!_device)
        {
            _silent.ResumeVoice(voice);
            return;
        }
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
            Raylib.ResumeSound(v.Sound);
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_device)
            _silent.SetVoiceVolume(voice, volume);
        else if (_voices.TryGetValue(voice, out var v))
            Raylib.SetSoundVolume(v.Sound, Math.Max(0f, volume));
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!_device)
            _silent.SetVoicePitch(voice, pitch);
        else if (_voices.TryGetValue(voice, out var v))
            Raylib.SetSoundPitch(v.Sound, PlayablePitch(pitch));
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (!_device)
            _silent.SetVoicePan(voice, pan);
        else if (_voices.TryGetValue(voice, out var v))
            Raylib.SetSoundPan(v.Sound, LibraryPan(pan));
    }

    /// <summary>
    /// While the application is paused the device is left alone: the voices were paused through
    /// <see cref="PauseVoice"/>, and nothing may restart or feed one until it resumes.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Restarts loops whose sound ran out; call once per frame.</summary>
    public void Update()
    {
        if (!_device || Paused)
            return;
        foreach (var v in _voices.Values)
        {
            if (v.Loop && !v.Paused && !Raylib.IsSoundPlaying(v.Sound))
                Raylib.PlaySound(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        var audio = _world.FindSystem<AudioSystem>();
        if (audio is not null && ReferenceEquals(audio.Output, this))
            audio.Output = new SilentAudioOutput();
        if (!_device)
            return;
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _device = false;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
            return true;
        if (_broken.Contains(clip))
            return false;
        var wave = Raylib.LoadWaveFromMemory(".wav", WavEncoder.Encode(clip));
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _broken.Add(clip);
            _world.Log.Error($"the clip {clip.Name} could not be loaded into the sound device; it stays silent");
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    private static void Apply(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, Math.Max(0f, volume));
        Raylib.SetSoundPitch(sound, PlayablePitch(pitch));
        Raylib.SetSoundPan(sound, LibraryPan(pan));
    }

    // The library's pan is reversed: 0 is full right, 1 full left.
    private static float LibraryPan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);

    // A stopped voice is counted by the audio system; the device only needs a pitch it can play.
    private static float PlayablePitch(float pitch) => Math.Max(0.01f, pitch);

    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }
}
