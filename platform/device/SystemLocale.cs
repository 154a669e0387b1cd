namespace Popbot.Platform.Device;

/// <summary>
/// The desktop's locale and the interface language it names. On these desktops the locale lives in
/// the environment (LC_ALL, then LC_MESSAGES, then LANG, as the C library reads them for messages),
/// written like "fr_FR.UTF-8" or "zh_TW"; "C" and "POSIX" name no language.
/// </summary>
public static class SystemLocale
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.Ordinal)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// The locale the environment names, as a tag like "fr-FR" (codeset and modifier dropped);
    /// empty when none is set or it is "C"/"POSIX".
    /// </summary>
    public static string Read(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        foreach (var name in Variables)
        {
            string? value = getVariable(name);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // The first variable set wins, even when it says "C": the C library reads it the same way.
            return Normalize(value);
        }
        return "";
    }

    /// <summary>The process environment's locale (see <see cref="Read"/>).</summary>
    public static string FromEnvironment() => Read(Environment.GetEnvironmentVariable);

    /// <summary>The language a locale tag ("fr-FR", "zh_TW.UTF-8", "ca") names; <see cref="SystemLanguage.Unknown"/> for none.</summary>
    public static SystemLanguage LanguageOf(string? locale)
    {
        string tag = Normalize(locale ?? "");
        if (tag.Length == 0)
            return SystemLanguage.Unknown;
        int dash = tag.IndexOf('-', StringComparison.Ordinal);
        string language = dash < 0 ? tag : tag[..dash];
        string region = dash < 0 ? "" : tag[(dash + 1)..];
        if (language == "zh")
        {
            return region switch
            {
                "TW" or "HK" or "MO" or "Hant" => SystemLanguage.ChineseTraditional,
                "CN" or "SG" or "Hans" => SystemLanguage.ChineseSimplified,
                _ => SystemLanguage.Chinese,
            };
        }
        return ByCode.TryGetValue(language, out var found) ? found : SystemLanguage.Unknown;
    }

    private static string Normalize(string value)
    {
        string s = value.Trim();
        int cut = s.IndexOfAny(['.', '@']);
        if (cut >= 0)
            s = s[..cut];
        if (s is "C" or "POSIX" || s.Length == 0)
            return "";
        s = s.Replace('_', '-');
        int dash = s.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? s.ToLowerInvariant() : s[..dash].ToLowerInvariant() + s[dash..];
    }
}
