using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Audio;

/// <summary>
/// The world's audio: the bookkeeping of every voice the sources play, advanced on the real clock in
/// <see cref="FramePhase.LateFrame"/> (a play of a clip that does not loop lasts its length ÷ pitch;
/// a paused voice stands still; game time and its scale play no part), the listener, the global
/// <see cref="Mute"/> and <see cref="Volume"/>, and the <see cref="Output"/> that makes it heard.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Most ended voice records kept for the next plays; a burst beyond it is left to the collector.</summary>
    public const int IdleVoiceLimit = 128;

    private readonly World _world;
    /// <summary>
    /// Voice records made with the system (and by the outputs): a level's busiest moment (a burst, a
    /// pickup and a button at once) would otherwise make the records it lacks in the middle of play.
    /// </summary>
    public const int VoicesAhead = 32;

    private readonly List<AudioVoice> _voices = new(VoicesAhead * 2);
    private readonly Stack<AudioVoice> _idleVoices = new(VoicesAhead);
    private IAudioOutput _output = new SilentAudioOutput();
    private int _nextVoice = 1;
    private bool _mute;
    private float _volume = 1f;
    private bool _applicationPaused;
    private bool _held;

    internal AudioSystem(World world)
    {
        _world = world;
        for (int i = 0; i < VoicesAhead; i++)
            _idleVoices.Push(new AudioVoice());
        world.Hook(FramePhase.LateFrame, Advance);
        world.ApplicationPaused += OnApplicationPaused;
    }

    /// <summary>The backend; a <see cref="SilentAudioOutput"/> until the host installs another. Voices playing move to the new one.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output))
                return;
            foreach (var v in _voices)
            {
                if (v.Sent)
                    _output.StopVoice(v.Id);
                v.Sent = false;
            }
            _output = value;
            foreach (var v in _voices)
            {
                if (v.Delay <= 0)
                    Send(v);
            }
        }
    }

    /// <summary>Silences everything; the voices go on being counted, so unmuting resumes mid-sound.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            RefreshAll();
        }
    }

    /// <summary>Master volume, multiplied into every voice (0 or more).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            RefreshAll();
        }
    }

    /// <summary>The transform that hears (the render camera's); when unset or destroyed, <see cref="ListenerPosition"/> and <see cref="ListenerRotation"/> are used.</summary>
    public Transform? Listener { get; set; }

    /// <summary>Where the listener hears from when <see cref="Listener"/> is unset; overwritten from it every frame while it is set.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>Which way the listener faces (its +X is right for panning); overwritten from <see cref="Listener"/> while it is set.</summary>
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Voices counted as playing or paused (main plays and one-shots).</summary>
    public int VoiceCount => _voices.Count;

    internal void Play(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, bool loop, double delay)
    {
        // Records of ended plays are filled again: a sound on every hit must not allocate.
        var v = _idleVoices.Count > 0 ? _idleVoices.Pop() : new AudioVoice();
        v.Begin(_nextVoice++, source, clip, oneShot, loop && !oneShot, volumeScale, Math.Max(0, delay));
        _voices.Add(v);
        if (v.Delay <= 0)
            Send(v);
    }

    internal void StopMain(AudioSource source) => StopWhere(source, v => !v.OneShot);

    internal void StopAll(AudioSource source) => StopWhere(source, static _ => true);

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (!ReferenceEquals(v.Source, source) || v.Paused == paused)
                continue;
            v.Paused = paused;
            if (!v.Sent || _world.IsPaused)
                continue;
            if (paused)
                _output.PauseVoice(v.Id);
            else
                _output.ResumeVoice(v.Id);
        }
    }

    internal AudioVoice? MainVoice(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (!v.OneShot && ReferenceEquals(v.Source, source))
                return v;
        }
        return null;
    }

    internal bool HasVoices(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
                return true;
        }
        return false;
    }

    internal bool AnyPlaying(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source) && !v.Paused)
                return true;
        }
        return false;
    }

    /// <summary>Sends a source's changed volume or pitch to its voices now, not at the end of the frame.</summary>
    internal void Refresh(AudioSource source)
    {
        UpdateListener();
        foreach (var v in _voices)
        {
            if (ReferenceEquals(v.Source, source))
                Push(v);
        }
    }

    private void RefreshAll()
    {
        UpdateListener();
        foreach (var v in _voices)
            Push(v);
    }

    private void StopWhere(AudioSource source, Func<AudioVoice, bool> match)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, source) || !match(v))
                continue;
            _voices.RemoveAt(i);
            if (v.Sent)
                _output.StopVoice(v.Id);
            Retire(v);
        }
    }

    private void Retire(AudioVoice v)
    {
        v.End();
        if (_idleVoices.Count < IdleVoiceLimit)
            _idleVoices.Push(v);
    }

    private void Advance()
    {
        if (_world.IsPaused)
            return;
        UpdateListener();
        double dt = _world.Time.UnscaledDeltaTime;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Source.IsAlive())
            {
                Remove(i--, v);
                continue;
            }
            if (v.Paused)
                continue;
            if (v.Fresh)
            {
                v.Fresh = false;
                if (v.Delay <= 0)
                {
                    Push(v);
                    continue;
                }
            }
            if (v.Delay > 0)
            {
                v.Delay -= dt;
                if (v.Delay <= 1e-9)
                {
                    v.Delay = 0;
                    Send(v);
                }
                continue;
            }
            v.Position += dt * Math.Max(0f, v.Source.Pitch);
            double length = v.Clip.Length;
            if (v.Position >= length - 1e-6)
            {
                if (v.Loop && length > 0)
                {
                    v.Position %= length;
                }
                else
                {
                    Remove(i--, v, ranToItsEnd: true);
                    continue;
                }
            }
            Push(v);
        }
    }

    private void Remove(int index, AudioVoice v, bool ranToItsEnd = false)
    {
        _voices.RemoveAt(index);
        if (v.Sent && ranToItsEnd)
            _output.EndVoice(v.Id);
        else if (v.Sent)
            _output.StopVoice(v.Id);
        Retire(v);
    }

    private void Send(AudioVoice v)
    {
        var (volume, pitch, pan) = Mix(v);
        v.Sent = true;
        v.SentVolume = volume;
        v.SentPitch = pitch;
        v.SentPan = pan;
        _output.StartVoice(v.Id, v.Clip, volume, pitch, pan, v.Loop, v.OneShot);
        if (v.Paused || _world.IsPaused)
            _output.PauseVoice(v.Id);
    }

    private void Push(AudioVoice v)
    {
        if (!v.Sent)
            return;
        var (volume, pitch, pan) = Mix(v);
        if (MathF.Abs(volume - v.SentVolume) > 1e-4f)
        {
            v.SentVolume = volume;
            _output.SetVoiceVolume(v.Id, volume);
        }
        if (MathF.Abs(pitch - v.SentPitch) > 1e-4f)
        {
            v.SentPitch = pitch;
            _output.SetVoicePitch(v.Id, pitch);
        }
        if (MathF.Abs(pan - v.SentPan) > 1e-3f)
        {
            v.SentPan = pan;
            _output.SetVoicePan(v.Id, pan);
        }
    }

    private (float Volume, float Pitch, float Pan) Mix(AudioVoice v)
    {
        var s = v.Source;
        float volume = _mute || s.Mute ? 0f : s.Volume * v.VolumeScale * _volume;
        float pan = s.PanStereo;
        float blend = s.SpatialBlend;
        if (blend > 0f && s.IsAlive())
        {
            var offset = s.Transform.Position - ListenerPosition;
            float distance = offset.Length();
            volume *= 1f + (s.Attenuation(distance) - 1f) * blend;
            if (distance > 1e-5f)
            {
                var right = Vector3.Transform(Vector3.UnitX, ListenerRotation);
                float side = Vector3.Dot(offset / distance, right);
                pan += (side - pan) * blend;
            }
        }
        return (Math.Max(0f, volume), Math.Max(0f, s.Pitch), Math.Clamp(pan, -1f, 1f));
    }

    private void UpdateListener()
    {
        if (Listener.IsAlive())
        {
            ListenerPosition = Listener!.Position;
            ListenerRotation = Listener.Rotation;
        }
    }

    /// <summary>
    /// Holds every sounding voice where it is, as the application's pause does (a pause panel over the
    /// game); letting go resumes them mid-sound. Voices started while held play (a button's click).
    /// </summary>
    public bool Held
    {
        get => _held;
        set
        {
            bool was = _held || _applicationPaused;
            _held = value;
            HoldVoices(was, _held || _applicationPaused);
        }
    }

    private void OnApplicationPaused(bool paused)
    {
        bool was = _held || _applicationPaused;
        _applicationPaused = paused;
        HoldVoices(was, _held || _applicationPaused);
    }

    // Both holds ask for the same thing: a voice is paused once, and resumed once neither wants it.
    private void HoldVoices(bool was, bool now)
    {
        if (was == now)
            return;
        foreach (var v in _voices)
        {
            if (!v.Sent || v.Paused)
                continue;
            if (now)
                _output.PauseVoice(v.Id);
            else
                _output.ResumeVoice(v.Id);
        }
    }
}
