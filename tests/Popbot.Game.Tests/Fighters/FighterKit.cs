namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Content;
using Popbot.Platform.Physics;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

/// <summary>Shortcuts into the real scene for the fighter tests.</summary>
internal static class FighterKit
{
    public static Character Player(this GameRun run) => run.Map.playerCharacter;

    public static Character Enemy(this GameRun run) => run.Map.enemyCharacter!;

    public static VehicleScript Vehicles(this Character c) => c.VehicleScript!;

    /// <summary>
    /// Play starts with the player on vehicle <paramref name="index"/> of its list (chosen on the
    /// home screen). The start-of-play hint holds the fighter for its first seconds; with
    /// <paramref name="afterHint"/> the run goes on until it lets go, so the fighter is moving freely.
    /// </summary>
    public static Character PlayOn(this GameRun run, int index = 0, bool afterHint = true)
    {
        if (index != 0)
            run.Player().ChangeVehicle(index);
        run.Go(Game.States.Playing);
        var player = run.Player();
        if (afterHint && player.tutoStop)
            run.Host.StepUntil(() => !player.tutoStop, 60 * 5);
        return player;
    }

    /// <summary>
    /// Level 1 (its template built in code) fought at once: the player switched to combat, and 1.5 s
    /// later the opponent's hands emptied, so only what the test hands out strikes.
    /// </summary>
    public static GameRun EmptyHandedFight(out Character player, out Character enemy)
    {
        var run = new GameRun(setUp: w => w.Resources.RegisterTemplate("Maps/Map0", LevelBuilder.Regular(0, Difficulty.Default, VehicleType.Default)));
        player = run.PlayOn();
        player.SwitchToCombat();
        run.Seconds(1.5);
        enemy = run.Enemy();
        var theirs = enemy.weaponAbilities;
        theirs.CollectWeapon(0, theirs.currentLeftHand, 0);
        theirs.CollectWeapon(1, theirs.currentRightHand, 0);
        return run;
    }

    /// <summary>A box collider placed in the world (a wall, a water volume, a hover lane).</summary>
    public static GameObject Block(this GameRun run, string name, Vector3 position, Vector3 size, string tag = GameObject.Untagged, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(run.World, name) { Tag = tag, Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>The sphere's velocity along the fighter's drive axis.</summary>
    public static float ForwardSpeed(this Character c) => Vector3.Dot(c.sphere.Velocity, c.Transform.Right);

    public static int PhysicsSteps(this GameRun run) => run.World.Physics.StepCount;
}
