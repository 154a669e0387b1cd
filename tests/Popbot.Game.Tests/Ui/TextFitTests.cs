namespace Popbot.Gameplay.Tests.Ui;

using System.Text;
using System.Text.RegularExpressions;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// Every translated text of every language, in every label that can show it, laid out as the window
/// lays it out with the game's own font: it must fit its box at no less than half its size, with
/// lines that end only between words.
/// </summary>
public sealed partial class TextFitTests
{
    /// <summary>
    /// Labels whose text the game's code sets rather than a key of their own: the label, and the
    /// keys (or, untranslated, the texts) it can show.
    /// </summary>
    private static IEnumerable<(string Label, UiText Text, IEnumerable<string> Keys, bool Translated)> CodeSetLabels(Game game)
    {
        var vehicles = game.menuHome.vehicleSetter;
        yield return ("vehicle name", vehicles.displayName, vehicles.unlockableVehicles.Select(v => v.skillName), true);
        yield return ("vehicle description", vehicles.displayDescription, vehicles.unlockableVehicles.Select(v => v.skillDescription), true);
        var talents = game.menuHome.talentSetter;
        foreach (var card in talents.talentButtonList.Take(1))
        {
            yield return ("talent card name", card.displayName, talents.talentUnlockList.Select(t => t.talentName), true);
            yield return ("talent card description", card.displayDescription, talents.talentUnlockList.Select(t => t.talentDescription).Append(TalentButton.LOCKED_TEXT), true);
        }
        var hands = game.menuGame.upgradeHands;
        // A hand rarely passes level 10 in a run; two digits is the widest it shows.
        yield return ("hand level", hands.leftHandLevelText!, [UpgradeHands.LevelLabel(1), UpgradeHands.LevelLabel(88)], false);
        yield return ("win percent", game.menuWin.tFill, ["0%", "100%"], false);
        // The boss header's key is swapped for the round at the fight's start.
        yield return ("boss header", game.menuGame.bossTitle!.GetComponent<UiText>()!, [UiKeys.BOSS_FIGHT, UiKeys.BOSS_ROUND_ONE, UiKeys.BOSS_ROUND_TWO], true);
        yield return ("lose hint", game.menuLose.tHint, [UiKeys.LOSE_HINT, UiKeys.LOSE_HINT_WATER], true);
    }

    /// <summary>Keys the tables keep that no label shows.</summary>
    private static readonly string[] Unshown = [UiKeys.NEXT_BOSS];

    /// <summary>The key a label was built with: a translated label's own, or a text that is itself a key (the consent screens').</summary>
    private static string? KeyOf(UiText text, HashSet<string> keys, Dictionary<string, string> shownIn)
    {
        if (text.GetComponent<I18nElement>() is { } element)
            return element.State == LifecycleState.Created ? text.Text : element.key;
        if (keys.Contains(text.Text))
            return text.Text;
        return shownIn.TryGetValue(text.Text, out var key) ? key : null;
    }

    [Fact]
    public void Every_translated_text_fits_every_label_it_can_show_in_without_a_broken_word()
    {
        var font = ShippedFontAdvances.Load();
        using var run = new MenuRun();
        var services = run.Run.Services;
        var tables = services.i18nManager!.i18NResourcesManager!;
        string product = run.World.Device.ProductName;
        var codes = tables.Codes;
        Assert.Contains("EN", codes);
        Assert.True(codes.Count >= 5, "the five languages' tables are loaded");
        var allKeys = codes.SelectMany(c => tables.GetStrings(c)!.Keys).ToHashSet(StringComparer.Ordinal);
        // A label holding a translation (a consent screen woken already) names its key by it.
        var english = tables.GetStrings(services.i18nManager.GetLanguage())!;
        var shownIn = english.GroupBy(p => Widest(p.Value, product)).Where(g => g.Count() == 1).ToDictionary(g => g.Key, g => g.Single().Key);

        var labels = new List<(string Label, UiText Text, string Key, bool Translated)>();
        foreach (var text in run.World.Roots.SelectMany(r => r.GetComponentsInChildren<UiText>(includeInactive: true)))
        {
            if (KeyOf(text, allKeys, shownIn) is { Length: > 0 } key)
                labels.Add((Path(text.Transform), text, key, true));
        }
        foreach (var (label, text, keys, translated) in CodeSetLabels(run.Game))
        {
            foreach (var key in keys.Distinct())
                labels.Add((label, text, key, translated));
        }
        var claimed = labels.Select(l => l.Key).Concat(Unshown).ToHashSet(StringComparer.Ordinal);
        Assert.True(claimed.Count > 40, $"only {claimed.Count} keys found in labels");

        var layout = new TextLayout();
        var faults = new List<string>();
        foreach (var code in codes)
        {
            var table = tables.GetStrings(code)!;
            foreach (var key in table.Keys.Where(k => !claimed.Contains(k)))
                faults.Add($"{code} \"{key}\": no label the test knows shows it (name its label in {nameof(CodeSetLabels)})");
            foreach (var (label, text, key, translated) in labels)
            {
                string shown = translated ? (table.TryGetValue(key, out var t) && t.Length > 0 ? t : key) : key;
                shown = Widest(shown, product);
                var box = text.RectTransform.Rect;
                layout.Fit(shown, font, box.Width, box.Height, text.FontSize, text.Wrap, text.LineSpacing, text.Bold);
                string where = $"{code} \"{shown}\" in {label} ({box.Width:0}×{box.Height:0}, size {text.FontSize:0})";
                if (!layout.Fits)
                    faults.Add($"{where}: does not fit even at {layout.FontSize:0}");
                else if (BrokenWord(shown, layout.Lines) is { } broken)
                    faults.Add($"{where}: breaks inside a word at '{broken}'");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where a line ends inside a word, or null: a line may end at spaces, after a hyphen, or beside a CJK character.</summary>
    private static string? BrokenWord(string text, IReadOnlyList<TextLine> lines)
    {
        for (int i = 0; i + 1 < lines.Count; i++)
        {
            int end = lines[i].End, next = lines[i + 1].Start;
            if (end == next && end > 0 && (text[end - 1] == '-' || TextLayout.IsCjk(char.ConvertToUtf32(text, char.IsLowSurrogate(text[end - 1]) ? end - 2 : end - 1)) || TextLayout.IsCjk(char.ConvertToUtf32(text, next))))
                continue;
            if (end < next && text[end..next].All(c => c is ' ' or '\n' or '\r'))
                continue;
            return text[Math.Max(0, end - 6)..end] + " / " + text[next..Math.Min(text.Length, next + 6)];
        }
        return null;
    }

    /// <summary>The text as shown, its arguments filled with the widest values they take: the game's name, two wide digits per number.</summary>
    private static string Widest(string text, string product) =>
        Argument().Replace(text.Replace(GdprManager.GAME_PLACEHOLDER, product, StringComparison.Ordinal), "88");

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Argument();

    private static string Path(Transform t)
    {
        var names = new StringBuilder(t.GameObject.Name);
        for (var p = t.Parent; p is not null; p = p.Parent)
            names.Insert(0, p.GameObject.Name + "/");
        return names.ToString();
    }
}
