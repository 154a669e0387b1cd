namespace Popbot.Game.Combat;

using Popbot.Game.Core;
using Popbot.Game.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Routines;

/// <summary>
/// The opponent of a boss level. It waits until the arena is closed, then attacks by the rhythm of
/// its type and difficulty; its death wins the level at once.
/// </summary>
public sealed class Boss : KVBehaviour
{
    /// <summary>The boss's body and rhythm.</summary>
    public enum BossType
    {
        Default = 0,
        Totem = 1,
        Shield = 2,
        Spikes = 3,
    }

    public Difficulty difficulty;

    public BossType bossType;

    /// <summary>The boss's icon, shown by the HUD during its level.</summary>
    public Sprite? bossIconSprite;

    private Routine? _patternRoutine;
    private bool _isDead;

    /// <summary>True while the attack rhythm runs.</summary>
    public bool IsPatternRunning => _patternRoutine is { IsRunning: true };

    /// <summary>Starts the rhythm of the boss's type, unless one runs already or the game is won.</summary>
    public void StartEnemyPattern()
    {
        if (GAME.state == Game.States.Win || _patternRoutine is not null)
            return;
        var pattern = bossType switch
        {
            BossType.Totem => TotemPattern(),
            BossType.Spikes => SpikesPattern(),
            _ => null,
        };
        if (pattern is not null)
            _patternRoutine = StartRoutine(pattern);
    }

    public void CancelEnemyPattern()
    {
        if (_patternRoutine is null)
            return;
        StopRoutine(_patternRoutine);
        _patternRoutine = null;
    }

    /// <summary>Asks for an attack with the left or right hand; a dead boss does not strike.</summary>
    public void SelectPunch(bool isLeft)
    {
        if (_isDead)
            return;
        // The hands that carry an attack out belong to the weapons; a boss without them cannot strike.
    }

    /// <summary>The boss's last balloon burst: the rhythm stops and the level is won at once.</summary>
    public void Die()
    {
        _isDead = true;
        CancelEnemyPattern();
        GAME.map?.EndGameBoss();
    }

    private IEnumerator<Wait> TotemPattern()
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
                    yield return Wait.Seconds(1f);
                    SelectPunch(true);
                    yield return Wait.Seconds(3f);
                    SelectPunch(false);
                    yield return Wait.Seconds(3f);
                    SelectPunch(false);
                    yield return Wait.Seconds(1f);
                    break;
                case Difficulty.Hard:
                    yield return Wait.Seconds(1f);
                    SelectPunch(true);
                    yield return Wait.Seconds(2f);
                    SelectPunch(false);
                    yield return Wait.Seconds(2f);
                    SelectPunch(false);
                    yield return Wait.Seconds(1f);
                    break;
                default:
                    // No rhythm for this difficulty: the boss holds still instead of stalling the loop.
                    yield return Wait.Seconds(1f);
                    break;
            }
        }
    }

    private IEnumerator<Wait> SpikesPattern()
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
                    yield return Wait.Seconds(3f);
                    SelectPunch(true);
                    yield return Wait.Seconds(4f);
                    SelectPunch(false);
                    yield return Wait.Seconds(4f);
                    SelectPunch(false);
                    break;
                default:
                    yield return Wait.Seconds(1f);
                    break;
            }
        }
    }
}
