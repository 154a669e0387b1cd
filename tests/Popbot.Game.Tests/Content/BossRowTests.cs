/*
 * Checks the boss schedule from two sides. One test plays 27 wins in a row through Playing, Win
 * and Home, and compares the level, map and lit markers of each fight with a computed list; the
 * other reads the level files and checks where the authored bosses sit. Both rest on the same
 * numbering: levels count from 1 and templates from 0, so the bosses of levels 8, 16 and 24 are in
 * Map7, Map15 and Map23.
 */
namespace Popbot.Gameplay.Tests.Content;

using System.Globalization;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Tests.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;

public sealed class BossRowTests
{
    /// <summary>
    /// Inactive steps are searched too; a step counts only when its validated object exists and has
    /// its own active flag set.
    /// </summary>
    private static int LitMarkers(GameRun run) =>
        run.Game.menuGame.bossSteps.GetComponentsInChildren<BossStep>(includeInactive: true).Count(s => s.validated is { ActiveSelf: true });

    /// <summary>
    /// The tests compare icons by reference, so they rely on the store handing out the same Sprite
    /// for the same path.
    /// </summary>
    private static Sprite? Icon(GameRun run, string name) => run.World.Resources.Load<Sprite>("BossIcons/" + name);

    [Fact]
    public void From_a_fresh_install_every_row_of_six_lit_markers_is_followed_by_its_boss_fought_twice()
    {
        using var run = new GameRun();
        var played = new List<string>();
        // A row is seven regular levels and two boss rounds, nine wins, so three rows take 27.
        for (int win = 0; win < 3 * (Game.STEP_BEFORE_BOSS + 1 + 2); win++)
        {
            run.Go(Game.States.Playing);
            var map = run.Map;
            // Read once the fight has begun, because the boss branch pairs this count with the
            // BOSS_READY flag of the same moment.
            int row = run.Data.GetInt(DataManager.LEVEL_BOSS, 0);
            var hud = run.Game.menuGame;
            if (map.bossCharacter.IsAlive())
            {
                played.Add($"{run.Data.GetLevel()}:{map.Name}:boss");
                Assert.True(hud.UIBoss.ActiveSelf);
                // The first round consumed the ready boss, so the count is one ahead in the second.
                int boss = run.Data.GetBool(DataManager.BOSS_READY, false) ? row : row - 1;
                Assert.Same(Icon(run, "BossIcon" + boss.ToString(CultureInfo.InvariantCulture)), hud.bossIcon.Sprite);
            }
            else
            {
                played.Add($"{run.Data.GetLevel()}:{map.Name}:{LitMarkers(run)}");
                // The icon beside the markers is the boss at the end of this row.
                Assert.Same(Icon(run, "BossIcon" + row.ToString(CultureInfo.InvariantCulture)), hud.bossIconPrevision.Sprite);
            }
            run.Go(Game.States.Win);
            run.Go(Game.States.Home);
        }

        var expected = new List<string>();
        int level = 1;
        for (int row = 0; row < 3; row++)
        {
            for (int step = 0; step <= Game.STEP_BEFORE_BOSS; step++, level++)
                expected.Add($"{level}:Map{level - 1}:{step}");
            // Both rounds carry the same level and map: the first boss win does not raise the
            // level. A row therefore adds eight levels, and three rows lead from 1 to 25.
            expected.Add($"{level}:Map{level - 1}:boss");
            expected.Add($"{level}:Map{level - 1}:boss");
            level++;
        }
        Assert.Equal(expected, played);
        Assert.Equal(25, run.Data.GetLevel());

        // Past the authored bosses the next one is drawn at random, and the preview says so.
        run.Go(Game.States.Playing);
        if (!run.Map.bossCharacter.IsAlive())
            Assert.Same(Icon(run, "BossIconRandom"), run.Game.menuGame.bossIconPrevision.Sprite);
    }

    [Fact]
    public void The_boss_levels_are_every_eighth_template_and_their_boss_files_hold_the_same_bosses()
    {
        var bosses = LevelFiles.In(ResourcesManager.PATH_MAP).Where(p => LevelFiles.Read(p).boss is not null).Select(LevelFiles.Number);
        Assert.Equal([7, 15, 23], bosses);
        var types = new List<Boss.BossType>();
        foreach (var (template, k) in new[] { (7, 0), (15, 1), (23, 2) })
        {
            var inRow = LevelFiles.Read(ResourcesManager.PATH_MAP + "Map" + template.ToString(CultureInfo.InvariantCulture)).boss!;
            var file = LevelFiles.Read(ResourcesManager.PATH_MAPSBOSS + "MapBoss" + k.ToString(CultureInfo.InvariantCulture)).boss!;
            Assert.Equal(k, inRow.icon);
            // The two records are read from separate files, so they are compared by their JSON
            // text and not by reference.
            Assert.Equal(Popbot.Platform.Storage.JsonRecords.ToJson(inRow), Popbot.Platform.Storage.JsonRecords.ToJson(file));
            types.Add(file.type);
        }
        Assert.Equal([Boss.BossType.Totem, Boss.BossType.Shield, Boss.BossType.Spikes], types);
    }
}
