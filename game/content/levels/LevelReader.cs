/*
 * Turns level text into a LevelData that LevelFactory can lay out, repairing or dropping bad
 * values on the way. Read loads the asset and hands its text to Parse, which reads that text
 * twice: as a JsonDocument, to see which keys are present, and as a LevelData record, to get the
 * values. A private Check then walks both together and changes the record in place, logging
 * through the callback Parse gives it. The document has to stay open until Check is done, since
 * Check reads its elements. Failures before that point end in LevelData.Plain() instead of an
 * exception.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Fighters;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Logging;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;

namespace Popbot.Gameplay.Content.Levels;

/// <summary>
/// Reads a level file and makes it safe to build. A fault in the file never stops the game: each
/// one is logged as one line naming the file and the key, and the level is built anyway, with the
/// default for a missing or impossible value, without a pickup, wall or prop that cannot be placed,
/// or, when the file is missing or not JSON of the right shape at all, as the plain level.
/// </summary>
public static class LevelReader
{
    /// <summary>Context of the log lines.</summary>
    public const string CONTEXT = "Levels";

    /// <summary>Highest weapon number a pickup carries and a fighter's hand swings.</summary>
    public const int LAST_HAND_WEAPON = TrackKit.LAST_PICKUP_WEAPON;

    /// <summary>Most balloons a pickup or a starting cluster holds: the balloon layouts stop at six.</summary>
    public const int MAX_BALLOONS = BalloonKit.MAX_PICKUP;

    /// <summary>Parts a totem can have.</summary>
    public const int MAX_TOTEM_PARTS = BossTemplate.TOTEM_PARTS;

    private const string PlainInstead = "building the plain level instead";

    /// <summary>
    /// The level at resource path <paramref name="path"/> ("Maps/Map3", read from "Maps/Map3.json"),
    /// its faults logged to <paramref name="world"/>'s log.
    /// </summary>
    public static LevelData Read(World world, string path)
    {
        ArgumentNullException.ThrowIfNull(world);
        string file = path + ".json";
        // The asset is looked up by the bare path; the ".json" name built above serves only the
        // log lines.
        var asset = world.Resources.Load<TextAsset>(path);
        if (asset is null)
        {
            world.Log.Error($"{file}: no such level file; {PlainInstead}", CONTEXT);
            return LevelData.Plain();
        }
        return Parse(asset.Text, file, world.Log);
    }

    /// <summary>Reads level text named <paramref name="file"/> in messages, logging its faults to <paramref name="log"/>.</summary>
    public static LevelData Parse(string text, string file, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Binds the file name and context once, so Check can report a problem without knowing
        // which file it is reading.
        void Report(string problem) => log.Error($"{file}: {problem}", CONTEXT);

        JsonDocument doc;
        try
        {
            // This first pass only proves the syntax and keeps the raw elements. The record alone
            // could not show whether a key was written, because a key left out and one holding the
            // default value read the same.
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            Report($"not JSON ({ex.Message}); {PlainInstead}");
            return LevelData.Plain();
        }
        // The elements given to Check read from the document's own memory and throw once it is
        // disposed, so the check has to finish inside this block. The record is deserialized from
        // the text, not from the document, and can be returned after it closes.
        using (doc)
        {
            // An array, a number or a bare null is valid JSON and gets past the first pass.
            // Stopping it here also keeps Check from calling TryGetProperty on a root that is not
            // an object, which would throw.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Report($"not a level (it must be a JSON object); {PlainInstead}");
                return LevelData.Plain();
            }
            // A value of the wrong type anywhere makes the whole record unreadable; the line says where.
            LevelData data;
            try
            {
                // The root is an object, which never reads as null.
                data = JsonSerializer.Deserialize<LevelData>(text, JsonRecords.Options)!;
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or ArgumentException)
            {
                // Only a JsonException carries a path; the other exception types give null, which
                // Place words as "the level".
                Report($"{Place((ex as JsonException)?.Path)} has a value of the wrong type; {PlainInstead}");
                return LevelData.Plain();
            }
            // Check edits the record itself, so the instance returned on the next line is the
            // repaired one.
            new Check(doc.RootElement, Report).Level(data);
            return data;
        }
    }

    /// <summary>A JSON path ("$.segments[0].length") as the other lines name places ("segments[0].length").</summary>
    private static string Place(string? path) =>
        string.IsNullOrEmpty(path) || path == "$" ? "the level" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;

    /// <summary>The keys a record of <paramref name="type"/> understands: its public fields' names.</summary>
    internal static HashSet<string> KeysOf(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Walks the file's JSON beside the record read from it, so a key left out can be told from one given its default value.</summary>
    private sealed class Check
    {
        /// <summary>
        /// Usable only while the document in Parse is open, so a Check must not be kept after Parse
        /// returns.
        /// </summary>
        private readonly JsonElement _root;
        private readonly Action<string> _report;

        public Check(JsonElement root, Action<string> report)
        {
            _root = root;
            _report = report;
        }

        /// <summary>
        /// The sections do not depend on one another, so their order here decides just the order of
        /// the log lines. Items hands back a list that may be shorter, which is why its result has
        /// to be assigned.
        /// </summary>
        public void Level(LevelData data)
        {
            Unknown(_root, typeof(LevelData), "the level");
            Segments(data);
            data.pickups = Items(data.pickups, "pickups", Pickup);
            data.lines = Items(data.lines, "lines", Line);
            data.walls = Items(data.walls, "walls", Wall);
            data.decor = Items(data.decor, "decor", Decor);
            Opponent(data);
        }

        private void Segments(LevelData data)
        {
            // Covers both a missing key and an empty array. With no segments the track would have
            // length 0 and the arena would begin at the start line.
            if (!_root.TryGetProperty("segments", out var list) || data.segments.Count == 0)
            {
                _report("the level has no \"segments\"; using a plain 40-unit track");
                data.segments = LevelData.Plain().segments;
                return;
            }
            // A null entry reads as a null segment: it is dropped, the rest keep their place.
            int i = 0, kept = 0;
            // Two counters are needed because null entries are removed during the walk: i is the
            // place in the file, used in messages, and kept is the place in the shrinking list.
            // For [A, null, B], the null is reported as segments[1] and removed at index 1, after
            // which B is reported as segments[2] but read from index 1.
            foreach (var json in list.EnumerateArray())
            {
                string at = $"segments[{i++}]";
                if (json.ValueKind != JsonValueKind.Object)
                {
                    _report($"{at} is empty; it is left out");
                    data.segments.RemoveAt(kept);
                    continue;
                }
                var s = data.segments[kept++];
                Unknown(json, typeof(SegmentData), at);
                // Missing and impossible lengths get the same default but different log lines. The
                // test is written as !(length > 0) rather than length <= 0 so that NaN, which
                // fails every comparison, is caught as well.
                if (!Has(json, "length"))
                    Default(at, "length", s.length = SegmentData.DEFAULT_LENGTH);
                else if (!(s.length > 0f))
                    Bad(at, "length", s.length, "above 0", s.length = SegmentData.DEFAULT_LENGTH);
                if (!(s.width > 0f))
                    Bad(at, "width", s.width, "above 0", s.width = SegmentData.FULL_WIDTH);
                // The limit applies to the segment's centre line, not its edges, and the value is
                // clamped to the nearer limit instead of going back to a default, so the segment
                // stays on the side the file asked for.
                if (MathF.Abs(s.x) > Character.LATERAL_LIMIT)
                    Bad(at, "x", s.x, "within the steering limit", s.x = Math.Clamp(s.x, -Character.LATERAL_LIMIT, Character.LATERAL_LIMIT));
                // A null toX means the segment runs straight at x, so it is passed over here and
                // stays null; CentreAt and the factory fall back to x themselves.
                if (s.toX is { } toX && MathF.Abs(toX) > Character.LATERAL_LIMIT)
                    Bad(at, "toX", toX, "within the steering limit", (s.toX = Math.Clamp(toX, -Character.LATERAL_LIMIT, Character.LATERAL_LIMIT)).Value);
                // The factory looks at hover only inside its gap branch, so on a laid floor the
                // flag would do nothing; the log line tells the level's author why no lane
                // appears.
                if (s.hover && !s.gap)
                {
                    _report($"{at} has a hover lane but no gap; the hover lane is dropped");
                    s.hover = false;
                }
            }
            // Reached when the array held nothing but null entries. It has to come before the look
            // at segments[0] below, which would throw on an empty list.
            if (data.segments.Count == 0)
            {
                _report("the level has no usable \"segments\"; using a plain 40-unit track");
                data.segments = LevelData.Plain().segments;
                return;
            }
            // The player starts at z = 2, so an open first segment would put the fighter over
            // water. The check waits until null entries are gone, so index 0 is the segment that
            // really lies under the start.
            if (data.segments[0].gap)
            {
                _report("segments[0] is a gap under the start line; it is laid as floor");
                data.segments[0].gap = false;
            }
        }

        private bool Pickup(PickupData p, JsonElement json, string at)
        {
            // A pickup without z is dropped because no place along the track can be assumed for
            // it, while a missing x has a natural value, the middle of the track.
            if (!Has(json, "z"))
                return LeftOut(at, "has no \"z\"");
            if (!Has(json, "x"))
                Default(at, "x", p.x = 0f);
            // One of the two keys is enough; Gives then decides whether their values make a pickup
            // that can be built.
            if (!Has(json, "weapon") && !Has(json, "balloons"))
                return LeftOut(at, "has neither \"weapon\" nor \"balloons\"");
            p.hand = Hand(p.hand, at);
            return Gives(p.weapon, p.balloons, at);
        }

        private bool Line(PickupLineData line, JsonElement json, string at)
        {
            if (!Has(json, "z") || !Has(json, "toZ"))
                return LeftOut(at, "needs both \"z\" and \"toZ\"");
            if (!Has(json, "count"))
                Default(at, "count", line.count = 3);
            // LevelFactory.Pickups spreads the row by i / (count - 1), so a count of 3 lands at
            // fractions 0, 0.5 and 1. It handles a count of 1 by placing the pickup at the row's
            // start; below 1 there is nothing to place.
            if (line.count < 1)
                return LeftOut(at, $"has count {line.count}");
            if (!Has(json, "weapon") && !Has(json, "balloons"))
                return LeftOut(at, "has neither \"weapon\" nor \"balloons\"");
            line.hand = Hand(line.hand, at);
            return Gives(line.weapon, line.balloons, at);
        }

        private bool Wall(WallData wall, JsonElement json, string at)
        {
            if (!Has(json, "z"))
                return LeftOut(at, "has no \"z\"");
            if (!Has(json, "x"))
                Default(at, "x", wall.x = 0f);
            // The three sizes are repaired rather than rejected, so once z is known the wall is
            // kept. They become the block's dimensions, and the height also sets its centre, at
            // height / 2 above the floor.
            if (!(wall.width > 0f))
                Bad(at, "width", wall.width, "above 0", wall.width = WallData.DEFAULT_WIDTH);
            if (!(wall.length > 0f))
                Bad(at, "length", wall.length, "above 0", wall.length = WallData.DEFAULT_LENGTH);
            if (!(wall.height > 0f))
                Bad(at, "height", wall.height, "above 0", wall.height = WallData.DEFAULT_HEIGHT);
            return true;
        }

        private bool Decor(DecorData decor, JsonElement json, string at)
        {
            // The kind is settled before the position, so a prop with several faults is reported
            // for the first one only.
            if (!Has(json, "kind"))
                return LeftOut(at, "has no \"kind\"");
            if (!DecorKit.Kinds.Contains(decor.kind))
                return LeftOut(at, $"is of unknown kind \"{decor.kind}\" (known: {string.Join(", ", DecorKit.Kinds)})");
            if (!Has(json, "x") || !Has(json, "z"))
                return LeftOut(at, "needs both \"x\" and \"z\"");
            if (!(decor.size > 0f))
                Bad(at, "size", decor.size, "above 0", decor.size = DecorData.DEFAULT_SIZE);
            return true;
        }

        private void Opponent(LevelData data)
        {
            // Only an object counts as an opponent, so "boss": null beside an enemy is the same as
            // leaving the boss out. When this method returns, one of data.enemy and data.boss is
            // set and the other is null.
            bool hasEnemy = _root.TryGetProperty("enemy", out var enemy) && enemy.ValueKind == JsonValueKind.Object;
            bool hasBoss = _root.TryGetProperty("boss", out var boss) && boss.ValueKind == JsonValueKind.Object;
            if (hasEnemy && hasBoss)
            {
                _report("the level has both \"enemy\" and \"boss\"; the boss fights");
                data.enemy = null;
                hasEnemy = false;
            }
            if (hasBoss)
            {
                Boss(data.boss!, boss);
                return;
            }
            if (!hasEnemy)
            {
                _report("the level has neither \"enemy\" nor \"boss\"; an easy enemy fights");
                data.enemy = new EnemyData();
                return;
            }
            Enemy(data.enemy!, enemy);
        }

        private void Enemy(EnemyData e, JsonElement json)
        {
            const string at = "enemy";
            Unknown(json, typeof(EnemyData), at);
            if (!Has(json, "vehicle"))
                Default(at, "vehicle", (int)(e.vehicle = VehicleType.Default));
            else if (!Enum.IsDefined(e.vehicle))
                Bad(at, "vehicle", (int)e.vehicle, "a vehicle (0 to 4)", (int)(e.vehicle = VehicleType.Default));
            if (!Has(json, "difficulty"))
                Default(at, "difficulty", (int)(e.difficulty = Difficulty.Easy));
            else if (e.difficulty is < Difficulty.Easy or > Difficulty.VeryHard)
                Bad(at, "difficulty", (int)e.difficulty, "an enemy's pattern (1 to 4)", (int)(e.difficulty = Difficulty.Easy));
            // A missing talent is not reported, unlike vehicle and difficulty; the field simply
            // keeps its initial value. Missing balloons likewise stay at the 1 that EnemyData
            // starts with.
            if (!Enum.IsDefined(e.talent))
                Bad(at, "talent", (int)e.talent, "a talent (0 to 8)", (int)(e.talent = Talent.Default));
            if (e.balloons is < 1 or > MAX_BALLOONS)
                Bad(at, "balloons", e.balloons, $"1 to {MAX_BALLOONS}", e.balloons = 1);
            // A new EnemyData is made to borrow its default list (2 and 1), so the list can be
            // handed to this enemy without being shared with another.
            var defaults = new EnemyData().weapons;
            if (!Has(json, "weapons"))
            {
                _report($"{at} has no \"weapons\"; using {Number(defaults[0])} and {Number(defaults[1])}");
                e.weapons = defaults;
                return;
            }
            // Weapon 0, the bare hand, is valid here, whereas on a pickup 0 means that it gives
            // balloons instead.
            e.weapons = Hands(e.weapons, defaults, at, n => n >= 0 && n <= LAST_HAND_WEAPON, "which no hand can swing");
        }

        private void Boss(BossData b, JsonElement json)
        {
            const string at = "boss";
            Unknown(json, typeof(BossData), at);
            if (!Has(json, "type"))
                Default(at, "type", (int)(b.type = Combat.Boss.BossType.Totem));
            else if (b.type is < Combat.Boss.BossType.Totem or > Combat.Boss.BossType.Spikes)
                Bad(at, "type", (int)b.type, "a boss (1 to 3)", (int)(b.type = Combat.Boss.BossType.Totem));
            // The top difficulty depends on the boss type, so this has to follow the repair of the
            // type above. A value out of range moves to the nearer end: a shield boss set to
            // VeryHard gets Normal, not Easy.
            var hardest = b.type == Combat.Boss.BossType.Totem ? Difficulty.Hard : Difficulty.Normal;
            if (!Has(json, "difficulty"))
                Default(at, "difficulty", (int)(b.difficulty = Difficulty.Easy));
            else if (b.difficulty < Difficulty.Easy || b.difficulty > hardest)
                Bad(at, "difficulty", (int)b.difficulty, $"a rhythm this boss has (1 to {(int)hardest})", (int)(b.difficulty = b.difficulty < Difficulty.Easy ? Difficulty.Easy : hardest));
            if (b.icon is < 0)
            {
                _report($"{at}.icon is {Number(b.icon.Value)}, not an icon number (0 or more); an icon is drawn for its type");
                b.icon = null;
            }
            // Trimming the list leaves the JSON array at its full length, which is why the loop
            // below also stops at b.parts.Count.
            if (b.parts.Count > MAX_TOTEM_PARTS)
            {
                _report($"{at}.parts lists {b.parts.Count} parts; a totem stacks {MAX_TOTEM_PARTS} at most, the rest are dropped");
                b.parts.RemoveRange(MAX_TOTEM_PARTS, b.parts.Count - MAX_TOTEM_PARTS);
            }
            if (!json.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array)
                return;
            int i = 0;
            foreach (var partJson in parts.EnumerateArray())
            {
                if (i >= b.parts.Count)
                    break;
                string partAt = $"{at}.parts[{i}]";
                // An empty part is replaced, not removed as an empty segment is, because parts are
                // matched to the boss's own by position and removal would shift the later ones
                // down.
                if (partJson.ValueKind != JsonValueKind.Object)
                {
                    _report($"{partAt} is empty; the part gets two swords and one balloon");
                    b.parts[i++] = new BossPartData();
                    continue;
                }
                var part = b.parts[i];
                Unknown(partJson, typeof(BossPartData), partAt);
                // Made afresh for each part, so two parts that fall back to the defaults do not
                // end up holding the same list.
                var defaults = new BossPartData().weapons;
                if (!Has(partJson, "weapons"))
                {
                    _report($"{partAt} has no \"weapons\"; using {Number(defaults[0])} and {Number(defaults[1])}");
                    part.weapons = defaults;
                }
                else
                {
                    part.weapons = Hands(part.weapons, defaults, partAt, IsBossWeapon, "which a boss cannot hold without bursting its own balloons");
                }
                if (!Has(partJson, "balloons"))
                    Default(partAt, "balloons", part.balloons = 1);
                else if (part.balloons is < 1 or > MAX_BALLOONS)
                    Bad(partAt, "balloons", part.balloons, $"1 to {MAX_BALLOONS}", part.balloons = 1);
                i++;
            }
        }

        private static bool IsBossWeapon(int n) => n is (int)WeaponScript.WeaponType.Sword or (int)WeaponScript.WeaponType.Driller;

        // Two hands, each a weapon the holder can use; a bad or missing hand takes that hand's default.
        private List<int> Hands(List<int> given, List<int> defaults, string at, Func<int, bool> valid, string why)
        {
            // A wrong count is only reported; the loop below settles it. With defaults 2 and 1,
            // [4] becomes [4, 1], [-1] becomes [2, 1], and in [4, 5, 6] the third entry is never
            // read.
            if (given.Count != 2)
                _report($"{at}.weapons lists {given.Count} weapons; a fighter has two hands, the missing take the default");
            var hands = new List<int>(2);
            for (int h = 0; h < 2; h++)
            {
                int n = h < given.Count ? given[h] : defaults[h];
                if (!valid(n))
                {
                    _report($"{at}.weapons[{h}] is weapon {Number(n)}, {why}; using {Number(defaults[h])}");
                    n = defaults[h];
                }
                hands.Add(n);
            }
            return hands;
        }

        private bool Gives(int weapon, int balloons, string at)
        {
            // The weapon is judged first and wins when both are given, which matches the factory,
            // where balloons count only if the weapon is 0. A weapon out of range drops the pickup
            // even when its balloon number is good.
            if (weapon != 0)
            {
                if (weapon < 1 || weapon > LAST_HAND_WEAPON)
                    return LeftOut(at, $"gives weapon {Number(weapon)}, which no pickup carries (1 to {LAST_HAND_WEAPON})");
                if (balloons != 0)
                    _report($"{at} gives both a weapon and balloons; it gives the weapon");
                return true;
            }
            if (balloons < 1 || balloons > MAX_BALLOONS)
                return LeftOut(at, $"gives {Number(balloons)} balloons (a pickup holds 1 to {MAX_BALLOONS})");
            return true;
        }

        private int Hand(int hand, string at)
        {
            // The factory shifts a pickup to the side for 0 and 1 and leaves it on its line for
            // any other number, so -1 stands for "no hand".
            if (hand is >= -1 and <= 1)
                return hand;
            _report($"{at} has hand {Number(hand)} (0 left, 1 right); it is placed on its own line");
            return -1;
        }

        // Keeps the items whose check passes, in order; the JSON array and the list read from it match one to one.
        private List<T> Items<T>(List<T> items, string key, Func<T, JsonElement, string, bool> check)
        {
            // Without an array there is nothing to compare with, so the list is returned as it was
            // read.
            if (!_root.TryGetProperty(key, out var list) || list.ValueKind != JsonValueKind.Array)
                return items;
            var kept = new List<T>(items.Count);
            int i = 0;
            foreach (var json in list.EnumerateArray())
            {
                if (i >= items.Count)
                    break;
                // Dropped items are left out of a second list instead of being removed from this
                // one, so a single index serves the JSON, the record list and the messages.
                string at = $"{key}[{i}]";
                Unknown(json, typeof(T), at);
                if (items[i] is null)
                    LeftOut(at, "is empty");
                else if (check(items[i], json, at))
                    kept.Add(items[i]);
                i++;
            }
            return kept;
        }

        /// <summary>
        /// Reports without changing anything, and looks at one object's own keys only, so nested
        /// records need their own call. Names are compared exactly: "Theme" is reported although
        /// "theme" is known.
        /// </summary>
        private void Unknown(JsonElement json, Type record, string at)
        {
            if (json.ValueKind != JsonValueKind.Object)
                return;
            var known = KeysOf(record);
            foreach (var property in json.EnumerateObject())
            {
                if (!known.Contains(property.Name))
                    _report($"{at} has an unknown key \"{property.Name}\", which is ignored");
            }
        }

        /// <summary>
        /// An explicit null counts as missing, so "z": null is treated like no z at all.
        /// </summary>
        private static bool Has(JsonElement json, string key) =>
            json.ValueKind == JsonValueKind.Object && json.TryGetProperty(key, out var value) && value.ValueKind != JsonValueKind.Null;

        /// <summary>
        /// Returns false so that a check can log and reject an item in one return statement.
        /// </summary>
        private bool LeftOut(string at, string why)
        {
            _report($"{at} {why}; it is left out");
            return false;
        }

        /// <summary>
        /// Callers assign the default inside the argument list, so the record is already repaired
        /// when this logs the value.
        /// </summary>
        private void Default(string at, string key, float value) =>
            _report($"{at} has no \"{key}\"; using {Number(value)}");

        /// <summary>
        /// Relies on C# evaluating arguments from left to right: the bad value is read for the
        /// third argument before the assignment in the last one overwrites it. Swapping those two
        /// parameters would log the replacement twice.
        /// </summary>
        private void Bad(string at, string key, float value, string expected, float used) =>
            _report($"{at}.{key} is {Number(value)}, not {expected}; using {Number(used)}");

        /// <summary>
        /// The invariant culture keeps a decimal point in the log, "2.5" and not "2,5", whatever
        /// the player's system uses. Whole numbers and enum values arrive here converted to float.
        /// </summary>
        private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
