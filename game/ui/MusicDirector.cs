namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;

/// <summary>
/// Chooses the music for each screen: a relaxed loop on the home screen, a driving one while a
/// level is played, and none over the win and lose screens so their jingles ring out alone. The
/// sound manager does the playing and owns the switches; this only keeps asking for the screen's
/// track, so music switched back on in the settings comes back with the right one.
/// </summary>
public sealed class MusicDirector : KVBehaviour
{
    public const string MUSIC_HOME = "Mu_Home";
    public const string MUSIC_LEVEL = "Mu_Level";

    /// <summary>Music volumes: under the effects, which are what the player reacts to.</summary>
    public const float HOME_VOLUME = 0.5f;

    public const float LEVEL_VOLUME = 0.4f;

    private string? _wanted;
    private float _volume;
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);

    /// <summary>The track the current screen wants, or null for silence.</summary>
    public string? Wanted => _wanted;

    protected override void Awake()
    {
        base.Awake();
        GAME.onStateChanged.AddListener(OnStateChange, this);
    }

    /// <summary>Picks the new screen's track and asks for it at once.</summary>
    public void OnStateChange(Game.States state)
    {
        (_wanted, _volume) = state switch
        {
            Game.States.Home => (MUSIC_HOME, HOME_VOLUME),
            Game.States.Playing => (MUSIC_LEVEL, LEVEL_VOLUME),
            _ => ((string?)null, 0f),
        };
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (!Registry.TryGet(out KVManager? services) || services.soundManager is not { } sounds)
            return;
        var playing = sounds.musicSource?.Clip?.Name;
        if (_wanted is null)
        {
            if (playing is not null)
                sounds.StopMusic();
            return;
        }
        if (playing == _wanted || !sounds.CanMusic())
            return;
        // A track that is not there is asked for once, which logs it, rather than every frame.
        if (sounds.resources is { } clips && !clips.musics.ContainsKey(_wanted) && !_missing.Add(_wanted))
            return;
        // With the music off the manager refuses to play; the request is simply made again later.
        sounds.PlayMusic(_wanted, _volume);
    }
}
