using Popbot.Platform.Device;
using Popbot.Platform.Scene;

namespace Korvane.Toolbelt;

/// <summary>
/// The interface language: chosen once from the device's system language and kept in the services
/// store, it answers translations by key, steps to the next language that has a table (the
/// settings panel's language button) and refreshes every translated text when it changes.
/// A stored code is checked to be two capital letters before it is used at all; anything else
/// reads as "EN", with one log line.
/// </summary>
public sealed class I18nManager : BaseManager
{
    /// <summary>The language used when the stored one has no table, and the stored default.</summary>
    public const string DEFAULT_LANGUAGE = "EN";

    /// <summary>The tables; set on the scene object.</summary>
    public I18nResourcesManager? i18NResourcesManager;

    /// <summary>Raised after the language has changed and every registered text has been updated.</summary>
    public GameEvent onChange { get; } = new();

    private readonly List<I18nElement> _elements = new();
    private readonly HashSet<string> _reportedCodes = new(StringComparer.Ordinal);
    private bool _languageChosen;

    /// <summary>The translated texts registered now.</summary>
    public IReadOnlyList<I18nElement> elements => _elements;

    private KVDataManager? Store => KVMANAGER?.dataManager;

    protected override void Awake()
    {
        base.Awake();
        InitLanguage();
    }

    /// <summary>
    /// First choice of the language: when none is stored yet, the device's system language mapped
    /// to its code (stored even when there is no table for it).
    /// </summary>
    public void InitLanguage()
    {
        _languageChosen = true;
        var store = Store;
        if (store is null || store.HasLanguage())
            return;
        store.SetLanguage(CodeOf(SystemLocale.LanguageOf(World.Device.SystemLocale)));
    }

    /// <summary>The code a system language maps to; English and every language without one give "EN".</summary>
    public static string CodeOf(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque or SystemLanguage.Catalan or SystemLanguage.Spanish => "ES",
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => "RU",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Vietnamese => "VI",
        _ => DEFAULT_LANGUAGE,
    };

    /// <summary>The translation of <paramref name="key"/> in the stored language; the key itself when it has none or an empty one.</summary>
    public string GetString(string key)
    {
        string? text = i18NResourcesManager?.GetString(key, StoredLanguage());
        return string.IsNullOrEmpty(text) ? key : text;
    }

    /// <summary>The stored language when a table exists for it, otherwise "EN".</summary>
    public string GetLanguage()
    {
        string code = StoredLanguage();
        return i18NResourcesManager?.GetStrings(code) is not null ? code : DEFAULT_LANGUAGE;
    }

    /// <summary>The flag of <see cref="GetLanguage"/>.</summary>
    public Popbot.Platform.Rendering.Sprite? GetCurrentStrite() => i18NResourcesManager?.GetSprite(GetLanguage());

    /// <summary>Stores the next language that has a table (after the last, the first), then refreshes every text and raises <see cref="onChange"/>.</summary>
    public void NextLanguages()
    {
        var codes = i18NResourcesManager?.Codes;
        if (codes is null || codes.Count == 0)
            return;
        int index = -1;
        string current = GetLanguage();
        for (int i = 0; i < codes.Count; i++)
        {
            if (codes[i] == current)
            {
                index = i;
                break;
            }
        }
        SetLanguage(codes[(index + 1) % codes.Count]);
        foreach (var element in _elements.ToArray())
        {
            if (element.IsAlive())
                element.UpdateText();
        }
        onChange.Invoke();
    }

    /// <summary>Stores <paramref name="code"/>; something that is not a language code is refused with a log line.</summary>
    public void SetLanguage(string code)
    {
        if (!I18nResourcesManager.IsLanguageCode(code))
        {
            KVLog.Error(World, "[I18n] a language code is two capital letters; the language is left as it was");
            return;
        }
        Store?.SetLanguage(code);
    }

    public void AddElement(I18nElement element)
    {
        if (!_elements.Contains(element))
            _elements.Add(element);
    }

    public void DelElement(I18nElement element) => _elements.Remove(element);

    // The stored code, trusted only once it is two capital letters: it may end up in a resource path.
    private string StoredLanguage()
    {
        if (!_languageChosen)
            InitLanguage();
        string code = Store?.GetLanguage() ?? DEFAULT_LANGUAGE;
        if (I18nResourcesManager.IsLanguageCode(code))
            return code;
        // The stored text itself is not logged: it is whatever an edited file holds.
        if (_reportedCodes.Add(code))
            KVLog.Warning(World, $"[I18n] the stored language is not a language code (two capital letters) in the preferences key {Store?.GetKey(KVDataManager.LANGUAGE)}; EN is used");
        return DEFAULT_LANGUAGE;
    }
}
