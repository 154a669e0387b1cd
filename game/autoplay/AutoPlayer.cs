namespace Popbot.Game.Autoplay;

using System.Globalization;
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Platform.Ads;
using Popbot.Platform.Input;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// A built-in player that has only what a person has: one finger on the screen and the arrow keys.
/// It taps the screens' buttons where they are drawn (play, next, retry, an advertisement's close
/// button, the consent screen's accept), drags the HUD's joystick to drive down the track
/// (<see cref="RunnerPilot"/>), taps the balloon button to float over water, and in the arena holds
/// the arrow keys to close in or give way while it taps the console's punch and special buttons
/// (<see cref="ArenaPilot"/>). Each finished level prints one line; after <see cref="Levels"/> of
/// them the world quits.
/// </summary>
public sealed class AutoPlayer : KVBehaviour
{
    /// <summary>Real seconds the player looks at a screen before tapping its button, as a person would.</summary>
    public const float SCREEN_PAUSE = 0.6f;

    /// <summary>Real seconds between two taps on the same screen, so a tap that missed is tried again.</summary>
    public const float TAP_RETRY = 1f;

    /// <summary>The knob is held a little inside the joystick's reach, so its base never trails the finger.</summary>
    public const float KNOB_REACH = 0.97f;

    // Where the finger goes down to drag the joystick: low on the screen, between the HUD's buttons.
    private static readonly Vector2[] DragAnchors =
    {
        new(0.5f, 0.3f), new(0.5f, 0.42f), new(0.35f, 0.36f), new(0.65f, 0.36f), new(0.5f, 0.55f),
    };

    private TextWriter _output = TextWriter.Null;
    private AutoplayInput _input = null!;
    private RunnerPilot _runner = null!;
    private readonly ArenaPilot _arena = new();
    private Game.States _seen;
    private double _stateSince;
    private double _lastTap = double.NegativeInfinity;
    private double _levelStart;
    private int _levelNumber;
    private string _template = "";
    private bool _bossLevel;
    private Map? _playing;
    private bool _inArena;
    private int _jitter = 1;
    private int _attempt;
    private int _lastLevelNumber;
    private bool _lastLost;

    /// <summary>Levels to finish before quitting; null plays on for ever.</summary>
    public int? Levels { get; set; }

    /// <summary>Levels finished so far.</summary>
    public int Finished { get; private set; }

    /// <summary>One line per finished level, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Taps made so far (every screen, HUD and console button press), for the record.</summary>
    public int Taps { get; private set; }

    /// <summary>The player's hands on the controls.</summary>
    public AutoplayInput Input => _input;

