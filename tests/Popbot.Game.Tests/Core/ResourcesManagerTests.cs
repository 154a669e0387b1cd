/*
 * Checks how the resources manager picks level templates, boss templates, boss icons and the next
 * item to earn, and how it loads and releases resources. The first frame already builds a level,
 * so whatever decides its template is stored through setUp, before that frame. The chosen template
 * stays in mapLast, or mapLastBoss for a boss, until a win clears it. Boss counts and item indexes
 * are read when their getters are called, so those tests set them on the finished run.
 */
namespace Popbot.Gameplay.Tests.Core;

using Korvane.Toolbelt;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Core;
using Popbot.Platform.Device;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

public class ResourcesManagerTests
{
    /// <summary>
    /// Gives templates Map0 to Map9, random draws from Map3 up, and the two boss templates MapBoss0
    /// and MapBoss1.
    /// </summary>
    private static ContentIndex TenMaps() => new() { numberMaps = 10, ignoreFirstMapRandom = 3, numberMapsBoss = 2 };

    /// <summary>
    /// The level is stored before the first frame, so the level built in that frame already follows
    /// it. The seed matters only where the template is drawn at random.
    /// </summary>
    private static GameRun AtLevel(int level, ulong seed = 1, ContentIndex? content = null) =>
        new(content ?? TenMaps(), w => w.Preferences.SetInt(DataManager.LEVEL_ENTRY, level), seed: seed);

