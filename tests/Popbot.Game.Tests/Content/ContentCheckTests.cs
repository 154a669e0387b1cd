/*
 * Reads the C# sources under the game folder as text, picks names out of them with regular
 * expressions and checks each name against the resources of a running GameRun. The sound, effect
 * and path tests share that text and the table of string constants built from it; the translation,
 * unlock and template tests start from the scene and the catalogue instead. A name is found only
 * when it is written in a form the patterns recognise, so several tests first assert a minimum
 * count, which keeps an empty harvest from passing. Missing names are mostly gathered into one
 * message before the assertion.
 */
namespace Popbot.Gameplay.Tests.Content;

using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Content;
using Popbot.Gameplay.Content.Levels;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Tests.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;
using Popbot.Platform.Logging;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Everything the game's code names by a string must exist: the sounds it plays, the effects,
/// skins and colours it asks the effects manager for, the resource paths it loads from, the
/// translation keys of its texts and the unlock entries; and every level template it can be
/// given must build and play without a word in the log. The names are collected from the code
/// itself, so a new name cannot slip past.
/// </summary>
public sealed partial class ContentCheckTests
{
    /// <summary>
    /// Loaded on first use and then shared by the tests, since reading the whole source tree is
    /// needed more than once. The search climbs from the test binaries to the folder holding
    /// Popbot.sln; past the drive root GetDirectoryName returns null, which the assertion reports.
    /// The obj and bin folders are skipped so that build results are not scanned as game code.
    /// </summary>
    private static readonly Lazy<List<(string File, string Text)>> GameSources = new(() =>
    {
        var root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "Popbot.sln")))
            root = Path.GetDirectoryName(root);
        Assert.NotNull(root);
        var game = Path.Combine(root!, "game");
        return Directory.GetFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(game, f), File.ReadAllText(f)))
            .ToList();
    });

    /// <summary>
    /// Group 1 is the text between the quotes, with escapes left as written; group 2 matches only
    /// when a plus sign follows, which marks the literal as the start of a longer name.
    /// </summary>
    [GeneratedRegex("\"((?:[^\"\\\\\\n]|\\\\.)*)\"(\\s*\\+)?")]
    private static partial Regex Literal();

    /// <summary>
    /// Group 1 is the constant's name and group 2 its value. Only a constant initialised with a
    /// quoted literal is seen.
    /// </summary>
    [GeneratedRegex("const string (\\w+) = \"([^\"]*)\"")]
    private static partial Regex Constant();

    /// <summary>
    /// Anchored at both ends, so the whole literal must have the three-part form; only the last
    /// part may hold digits.
    /// </summary>
    [GeneratedRegex("^(Me|Ve|Wea)_[A-Za-z]+_[A-Za-z0-9]+$")]
    private static partial Regex SoundName();

    /// <summary>
    /// Group 1 is the method called and group 2 its first argument, either a quoted literal or a
    /// name that may be qualified with dots. In a declaration the group catches the parameter's
    /// type, such as string, which is no known constant and is dropped later.
    /// </summary>
    [GeneratedRegex("\\b(GetPrefab|GetNPlayVfx|GetNPlayVfxCustomParent|GetNPlayVfxCustomParentWithColor|GetSkin|GetColor|GetSprite)\\(\\s*(\"[^\"]*\"|[A-Za-z_][\\w.]*)")]
    private static partial Regex EffectLookup();

    [GeneratedRegex("^Mu_[A-Za-z]+$")]
    private static partial Regex MusicName();

    /// <summary>
    /// Maps the bare name of a constant, without its class, to its value. When two classes declare
    /// the same name, the first one scanned wins.
    /// </summary>
    private static Dictionary<string, string> Constants()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (_, text) in GameSources.Value)
        {
            foreach (Match m in Constant().Matches(text))
                all.TryAdd(m.Groups[1].Value, m.Groups[2].Value);
        }
        return all;
    }

    /// <summary>
    /// A failed load counts whatever level it was logged at, because it is recognised by the start
    /// of its message; other entries count only at Error level.
    /// </summary>
    private static List<string> Errors(GameRun run) =>
        run.Log.Entries.Where(e => e.Level == LogLevel.Error || e.Message.StartsWith("resource not found", StringComparison.Ordinal))
            .Select(e => e.Message).ToList();

    [Fact]
    public void Every_sound_the_code_names_is_a_clip_and_every_clip_is_played()
    {
        var named = new SortedSet<string>(StringComparer.Ordinal);
        var families = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (_, text) in GameSources.Value)
        {
            foreach (Match m in Literal().Matches(text))
            {
                string s = m.Groups[1].Value;
                if (!SoundName().IsMatch(s))
                    continue;
                // A name followed by "+" is the stem of numbered variants ("Ve_Wal_Walk" + 1 … 5).
                (m.Groups[2].Success ? families : named).Add(s);
            }
        }
        using var run = new GameRun();
        // ToDictionary throws on a repeated key, so clip names must also be unique across the
        // effects folder.
        var clips = run.World.Resources.LoadAll<AudioClip>(SoundResourcesManager.PATH_EFFECTS).ToDictionary(c => c.Name);
        // Guards against a pattern or folder change that finds nothing and would let the checks
        // below pass on an empty set.
        Assert.True(named.Count >= 25, "the code's sound names were not found");

        var missing = named.Where(n => !clips.ContainsKey(n)).ToList();
        Assert.True(missing.Count == 0, "no clip for " + string.Join(", ", missing));
        foreach (var stem in families)
        {
            // What follows the stem must be digits only: for Ve_Wal_Walk the clip Ve_Wal_Walk1
            // counts, while a clip named exactly like the stem does not. At least two variants are
            // wanted, and number 1 must be among them.
            var variants = clips.Keys.Where(k => k.StartsWith(stem, StringComparison.Ordinal) && k.Length > stem.Length && k[stem.Length..].All(char.IsDigit)).ToList();
            Assert.True(variants.Count >= 2 && variants.Contains(stem + "1"), $"no numbered clips {stem}1 … for the stem {stem}");
        }
        // The reverse direction: a clip is accounted for by its exact name or by a stem it starts
        // with.
        var unplayed = clips.Keys.Where(k => !named.Contains(k) && !families.Any(f => k.StartsWith(f, StringComparison.Ordinal))).ToList();
        Assert.True(unplayed.Count == 0, "clips nothing plays: " + string.Join(", ", unplayed));

        // Every music track the code names is a clip of the music folder, and every music clip is named.
        var tracks = Constants().Values.Where(v => MusicName().IsMatch(v)).ToHashSet(StringComparer.Ordinal);
        var musics = run.World.Resources.LoadAll<AudioClip>(SoundResourcesManager.PATH_MUSICS).Select(c => c.Name).ToHashSet(StringComparer.Ordinal);
        Assert.NotEmpty(tracks);
        // Compared as sets, so a track without a clip and a clip without a constant both fail, and
        // the message lists both sides.
        Assert.True(tracks.SetEquals(musics), $"tracks named {string.Join(", ", tracks.Order())}, clips {string.Join(", ", musics.Order())}");
    }

    [Fact]
    public void Every_effect_skin_and_colour_the_code_asks_the_effects_manager_for_is_there_and_plays()
    {
        // Names come from two sources: constants recognised by their prefix, here, and the
        // arguments of lookup calls, in the loop after it. The sets merge the overlap.
        var constants = Constants();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        var skins = new SortedSet<string>(StringComparer.Ordinal);
        var colours = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, value) in constants)
        {
            if (name.StartsWith("VFX_", StringComparison.Ordinal))
                names.Add(value);
            else if (name.StartsWith("SKIN_", StringComparison.Ordinal))
                skins.Add(value);
        }
        foreach (var (file, text) in GameSources.Value)
        {
            foreach (Match m in EffectLookup().Matches(text))
            {
                string arg = m.Groups[2].Value;
                // A literal loses its quotes; a name is cut after its last dot, so a qualified
                // constant is looked up by its last part. Without a dot LastIndexOf gives -1, the
                // cut starts at 0 and the whole name is used.
                string? value = arg.StartsWith('"') ? arg.Trim('"') : constants.GetValueOrDefault(arg[(arg.LastIndexOf('.') + 1)..]);
                // A parameter passed on (GetPrefab(name)) is checked where its constants are named.
                if (value is null)
                    continue;
                // The method decides which set the name belongs to. Sprite lookups are matched but
                // not collected here, and the remaining methods all take an effect name.
                var set = m.Groups[1].Value switch
                {
                    "GetSkin" => skins,
                    "GetColor" => colours,
                    "GetSprite" => null,
                    _ => names,
                };
                set?.Add(value);
            }
        }
        Assert.True(names.Count >= 10, "the code's effect names were not found");

        using var run = new GameRun();
        var vfx = run.Game.vfxManager;
        foreach (var name in names)
        {
            // The template is checked first, so a missing effect is reported by name; then it is
            // played once in front of the origin to show that it can also be instantiated.
            var template = vfx.GetPrefab(name);
            Assert.True(template is not null, $"no effect {name}");
            Assert.NotNull(vfx.PlayVfx(template, new System.Numerics.Vector3(0f, 2f, 6f), System.Numerics.Quaternion.Identity, 1f));
        }
        foreach (var name in skins)
            Assert.True(vfx.GetSkin(name) is not null, $"no skin {name}");
        foreach (var name in colours)
            Assert.Contains(vfx.colors, c => c.name == name);
        // The effects started above need frames to run before a fault in their updates can reach
        // the log.
        run.Frames(90);
        Assert.Empty(Errors(run));
    }

    [Fact]
    public void Every_resource_path_the_code_names_loads_what_the_code_asks_of_it()
    {
        // Selected by the constant's name, so a new PATH_ constant is drawn into this test as soon
        // as it is declared.
        var paths = Constants().Where(c => c.Key.StartsWith("PATH_", StringComparison.Ordinal) || c.Key == "ASSET_PATH")
            .ToDictionary(c => c.Key, c => c.Value);
        using var run = new GameRun();
        var store = run.World.Resources;
        var catalogue = run.Catalogue;
        var codes = run.Services.i18nManager!.i18NResourcesManager!.Codes;
        static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

        // Joins path and name without a separator, so the path must end with its slash or the
        // caller must add it, as the PATH_I18N entry does.
        void All<T>(string path, IEnumerable<string> names) where T : class
        {
            foreach (var name in names)
                Assert.True(store.Load<T>(path + name) is not null, $"no {typeof(T).Name} at {path + name}");
        }
        // Numbering starts at 0, so the last file is one below the catalogue's count.
        var maps = Enumerable.Range(0, catalogue.numberMaps).Select(i => "Map" + N(i)).ToList();
        var bosses = Enumerable.Range(0, catalogue.numberMapsBoss).Select(i => "MapBoss" + N(i)).ToList();
        // One check for each constant, keyed by nameof to match the bare names from Constants;
        // renaming a constant therefore breaks the build here and not the test silently. Level
        // templates are loaded both as Template and as TextAsset. The weapon folder is checked
        // from number 0, the two upgrade folders from number 1.
        var checks = new Dictionary<string, Action<string>>(StringComparer.Ordinal)
        {
            [nameof(ResourcesManager.PATH_MAP)] = p => { All<Template>(p, maps); All<TextAsset>(p, maps); },
            [nameof(ResourcesManager.PATH_MAPSAB)] = p => { All<Template>(p, maps); All<TextAsset>(p, maps); },
            [nameof(ResourcesManager.PATH_MAPSBOSS)] = p => { All<Template>(p, bosses); All<TextAsset>(p, bosses); },
            [nameof(ResourcesManager.PATH_BOSSICON)] = p => All<Sprite>(p, Enumerable.Range(0, catalogue.numberMapsBoss).Select(N)),
            [nameof(ResourcesManager.PATH_BOSSICON_RANDOM)] = p => All<Sprite>(p, [""]),
            [nameof(WeaponAbilities.PATH_WEAPONS)] = p => All<Template>(p, Enumerable.Range(0, WeaponTemplates.LAST_NUMBER + 1).Select(N)),
            [nameof(WeaponAbilities.PATH_WEAPONS_UPGRADES)] = p => All<Template>(p, Enumerable.Range(1, WeaponTemplates.LAST_NUMBER).Select(N)),
            [nameof(WeaponAbilities.PATH_WEAPONS_UPGRADES_UPGRADES)] = p => All<Template>(p, Enumerable.Range(1, WeaponTemplates.LAST_NUMBER).Select(N)),
            [nameof(SoundResourcesManager.PATH_EFFECTS)] = p => Assert.NotEmpty(store.LoadAll<AudioClip>(p)),
            // No code plays music (checked with the sounds): the folder may stay empty.
            [nameof(SoundResourcesManager.PATH_MUSICS)] = _ => { },
            [nameof(I18nResourcesManager.PATH_I18N)] = p => All<TextAsset>(p + "/", codes),
            [nameof(I18nResourcesManager.PATH_I18N_BASE)] = p => All<TextAsset>(p, codes),
            [nameof(I18nResourcesManager.PATH_SPRITES)] = p => Assert.All(codes, c => Assert.NotNull(run.Services.i18nManager!.i18NResourcesManager!.GetSprite(c))),
            [nameof(KVConfig.ASSET_PATH)] = p => Assert.NotNull(store.Load<TextAsset>(p)),
        };
        // A path constant without an entry fails here with its name; otherwise the lookup in the
        // loop below would throw a bare KeyNotFoundException.
        var unknown = paths.Keys.Where(k => !checks.ContainsKey(k)).ToList();
        Assert.True(unknown.Count == 0, "paths this check does not know yet: " + string.Join(", ", unknown));
        foreach (var (name, path) in paths)
            checks[name](path);

        // The counts match the files: no template is left unplayed past the last one.
        Assert.Null(store.Load<TextAsset>(ResourcesManager.PATH_MAP + "Map" + N(catalogue.numberMaps)));
        Assert.Null(store.Load<TextAsset>(ResourcesManager.PATH_MAPSBOSS + "MapBoss" + N(catalogue.numberMapsBoss)));
        // The upper bound keeps the value a valid map number, so at least one map is left from
        // there on.
        Assert.InRange(catalogue.ignoreFirstMapRandom, 4, catalogue.numberMaps - 1);
        // Map0 to Map23 are three rows of eight levels, the last of each with a boss.
        Assert.True(catalogue.numberMaps >= 24);
    }

    [Fact]
    public void Every_text_key_of_the_screens_and_the_unlocks_has_a_translation_in_every_language()
    {
        using var run = new GameRun();
        var tables = run.Services.i18nManager!.i18NResourcesManager!;
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        // The scene is walked from every root, inactive objects included, so that screens not yet
        // opened are covered as well.
        foreach (var root in run.World.Roots)
        {
            // An element still in the Created state is asked for its UiText, which holds the key
            // at that point; in later states the key is read from the element's own field.
            foreach (var element in root.GetComponentsInChildren<I18nElement>(includeInactive: true))
                keys.Add(element.State == LifecycleState.Created ? element.GameObject.GetComponent<UiText>()!.Text : element.key);
        }
        // IsLiteral keeps only the constants, whose value can be read without an instance. The
        // cast requires each public constant of UiKeys to be a string.
        foreach (var field in typeof(UiKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral))
            keys.Add((string)field.GetRawConstantValue()!);
        keys.Add(TalentButton.LOCKED_TEXT);
        var home = run.Game.menuHome;
        foreach (var v in home.vehicleSetter.unlockableVehicles)
            keys.UnionWith([v.skillName, v.skillDescription]);
        foreach (var t in home.talentSetter.talentUnlockList)
            keys.UnionWith([t.talentName, t.talentDescription]);
        // Texts without a key yield an empty string, which has no translation to look for.
        keys.Remove("");
        Assert.True(keys.Count > 40, "the scene's translated texts were not found");
        foreach (var code in tables.Codes)
        {
            // An empty translation counts as missing, just like an absent one.
            var missing = keys.Where(k => string.IsNullOrEmpty(tables.GetString(k, code))).ToList();
            Assert.True(missing.Count == 0, code + " lacks " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void The_unlock_lists_earn_each_vehicle_and_talent_once_every_few_wins_and_line_up_with_the_selectors()
    {
        using var run = new GameRun();
        var catalogue = run.Catalogue;
        var home = run.Game.menuHome;

        // The order is part of the check: it is the order in which the catalogue lists the
        // vehicles.
        Assert.Equal([VehicleType.Drone, VehicleType.Walker, VehicleType.Spider, VehicleType.Spinner], catalogue.unlockableVehicles.Select(v => VehicleOf(v)));
        // Entry k + 1 of the selector is the vehicle earned as the catalogue's entry k; entry 0 is the roller everyone has.
        Assert.Equal(catalogue.unlockableVehicles.Count + 1, home.vehicleSetter.unlockableVehicles.Count);
        // The selector must hold the very same unlock objects as the catalogue, not equal copies,
        // shifted by one.
        for (int k = 0; k < catalogue.unlockableVehicles.Count; k++)
            Assert.Same(catalogue.unlockableVehicles[k], home.vehicleSetter.unlockableVehicles[k + 1]);
        // Talents 1 to 8 must each occur exactly once, but both sides are sorted, so their order
        // in the catalogue is free. Entry 0 of the selector is Talent.Default, which the catalogue
        // does not list.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (Talent)i).Order(), catalogue.unlockableTalents.Select(t => t.talent).Order());
        Assert.Equal(catalogue.unlockableTalents.Count + 1, home.talentSetter.talentUnlockList.Count);
        Assert.Equal(Talent.Default, home.talentSetter.talentUnlockList[0].talent);
        for (int k = 0; k < catalogue.unlockableTalents.Count; k++)
            Assert.Same(catalogue.unlockableTalents[k], home.talentSetter.talentUnlockList[k + 1]);
        // There may be spare buttons, but each talent in the list needs one.
        Assert.True(home.talentSetter.talentButtonList.Count >= home.talentSetter.talentUnlockList.Count);

        // Vehicles and talents are brought to one tuple shape, so the same rules apply to both and
        // the unlock keys are checked for uniqueness across the two lists together.
        var entries = catalogue.unlockableVehicles.Select(v => (v.unlockKey, v.sprite, v.addAmout, v.skillName, v.skillDescription))
            .Concat(catalogue.unlockableTalents.Select(t => (t.unlockKey, t.sprite, t.addAmout, skillName: t.talentName, skillDescription: t.talentDescription)))
            .ToList();
        Assert.Equal(entries.Count, entries.Select(e => e.unlockKey).Distinct().Count());
        foreach (var e in entries)
        {
            Assert.False(string.IsNullOrEmpty(e.unlockKey));
            Assert.NotNull(e.sprite);
            Assert.False(string.IsNullOrEmpty(e.skillName) || string.IsNullOrEmpty(e.skillDescription));
            // Added win by win in single precision, as the progress store does: something is earned every few wins.
            int wins = WinsToFill(e.addAmout);
            Assert.InRange(wins, 2, 6);
        }
    }

    /// <summary>
    /// Matches the skill name with the enum member's name. Single throws when no member fits, so a
    /// misspelt skill name fails the test.
    /// </summary>
    private static VehicleType VehicleOf(VehicleUnlock unlock) =>
        Enum.GetValues<VehicleType>().Single(t => unlock.skillName == t.ToString());

    /// <summary>
    /// Counts how often the share must be added to reach 1: 0.25 takes 4 wins, and 0.3 also takes
    /// 4, since three give only about 0.9. The limit of 100 ends the loop for a zero or negative
    /// share, and the caller's range then rejects the result.
    /// </summary>
    private static int WinsToFill(float share)
    {
        float fill = 0f;
        int wins = 0;
        while (fill < 1f && wins < 100)
        {
            fill += share;
            wins++;
        }
        return wins;
    }

    [Fact]
    public void Every_level_template_builds_and_plays_headless_without_a_word_in_the_log()
    {
        using var run = new GameRun();
        var catalogue = run.Catalogue;
        var paths = new List<string>();
        // The two regular folders share one count, so each number gives two paths; boss templates
        // are counted separately.
        for (int i = 0; i < catalogue.numberMaps; i++)
            paths.AddRange([ResourcesManager.PATH_MAP + "Map" + i.ToString(CultureInfo.InvariantCulture), ResourcesManager.PATH_MAPSAB + "Map" + i.ToString(CultureInfo.InvariantCulture)]);
        for (int i = 0; i < catalogue.numberMapsBoss; i++)
            paths.Add(ResourcesManager.PATH_MAPSBOSS + "MapBoss" + i.ToString(CultureInfo.InvariantCulture));

        foreach (var path in paths)
        {
            var template = run.World.Resources.Load<Template>(path);
            Assert.True(template is not null, "no template " + path);
            run.Go(Game.States.Playing);
            // Set before the return to Home, because the map inspected afterwards is the one
            // present once Home is entered. The name check below confirms that it was built from
            // this template.
            catalogue.mapLast = template;
            run.Go(Game.States.Home);
            var map = run.Map;
            Assert.Equal(ResourceStore.AssetName(path), map.Name);
            Assert.True(map.playerCharacter.IsAlive(), path);
            // Exclusive or: either the enemy or the boss is alive, and neither both nor none will
            // pass.
            Assert.True(map.enemyCharacter.IsAlive() ^ map.bossCharacter.IsAlive(), path + " has not exactly one opponent");
            Assert.Equal(map.bossCharacter.IsAlive(), map.mapType == Map.MapType.BossMap);
            Assert.NotEmpty(map.GetComponentsInChildren<WeaponCollect>());
            Assert.NotEmpty(map.GetComponentsInChildren<BalloonCollect>());

            run.Go(Game.States.Playing);
            run.Frames(90);
            // The log covers the whole run, but it is checked after each template, so the first
            // path to fail is the one that brought the error.
            Assert.True(Errors(run).Count == 0, path + ": " + string.Join("\n", Errors(run)));
        }
    }
}
