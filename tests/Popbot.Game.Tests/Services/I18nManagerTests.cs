/*
 * Checks how the language is chosen, stored, stepped through and turned into texts and flags. A
 * start stores a code derived from the desktop locale unless one is stored already; `I18nManager`
 * then looks up texts in the tables that `i18NResourcesManager` loaded, and `I18nElement` keeps a
 * label in step with the language. Some tests use the game's own tables, others write small ones
 * to a temporary resources directory. The stored code, the language reported and the table used
 * for texts can differ, and several tests pin down exactly where.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Rendering;
using Popbot.Platform.Resources;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Tests.Services;

public sealed class I18nManagerTests
{
    /// <summary>
    /// The temporary directory becomes the resources root, so only the tables a test writes are
    /// loaded. The caller keeps ownership of that directory.
    /// </summary>
    private static ToolbeltHost WithTables(TempDirectory resources, Action<World>? before = null, string locale = "") =>
        ToolbeltHost.Start(before: before, resourcesRoot: resources.Path, locale: locale, withSdk: false);

    /// <summary>
    /// Meant for the `before` callback, so the code is in the preferences by the time the managers
    /// start.
    /// </summary>
    private static Action<World> Stored(string code) => w => w.Preferences.SetString("LANGUAGE1", code);

    /// <summary>
    /// Region, encoding and modifier are ignored, so "zh_TW.UTF-8" and "zh_CN" both give ZH. Some
    /// languages map to a related one (ca and eu to ES, uk and be to RU) or to another code for the
    /// same language (he to IW, id to IN), and unknown locales give EN. A stored code needs no
    /// table: RU is kept although the game loads none for it.
    /// </summary>
    [Theory]
    [InlineData("ca_ES.UTF-8", "ES")]
    [InlineData("eu_ES", "ES")]
    [InlineData("es_MX.UTF-8", "ES")]
    [InlineData("uk_UA", "RU")]
    [InlineData("be_BY", "RU")]
    [InlineData("zh_TW.UTF-8", "ZH")]
    [InlineData("zh_CN", "ZH")]
    [InlineData("he_IL", "IW")]
    [InlineData("id_ID", "IN")]
    [InlineData("nb_NO", "NO")]
    [InlineData("sr_RS@latin", "SH")]
    [InlineData("hr_HR", "SH")]
    [InlineData("pt_BR", "PT")]
    [InlineData("fr_CA", "FR")]
    [InlineData("de_AT", "DE")]
    [InlineData("en_GB.UTF-8", "EN")]
    [InlineData("hi_IN", "EN")]
    [InlineData("C", "EN")]
    [InlineData("", "EN")]
    public void On_first_start_the_desktops_language_is_stored_as_its_code(string locale, string code)
    {
        using var s = ToolbeltHost.Start(locale: locale, withSdk: false);
        Assert.Equal(code, s.Data.GetLanguage());
    }

    [Fact]
    public void A_language_already_stored_is_kept_whatever_the_desktop_says()
    {
        using var s = ToolbeltHost.Start(before: Stored("FR"), locale: "de_DE", withSdk: false);
        Assert.Equal("FR", s.Data.GetLanguage());
        Assert.Equal("Réglages", s.Root.i18nManager!.GetString("SETTINGS"));
    }

    [Fact]
    public void A_stored_language_without_a_table_shows_English_flags_and_falls_back_to_the_keys()
    {
        using var resources = ToolbeltHost.Resources(("I18n/EN.json", """{"HELLO": "Hello"}"""), ("I18n/FR.json", """{"HELLO": "Bonjour"}"""));
        using var s = WithTables(resources, Stored("DE"));
        var i18n = s.Root.i18nManager!;

        // DE is a valid code without a table. The reported language and the flag fall back to
        // English, but texts do not: "HELLO" yields its key, not "Hello" from the English table.
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal("flag-EN", i18n.GetCurrentStrite()!.Name);
        // The same object is expected, not just an equal one, so the flag has to come from the
        // shared resource loader.
        Assert.Same(s.World.Resources.Load<Sprite>("Sprites/I18n/EN"), i18n.GetCurrentStrite());
        Assert.Equal("HELLO", i18n.GetString("HELLO"));

        // The button shows English; the next one after it is French.
        i18n.NextLanguages();
        Assert.Equal("FR", s.Data.GetLanguage());
        Assert.Equal("Bonjour", i18n.GetString("HELLO"));
    }

    [Fact]
    public void Without_an_English_table_a_language_with_no_table_steps_to_the_first_loaded_one()
    {
        // With no English table there is no position to step from, so the next language is the
        // first one loaded, FR.
        using var resources = ToolbeltHost.Resources(("I18n/FR.json", "{}"), ("I18n/ZH.json", "{}"));
        using var s = WithTables(resources, Stored("DE"));
        s.Root.i18nManager!.NextLanguages();
        Assert.Equal("FR", s.Data.GetLanguage());
    }

    [Fact]
    public void The_language_button_steps_through_the_tables_in_load_order_and_wraps()
    {
        using var s = ToolbeltHost.Start(before: Stored("DE"), withSdk: false);
        var i18n = s.Root.i18nManager!;
        Assert.Equal(["DE", "EN", "ES", "FR", "ZH"], i18n.i18NResourcesManager!.Codes);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            i18n.NextLanguages();
            seen.Add(i18n.GetLanguage());
        }
        // Starting at DE, five presses pass through all five tables, and the last one wraps from
        // ZH back to DE.
        Assert.Equal(["EN", "ES", "FR", "ZH", "DE"], seen);
    }

    [Fact]
    public void With_two_tables_two_presses_return_to_the_first()
    {
        using var resources = ToolbeltHost.Resources(("I18n/EN.json", "{}"), ("I18n/FR.json", "{}"));
        using var s = WithTables(resources, Stored("EN"));
        var i18n = s.Root.i18nManager!;
        int changes = 0;
        // Counts the notifications: two presses must give two, including the press that wraps
        // round.
        i18n.onChange.AddListener(() => changes++);
        i18n.NextLanguages();
        Assert.Equal("FR", i18n.GetLanguage());
        i18n.NextLanguages();
        Assert.Equal("EN", i18n.GetLanguage());
        Assert.Equal(2, changes);
    }

    [Fact]
    public void A_base_table_completes_its_language_and_the_languages_own_texts_win()
    {
        // Each key covers one case: PLAY is only in the language's own table, BACK is in both and
        // the own text wins, and CLOSE comes from the base table. DE has only a base table, so it
        // must not appear among the codes.
        using var resources = ToolbeltHost.Resources(
            ("I18n/EN.json", "{}"),
            ("I18n/FR.json", """{"PLAY": "Jouer", "BACK": "Retour"}"""),
            ("I18nBase/FR.json", """{"BACK": "Arrière", "CLOSE": "Fermer"}"""),
            ("I18nBase/DE.json", """{"CLOSE": "Schließen"}"""));
        using var s = WithTables(resources, Stored("FR"));
        var i18n = s.Root.i18nManager!;

        Assert.Equal("Jouer", i18n.GetString("PLAY"));
        Assert.Equal("Retour", i18n.GetString("BACK"));
        Assert.Equal("Fermer", i18n.GetString("CLOSE"));
        // A base table alone makes no language.
        Assert.Equal(["EN", "FR"], i18n.i18NResourcesManager!.Codes);
    }

    [Fact]
    public void An_empty_or_missing_translation_shows_the_key()
    {
        // An empty translation is treated like a missing one, so a label shows its key instead of
        // going blank.
        using var resources = ToolbeltHost.Resources(("I18n/EN.json", """{"EMPTY": "", "FULL": "Full"}"""));
        using var s = WithTables(resources, Stored("EN"));
        var i18n = s.Root.i18nManager!;
        Assert.Equal("EMPTY", i18n.GetString("EMPTY"));
        Assert.Equal("MISSING", i18n.GetString("MISSING"));
        Assert.Equal("Full", i18n.GetString("FULL"));
    }

    /// <summary>
    /// The rows break the rule in different ways: path characters, lower case, three letters, a
    /// digit, no letters at all and a slash. "de" is not raised to DE; it is rejected like the
    /// others.
    /// </summary>
    [Theory]
    [InlineData("../../x")]
    [InlineData("de")]
    [InlineData("DEU")]
    [InlineData("D1")]
    [InlineData("")]
    [InlineData("F/")]
    public void A_stored_code_that_is_not_two_capital_letters_reads_as_English_with_one_log_line_and_reaches_no_path(string code)
    {
        using var s = ToolbeltHost.Start(before: Stored(code), withSdk: false);
        var i18n = s.Root.i18nManager!;

        // Repeated reads must give the same English result while the complaint is logged once, not
        // on each call.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal("EN", i18n.GetLanguage());
            Assert.Equal("Settings", i18n.GetString("SETTINGS"));
            Assert.Equal("flag-EN", i18n.GetCurrentStrite()!.Name);
        }
        Assert.Equal(1, s.Logged("[I18n] the stored language is not a language code"));
        // Zero refusals from the resource loader show that the bad code is dropped before a path
        // is made from it, not caught later by the loader.
        Assert.Equal(0, s.Logged("resource path refused"));
        Assert.Equal(0, s.Logged("resource not found: Sprites"));
    }

    [Fact]
    public void Setting_something_that_is_not_a_language_code_is_refused()
    {
        using var s = ToolbeltHost.Start(before: Stored("FR"), withSdk: false);
        s.Root.i18nManager!.SetLanguage("../../x");
        // A refused code leaves the stored language as it was; it does not reset it to English.
        Assert.Equal("FR", s.Data.GetLanguage());
        Assert.Equal(1, s.Logged("[I18n] a language code is two capital letters"));
    }

    [Fact]
    public void A_translation_file_not_named_by_a_language_code_is_left_out_with_one_log_line()
    {
        // Two files fail for different reasons, one by its name and one by its content. Each gets
        // its own log line, and neither stops the English table from loading.
        using var resources = ToolbeltHost.Resources(("I18n/EN.json", "{}"), ("I18n/english.json", "{}"), ("I18n/FR.json", "{ not json"));
        using var s = WithTables(resources, Stored("EN"));
        Assert.Equal(["EN"], s.Root.i18nManager!.i18NResourcesManager!.Codes);
        Assert.Equal(1, s.Logged("I18n/english"));
        Assert.Equal(1, s.Logged("I18n/FR: not valid JSON"));
    }

    [Fact]
    public void Every_tables_characters_are_in_the_glyph_set_and_every_language_has_its_flag()
    {
        using var s = ToolbeltHost.Start(withSdk: false);
        var tables = s.Root.i18nManager!.i18NResourcesManager!;
        // These characters have to be known to the UI before any label shows them; a translation
        // that brings in new ones depends on the same registration.
        foreach (char c in "设置语言已锁定隐私")
            Assert.True(s.World.Ui.Characters.Contains(c), $"'{c}' is not registered");
        foreach (var code in tables.Codes)
        {
            var flag = tables.GetSprite(code);
            Assert.NotNull(flag);
            Assert.Same(flag, s.World.Resources.Load<Sprite>("Sprites/I18n/" + code));
            // Flags are expected at a ratio of 3 to 2, which is exactly 1.5 as a float, so
            // comparing without a tolerance works.
            Assert.Equal(3f / 2f, flag!.Rect.Width / flag.Rect.Height);
        }
    }

    [Fact]
    public void A_translated_text_takes_its_key_from_its_text_follows_the_language_and_leaves_the_list_when_destroyed()
    {
        using var s = ToolbeltHost.Start(before: Stored("EN"), withSdk: false);
        var i18n = s.Root.i18nManager!;
        int before = i18n.elements.Count;
        var go = new GameObject(s.World, "Label");
        var text = go.AddComponent<UiText>();
        // The text has to be set before the element is added, because the element takes its key
        // from it on being added and then overwrites it with the translation.
        text.Text = "SETTINGS";
        var element = go.AddComponent<I18nElement>();

        Assert.Equal("SETTINGS", element.key);
        Assert.Equal("Settings", text.Text);
        Assert.Equal(before + 1, i18n.elements.Count);
        // Spanish follows English in the table order, and the label changes without a call on the
        // element itself.
        i18n.NextLanguages();
        Assert.Equal("Ajustes", text.Text);

        s.World.Destroy(go);
        // The list is checked only after a frame has run, so the destruction has been processed by
        // then.
        s.Frames(1);
        Assert.Equal(before, i18n.elements.Count);
    }

    [Fact]
    public void A_translated_element_without_a_text_logs_and_takes_no_part()
    {
        using var s = ToolbeltHost.Start(withSdk: false);
        int before = s.Root.i18nManager!.elements.Count;
        new GameObject(s.World, "Bare").AddComponent<I18nElement>();
        // Without a text component there is nothing to translate, so the element logs once and
        // stays out of the manager's list, where a language change would otherwise reach it.
        Assert.Equal(1, s.Logged("Text component not found for translation"));
        Assert.Equal(before, s.Root.i18nManager.elements.Count);
    }
}