    /// <summary>
    /// Adds the player to <paramref name="world"/>, printing its lines to <paramref name="output"/>.
    /// Its finger and keys are laid over the world's input source from now on.
    /// </summary>
    public static AutoPlayer Attach(World world, int? levels, TextWriter? output)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = new AutoplayInput(world.InputSource);
        world.InputSource = input;
        var go = new GameObject(world, "AutoPlayer");
        var player = go.AddComponent<AutoPlayer>();
        player.Levels = levels;
        player._output = output ?? TextWriter.Null;
        player._input = input;
        player._runner = new RunnerPilot(world);
        return player;
    }

    protected override void Update()
    {
        var game = Game.InstanceOf(World);
        if (game is null)
            return;
        double now = World.Time.UnscaledTime;
        if (game.state != _seen)
        {
            OnStateEntered(game, game.state);
            _seen = game.state;
            _stateSince = now;
        }
        if (_input.Busy)
            return;
        if (HandleOverlays(now))
            return;
        bool settled = now - _stateSince >= SCREEN_PAUSE && now - _lastTap >= TAP_RETRY;
        switch (game.state)
        {
            case Game.States.Home when settled:
                TapOnce(game.menuHome.bPlay, now);
                break;
            case Game.States.Playing:
                Play(game);
                break;
            case Game.States.Win when settled:
                TapOnce(game.menuWin.bNext, now);
                break;
            case Game.States.Lose when settled:
                TapOnce(game.menuLose.bRetry, now);
                break;
        }
    }

    private void OnStateEntered(Game game, Game.States state)
    {
        // Whatever the finger and keys were doing belongs to the screen that has gone.
        _input.Reset();
        switch (state)
        {
            case Game.States.Playing:
                var map = game.map;
                _levelNumber = DATAMANAGER.GetLevel();
                _template = map is null ? "?" : map.GameObject.Name;
                _bossLevel = map?.bossCharacter is not null;
                _levelStart = World.Time.Time;
                _playing = map;
                _inArena = false;
                if (map is not null)
                    _runner.Begin(map);
                // The same level again after a loss is fought another way.
                _attempt = _levelNumber == _lastLevelNumber && _lastLost ? _attempt + 1 : 0;
                _lastLevelNumber = _levelNumber;
                _arena.Begin((ArenaPilot.Style)(_attempt % 3));
                break;
            case Game.States.Win:
            case Game.States.Lose:
                if (_seen == Game.States.Playing)
                    Report(state == Game.States.Win, World.Time.Time - _levelStart);
                break;
        }
    }

    private void Report(bool won, double seconds)
    {
        Finished++;
        _lastLost = !won;
        string line = string.Format(
            CultureInfo.InvariantCulture,
            "level {0} template {1} boss {2} {3} {4:0.0}s",
            _levelNumber,
            _template,
            _bossLevel ? "yes" : "no",
            won ? "WIN" : "LOSE",
            seconds);
        Lines.Add(line);
        _output.WriteLine(line);
        _output.Flush();
        if (Levels is { } n && Finished >= n)
            World.Quit();
    }

    // An advertisement or a consent page over everything takes the finger first.
    private bool HandleOverlays(double now)
    {
        if (World.Ads.Sdk is DesktopAdMediation { Overlay: not null } ads)
        {
            if (ads.OverlayElapsed >= SCREEN_PAUSE && now - _lastTap >= TAP_RETRY)
                TapOnce(ads.CloseButton, now);
            return true;
        }
        var gdpr = KVMANAGER?.gdprManager;
        if (gdpr is not null && gdpr.canvas is { } canvas && canvas.IsAlive() && canvas.ActiveInHierarchy)
        {
            if (now - _lastTap >= TAP_RETRY)
            {
                foreach (var accept in new[] { gdpr.bS1Accept, gdpr.bS2Accept, gdpr.bS3Accept })
                {
                    if (TapOnce(accept, now))
                        break;
                }
            }
            return true;
        }
        return false;
    }

    private bool TapOnce(Button? button, double now)
    {
        if (ScreenPoints.Of(button) is not { } p)
            return false;
        _input.ReleaseKeys();
        _input.Tap(p);
        _lastTap = now;
        Taps++;
        return true;
    }

    private void Play(Game game)
    {
        var map = game.map;
        if (map is null || !ReferenceEquals(map, _playing))
            return;
        var me = map.playerCharacter;
        if (me.IsDead || map.enemyCharacter is { IsDead: true } || (map.bossCharacter?.IsDead ?? false))
        {
            _input.Lift();
            _input.ReleaseKeys();
            return;
        }
        if (me.RunnerMode)
            Drive(game, me);
        else
            Fight(game, map, me);
    }

    private void Drive(Game game, Character me)
    {
        var hud = game.menuGame;
        var joystick = hud.uiJoystick;
        if (joystick is null)
            return;
        var balloon = hud.balloonButton.GetComponent<Button>();
        var floatAt = hud.IsUsingButton ? null : ScreenPoints.Of(balloon);
        var jumpAt = me.vehicleType == VehicleType.Walker ? ScreenPoints.Of(hud.specialButton) : null;
        var controls = _runner.Drive(me, floatAt is not null, jumpAt is not null);
        if (controls.Float && floatAt is { } f)
        {
            _input.Tap(f);
            Taps++;
            _runner.Floating(me);
            return;
        }
        if (controls.Jump && jumpAt is { } j)
        {
            _input.Tap(j);
            Taps++;
            _runner.Jumping(me);
            return;
        }
        if (!_input.FingerDown)
        {
            if (FreeAnchor() is { } anchor)
                _input.Press(anchor);
            return;
        }
        // The finger trembles by a pixel, so the joystick reports every frame, as a held thumb does.
        _jitter = -_jitter;
        float reach = UiJoystick.MAX_DISTANCE * ScreenScaleH() * KNOB_REACH;
        _input.Slide(joystick.StartPos + new Vector2(controls.Steer * reach, _jitter));
    }

    private Vector2? FreeAnchor()
    {
        Span<Vector2> points = stackalloc Vector2[DragAnchors.Length];
        var size = new Vector2(World.Screen.Width, World.Screen.Height);
        for (int i = 0; i < DragAnchors.Length; i++)
            points[i] = DragAnchors[i] * size;
        return ScreenPoints.Free(World, points);
    }

    private void Fight(Game game, Map map, Character me)
    {
        if (!_inArena)
        {
            // The drag of the track ends here; in the arena the arrows drive and the finger presses.
            _inArena = true;
            _input.Lift();
            return;
        }
        var controls = _arena.Fight(me, map, World.Time.Time);
        _input.Hold(Key.Up, controls.Move > 0);
        _input.Hold(Key.Down, controls.Move < 0);
        var console = game.combatController;
        var camera = CAM?.kvCamera;
        Transform? press = controls.PunchLeft ? console.leftButton
            : controls.PunchRight ? console.rightButton
            : controls.Special ? console.specialButton
            : null;
        if (press is not null && ScreenPoints.OfConsole(console, press, camera) is { } p)
        {
            _input.Tap(p);
            Taps++;
        }
    }
}
