using Popbot.Platform.Audio;
using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// Plays every sound of the game by clip name: one-shot and looping effects, each name plus caller
/// key on its own pooled audio source with a retrigger guard on the game clock, and one music
/// track. The configuration says whether the game uses effects and music at all; the player's
/// switches in the services store say whether they are on.
/// </summary>
public sealed class SoundManager : BaseManager
{
    public const string LOG_TAG = "[SOUNDMANAGER] ";
    public const string EFFECT_OBJECT_PREFIX = "AudioSourceEffects-";
    public const string MUSIC_OBJECT = "AudioSourceMusics";

    private AudioSource? _audioSourceMusics;
    private readonly Dictionary<string, SoundElement> _effects = new(StringComparer.Ordinal);

    // Pool keys of a name with a caller key, spelled once: a looping move sound restarts every combat move.
    private readonly Dictionary<(string Name, string Key), string> _poolKeys = new();

    // Effects asked for with no clip, each logged the first time only: a footstep plays many times a second.
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private SoundResourcesManager? _rc;

    // A source made ahead for each effect clip, taken by the first play of its name: a sound first
    // heard in the middle of a level (a rare button, a rare hit) then makes no objects there.
    private readonly Dictionary<string, SoundElement> _spares = new(StringComparer.Ordinal);

    /// <summary>The clip loader made at creation.</summary>
    public SoundResourcesManager? resources => _rc;

    /// <summary>The music source, once a play has passed the music switches.</summary>
    public AudioSource? musicSource => _audioSourceMusics;

    /// <summary>Number of pool entries (distinct name plus key ever played).</summary>
    public int EffectCount => _effects.Count;

    /// <summary>Sources made ahead that no play has taken yet.</summary>
    public int SpareSourceCount => _spares.Count;

    protected override void Awake()
    {
        base.Awake();
        _rc = AddGameObject<SoundResourcesManager>();
        foreach (var name in _rc.effects.Keys)
            _spares[name] = new SoundElement(AddGameObject<AudioSource>(EFFECT_OBJECT_PREFIX + name));
        // Room for every name under a caller key or two, so no play grows the table either.
        _effects.EnsureCapacity(_spares.Count * 2);
    }

    /// <summary>A one-shot at pitch 1.</summary>
    public void PlayEffect(string name, float volume = 1f, string key = "", float delta = 0.03f) =>
        _PlayEffect(name, new SoundEffectSetup { volume = volume, key = key, delta = delta });

    /// <summary>A one-shot at <paramref name="pitch"/>.</summary>
    public void PlayEffect(string name, float volume, float pitch, string key = "", float delta = 0.03f) =>
        _PlayEffect(name, new SoundEffectSetup { volume = volume, pitch = pitch, key = key, delta = delta });

    /// <summary>A one-shot or, with <paramref name="loop"/>, a looping clip.</summary>
    public void PlayEffect(string name, float volume, float pitch, bool loop, string key = "", float delta = 0.03f) =>
        _PlayEffect(name, new SoundEffectSetup { volume = volume, pitch = pitch, loop = loop, key = key, delta = delta });

    /// <summary>As the others, positional: the source moves under <paramref name="spacialParent"/> for good.</summary>
    public void PlayEffect(
        string name,
        float volume,
        float pitch,
        Transform spacialParent,
        float spacialMaxDistance,
        bool loop = false,
        string key = "",
        float delta = 0.03f) =>
        _PlayEffect(name, new SoundEffectSetup
        {
            volume = volume,
            pitch = pitch,
            spacialParent = spacialParent,
            spacialMaxDistance = spacialMaxDistance,
            loop = loop,
            key = key,
            delta = delta,
        });

    internal void _PlayEffect(string name, in SoundEffectSetup setup)
    {
        if (!Config.SoundEffect || !PlayerEffectsOn())
            return;
        if (_rc is null || !_rc.effects.TryGetValue(name, out var clip))
        {
            if (_missingReported.Add(name ?? ""))
                KVLog.Error(World, LOG_TAG + "EFFECT NOT FOUND " + name);
            return;
        }
        string poolKey = PoolKey(name, setup.key);
        double now = World.Time.Time;
        if (_effects.TryGetValue(poolKey, out var element) && now < element.time)
            return;
        if (element is null || !element.audioSource.IsAlive())
        {
            // The entry's source goes with a transform it was parented to; a destroyed one is replaced.
            if (!_spares.Remove(name, out element) || !element.audioSource.IsAlive())
                element = new SoundElement(AddGameObject<AudioSource>(EFFECT_OBJECT_PREFIX + name));
            _effects[poolKey] = element;
        }
        element.time = now + setup.delta;

        var audio = element.audioSource;
        audio.Volume = setup.volume;
        audio.Pitch = setup.pitch;
        if (setup.spacialParent.IsAlive())
        {
            audio.Transform.SetParent(setup.spacialParent, false);
            audio.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            audio.MaxDistance = setup.spacialMaxDistance;
            audio.SpatialBlend = 1f;
            audio.RolloffMode = AudioRolloffMode.Custom;
        }
        if (!setup.loop)
        {
            audio.PlayOneShot(clip, 1f);
        }
        else
        {
            audio.Clip = clip;
            audio.Loop = true;
            audio.Play();
        }
    }

    /// <summary>Pauses a looping effect by pool key.</summary>
    public void PauseEffect(string key) => SetLoopPaused(key, true);

