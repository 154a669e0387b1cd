using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Gameplay.Core;

/// <summary>
/// Root of one level template: names the level's fighters, the arena camera anchor and the barrier,
/// wires the player's fighter into the controls at start-up, raises the barrier when the player
/// reaches the arena and turns a fighter's death into the end of the level.
/// </summary>
public sealed class Map : KVBehaviour
{
    /// <summary>Kind of level as labelled on the template; boss levels are told by <see cref="bossCharacter"/>.</summary>
    public enum MapType
    {
        Default = 0,
        BossMap = 1,
    }

    /// <summary>Delay between a request (barrier, death) and its effect, in game seconds.</summary>
    public const float OUTCOME_DELAY = 0.5f;

    public MapType mapType;

    /// <summary>Where the arena camera goes when combat starts.</summary>
    public Transform cameraPos = null!;

    /// <summary>The player's fighter; always set.</summary>
    public Character playerCharacter = null!;

    /// <summary>The enemy fighter of a regular level; null on a boss level.</summary>
    public Character? enemyCharacter;

    /// <summary>The boss of a boss level; null on a regular level.</summary>
    public Boss? bossCharacter;

    /// <summary>The arena barrier, inactive until raised.</summary>
    public GameObject barrier = null!;

    private bool _barrierSpawned;

    protected override void Start()
    {
        var controller = GAME.combatController;
        controller.playerCharacter = playerCharacter;
        controller.ResetController();
        var home = GAME.menuHome;
        home.vehicleSetter.KeepBody(playerCharacter);
        home.talentSetter.playerTalentScript = playerCharacter.GetComponent<TalentScript>();
    }

    /// <summary>Closes the arena behind the player and, half a second later, starts the opponent. Acts once per level.</summary>
    public void SpawnBarrier()
    {
        if (_barrierSpawned)
            return;
        _barrierSpawned = true;
        InvokeCallback(OUTCOME_DELAY, static m => m.RaiseBarrier(), this);
    }

    /// <summary>Ends the level half a second after <paramref name="character"/> died: won if it was the enemy.</summary>
    public void EndGame(Character character) =>
        InvokeCallback(OUTCOME_DELAY, static e => e.Map.Outcome(e.Dead), new Ending(this, character));

    /// <summary>A level's pending outcome: the level and the fighter that died.</summary>
    private readonly record struct Ending(Map Map, Character Dead);

    /// <summary>The boss died: the level is won at once.</summary>
    public void EndGameBoss() => GAME.state = Game.States.Win;

    /// <summary>Silences the level's fighters before the level is rebuilt.</summary>
    public void ResetAllSounds()
    {
        playerCharacter.CancelAllSounds();
        if (enemyCharacter.IsAlive())
            enemyCharacter!.CancelAllSounds();
    }

    private void RaiseBarrier()
    {
        barrier.SetActive(true);
        barrier.Transform.TweenScale(Vector3.One, OUTCOME_DELAY).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
        if (enemyCharacter.IsAlive())
        {
            enemyCharacter!.StartEnemyPattern();
        }
        else if (bossCharacter.IsAlive())
        {
            bossCharacter!.StartEnemyPattern();
            GAME.menuGame.ShowRematchBanner();
        }
    }

    private void Outcome(Character character)
    {
        if (enemyCharacter.IsAlive())
            enemyCharacter!.StopCombatMove();
        character.StopCombatMove();
        if (ReferenceEquals(character, enemyCharacter))
        {
            GAME.state = Game.States.Win;
        }
        else
        {
            GAME.state = Game.States.Lose;
            if (Registry.TryGet(out KVManager? services))
                services.analyticsManager?.AddCustomEvent(0, 1);
        }
    }
}
