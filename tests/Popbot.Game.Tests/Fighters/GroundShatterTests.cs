/*
 * Checks whom a ground stun zone affects and for how long after its spawn. Zone builds a trigger
 * sphere out of reach of both fighters; a test then moves it onto its target, so the moment of
 * contact is chosen by the test, and reads the target's stunned flag a few frames later.
 */
namespace Popbot.Gameplay.Tests.Fighters;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

public class GroundShatterTests
{
    /// <summary>A stun zone of the given side, spawned far above the arena.</summary>
    private static GameObject Zone(GameRun run, bool isPlayer)
    {
        var go = new GameObject(run.World, "Zone");
        go.Transform.Position = new Vector3(0f, 50f, 0f);
        var trigger = go.AddComponent<SphereCollider>();
        trigger.Radius = 1.5f;
        trigger.IsTrigger = true;
        go.AddComponent<GroundShatter>().SetPlayer(isPlayer);
        return go;
    }

    // A zone stuns the side that did not spawn it, never its own.
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void A_zone_stuns_only_the_other_side(bool zoneOfPlayer, bool targetIsPlayer, bool stunned)
    {
        using var run = new GameRun();
        run.PlayOn();
        var target = targetIsPlayer ? run.Player() : run.Enemy();
        var zone = Zone(run, zoneOfPlayer);
        // These frames let the zone exist away from the target first, so the move counts as an
        // entry.
        run.Frames(2);
        zone.Transform.Position = target.Transform.Position;
        run.Frames(3);
        Assert.Equal(stunned, target.weaponAbilities._isStunned);
    }

    [Theory]
    [InlineData(0.65, true)]
    [InlineData(0.85, false)]
    public void A_zone_stuns_only_within_three_quarters_of_a_second_of_its_spawn(double enterAfter, bool stunned)
    {
        using var run = new GameRun();
        run.PlayOn();
        var enemy = run.Enemy();
        var zone = Zone(run, isPlayer: true);
        // The three frames after the move add 0.05 s, so the first case is finished by 0.70 s,
        // still inside the active time, while the second enters too late.
        run.Seconds(enterAfter);
        zone.Transform.Position = enemy.Transform.Position;
        run.Frames(3);
        Assert.Equal(stunned, enemy.weaponAbilities._isStunned);
        Assert.Equal(enterAfter < GroundShatter.ACTIVE_TIME, zone.GetComponent<GroundShatter>()!.IsEnabled);
    }
}
