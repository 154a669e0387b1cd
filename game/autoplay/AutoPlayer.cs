namespace Popbot.Gameplay.Autoplay;

using System.Globalization;
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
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

    /// <summary>Real seconds at most the player waits for the home screen's talent presentation.</summary>
    public const float PRESENTATION_WAIT = 3.5f;

    /// <summary>Game seconds without getting further down the track after which the run is given up.</summary>
    public const float STUCK_SECONDS = 6f;

    /// <summary>Distance that counts as getting further.</summary>
    public const float PROGRESS_STEP = 0.5f;

    /// <summary>Game seconds a fight may last before it is given up as a stalemate.</summary>
    public const float FIGHT_LIMIT = 150f;

    /// <summary>The knob is held a little inside the joystick's reach, so its base never trails the finger.</summary>
    public const float KNOB_REACH = 0.97f;

    // Where the finger goes down to drag the joystick: low on the screen, between the HUD's buttons.
    private static readonly Vector2[] DragAnchors =
    {
        new(0.5f, 0.3f), new(0.5f, 0.42f), new(0.35f, 0.36f), new(0.65f, 0.36f), new(0.5f, 0.55f),
    };

    // The talents worth most to a fighter that must win in the arena, best first.
    private static readonly Ui.Talent[] TalentPreference =
    {
        Ui.Talent.AttackBoost, Ui.Talent.Backup, Ui.Talent.Multiplier, Ui.Talent.Slowdown,
        Ui.Talent.Equalize, Ui.Talent.SpeedBoost, Ui.Talent.LunarGravity, Ui.Talent.Random,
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
    private bool _talentChosen;
    private bool _gaveUp;
    private float _furthest;
    private double _progressAt;
    private double? _arenaSince;
    private int _lastLevelNumber;
    private bool _lastLost;
    private Image? _balloonHolder;
    private Button? _balloonButton;
    private readonly List<Popbot.Platform.Physics.Collider> _colliders = new();

    /// <summary>Levels to finish before quitting; null plays on for ever.</summary>
    public int? Levels { get; set; }

    /// <summary>Levels finished so far.</summary>
    public int Finished { get; private set; }

    /// <summary>One line per finished level, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Taps made so far (every screen, HUD and console button press), for the record.</summary>
    public int Taps { get; private set; }

    /// <summary>Taps on the console's left punch button so far.</summary>
    public int LeftPunches { get; private set; }

    /// <summary>Taps on the console's right punch button so far.</summary>
    public int RightPunches { get; private set; }

    /// <summary>Uses of the vehicle's ability so far (the console's special button, the walker's jump on the track).</summary>
    public int Specials { get; private set; }

    /// <summary>Balloon floats asked for on the track so far.</summary>
    public int Floats { get; private set; }

    /// <summary>Game seconds a fight may last before the player gives it up as a stalemate.</summary>
    public float FightLimit { get; set; } = FIGHT_LIMIT;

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
                if (!Prepare(game, now))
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
                _arenaSince = null;
                _furthest = float.NegativeInfinity;
                _progressAt = World.Time.Time;
                _gaveUp = false;
                if (map is not null)
                    _runner.Begin(map);
                // The same level again after a loss is fought another way.
                _attempt = UpcomingAttempt();
                _lastLevelNumber = _levelNumber;
                // A totem answers a blade that comes in before its swing with a clash, and the bold
                // styles stall against it: it is fought patiently every time.
                bool totem = map?.bossCharacter is { bossType: Combat.Boss.BossType.Totem };
                _arena.Begin(totem ? ArenaPilot.Style.Patient : (ArenaPilot.Style)(_attempt % 3));
                break;
            case Game.States.Win:
            case Game.States.Lose:
                if (_seen == Game.States.Playing)
                    Report(state == Game.States.Win, World.Time.Time - _levelStart);
                break;
            case Game.States.Home:
                _talentChosen = false;
                if (_seen == Game.States.Playing && _gaveUp)
                    Report(false, World.Time.Time - _levelStart);
                _gaveUp = false;
                break;
        }
    }

    private void Report(bool won, double seconds)
    {
        Finished++;
        _lastLost = !won;
        // Formatted in place: only the line itself is made, no argument array and no boxed numbers.
        string line = string.Create(
            CultureInfo.InvariantCulture,
            $"level {_levelNumber} template {_template} boss {(_bossLevel ? "yes" : "no")} {(won ? "WIN" : "LOSE")} {seconds:0.0}s");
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
        var gdpr = Registry.TryGet(out KVManager? services) ? services.gdprManager : null;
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
        if (Stuck(me))
        {
            // A level that cannot end (a stalemate, a robot wedged somewhere) is left as a person
            // leaves it: through the HUD's back button. It counts as lost.
            if (TapOnce(game.menuGame.bBack, World.Time.UnscaledTime))
                _gaveUp = true;
            return;
        }
        if (me.RunnerMode)
            Drive(game, me);
        else
            Fight(game, map, me);
    }

    private bool Stuck(Character me)
    {
        double now = World.Time.Time;
        if (me.RunnerMode)
        {
            float z = me.sphere.Position.Z;
            if (z > _furthest + PROGRESS_STEP || me.tutoStop)
            {
                _furthest = MathF.Max(_furthest, z);
                _progressAt = now;
            }
            // The drive starts a second after the hint lets go.
            return now - _progressAt > STUCK_SECONDS;
        }
        _arenaSince ??= now;
        return now - _arenaSince.Value > FightLimit;
    }

    private void Drive(Game game, Character me)
    {
        var hud = game.menuGame;
        var joystick = hud.uiJoystick;
        if (joystick is null)
            return;
        var controls = _runner.Drive(me);
        // The buttons are looked for only on a frame whose line asks to leave the floor, as a person
        // glances at them only when the water comes: the float's first, then the walker's jump.
        if (controls.Float || controls.Jump)
        {
            var floatAt = hud.IsUsingButton ? null : ScreenPoints.Of(BalloonButton(hud));
            var jumpAt = me.vehicleType == VehicleType.Walker ? ScreenPoints.Of(hud.specialButton) : null;
            if (controls.Float && floatAt is { } f)
            {
                _input.Tap(f);
                Taps++;
                Floats++;
                _runner.Floating(me);
                return;
            }
            if (controls.Jump && jumpAt is { } j)
            {
                _input.Tap(j);
                Taps++;
                Specials++;
                _runner.Jumping(me);
                return;
            }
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

    /// <summary>
    /// Before play, one tap at a time: the vehicle for this level (the drone where the track has
    /// lanes only it rides, else the newest one earned, an older one on each retry), then the best
    /// talent the panel offers. Returns false once everything is chosen.
    /// </summary>
    private bool Prepare(Game game, double now)
    {
        var home = game.menuHome;
        var talents = home.talentSetter;
        // After a win the home screen presents the talent bar first; a person watches it fill.
        if (!talents.bTalent.Interactable && now - _stateSince < PRESENTATION_WAIT)
            return true;
        if (talents.talentDisplay.ActiveSelf)
            return ChooseTalent(talents, now);
        var selector = home.vehicleSetter;
        int wanted = WantedVehicle(game);
        if (selector.currentVehicleIndex != wanted)
        {
            if (!selector.IsButtonLocked)
                TapOnce(selector.bNext, now);
            return true;
        }
        if (!_talentChosen && talents.bTalent.Interactable && TapOnce(talents.bTalent, now))
            return true;
        return false;
    }

    private int WantedVehicle(Game game)
    {
        var me = game.map?.playerCharacter;
        if (me is null)
            return 0;
        // The selector lists the fighter's vehicles in order: the first, then one per vehicle earned.
        // Held to the list both ways, so the retry rotation below never takes a modulo by zero.
        int earned = Math.Clamp(DATAMANAGER.GetVehicleIndex(), 0, Math.Max(me.availableTypes.Count - 1, 0));
        int drone = me.availableTypes.IndexOf(VehicleType.Drone);
        if (drone >= 0 && drone <= earned && HasHoverLanes(game.map!))
            return drone;
        // The newest vehicle first, an older one on each retry.
        return earned - UpcomingAttempt() % (earned + 1);
    }

    // Attempts at the level about to be played, counted from 0 for a level met for the first time.
    private int UpcomingAttempt() => DATAMANAGER.GetLevel() == _lastLevelNumber && _lastLost ? _attempt + 1 : 0;

    // Asked on the home screen before each tap: the list is kept from one call to the next.
    private bool HasHoverLanes(Map map)
    {
        var colliders = _colliders;
        colliders.Clear();
        map.GameObject.GetComponentsInChildren(colliders);
        bool found = false;
        foreach (var collider in colliders)
        {
            if (collider.GameObject.Layer == Character.LAYER_HOVER && !collider.IsTrigger)
            {
                found = true;
                break;
            }
        }
        colliders.Clear();
        return found;
    }

    // The panel is open: the best unlocked card, then back.
    private bool ChooseTalent(Ui.TalentSetter talents, double now)
    {
        Ui.TalentButton? best = null;
        int bestRank = int.MaxValue;
        for (int i = 0; i <= talents.currentTalentIndex && i < talents.talentButtonList.Count && i < talents.talentUnlockList.Count; i++)
        {
            int rank = Array.IndexOf(TalentPreference, talents.talentUnlockList[i].talent);
            if (rank >= 0 && rank < bestRank)
            {
                bestRank = rank;
                best = talents.talentButtonList[i];
            }
        }
        if (best is not null && talents.currentTalent != best.talent && TapOnce(best.GetComponent<Button>(), now))
            return true;
        if (TapOnce(talents.bGoBack, now))
            _talentChosen = true;
        return true;
    }

    // The HUD's balloon image keeps its button for the whole game; it is looked up again only if
    // the image is another one or the button has gone.
    private Button? BalloonButton(Ui.MenuGame hud)
    {
        var holder = hud.balloonButton;
        if (!ReferenceEquals(holder, _balloonHolder) || _balloonButton is null || _balloonButton.IsDestroyed)
        {
            _balloonHolder = holder;
            _balloonButton = holder.GetComponent<Button>();
        }
        return _balloonButton;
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
        var camera = Registry.TryGet(out Cam? cam) ? cam.kvCamera : null;
        Transform? press = controls.PunchLeft ? console.leftButton
            : controls.PunchRight ? console.rightButton
            : controls.Special ? console.specialButton
            : null;
        if (press is not null && ScreenPoints.OfConsole(console, press, camera) is { } p)
        {
            _input.Tap(p);
            Taps++;
            if (ReferenceEquals(press, console.leftButton))
                LeftPunches++;
            else if (ReferenceEquals(press, console.rightButton))
                RightPunches++;
            else
                Specials++;
        }
    }
}