    /// <summary>
    /// Turns "Map7" into 7. A name without a plain number after "Map", such as "MapBoss0", makes
    /// the parse throw and so fails the test.
    /// </summary>
    private static int TemplateNumber(GameRun run) => int.Parse(run.Map.Name["Map".Length..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The template is the level less one, so level 10 plays Map9, the last in order. Levels 0 and
    /// -5 would give a negative number and are held to Map0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    public void The_first_levels_play_the_templates_in_order(int level, int template)
    {
        using var run = AtLevel(level);
        // Assert.Same works because loading a path again gives the same template object.
        Assert.Same(run.World.Resources.Load<Template>("Maps/Map" + template), run.Catalogue.mapLast);
        Assert.Equal("Map" + template, run.Map.Name);
    }

    /// <summary>
    /// Level 11 is the first past the ten templates, so it draws from 3 to 9. Both a loss and a
    /// return home without a result rebuild the level and must keep the draw.
    /// </summary>
    [Fact]
    public void Past_the_templates_a_draw_from_the_first_random_one_up_is_kept_until_a_win()
    {
        var drawn = new HashSet<int>();
        for (ulong seed = 1; seed <= 24; seed++)
        {
            using var run = AtLevel(11, seed);
            int n = TemplateNumber(run);
            Assert.InRange(n, 3, 9);
            drawn.Add(n);

            run.Go(Game.States.Playing);
            run.Go(Game.States.Lose);
            run.Go(Game.States.Home);
            Assert.Equal(n, TemplateNumber(run));
            run.Go(Game.States.Playing);
            run.Go(Game.States.Home);
            Assert.Equal(n, TemplateNumber(run));
        }
        // Seven templates can be drawn; at least four different ones in 24 seeds shows that the
        // draw really follows the seed.
        Assert.True(drawn.Count >= 4, $"only {drawn.Count} different templates in 24 draws");
    }

    [Fact]
    public void A_win_forgets_the_drawn_template_and_draws_again()
    {
        using var run = AtLevel(11);
        var before = run.Catalogue.mapLast;
        run.Go(Game.States.Playing);
        run.Go(Game.States.Win);
        // The win itself clears both choices; the new one is made only when Home builds the next
        // level.
        Assert.Null(run.Catalogue.mapLast);
        Assert.Null(run.Catalogue.mapLastBoss);
        run.Go(Game.States.Home);
        Assert.NotNull(run.Catalogue.mapLast);
        Assert.Equal(12, run.Data.GetLevel());
        // The new draw may happen to equal the old one, so only its range can be checked.
        Assert.InRange(TemplateNumber(run), 3, 9);
        Assert.NotNull(before);
    }

    /// <summary>
    /// Only the exact stored sample "1-turn-body" leads to the MapsAB folder. The same name with
    /// another number in front does not join the group and falls back to Maps.
    /// </summary>
    [Theory]
    [InlineData("1-turn-body", "MapsAB/Map0")]
    [InlineData("1-keep-body", "Maps/Map0")]
    [InlineData("1-control", "Maps/Map0")]
    [InlineData("2-turn-body", "Maps/Map0")]
    public void The_turn_body_group_plays_the_variant_folder(string storedSample, string expectedPath)
    {
        using var run = new GameRun(setUp: w =>
        {
            // GameRun empties this list just before it calls setUp, so the samples have to be put
            // back here, ahead of the first frame.
            KVManager.InstanceOf(w)!.kvConfig.ABSamples = ["turn-body", "keep-body"];
            w.Preferences.SetString(ABTestingManager.PLAYER_SAMPLE, storedSample);
        });
        Assert.Equal(storedSample == "1-turn-body", run.Game.ABTurnBody());
        Assert.Equal(storedSample == "1-keep-body", run.Game.AbKeepBody());
        Assert.Same(run.World.Resources.Load<Template>(expectedPath), run.Catalogue.mapLast);
    }

    /// <summary>
    /// Counts 0 and 1 have an icon of their own, matching the two boss templates; from 2 on the
    /// random icon is used.
    /// </summary>
    [Theory]
    [InlineData(0, "BossIcons/BossIcon0")]
    [InlineData(1, "BossIcons/BossIcon1")]
    [InlineData(2, "BossIcons/BossIconRandom")]
    [InlineData(7, "BossIcons/BossIconRandom")]
    public void The_boss_icon_follows_the_consumed_boss_count(int levelBoss, string expectedPath)
    {
        using var run = new GameRun(TenMaps());
        run.Data.SetInt(DataManager.LEVEL_BOSS, levelBoss);
        var icon = run.Catalogue.GetBossIcon();
        Assert.NotNull(icon);
        Assert.Same(run.World.Resources.Load<Sprite>(expectedPath), icon);
    }

    [Theory]
    [InlineData(0, "MapBoss0")]
    [InlineData(1, "MapBoss1")]
    [InlineData(-3, "MapBoss0")]
    public void The_boss_template_follows_the_consumed_boss_count_and_is_kept_until_a_win(int levelBoss, string expected)
    {
        using var run = new GameRun(TenMaps());
        run.Data.SetInt(DataManager.LEVEL_BOSS, levelBoss);
        var chosen = run.Catalogue.GetMapBoss();
        Assert.Equal(expected, chosen!.Name);
        // Switches to the count that would pick the other template, so getting the same object
        // again shows that the first choice was kept. A count of -3 is held to 0 and so switches
        // to 1.
        run.Data.SetInt(DataManager.LEVEL_BOSS, levelBoss == 1 ? 0 : 1);
        Assert.Same(chosen, run.Catalogue.GetMapBoss());
    }

    /// <summary>
    /// With a count of 0 even the first boss has no icon of its own, although BossIcon0 can be
    /// loaded.
    /// </summary>
    [Fact]
    public void Without_boss_templates_no_boss_is_picked_and_the_icon_is_the_random_one()
    {
        using var run = new GameRun(new ContentIndex { numberMapsBoss = 0 });
        Assert.Null(run.Catalogue.GetMapBoss());
        Assert.Same(run.World.Resources.Load<Sprite>("BossIcons/BossIconRandom"), run.Catalogue.GetBossIcon());
    }

    [Fact]
    public void A_missing_template_leaves_home_without_a_level_and_says_which()
    {
        using var run = new GameRun(setUp: w =>
        {
            w.Preferences.SetInt(DataManager.LEVEL_ENTRY, 30);
            // Raising the number of templates keeps level 30 in the ordered range, where it asks
            // for Map29, which does not exist. With the usual number it could have drawn an
            // existing one.
            Game.InstanceOf(w)!.RESOURCESMANAGER.numberMaps = 30;
        });
        Assert.Equal(Game.States.Home, run.Game.state);
        Assert.Null(run.Game.map);
        // The run rethrows exceptions, so reaching this line also shows that the missing template
        // is logged and not thrown.
        Assert.Equal(1, run.Log.Count("no level template for level 30"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, null)]
    [InlineData(9, null)]
    public void The_item_being_earned_is_the_one_at_the_stored_index(int index, int? expected)
    {
        var content = new ContentIndex();
        // Cuts both lists to three items, so indexes 0 to 2 name an item and 3 or 9 lie past the
        // end and give null.
        content.unlockableVehicles.RemoveRange(3, content.unlockableVehicles.Count - 3);
        content.unlockableTalents.RemoveRange(3, content.unlockableTalents.Count - 3);
        using var run = new GameRun(content);
        run.Data.SetVehicleIndex(index);
        run.Data.SetTalentIndex(index);
        var vehicle = run.Catalogue.GetVehicleToLoad();
        var talent = run.Catalogue.GetTalentToLoad();
        Assert.Same(expected is null ? null : content.unlockableVehicles[expected.Value], vehicle);
        Assert.Same(expected is null ? null : content.unlockableTalents[expected.Value], talent);

        // The copy is of the index as read: held to the three items, all of which can be earned.
        run.Catalogue.SetupUnlockVehicleIndex();
        run.Catalogue.SetupUnlockTalentIndex();
        // An index of 9 is copied as 3, one past the last item, which stands for nothing left to
        // earn.
        Assert.Equal(Math.Min(index, 3), run.Catalogue.currentUnlockingVehicleIndex);
        Assert.Equal(Math.Min(index, 3), run.Catalogue.currentUnlockingTalentIndex);
    }

    [Fact]
    public void Release_requests_in_one_frame_make_one_release_in_the_next()
    {
        using var run = new GameRun();
        var store = run.World.Resources;
        // Lets a release asked for during start-up happen before the count is taken.
        run.Frames(1);
        int before = store.ReleaseCount;

        run.Catalogue.UnloadUnusedAssets();
        run.Catalogue.UnloadUnusedAssets();
        // A request only marks that a release is wanted; the work waits for the next frame, which
        // lets two requests share one release.
        Assert.Equal(before, store.ReleaseCount);
        run.Frames(1);
        Assert.Equal(before + 1, store.ReleaseCount);
        // The mark must be cleared once served, or each further frame would release again.
        run.Frames(3);
        Assert.Equal(before + 1, store.ReleaseCount);

        // Every rebuild asks for one, done in the frame that also removes the old level.
        run.Go(Game.States.Playing);
        // Assigned directly because Go would step the frame, and the count could not be seen
        // before the release.
        run.Game.state = Game.States.Home;
        Assert.Equal(before + 1, store.ReleaseCount);
        run.Frames(1);
        Assert.Equal(before + 2, store.ReleaseCount);
    }

    [Theory]
    [InlineData(InstallMode.DeveloperBuild, true)]
    [InlineData(InstallMode.Store, false)]
    public void Loader_lines_need_the_resource_log_category(InstallMode mode, bool logged)
    {
        // Both cases use the same configuration, so the install mode alone decides whether the
        // lines appear.
        using var run = new GameRun(TenMaps(), configJson: "{\"activeLogs\": 1}", installMode: mode);
        run.Log.Clear();
        var icons = run.Catalogue.LoadIterator<Sprite>("BossIcons/BossIcon", 0);
        // The loader counts up from 0 and finds BossIcon0 and BossIcon1; BossIconRandom has no
        // number and is not among them.
        Assert.Equal(2, icons.Length);
        var bosses = run.Catalogue.LoadDictionary<Template>("MapsBoss/");
        // The keys are the template names without the folder. They are sorted first because a
        // dictionary promises no order.
        Assert.Equal(new[] { "MapBoss0", "MapBoss1" }, bosses.Keys.Order());
        var lines = run.Log.Entries.Where(e => e.Message.StartsWith(AResourcesManager.LOG_TAG, StringComparison.Ordinal)).Select(e => e.Message);
        var expected = logged
            ? new[] { "[Toolbelt - Ressource Loader] [BossIcons/BossIcon] : 2 Sprite load !", "[Toolbelt - Ressource Loader] [MapsBoss/] : 2 Template load !" }
            : Array.Empty<string>();
        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// A missing file gives null for a class type, and a line naming the path is logged once
    /// instead of an exception being thrown.
    /// </summary>
    [Fact]
    public void A_missing_json_file_reads_as_the_default()
    {
        using var run = new GameRun(configJson: "{\"activeLogs\": 1}", installMode: InstallMode.Editor);
        Assert.Null(run.Catalogue.LoadJson<Dictionary<string, int>>("Maps/Nothing"));
        Assert.Equal(1, run.Log.Count("[Toolbelt - Ressource Loader] [JSON]: Maps/Nothing not found !"));
    }
}
