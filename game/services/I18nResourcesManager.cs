using System.Text.Json;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Ui;

namespace Korvane.Toolbelt;

/// <summary>
/// The translation tables: one flat JSON object of key to text per language under "I18n", named
/// after its language code (EN.json), each completed from the file of the same name under
/// "I18nBase" (the language's own keys win). Loaded once, at creation. Every table's characters are
/// registered with the UI so its glyphs are in the font atlas before any text shows them, and each
/// language's flag, drawn in code, is registered under "Sprites/I18n/" + code.
/// </summary>
public sealed class I18nResourcesManager : AResourcesManager
{
    public const string PATH_I18N = "I18n";
    public const string PATH_I18N_BASE = "I18nBase/";
    public const string PATH_SPRITES = "Sprites/I18n/";

    /// <summary>Translation tables by language code.</summary>
    public Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    private readonly List<string> _codes = new();
    private readonly HashSet<string> _flagsRegistered = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>The language codes of the loaded tables, in load order.</summary>
    public IReadOnlyList<string> Codes
    {
        get
        {
            EnsureLoaded();
            return _codes;
        }
    }

    /// <summary>
    /// True for a language code: exactly two capital letters A–Z. Only such a code is ever made part
    /// of a resource path; a stored code is untrusted text (a damaged or edited preferences file).
    /// </summary>
    public static bool IsLanguageCode(string? code) =>
        code is { Length: 2 } && code[0] is >= 'A' and <= 'Z' && code[1] is >= 'A' and <= 'Z';

    protected override void Awake()
    {
        base.Awake();
        EnsureLoaded();
    }

    /// <summary>The table of <paramref name="code"/>, or null.</summary>
    public Dictionary<string, string>? GetStrings(string code)
    {
        EnsureLoaded();
        return i18ns.TryGetValue(code, out var table) ? table : null;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="code"/>, or null.</summary>
    public string? GetString(string key, string code) =>
        GetStrings(code) is { } table && table.TryGetValue(key, out var text) ? text : null;

    /// <summary>The flag of <paramref name="code"/> at "Sprites/I18n/" + code; null for anything that is not a language code.</summary>
    public Sprite? GetSprite(string code)
    {
        if (!IsLanguageCode(code))
            return null;
        // A language's flag is painted and registered the first time it is asked for: most runs
        // show one flag at most, and painting all of them would delay the first frame.
        if (GetStrings(code) is not null && _flagsRegistered.Add(code) && ToolbeltArt.Of(World).Flag(code) is { } flag)
            World.Resources.Register(PATH_SPRITES + code, flag);
        return Load<Sprite>(PATH_SPRITES + code);
    }

    private void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (var (name, asset) in LoadDictionary<TextAsset>(PATH_I18N))
        {
            if (!IsLanguageCode(name))
            {
                KVLog.Error(World, $"[I18n] {PATH_I18N}/{name}: a translation file is named by its language code (two capital letters); it is left out");
                continue;
            }
            var table = Parse(asset.Text, PATH_I18N + "/" + name);
            if (table is null)
                continue;
            var baseAsset = LoadBase(name);
            if (baseAsset is not null && Parse(baseAsset.Text, PATH_I18N_BASE + name) is { } fallback)
            {
                foreach (var (key, text) in fallback)
                    table.TryAdd(key, text);
            }
            i18ns[name] = table;
            _codes.Add(name);
            foreach (var text in table.Values)
                World.Ui.RegisterCharacters(text);
        }
    }

    // A language without a base file is usual; asking for it must not warn.
    private TextAsset? LoadBase(string code)
    {
        foreach (var asset in World.Resources.LoadAll<TextAsset>(PATH_I18N_BASE))
        {
            if (asset.Name == code)
                return asset;
        }
        return null;
    }

    private Dictionary<string, string>? Parse(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                KVLog.Error(World, $"[I18n] {source}: expected an object of key to text; the table is left out");
                return null;
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                    table[property.Name] = property.Value.GetString() ?? "";
                else
                    KVLog.Error(World, $"[I18n] {source}: the value of \"{property.Name}\" is not a text; the key is left out");
            }
            return table;
        }
        catch (JsonException ex)
        {
            KVLog.Error(World, $"[I18n] {source}: not valid JSON (line {ex.LineNumber + 1}); the table is left out");
            return null;
        }
    }
}
