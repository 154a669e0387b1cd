using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Popbot.Gameplay.Autoplay;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Ads;
using Popbot.Platform.Device;
using Popbot.Platform.Device.Services;
using Popbot.Platform.Resources;

namespace Popbot.Bench;

/// <summary>
/// How hard the levels are for the built-in player: several seeds of a fresh install played level
/// after level, headless, one seed per thread, each as `--fast --autoplay` plays it. For every
/// finished level it notes the outcome and its cause (won, lost in the fight, lost in the water,
/// given up as stuck), the balloons each side had at the arena's mouth and at the end, and prints
/// win rates per band of levels and per template, with each band's mean fight length (from the
/// arena's entry to the level's end) and the longest the opponent took to engage.
/// POPBOT_BALANCE_SEEDS ("1-6" or "1,4,9") and POPBOT_BALANCE_LEVELS (45) change the run;
/// POPBOT_BALANCE_LINES=1 prints every level; POPBOT_BALANCE_LAST=N ends a seed's run once level N
/// is won (to weigh one level without playing those after it); POPBOT_BALANCE_VARIANT names a
/// folder laid out like the resources (Maps/Map3.json, MapsAB/…) whose level files are played
/// instead of the shipped ones, so a change of numbers can be weighed before it is made.
/// </summary>
internal static class BalanceReport
{
    private const string DefaultSeeds = "1-6";

    // Enough finished levels to get past the authored ones (with their losses) into the replays.
    private const int DefaultLevels = 45;

    /// <summary>Real seconds an advertisement stays up once it can be closed, as on an unattended desktop.</summary>
    public const float UnattendedCloseSeconds = 1f;

    /// <summary>Bands of level numbers, first and last, with the win rate each should land in.</summary>
    private static readonly (string Name, int First, int Last, double Low, double High)[] Bands =
    {
        ("1-5", 1, 5, 0.9, 1.0),
        ("6-16", 6, 16, 0.7, 0.9),
        ("17-24", 17, 24, 0.5, 0.75),
        ("25+", 25, int.MaxValue, 0.5, 0.75),
    };

    /// <summary>The first band whose fights should last a while: from there the player has the means to trade blows.</summary>
    private const int LongFightsFrom = 6;

    /// <summary>Mean game seconds a fight should last from <see cref="LongFightsFrom"/> on.</summary>
    private const double LongFightSeconds = 8;

    /// <summary>Game seconds within which every opponent from level 2 on should engage.</summary>
    private const double EngageWithin = 3;

    private enum Outcome
    {
        Win,
        Fight,
        Water,
        Stuck,
    }