    /// <summary>Resumes a paused looping effect by pool key.</summary>
    public void UnPauseEffect(string key) => SetLoopPaused(key, false);

    /// <summary>Stops the pool entry's source, one-shots still sounding on it included.</summary>
    public void StopEffect(string key)
    {
        if (_effects.TryGetValue(key, out var element))
        {
            if (element.audioSource.IsAlive())
                element.audioSource.Stop();
            return;
        }
        KVLog.Error(World, LOG_TAG + "EFFECT NOT FOUND " + key);
    }

    /// <summary>
    /// The pool key of effect <paramref name="name"/> played under caller key <paramref name="key"/>
    /// (their concatenation), the same string every time.
    /// </summary>
    public string PoolKey(string name, string key)
    {
        if (string.IsNullOrEmpty(key))
            return name;
        if (!_poolKeys.TryGetValue((name, key), out var joined))
            _poolKeys[(name, key)] = joined = name + key;
        return joined;
    }

    /// <summary>True once the pool key has been played, for ever after.</summary>
    public bool HasEffect(string key) => _effects.ContainsKey(key);

    /// <summary>The pool entry's source, or null with an error line.</summary>
    public AudioSource? GetEffectAudioSource(string key)
    {
        if (_effects.TryGetValue(key, out var element) && element.audioSource.IsAlive())
            return element.audioSource;
        KVLog.Error(World, LOG_TAG + "EFFECT NOT FOUND " + key);
        return null;
    }

    /// <summary>The loaded effect clip of that name; the name must be loaded.</summary>
    public AudioClip GetEffectAudioClip(string name) => _rc!.effects[name];

    /// <summary>The loaded music clip of that name; the name must be loaded.</summary>
    public AudioClip GetMusicAudioClip(string name) => _rc!.musics[name];

    /// <summary>Starts the named music from the beginning on the music source, when music may play.</summary>
    public void PlayMusic(string name, float volume = 0.5f)
    {
        if (!CanMusic())
            return;
        if (!_audioSourceMusics.IsAlive())
        {
            _audioSourceMusics = AddGameObject<AudioSource>(MUSIC_OBJECT);
            _audioSourceMusics.Loop = true;
        }
        if (_rc is not null && _rc.musics.TryGetValue(name, out var clip))
        {
            _audioSourceMusics!.Clip = clip;
            _audioSourceMusics.Volume = volume;
            _audioSourceMusics.Play();
        }
        else
        {
            KVLog.Error(World, LOG_TAG + "MUSIC NOT FOUND " + name);
        }
    }

    /// <summary>Pauses the music, whatever the switches say.</summary>
    public void PauseMusic()
    {
        if (_audioSourceMusics.IsAlive())
            _audioSourceMusics!.Pause();
    }

    /// <summary>Resumes the music when music may play.</summary>
    public void UnPauseMusic()
    {
        if (_audioSourceMusics.IsAlive() && CanMusic())
            _audioSourceMusics!.UnPause();
    }

    /// <summary>Clears the music source's clip, which silences it.</summary>
    public void StopMusic()
    {
        if (!_audioSourceMusics.IsAlive())
            return;
        _audioSourceMusics!.Stop();
        _audioSourceMusics.Clip = null;
    }

    /// <summary>Resumes or pauses the music to match the player's music switch.</summary>
    public void CheckStartStopMusic()
    {
        if (!_audioSourceMusics.IsAlive())
            return;
        if (PlayerMusicOn())
            _audioSourceMusics!.UnPause();
        else
            _audioSourceMusics!.Pause();
    }

    internal bool CanMusic() => Config.SoundMusic && PlayerMusicOn();

    /// <summary>Makes a child object under the manager carrying a new <typeparamref name="T"/>, named after the type when no name is given.</summary>
    public T AddGameObject<T>(string name = "") where T : Component, new()
    {
        var child = new GameObject(World, name.Length == 0 ? typeof(T).Name : name, Transform);
        return child.AddComponent<T>();
    }

    private bool PlayerEffectsOn() => KVMANAGER?.dataManager?.GetSoundEffect() ?? true;

    private bool PlayerMusicOn() => KVMANAGER?.dataManager?.GetSoundMusic() ?? true;

    private void SetLoopPaused(string key, bool paused)
    {
        if (!_effects.TryGetValue(key, out var element))
            return;
        var audio = element.audioSource;
        if (audio.IsAlive() && audio.Loop)
        {
            if (paused)
                audio.Pause();
            else
                audio.UnPause();
            return;
        }
        KVLog.Error(World, LOG_TAG + "EFFECT NOT FOUND OR NOT LOOPING " + key);
    }

    /// <summary>What one play request asks for; a value, so a request allocates nothing.</summary>
    public struct SoundEffectSetup
    {
        public SoundEffectSetup()
        {
        }

        /// <summary>Shortest interval, in game seconds, after which the same name plus key may sound again.</summary>
        public float delta = 0.03f;
        public string key = "";
        public float volume = 1f;
        public float pitch = 1f;
        public bool loop;
        public Transform? spacialParent;
        public float spacialMaxDistance = 10f;
    }

    /// <summary>A pool entry: its source and the game time before which it may not retrigger.</summary>
    public sealed class SoundElement
    {
        public SoundElement(AudioSource source) => audioSource = source;

        public AudioSource audioSource;

        public double time;
    }
}
