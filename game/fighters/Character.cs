namespace Popbot.Game.Fighters;

using Popbot.Game.Core;
using Popbot.Game.Ui;
using Popbot.Platform.Physics;
using Popbot.Platform.Routines;

/// <summary>
/// One fighter of a level: the player's robot or the enemy. This is the part of the fighter the
/// level's flow relies on: reaching the arena, the enemy's timed attack pattern, combat moves as
/// drive demand, death, and falling into water.
/// </summary>
public sealed class Character : KVBehaviour
{
    public const string TAG_BARRIER = "BarrierCollider";
    public const string TAG_WATER = "Water";

    /// <summary>Enemy only: selects the attack pattern.</summary>
    public Difficulty difficulty;

    /// <summary>Drive demand along the fighter's local +X axis.</summary>
    public float speed;

    /// <summary>Drive strength.</summary>
    public float acceleration = 30f;

    /// <summary>Forces are applied only while true.</summary>
    public bool canMove = true;

    /// <summary>True for the player's fighter.</summary>
    public bool isPlayer;

    /// <summary>Type of the current vehicle.</summary>
    public VehicleType vehicleType;

    /// <summary>The fighter's talent holder.</summary>
    public TalentScript? talentScript;

    private bool _isDead;
    private bool _runnerMode = true;
    private Routine? _patternRoutine;

    /// <summary>True while the enemy's attack pattern runs.</summary>
    public bool IsPatternRunning => _patternRoutine is { IsRunning: true };

    /// <summary>Drive towards (positive) or away from (negative) the opponent.</summary>
    public void StartCombatMove(float moveY) => speed = acceleration * moveY;

    public void StopCombatMove() => speed = 0f;

    /// <summary>Asks for an attack with the left or right arm; a dead fighter does not punch.</summary>
    public void SelectPunch(bool isLeft)
    {
        if (_isDead)
            return;
        // The arms that carry an attack out belong to the weapons; a fighter without arms cannot strike.
    }

    /// <summary>Starts the enemy's pattern, unless it runs already, the fighter is dead, or the game is won.</summary>
    public void StartEnemyPattern()
    {
        if (isPlayer || _isDead || GAME.state == Game.States.Win || _patternRoutine is not null)
            return;
        _patternRoutine = StartRoutine(EnemyPattern());
    }

    /// <summary>Stops driving and stops the pattern; the next start begins it from its first step.</summary>
    public void CancelEnemyPattern()
    {
        speed = 0f;
        if (isPlayer || _patternRoutine is null)
            return;
        StopRoutine(_patternRoutine);
        _patternRoutine = null;
    }

    /// <summary>The fighter's last balloon burst: no more drive or pattern, and the level ends half a second later.</summary>
    public void Die()
    {
        _isDead = true;
        speed = 0f;
        if (!isPlayer && _patternRoutine is not null)
        {
            StopRoutine(_patternRoutine);
            _patternRoutine = null;
        }
        GAME.map?.EndGame(this);
    }

    /// <summary>
    /// Stops the fighter's looping vehicle sound. The sound belongs to the vehicle; a fighter that
    /// rides none has nothing looping.
    /// </summary>
    public void CancelAllSounds()
    {
    }

    /// <summary>Leaves the runner phase for the arena; acts once, for the player only.</summary>
    internal void SwitchToCombat()
    {
        if (!isPlayer || !_runnerMode)
            return;
        _runnerMode = false;
        canMove = false;
        GAME.combatController.SpawnController();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isPlayer)
            return;
        var go = other.GameObject;
        if (go.CompareTag(TAG_BARRIER))
        {
            GAME.map?.SpawnBarrier();
            SwitchToCombat();
        }
        if (go.CompareTag(TAG_WATER))
        {
            GAME.state = Game.States.Lose;
            KVMANAGER?.analyticsManager?.AddCustomEvent(1, 1);
        }
    }

    // One pass per loop, with the difficulty read afresh each time: back, forward and stop are
    // combat moves, L and R punches, and steps written together happen in the same frame.
    private IEnumerator<Wait> EnemyPattern()
    {
        while (true)
        {
            switch (difficulty)
            {
                case Difficulty.Easy:
                    yield return Wait.Seconds(2f);
                    SelectPunch(true);
                    yield return Wait.Seconds(4f);
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    break;
                case Difficulty.Normal:
                    StartCombatMove(-1f);
                    yield return Wait.Seconds(2f);
                    StopCombatMove();
                    yield return Wait.Seconds(1f);
                    SelectPunch(true);
                    yield return Wait.Seconds(4f);
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    StartCombatMove(1f);
                    yield return Wait.Seconds(1f);
                    StopCombatMove();
                    yield return Wait.Seconds(1f);
                    SelectPunch(false);
                    break;
                case Difficulty.Hard:
                    StartCombatMove(-1f);
                    yield return Wait.Seconds(2f);
                    StopCombatMove();
                    SelectPunch(true);
                    yield return Wait.Seconds(2f);
                    StartCombatMove(1f);
                    yield return Wait.Seconds(1f);
                    StopCombatMove();
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    break;
                case Difficulty.VeryHard:
                    StartCombatMove(-1f);
                    yield return Wait.Seconds(2f);
                    StopCombatMove();
                    SelectPunch(true);
                    yield return Wait.Seconds(2f);
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    StartCombatMove(1f);
                    yield return Wait.Seconds(1f);
                    StopCombatMove();
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    SelectPunch(true);
                    yield return Wait.Seconds(2f);
                    break;
                default:
                    // No row for this difficulty: the enemy stands its ground rather than stall the loop.
                    yield return Wait.Seconds(1f);
                    break;
            }
        }
    }
}
