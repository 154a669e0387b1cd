namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>
/// The real scene with a chosen template as the first level: a boss of a type and difficulty, or an
/// enemy of a difficulty. The opponent can be started as the barrier starts it, with the player still
/// on the home screen, so the opponent's rhythm runs undisturbed.
/// </summary>
internal sealed class ArenaRun : IDisposable
{
    private ArenaRun(Template level, ulong seed)
    {
        Run = new GameRun(seed: seed, setUp: w => w.Resources.RegisterTemplate("Maps/Map0", level));
        Run.Frames(2);
    }

    public GameRun Run { get; }

    public World World => Run.World;

    public Map Map => Run.Map;

    public Character Player => Map.playerCharacter;

    public Character Enemy => Map.enemyCharacter!;

    public Boss Boss => Map.bossCharacter!;

    public double Time => World.Time.Time;

    public static ArenaRun WithBoss(Boss.BossType type, Difficulty difficulty, ulong seed = 1) =>
        new(LevelBuilder.BossLevel(0, type, difficulty, null), seed);

    public static ArenaRun WithEnemy(Difficulty difficulty, VehicleType vehicle = VehicleType.Default, ulong seed = 1) =>
        new(LevelBuilder.Regular(0, difficulty, vehicle), seed);

    public void Frames(int count) => Run.Frames(count);

    public void Seconds(double seconds) => Run.Seconds(seconds);

    /// <summary>Raises the barrier as the player's arrival does and returns the game time the opponent started at.</summary>
    public double StartOpponent()
    {
        Map.SpawnBarrier();
        Run.Host.StepUntil(() => Map.barrier.ActiveSelf, 60);
        return Time;
    }

    /// <summary>
    /// Steps for <paramref name="seconds"/> and returns, for every attack the arms started, its
    /// start time relative to <paramref name="since"/> and the hand whose weapon went live in it.
    /// </summary>
    public List<(double At, int Hand)> Attacks(WeaponAbilities arms, double since, double seconds)
    {
        var list = new List<(double At, int Hand)>();
        bool attacking = arms._isAttacking;
        double end = Time + seconds;
        while (Time < end - 1e-9)
        {
            Frames(1);
            if (arms._isAttacking && !attacking)
                list.Add((Time - since, -1));
            attacking = arms._isAttacking;
            if (list.Count > 0 && list[^1].Hand < 0)
            {
                for (int h = 0; h < 2; h++)
                {
                    if (arms.weaponList[h] is { } w && w.IsAlive() && w.activated)
                        list[^1] = (list[^1].At, h);
                }
            }
        }
        return list;
    }

    public void Dispose() => Run.Dispose();
}
