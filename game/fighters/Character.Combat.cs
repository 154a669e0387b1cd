namespace Popbot.Game.Fighters;

using Popbot.Game.Core;
using Popbot.Platform.Physics;
using Popbot.Platform.Routines;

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
