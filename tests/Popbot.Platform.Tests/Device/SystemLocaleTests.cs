/*
 * Checks how an environment becomes a language: SystemLocale.Read picks and tidies a locale name,
 * and SystemLocale.LanguageOf maps such a name to a SystemLanguage. Read takes its lookup as a
 * delegate, so the cases run on a dictionary and never touch the real environment.
 */
using Popbot.Platform.Device;

namespace Popbot.Platform.Tests.Device;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// An empty variable counts as unset, so two empty strings fall through to LANG. C does count
    /// as set: it ends the search with an empty result although LANG names French.
    /// </summary>
    [Theory]
    [InlineData(null, null, "fr_FR.UTF-8", "fr-FR")]
    [InlineData("de_DE.UTF-8", null, "fr_FR.UTF-8", "de-DE")]
    [InlineData(null, "es_ES", "fr_FR", "es-ES")]
    [InlineData("", "", "pt_BR.utf8@euro", "pt-BR")]
    [InlineData("C", null, "fr_FR.UTF-8", "")]
    [InlineData(null, null, "POSIX", "")]
    [InlineData(null, null, null, "")]
    public void The_locale_is_the_first_of_LC_ALL_LC_MESSAGES_and_LANG_that_is_set(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLocale.Read(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Raw and tidied spellings are both accepted, in either letter case. The region matters for
    /// Chinese, where zh alone stays the general value.
    /// </summary>
    [Theory]
    [InlineData("ca-ES", SystemLanguage.Catalan)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("he", SystemLanguage.Hebrew)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("EN_us", SystemLanguage.English)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void A_locale_names_its_language_by_its_language_part(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.LanguageOf(locale));
}
