namespace Popbot.Gameplay.Tests.Combat;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Tests.Fighters;
using Popbot.Platform.Resources;
using WeaponType = Popbot.Gameplay.Combat.WeaponScript.WeaponType;

/// <summary>
/// What a strike reaches in the arena: the player's robot close to an idle, unarmed enemy strikes
/// once with one hand, and the enemy's balloon bursts when the weapon reaches it.
/// </summary>
public sealed class WeaponReachTests
{
    public static TheoryData<WeaponType, bool> Blades()
    {
        var data = new TheoryData<WeaponType, bool>();
        foreach (var type in new[] { WeaponType.Sword, WeaponType.Spear, WeaponType.Katana, WeaponType.Driller })
        {
            data.Add(type, true);
            data.Add(type, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Blades))]
    public void A_blade_in_either_hand_bursts_the_balloon_of_an_enemy_close_by(WeaponType type, bool left)
    {
        using var run = FighterKit.EmptyHandedFight(out var player, out var enemy);
        var mine = player.weaponAbilities;
        int hand = left ? 0 : 1;
        mine.CollectWeapon(hand, left ? mine.currentLeftHand : mine.currentRightHand, (int)type);
        // The two spheres (radius 1) touching, as two robots meet in the middle of the arena.
        enemy.sphere.Position = enemy.sphere.Position with { Z = player.sphere.Position.Z + 2.05f };
        run.Seconds(0.5);
        int before = enemy.balloonManager!.balloonList.Count;
        Assert.True(before > 0);

        if (left)
            run.Game.combatController.PressLeftButton();
        else
            run.Game.combatController.PressRightButton();
        run.Seconds(3.0);

        Assert.True(enemy.balloonManager.balloonList.Count < before, $"the {type} in the {(left ? "left" : "right")} hand burst nothing; gap {enemy.sphere.Position.Z - player.sphere.Position.Z} held {mine.weaponIndex[hand]}");
    }
}
