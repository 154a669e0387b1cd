namespace Popbot.Gameplay.Tests.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

/// <summary>
/// The real scene on the home screen, driven the way a player does it: by tapping the screens'
/// buttons at their centres. <paramref name="sample"/> places the player in an A/B group ("turn-body",
/// "keep-body") before anything asks; <paramref name="setUp"/> runs before the first frame;
/// <paramref name="dataDirectory"/>, when given, is the player's data kept from an earlier run.
/// </summary>
internal sealed class MenuRun : IDisposable
{
    public MenuRun(Action<World>? setUp = null, string? sample = null, bool bossLevel = false, ContentIndex? content = null, string? dataDirectory = null)
    {
        Run = new GameRun(content: content, dataDirectory: dataDirectory, setUp: w =>
        {
            if (sample is not null)
            {
                KVManager.InstanceOf(w)!.kvConfig.ABSamples = ["turn-body", "keep-body"];
                w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, "1-" + sample);
            }
            if (bossLevel)
            {
                var boss = LevelBuilder.BossLevel(0, Boss.BossType.Spikes, Difficulty.Easy, w.Resources.Load<Sprite>("BossIcons/BossIcon0"));
                w.Resources.RegisterTemplate("Maps/Map0", boss);
                w.Resources.RegisterTemplate("MapsAB/Map0", boss);
            }
            setUp?.Invoke(w);
        });
        // The talent button comes in a tenth of a second after the first frame, and the vehicle
        // arrows rest for half a second after the level hands its fighter to the selector.
        Seconds(0.6);
    }

    public GameRun Run { get; }

    /// <summary>The progress store of a world being set up.</summary>
    public static DataManager DataOf(World world) => Game.InstanceOf(world)!.DATAMANAGER;

    public World World => Run.World;

    public Game Game => Run.Game;

    public DataManager Data => Run.Data;

    public Map Map => Run.Map;

    public MenuHome Home => Game.menuHome;

    public MenuGame Hud => Game.menuGame;

    public MenuWin WinScreen => Game.menuWin;

    public MenuLose LoseScreen => Game.menuLose;

    public VehicleSetter Vehicles => Home.vehicleSetter;

    public TalentSetter Talents => Home.talentSetter;

    public TutoCanva Tutorial => World.Roots.Select(r => r.GetComponentInChildren<TutoCanva>(includeInactive: true)).First(t => t is not null)!;

    public Character Player => Map.playerCharacter;

    public double Time => World.Time.Time;

    public void Frames(int count) => Run.Frames(count);

    public void Seconds(double seconds) => Run.Seconds(seconds);

    /// <summary>A finger tap at the button's centre (four frames: press, hold, release).</summary>
    public void Tap(Button button) => Tap(button.GetComponent<RectTransform>()!);

    public void Tap(Component widget)
    {
        var centre = widget.GetComponent<RectTransform>()!.GetScreenCenter();
        Run.Host.Tap(centre.X, centre.Y);
    }

    /// <summary>Home → Playing through the play button (no interstitial shows, so it is at once).</summary>
    public void Play()
    {
        Tap(Home.bPlay);
        Assert.Equal(Game.States.Playing, Game.state);
    }

    /// <summary>The level won the way play wins it: the enemy's last balloon gone, the outcome half a second later.</summary>
    public void WinByEnemyDeath()
    {
        Map.enemyCharacter!.Die();
        Run.Host.StepUntil(() => Game.state == Game.States.Win, 60);
    }

    /// <summary>Waits on the win screen until the next button has popped in (the bar has run), then taps it.</summary>
    public void LeaveWinScreen()
    {
        Run.Host.StepUntil(() => IsShown(WinScreen.bNext), 300);
        Seconds(0.35);
        Tap(WinScreen.bNext);
        Assert.Equal(Game.States.Home, Game.state);
    }

    /// <summary>One regular level played from the home screen, won and left through the win screen.</summary>
    public void PlayAndWin()
    {
        Play();
        WinByEnemyDeath();
        LeaveWinScreen();
    }

    /// <summary>A button the screens hide by scale: shown once it is back at full size.</summary>
    public static bool IsShown(Button button) => button.GameObject.ActiveInHierarchy && button.Transform.LocalScale.X >= 0.999f;

    /// <summary>Starts of <paramref name="clip"/> the sound manager has asked for so far.</summary>
    public int Sounds(string clip) =>
        ((SilentAudioOutput)World.Audio.Output).Requests.Count(r => r.Kind == AudioRequestKind.Start && r.Clip == clip);

    public void Dispose() => Run.Dispose();
}