    private sealed record Played(ulong Seed, int Level, string Template, bool Boss, Outcome Outcome, int MineIn, int TheirsIn, int MineOut, int TheirsOut, string Hands, double ArenaSeconds, bool TurnBody, int Floats, string Vehicle, double? FightSeconds, double? EngageSeconds);

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A seed that throws is reported beside the others' results; on its own thread it would end the process")]
    public static void Run()
    {
        var variant = Variant(Environment.GetEnvironmentVariable("POPBOT_BALANCE_VARIANT"));
        int lastLevel = int.TryParse(Environment.GetEnvironmentVariable("POPBOT_BALANCE_LAST"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : int.MaxValue;
        var seeds = Seeds(Environment.GetEnvironmentVariable("POPBOT_BALANCE_SEEDS") ?? DefaultSeeds);
        int levels = int.TryParse(Environment.GetEnvironmentVariable("POPBOT_BALANCE_LEVELS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : DefaultLevels;
        var runs = new List<Played>[seeds.Count];
        var failures = new string?[seeds.Count];
        var threads = new List<Thread>();
        for (int i = 0; i < seeds.Count; i++)
        {
            int slot = i;
            var thread = new Thread(() =>
            {
                try
                {
                    runs[slot] = PlaySeed(seeds[slot], levels, lastLevel, variant);
                }
                catch (Exception e)
                {
                    runs[slot] = new List<Played>();
                    failures[slot] = $"seed {seeds[slot]}: {e.GetType().Name}: {e.Message}";
                }
            }, 64 * 1024 * 1024);
            thread.Start();
            threads.Add(thread);
        }
        foreach (var thread in threads)
            thread.Join();

        var all = runs.SelectMany(r => r).ToList();
        if (Environment.GetEnvironmentVariable("POPBOT_BALANCE_LINES") == "1")
        {
            foreach (var p in all)
                Console.WriteLine($"# seed {p.Seed} level {p.Level} {p.Template}{(p.Boss ? " boss" : "")} {p.Outcome} in {p.MineIn}-{p.TheirsIn} out {p.MineOut}-{p.TheirsOut} hands {p.Hands} floats {p.Floats} arena {p.ArenaSeconds:0}s {p.Vehicle} engage {(p.EngageSeconds is { } e ? e.ToString("0.0", CultureInfo.InvariantCulture) + "s" : "-")}");
        }
        foreach (var failure in failures.Where(f => f is not null))
            Console.WriteLine("# FAILED " + failure);

        Console.WriteLine($"# balance: seeds {string.Join(",", seeds)}, {levels} levels each, {all.Count} levels played" +
            (variant.Count > 0 ? $", {variant.Count} level files from the variant" : ""));
        var turning = all.Where(p => p.TurnBody).Select(p => p.Seed).Distinct().ToList();
        Console.WriteLine($"# seeds playing the turn-body twins: {(turning.Count == 0 ? "none" : string.Join(",", turning))}");
        Console.WriteLine("# band    played  won   fight water stuck  in(me-them)  out(me-them)  boss won");
        foreach (var (name, first, last, low, high) in Bands)
        {
            var band = all.Where(p => p.Level >= first && p.Level <= last).ToList();
            if (band.Count == 0)
                continue;
            var bosses = band.Where(p => p.Boss).ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "# {0,-7} {1,6} {2,5:0%} {3,6} {4,5} {5,5}  {6,5:0.0}-{7,-5:0.0}  {8,5:0.0}-{9,-5:0.0}  {10}",
                name, band.Count, Rate(band), Count(band, Outcome.Fight), Count(band, Outcome.Water), Count(band, Outcome.Stuck),
                Mean(band, p => p.MineIn), Mean(band, p => p.TheirsIn), Mean(band, p => p.MineOut), Mean(band, p => p.TheirsOut),
                bosses.Count == 0 ? "-" : $"{bosses.Count(p => p.Outcome == Outcome.Win)}/{bosses.Count}"));
            Measure.Report("balance.win_" + name.Replace("+", "_on", StringComparison.Ordinal).Replace("-", "_", StringComparison.Ordinal), Rate(band) * 100, "%",
                $"{low * 100:0}-{high * 100:0}%");
        }
        Console.WriteLine("# band    fights  mean length  longest to engage (from the arena's entry, game seconds)");
        foreach (var (name, first, last, _, _) in Bands)
        {
            var fights = all.Where(p => p.Level >= first && p.Level <= last && p.FightSeconds is not null).ToList();
            if (fights.Count == 0)
                continue;
            double length = fights.Average(p => p.FightSeconds!.Value);
            // An opponent that never engaged counts as engaging at the fight's end.
            double engage = fights.Where(p => p.Level >= 2).Select(p => p.EngageSeconds ?? p.FightSeconds!.Value).DefaultIfEmpty(0).Max();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "# {0,-7} {1,6} {2,10:0.0}s {3,12:0.0}s", name, fights.Count, length, engage));
            string key = name.Replace("+", "_on", StringComparison.Ordinal).Replace("-", "_", StringComparison.Ordinal);
            Measure.Report("balance.fight_" + key, length, "s", first >= LongFightsFrom ? $">={LongFightSeconds:0} s" : "-");
            Measure.Report("balance.engage_" + key, engage, "s", $"<={EngageWithin:0} s from level 2");
        }
        Console.WriteLine("# template played  won   fight water stuck  in(me-them)  out(me-them)");
        foreach (var group in all.GroupBy(p => p.Template).OrderBy(g => TemplateNumber(g.Key)))
        {
            var list = group.ToList();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "# {0,-8} {1,6} {2,5:0%} {3,6} {4,5} {5,5}  {6,5:0.0}-{7,-5:0.0}  {8,5:0.0}-{9,-5:0.0}",
                group.Key, list.Count, Rate(list), Count(list, Outcome.Fight), Count(list, Outcome.Water), Count(list, Outcome.Stuck),
                Mean(list, p => p.MineIn), Mean(list, p => p.TheirsIn), Mean(list, p => p.MineOut), Mean(list, p => p.TheirsOut)));
        }
        Measure.Report("balance.stuck", Count(all, Outcome.Stuck), "levels", "0");
    }

    private static List<Played> PlaySeed(ulong seed, int levels, int last, Dictionary<string, string> variant)
    {
        var list = new List<Played>();
        using var session = new GameSession(seed, setUp: w =>
        {
            GameSession.AsOnTheDesktop(w, UnattendedCloseSeconds);
            // A text registered under a level's path wins over the file.
            foreach (var (path, text) in variant)
                w.Resources.Register(path, new TextAsset(path, text));
        });
        for (int level = 0; level < levels; level++)
        {
            var played = PlayLevel(session, seed);
            list.Add(played);
            if (played.Level >= last && played.Outcome == Outcome.Win)
                break;
        }
        return list;
    }

    // Steps one level to its end, noting both sides' balloons when the player reaches the arena.
    private static Played PlayLevel(GameSession session, ulong seed)
    {
        int target = session.Player.Finished + 1;
        int mineIn = -1, theirsIn = -1;
        string hands = "-";
        int frames = 0, arenaFrames = 0, floats = session.Player.Floats;
        var watch = new FightWatch();
        while (session.Player.Finished < target)
        {
            session.Host.StepFrame();
            watch.Observe(session.Game, session.World);
            if (++frames > GameSession.MaxFramesPerLevel)
                throw new InvalidOperationException($"level {target} did not end within {GameSession.MaxFramesPerLevel} frames");
            var map = session.Game.map;
            if (mineIn < 0 && map is not null && session.Game.state == Game.States.Playing && !map.playerCharacter.RunnerMode)
            {
                mineIn = Balloons(map.playerCharacter);
                theirsIn = Opponent(map);
                hands = Hands(map.playerCharacter);
            }
            if (mineIn >= 0)
                arenaFrames++;
        }
        var game = session.Game;
        var played = game.map!;
        var outcome = game.state switch
        {
            Game.States.Win => Outcome.Win,
            Game.States.Lose when mineIn < 0 => Outcome.Water,
            Game.States.Lose => Outcome.Fight,
            _ => Outcome.Stuck,
        };
        var line = session.Player.Lines[^1].Split(' ');
        int number = int.Parse(line[1], CultureInfo.InvariantCulture);
        return new Played(seed, number, line[3], line[5] == "yes", outcome,
            Math.Max(mineIn, 0), Math.Max(theirsIn, 0), Balloons(played.playerCharacter), Opponent(played), hands, arenaFrames * GameSession.FrameDelta, game.ABTurnBody(), session.Player.Floats - floats, played.playerCharacter.vehicleType.ToString(),
            watch.FightLength, watch.TimeToEngage);
    }

    private static int Balloons(Character fighter) => fighter.balloonManager?.balloonList.Count ?? 0;

    private static int Opponent(Map map)
    {
        if (map.enemyCharacter is { } enemy)
            return Balloons(enemy);
        if (map.bossCharacter is not { } boss)
            return 0;
        int count = 0;
        foreach (var part in boss.GetComponentsInChildren<BossPart>())
            count += part.partBalloonManager?.balloonList.Count ?? 0;
        return count;
    }

    // The player's weapons in the first pair of hands as "number:level".
    private static string Hands(Character fighter)
    {
        var arms = fighter.weaponAbilities;
        return string.Create(CultureInfo.InvariantCulture, $"{arms.weaponIndex[0]}:{arms.GetLevel(0)},{arms.weaponIndex[1]}:{arms.GetLevel(1)}");
    }

    private static double Rate(List<Played> list) => list.Count == 0 ? 0 : list.Count(p => p.Outcome == Outcome.Win) / (double)list.Count;

    private static int Count(List<Played> list, Outcome outcome) => list.Count(p => p.Outcome == outcome);

    private static double Mean(List<Played> list, Func<Played, int> value) => list.Count == 0 ? 0 : list.Average(value);

    private static int TemplateNumber(string template) =>
        int.TryParse(new string(template.Where(char.IsDigit).ToArray()), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1;

    // Level texts by resource path ("Maps/Map3") from a folder laid out like the resources.
    private static Dictionary<string, string> Variant(string? folder)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(folder))
            return texts;
        foreach (var file in Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(folder, file).Replace(Path.DirectorySeparatorChar, '/');
            texts[relative[..^".json".Length]] = File.ReadAllText(file);
        }
        return texts;
    }

    private static List<ulong> Seeds(string text)
    {
        var seeds = new List<ulong>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var range = part.Split('-');
            ulong first = ulong.Parse(range[0], CultureInfo.InvariantCulture);
            ulong last = range.Length > 1 ? ulong.Parse(range[1], CultureInfo.InvariantCulture) : first;
            for (ulong s = first; s <= last; s++)
                seeds.Add(s);
        }
        return seeds;
    }
}
