namespace Popbot.Gameplay.Fighters;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Physics;

// The combat half: moves along the arena, the attack lock, punches, knock-backs and the enemy's pattern.
public sealed partial class Character
{
    /// <summary>Drive towards (positive) or away from (negative) the opponent; ignored during an attack.</summary>
    public void StartCombatMove(float moveY)
    {
        if (_isAttacking)
            return;
        _vehicleScript?.SetMoveAnim(true, moveY);
        speed = acceleration * moveY;
    }

    /// <summary>Stops driving, the move animation and the move sound; ignored during an attack.</summary>
    public void StopCombatMove()
    {
        if (_isAttacking)
            return;
        speed = 0f;
        _vehicleScript?.SetMoveAnim(false, 0f);
        _vehicleScript?.StopMoveAnim(SoundKey);
    }

    /// <summary>An attack starts: the fighter stops and its moves are locked.</summary>
    public void StartAttack()
    {
        JoystickStopMove();
        _isAttacking = true;
    }

    public void EndAttack() => _isAttacking = false;

    /// <summary>Asks for an attack with the left or right arm; a dead fighter does not punch.</summary>
    public void SelectPunch(bool isLeft)
    {
        if (_isDead)
            return;
        weaponAbilities.SelectAttack(isLeft);
    }

    /// <summary>A weapon hit one of this fighter's balloons: it bursts.</summary>
    public void HeadExplode(Combat.BalloonScript balloon) => balloonManager?.BreakBalloon(balloon);

    /// <summary>Knocks the fighter backwards with a velocity change of <paramref name="amount"/>.</summary>
    public void StepBack(float amount) => sphere.AddForce(-Transform.Right * amount, ForceMode.VelocityChange);

    /// <summary>Starts the enemy's pattern, unless it runs already, the fighter is dead, or the game is won.</summary>
    public void StartEnemyPattern()
    {
        if (isPlayer || _isDead || GAME.state == Game.States.Win || _patternRoutine is not null)
            return;
        _rhythm.Reset();
        _patternRoutine = _patternHandle = StartRoutine(_rhythm, _patternHandle);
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

    // One pass per row, the row of the difficulty read afresh at each pass: back, forward and stop
    // are combat moves, L and R punches, and steps written together happen in the same frame.
    // Every row opens by driving at the player: the rhythm starts over after each stun and
    // knock-back, and a row that opened by backing off (or never moved) left the enemy waiting at
    // its end of the arena while the player came to it.
    private static readonly RhythmStep[] EasyRow =
    [
        RhythmMove.Forward, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmStep.Wait(1f), RhythmMove.PunchLeft, RhythmStep.Wait(4f),
        RhythmMove.PunchRight, RhythmStep.Wait(2f),
    ];

    // Closes in, lets the player answer before its first punch, and backs off once the second is
    // over, so that an enemy that drove the player against the barrier lets go of it. The step back
    // is kept short: backing off for a second and a half made a Normal enemy with long blades and six
    // balloons far harder than the rest of its band.
    private static readonly RhythmStep[] NormalRow =
    [
        RhythmMove.Forward, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f),
        RhythmMove.PunchRight, RhythmStep.Wait(2f), RhythmMove.Back, RhythmStep.Wait(0.5f), RhythmMove.Stop, RhythmStep.Wait(1.5f),
    ];

    // The move back of the Hard and VeryHard rows lasts no longer than the drive in: a pass that
    // backed off for longer walked the enemy to its end wall, where a robot with swords could not
    // reach past the front balloon of four.
    private static readonly RhythmStep[] HardRow =
    [
        RhythmMove.Forward, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmMove.PunchRight, RhythmStep.Wait(2f),
        RhythmMove.Back, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmStep.Wait(1f), RhythmMove.PunchLeft, RhythmStep.Wait(2f),
    ];

    private static readonly RhythmStep[] VeryHardRow =
    [
        RhythmMove.Forward, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmMove.PunchRight, RhythmStep.Wait(2f),
        RhythmMove.PunchLeft, RhythmStep.Wait(2f), RhythmMove.Back, RhythmStep.Wait(1f), RhythmMove.Stop, RhythmStep.Wait(1f),
        RhythmMove.PunchLeft, RhythmStep.Wait(2f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
    ];

    // No row for this difficulty: the enemy stands its ground rather than stall the loop.
    private static readonly RhythmStep[] IdleRow = [RhythmStep.Wait(1f)];

    RhythmStep[] IRhythmFighter.RhythmRow() => difficulty switch
    {
        Difficulty.Easy => EasyRow,
        Difficulty.Normal => NormalRow,
        Difficulty.Hard => HardRow,
        Difficulty.VeryHard => VeryHardRow,
        _ => IdleRow,
    };

    // The row's drives and stops wait for the end of an attack: dropped, they left the enemy where
    // it was until the next pass, which held a player pinned at the barrier for good.
    bool IRhythmFighter.CanDrive => !_isAttacking;

    void IRhythmFighter.Perform(RhythmMove move)
    {
        switch (move)
        {
            case RhythmMove.Back:
                StartCombatMove(-1f);
                break;
            case RhythmMove.Forward:
                StartCombatMove(1f);
                break;
            case RhythmMove.Stop:
                StopCombatMove();
                break;
            case RhythmMove.PunchLeft:
                SelectPunch(true);
                break;
            case RhythmMove.PunchRight:
                SelectPunch(false);
                break;
        }
    }
}
