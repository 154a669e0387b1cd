namespace Popbot.Platform.Audio;

/// <summary>
/// The output with no speaker: it records every request (clip, volume, pitch, pan, loop, one-shot)
/// for tests and the headless host, and tracks which voices are playing. The default output, and what
/// the window host falls back to without a sound device or with <c>--mute</c>.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly List<AudioRequest> _requests = new();
    private readonly Dictionary<int, Voice> _voices = new(AudioSystem.VoicesAhead * 2);
    private readonly Stack<Voice> _idleVoices = new(AudioSystem.VoicesAhead);

    /// <summary>An output with room for <see cref="AudioSystem.VoicesAhead"/> voices made ahead, so early plays allocate nothing.</summary>
    public SilentAudioOutput()
    {
        for (int i = 0; i < AudioSystem.VoicesAhead; i++)
            _idleVoices.Push(new Voice());
    }

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <summary>Requests in the order made, oldest first.</summary>
    public IReadOnlyList<AudioRequest> Requests => _requests;

    /// <summary>Past this many records the oldest half is dropped, so a long headless run stays small.</summary>
    public int MaxRecorded { get; set; } = 20000;

    /// <summary>Voices started and not yet stopped.</summary>
    public int PlayingVoiceCount => _voices.Count;

    /// <summary>Whether <paramref name="voice"/> was started, not stopped, and is not paused.</summary>
    public bool IsVoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <summary>Forgets the recorded requests; voice states are kept.</summary>
    public void ClearRequests() => _requests.Clear();

    /// <inheritdoc/>
    public void StartVoice(int voice, AudioClip clip, float volume, float pitch, float pan, bool loop, bool oneShot)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _idleVoices.Count > 0 ? _idleVoices.Pop() : new Voice();
        v.Begin(clip.Name, volume, pitch, pan, loop, oneShot);
        _voices[voice] = v;
        Record(AudioRequestKind.Start, voice, v);
    }

    /// <inheritdoc/>
    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Record(AudioRequestKind.Stop, voice, v);
            if (_idleVoices.Count < AudioSystem.IdleVoiceLimit)
                _idleVoices.Push(v);
        }
    }

    /// <inheritdoc/>
    public void PauseVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = true;
            Record(AudioRequestKind.Pause, voice, v);
        }
    }

    /// <inheritdoc/>
    public void ResumeVoice(int voice)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Paused = false;
            Record(AudioRequestKind.Resume, voice, v);
        }
    }

    /// <inheritdoc/>
    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            Record(AudioRequestKind.Volume, voice, v);
        }
    }

    /// <inheritdoc/>
    public void SetVoicePitch(int voice, float pitch)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pitch = pitch;
            Record(AudioRequestKind.Pitch, voice, v);
        }
    }

    /// <inheritdoc/>
    public void SetVoicePan(int voice, float pan)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            v.Pan = pan;
            Record(AudioRequestKind.Pan, voice, v);
        }
    }

    private void Record(AudioRequestKind kind, int voice, Voice v)
    {
        if (_requests.Count >= Math.Max(2, MaxRecorded))
            _requests.RemoveRange(0, _requests.Count / 2);
        _requests.Add(new AudioRequest(kind, voice, v.Clip, v.Volume, v.Pitch, v.Pan, v.Loop, v.OneShot));
    }

    // What the output knows of one voice; records of stopped voices are filled again by the next start.
    private sealed class Voice
    {
        public string Clip { get; private set; } = "";

        public float Volume { get; set; }

        public float Pitch { get; set; }

        public float Pan { get; set; }

        public bool Loop { get; private set; }

        public bool OneShot { get; private set; }

        public bool Paused { get; set; }

        public void Begin(string clip, float volume, float pitch, float pan, bool loop, bool oneShot)
        {
            Clip = clip;
            Volume = volume;
            Pitch = pitch;
            Pan = pan;
            Loop = loop;
            OneShot = oneShot;
            Paused = false;
        }
    }
}
