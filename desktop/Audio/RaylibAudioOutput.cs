using System.Diagnostics;
using System.Globalization;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;
using Raylib_cs;

namespace Popbot.Desktop.Audio;

/// <summary>
/// The sound device through the window library. A one-shot plays as an alias of the clip's loaded
/// sound (its own volume, pitch and pan), so one-shots overlap; a loop plays as an audio stream fed
/// from the clip's samples once a frame, wrapping round without a gap. The samples go to the library
/// as they are (32-bit float), never through an encoded file. Without a device, or when muted, every
/// request goes to a <see cref="SilentAudioOutput"/> instead and is only recorded. The constructor
/// installs the output on the world's audio system; call <see cref="Update"/> once per frame and
/// <see cref="Dispose"/> before the window closes.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>
    /// Set to 1, every request that reaches the device is logged with the frame and the time since
    /// the device opened: what checks the device's output against the game's requests reads.
    /// </summary>
    public const string SoundReportVariable = "POPBOT_SOUND_REPORT";

    /// <summary>
    /// Frames of one of a stream's two halves. The library plays one half while the other waits to
    /// be filled, so a frame may take this long (about 0.19 s for a 22 kHz clip) before a loop runs dry.
    /// </summary>
    public const int StreamFrames = 4096;

    private const int SampleBits = 32;

    private readonly World _world;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioClip> _broken = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new(AudioSystem.VoicesAhead * 2);

    // Records of ended voices, filled again: a sound on every hit must not allocate.
    private readonly Stack<Voice> _idleVoices = new(AudioSystem.VoicesAhead);
    private readonly SilentAudioOutput _silent = new();

    // One-shots the game has ended that the library is still mixing; see Free.
    private readonly List<Sound> _playingOut = new(AudioSystem.VoicesAhead);

    // One half of a stream at most, in the widest clip's channels; the library copies it at once.
    private float[] _chunk = new float[StreamFrames * 2];
    private readonly bool _report = Environment.GetEnvironmentVariable(SoundReportVariable) == "1";
    private readonly Stopwatch _since = new();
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
            _device = DeviceOpening.Open(out string reason);
            if (_device)
            {
                Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
                _since.Start();
            }
            else
            {
                world.Log.Warning($"no sound device could be opened ({reason}); the game plays on silently");
            }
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
        var v = _idleVoices.Count > 0 ? _idleVoices.Pop() : new Voice();
        v.Clip = clip;
        v.Position = 0;
        if (loop)
        {
            if (!TryOpenStream(clip, out v.Stream))
            {
                _idleVoices.Push(v);
                return;
            }
            v.Streamed = true;
            Refill(v);
            ApplyStream(v.Stream, volume, pitch, pan);
            Raylib.PlayAudioStream(v.Stream);
        }
        else
        {
            if (!TryGetSound(clip, out var sound))
            {
                _idleVoices.Push(v);
                return;
            }
            // An alias of an invalid sound takes the process down, so only valid sounds get here.
            v.Sound = Raylib.LoadSoundAlias(sound);
            v.Streamed = false;
            ApplySound(v.Sound, volume, pitch, pan);
            Raylib.PlaySound(v.Sound);
        }
        _voices[voice] = v;
        Report("start", voice, v, $" volume {F(volume)} pitch {F(pitch)}{(loop ? " loop" : "")}");
    }

    public void StopVoice(int voice) => Free(voice, playOut: false);

    public void EndVoice(int voice) => Free(voice, playOut: true);

    /// <summary>
    /// Frees the voice. One that ran to its end by the game's clock may still be in the library's
    /// hands: its mixer runs on its own thread and, on a busy machine, some way behind the frame
    /// that started it. Cutting it then would lose its tail, a short click whole, so it is left to
    /// play out and freed by <see cref="Update"/> once the library has mixed its last sample.
    /// </summary>
    private void Free(int voice, bool playOut)
    {
        if (!_device)
        {
            if (playOut)
                ((IAudioOutput)_silent).EndVoice(voice);
            else
                _silent.StopVoice(voice);
            return;
        }
        if (!_voices.Remove(voice, out var v))
            return;
        Report("stop", voice, v, "");
        if (v.Streamed)
        {
            Raylib.StopAudioStream(v.Stream);
            Raylib.UnloadAudioStream(v.Stream);
            v.Stream = default;
        }
        else if (playOut && Raylib.IsSoundPlaying(v.Sound))
        {
            _playingOut.Add(v.Sound);
            v.Sound = default;
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            v.Sound = default;
        }
        v.Clip = null!;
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
            if (v.Streamed)
                Raylib.PauseAudioStream(v.Stream);
            else
                Raylib.PauseSound(v.Sound);
            Report("pause", voice, v, "");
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
            if (v.Streamed)
                Raylib.ResumeAudioStream(v.Stream);
            else
                Raylib.ResumeSound(v.Sound);
            Report("resume", voice, v, "");
        }
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (!_device)
        {
            _silent.SetVoiceVolume(voice, volume);
        }
        else if (_voices.TryGetValue(voice, out var v))
        {
            if (v.Streamed)
                Raylib.SetAudioStreamVolume(v.Stream, Math.Max(0f, volume));
            else
                Raylib.SetSoundVolume(v.Sound, Math.Max(0f, volume));
            Report("volume", voice, v, " " + F(volume));
        }
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (!_device)
            _silent.SetVoicePitch(voice, pitch);
        else if (_voices.TryGetValue(voice, out var v) && v.Streamed)
            Raylib.SetAudioStreamPitch(v.Stream, PlayablePitch(pitch));
        else if (v is not null)
            Raylib.SetSoundPitch(v.Sound, PlayablePitch(pitch));
    }

    public void SetVoicePan(int voice, float pan)
    {
        if (!_device)
            _silent.SetVoicePan(voice, pan);
        else if (_voices.TryGetValue(voice, out var v) && v.Streamed)
            Raylib.SetAudioStreamPan(v.Stream, LibraryPan(pan));
        else if (v is not null)
            Raylib.SetSoundPan(v.Sound, LibraryPan(pan));
    }

    /// <summary>
    /// While the application is paused the device is left alone: the voices were paused through
    /// <see cref="PauseVoice"/>, and nothing may restart or feed one until it resumes.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Feeds the loops the halves the library has played; call once per frame.</summary>
    public void Update()
    {
        if (!_device || Paused)
            return;
        foreach (var v in _voices.Values)
        {
            if (v.Streamed)
                Refill(v);
        }
        for (int i = _playingOut.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(_playingOut[i]))
                continue;
            Raylib.UnloadSoundAlias(_playingOut[i]);
            _playingOut[i] = _playingOut[^1];
            _playingOut.RemoveAt(_playingOut.Count - 1);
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
            if (v.Streamed)
            {
                Raylib.StopAudioStream(v.Stream);
                Raylib.UnloadAudioStream(v.Stream);
            }
            else
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }
        _voices.Clear();
        foreach (var sound in _playingOut)
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
        _playingOut.Clear();
        foreach (var s in _sounds.Values)
            Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _device = false;
    }

    /// <summary>
    /// Fills every half the library has finished with the next samples of the loop, wrapping at the
    /// clip's end in the middle of a half, so the seam is one sample to the next like any other.
    /// </summary>
    private void Refill(Voice v)
    {
        var samples = v.Clip.Samples;
        int channels = v.Clip.Channels;
        int frames = v.Clip.Frames;
        if (frames == 0)
            return;
        int needed = StreamFrames * channels;
        if (_chunk.Length < needed)
            _chunk = new float[needed];
        // Both halves may be free: at the start, and after a frame that took longer than a half.
        for (int half = 0; half < 2 && Raylib.IsAudioStreamProcessed(v.Stream); half++)
        {
            int at = v.Position;
            for (int i = 0; i < StreamFrames; i++)
            {
                int from = at * channels;
                for (int c = 0; c < channels; c++)
                    _chunk[i * channels + c] = Sample(samples[from + c]);
                if (++at == frames)
                    at = 0;
            }
            v.Position = at;
            fixed (float* data = _chunk)
                Raylib.UpdateAudioStream(v.Stream, data, StreamFrames);
        }
    }

    private bool TryOpenStream(AudioClip clip, out AudioStream stream)
    {
        stream = default;
        if (_broken.Contains(clip))
            return false;
        stream = Raylib.LoadAudioStream((uint)clip.SampleRate, SampleBits, (uint)clip.Channels);
        if (Raylib.IsAudioStreamValid(stream))
            return true;
        Broken(clip);
        return false;
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound))
            return true;
        if (_broken.Contains(clip))
            return false;
        sound = Raylib.LoadSoundFromWave(WaveOf(clip));
        if (!Raylib.IsSoundValid(sound))
        {
            Broken(clip);
            return false;
        }
        _sounds[clip] = sound;
        return true;
    }

    /// <summary>
    /// The clip as the library's wave, its samples copied as 32-bit floats into memory the library
    /// allocated; loading the sound takes the wave's memory over and converts it for the device.
    /// </summary>
    private static Wave WaveOf(AudioClip clip)
    {
        var samples = clip.Samples;
        var data = (float*)Raylib.MemAlloc((uint)(Math.Max(1, samples.Length) * sizeof(float)));
        for (int i = 0; i < samples.Length; i++)
            data[i] = Sample(samples[i]);
        return new Wave
        {
            SampleCount = (uint)clip.Frames,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = SampleBits,
            Channels = (uint)clip.Channels,
            Data = data,
        };
    }

    private void Broken(AudioClip clip)
    {
        _broken.Add(clip);
        _world.Log.Error($"the clip {clip.Name} could not be loaded into the sound device; it stays silent");
    }

    private void Report(string what, int voice, Voice v, string detail)
    {
        if (!_report)
            return;
        _world.Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"sound {what} {v.Clip.Name} voice {voice} frame {_world.Time.FrameCount} at {_since.Elapsed.TotalSeconds:0.0000} s{detail}"));
    }

    private static string F(float value) => value.ToString("0.000", CultureInfo.InvariantCulture);

    private static float Sample(float s) => float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;

    private static void ApplySound(Sound sound, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(sound, Math.Max(0f, volume));
        Raylib.SetSoundPitch(sound, PlayablePitch(pitch));
        Raylib.SetSoundPan(sound, LibraryPan(pan));
    }

    private static void ApplyStream(AudioStream stream, float volume, float pitch, float pan)
    {
        Raylib.SetAudioStreamVolume(stream, Math.Max(0f, volume));
        Raylib.SetAudioStreamPitch(stream, PlayablePitch(pitch));
        Raylib.SetAudioStreamPan(stream, LibraryPan(pan));
    }

    // The library's pan is reversed: 0 is full right, 1 full left.
    private static float LibraryPan(float pan) => Math.Clamp(0.5f - pan * 0.5f, 0f, 1f);

    // A stopped voice is counted by the audio system; the device only needs a pitch it can play.
    private static float PlayablePitch(float pitch) => Math.Max(0.01f, pitch);

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Streamed;
        public Sound Sound;
        public AudioStream Stream;

        /// <summary>The loop's next frame to stream.</summary>
        public int Position;

    }
}
