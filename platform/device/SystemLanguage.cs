namespace Popbot.Platform.Device;

/// <summary>The interface language of the device, as the system reports it; <see cref="SystemLocale.LanguageOf"/> reads it from a locale.</summary>
public enum SystemLanguage
{
    /// <summary>No locale set, "C" or "POSIX", or a language not listed here.</summary>
    Unknown = 0,
    /// <summary>Language code "af", any region.</summary>
    Afrikaans,
    /// <summary>Language code "ar", any region.</summary>
    Arabic,
    /// <summary>Language code "eu", any region.</summary>
    Basque,
    /// <summary>Language code "be", any region.</summary>
    Belarusian,
    /// <summary>Language code "bg", any region.</summary>
    Bulgarian,
    /// <summary>Language code "ca", any region.</summary>
    Catalan,
    /// <summary>Locale "zh" without a region or script that tells the writing apart.</summary>
    Chinese,
    /// <summary>Locales "zh-CN", "zh-SG" and "zh-Hans".</summary>
    ChineseSimplified,
    /// <summary>Locales "zh-TW", "zh-HK", "zh-MO" and "zh-Hant".</summary>
    ChineseTraditional,
    /// <summary>Language code "cs", any region.</summary>
    Czech,
    /// <summary>Language code "da", any region.</summary>
    Danish,
    /// <summary>Language code "nl", any region.</summary>
    Dutch,
    /// <summary>Language code "en", any region.</summary>
    English,
    /// <summary>Language code "et", any region.</summary>
    Estonian,
    /// <summary>Language code "fo", any region.</summary>
    Faroese,
    /// <summary>Language code "fi", any region.</summary>
    Finnish,
    /// <summary>Language code "fr", any region.</summary>
    French,
    /// <summary>Language code "de", any region.</summary>
    German,
    /// <summary>Language code "el", any region.</summary>
    Greek,
    /// <summary>Language codes "he" and "iw", any region.</summary>
    Hebrew,
    /// <summary>Language code "hu", any region.</summary>
    Hungarian,
    /// <summary>Language code "is", any region.</summary>
    Icelandic,
    /// <summary>Language codes "id" and "in", any region.</summary>
    Indonesian,
    /// <summary>Language code "it", any region.</summary>
    Italian,
    /// <summary>Language code "ja", any region.</summary>
    Japanese,
    /// <summary>Language code "ko", any region.</summary>
    Korean,
    /// <summary>Language code "lv", any region.</summary>
    Latvian,
    /// <summary>Language code "lt", any region.</summary>
    Lithuanian,
    /// <summary>Language codes "no", "nb" and "nn", any region.</summary>
    Norwegian,
    /// <summary>Language code "pl", any region.</summary>
    Polish,
    /// <summary>Language code "pt", any region.</summary>
    Portuguese,
    /// <summary>Language code "ro", any region.</summary>
    Romanian,
    /// <summary>Language code "ru", any region.</summary>
    Russian,
    /// <summary>Language codes "sh", "sr", "hr" and "bs", any region.</summary>
    SerboCroatian,
    /// <summary>Language code "sk", any region.</summary>
    Slovak,
    /// <summary>Language code "sl", any region.</summary>
    Slovenian,
    /// <summary>Language code "es", any region.</summary>
    Spanish,
    /// <summary>Language code "sv", any region.</summary>
    Swedish,
    /// <summary>Language code "th", any region.</summary>
    Thai,
    /// <summary>Language code "tr", any region.</summary>
    Turkish,
    /// <summary>Language code "uk", any region.</summary>
    Ukrainian,
    /// <summary>Language code "vi", any region.</summary>
    Vietnamese,
    /// <summary>Language code "hi", any region.</summary>
    Hindi,
}
