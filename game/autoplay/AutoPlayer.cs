namespace Popbot.Game.Autoplay;

using System.Globalization;
using System.Numerics;
using Popbot.Game.Combat;
using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// A built-in player that uses only what a person has: the home screen's play button, the HUD's
/// joystick, the combat console's punch buttons and the win and lose screens' buttons. On the track
/// it steers for the nearest pickup ahead, else for the centre line; in the arena it drives at the
/// opponent and punches with both hands. Each finished level prints one line; after
/// <see cref="Levels"/> of them the world quits.
/// </summary>
public sealed class AutoPlayer : KVBehaviour
{
    /// <summary>Game seconds the player waits on a screen before pressing its button, as a person would.</summary>
    public const float SCREEN_PAUSE = 0.6f;

    /// <summary>Pickups farther ahead than this are not steered for yet.</summary>
    public const float LOOK_AHEAD = 14f;

    /// <summary>Distance to the opponent, along the track, at which the player stops closing in.</summary>
    public const float STRIKE_DISTANCE = 2.6f;

    /// <summary>Game seconds between two punch presses (alternating hands).</summary>
    public const float PUNCH_INTERVAL = 0.35f;

    private TextWriter _output = TextWriter.Null;
    private Game.States _seen;
    private double _stateSince;
    private double _levelStart;
    private int _levelNumber;
    private string _template = "";
    private bool _bossLevel;
    private bool _dragging;
    private double _nextPunch;
    private bool _punchLeft = true;
    private Transform? _target;
    private int _scanFrame;
    private bool _clicked;

    /// <summary>Levels to finish before quitting; null plays on for ever.</summary>
    public int? Levels { get; set; }

    /// <summary>Levels finished so far.</summary>
    public int Finished { get; private set; }

    /// <summary>One line per finished level, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Adds the player to <paramref name="world"/>, printing its lines to <paramref name="output"/>.</summary>
    public static AutoPlayer Attach(World world, int? levels, TextWriter? output)
    {
        ArgumentNullException.ThrowIfNull(world);
        var go = new GameObject(world, "AutoPlayer");
        var player = go.AddComponent<AutoPlayer>();
        player.Levels = levels;
        player._output = output ?? TextWriter.Null;
        return player;
    }

    protected override void Update()
    {
        var game = Game.InstanceOf(World);
        if (game is null)
            return;
        double now = World.Time.Time;
        if (game.state != _seen)
        {
            OnStateEntered(game, game.state, now);
            _seen = game.state;
            _stateSince = now;
            _clicked = false;
        }
        // One press per screen: a button whose interstitial is on screen is not pressed again.
        bool settled = !_clicked && now - _stateSince >= SCREEN_PAUSE;
        switch (game.state)
        {
            case Game.States.Home when settled:
                Click(game.menuHome.bPlay);
                break;
            case Game.States.Playing:
                Play(game, now);
                break;
            case Game.States.Win when settled:
                Click(game.menuWin.bNext);
                break;
            case Game.States.Lose when settled:
                Click(game.menuLose.bRetry);
                break;
        }
    }

    private void OnStateEntered(Game game, Game.States state, double now)
    {
        switch (state)
        {
            case Game.States.Playing:
                var map = game.map;
                _levelNumber = DATAMANAGER.GetLevel();
                _template = map is null ? "?" : map.GameObject.Name;
                _bossLevel = map?.bossCharacter is not null;
                _levelStart = now;
                _dragging = false;
                _target = null;
                break;
            case Game.States.Win:
            case Game.States.Lose:
                if (_seen == Game.States.Playing)
                    Report(state == Game.States.Win, now - _levelStart);
                break;
        }
    }

    private void Report(bool won, double seconds)
    {
        Finished++;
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

    private void Play(Game game, double now)
    {
        var map = game.map;
        var joystick = game.menuGame.uiJoystick;
        if (map is null || joystick is null)
            return;
        var me = map.playerCharacter;
        if (me.IsDead)
        {
            Release(joystick);
            return;
        }
        if (me.RunnerMode)
            Steer(map, me, joystick);
        else
            Fight(game, map, me, joystick, now);
    }

    // A damped pull towards the chosen line: the sideways speed brakes the push so the robot
    // settles on the line instead of swinging across it.
    private void Steer(Map map, Character me, UiJoystick joystick)
    {
        var position = me.sphere.Position;
        if (--_scanFrame <= 0 || !_target.IsAlive())
        {
            _scanFrame = 10;
            _target = NearestPickupAhead(map, position);
        }
        float targetX = _target.IsAlive() ? _target!.Position.X : 0f;
        float error = targetX - position.X;
        float push = Math.Clamp(0.55f * error - 0.12f * me.sphere.Velocity.X, -1f, 1f);
        Press(joystick, new Vector2(push, 0f));
    }

    private static Transform? NearestPickupAhead(Map map, Vector3 position)
    {
        Transform? best = null;
        float bestZ = float.MaxValue;
        void Consider(Transform pickup)
        {
            float z = pickup.Position.Z;
            if (z > position.Z + 0.5f && z < position.Z + LOOK_AHEAD && z < bestZ)
            {
                bestZ = z;
                best = pickup;
            }
        }
        foreach (var pickup in map.GetComponentsInChildren<BalloonCollect>())
        {
            if (!pickup.collected)
                Consider(pickup.Transform);
        }
        foreach (var pickup in map.GetComponentsInChildren<WeaponCollect>())
            Consider(pickup.Transform);
        return best;
    }

    private void Fight(Game game, Map map, Character me, UiJoystick joystick, double now)
    {
        var opponent = map.enemyCharacter is { } enemy && enemy.IsAlive() ? enemy.sphere.Transform
            : map.bossCharacter.IsAlive() ? map.bossCharacter!.Transform
            : null;
        if (opponent is null)
            return;
        float gap = MathF.Abs(opponent.Position.Z - me.sphere.Position.Z);
        // A punch locks the drive until it ends, so the player closes in first and only then strikes.
        if (gap > STRIKE_DISTANCE)
        {
            Press(joystick, new Vector2(0f, 1f));
            return;
        }
        Release(joystick);
        if (now >= _nextPunch)
        {
            _nextPunch = now + PUNCH_INTERVAL;
            if (_punchLeft)
                game.combatController.PressLeftButton();
            else
                game.combatController.PressRightButton();
            _punchLeft = !_punchLeft;
        }
    }

    private void Press(UiJoystick joystick, Vector2 move)
    {
        if (!_dragging)
        {
            _dragging = true;
            joystick.onMove.Invoke(Vector2.Zero, UiJoystick.e_Action.BEGAN);
        }
        joystick.onMove.Invoke(move, UiJoystick.e_Action.EXECUTING);
    }

    private void Release(UiJoystick joystick)
    {
        if (!_dragging)
            return;
        _dragging = false;
        joystick.onMove.Invoke(Vector2.Zero, UiJoystick.e_Action.ENDED);
    }

    // Like a person, the player waits until the button is there: shown, grown to full size, pressable.
    private void Click(Button? button)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || !button.Interactable || button.Transform.LocalScale.X < 0.95f)
            return;
        _clicked = true;
        button.OnClick.Invoke();
    }
}
