/*
 * Drives the consent dialog by tapping its buttons and checks the stored consents, the visible
 * page and the caller's callback. The path is step1, then step2 on refusal, then step3 with the
 * two toggles; accepting on any page stores both consents, closes the dialog and runs the
 * callback. `Show` opens the dialog on the normal services root, while `Build` makes a separate
 * one with a partner list chosen by the test. Other tests cover the partner buttons, their links
 * and the translated texts.
 */
using Korvane.Toolbelt;
using Popbot.Platform.Scene;
using Popbot.Platform.Storage;
using Popbot.Platform.Ui;

namespace Popbot.Gameplay.Tests.Services;

public sealed class GdprManagerTests
{
    /// <summary>
    /// A class, so the callback and the test share one counter; a plain int in the returned tuple
    /// would be a copy that never changes.
    /// </summary>
    private sealed class Opened
    {
        public int Count;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it, hence the `using var _ = s` in the
    /// tests. The frame run after opening comes before any tap.
    /// </summary>
    private static (ToolbeltHost Host, GdprManager Gdpr, Opened Done) Show(Action<World>? before = null, string locale = "")
    {
        var s = ToolbeltHost.Start(before: before, locale: locale);
        var gdpr = s.Root.gdprManager!;
        var done = new Opened();
        gdpr.Show(() => done.Count++);
        s.Frames(1);
        return (s, gdpr, done);
    }

    /// <summary>
    /// Gives null when no page is visible and throws when more than one is, so each use also checks
    /// that pages are never shown together.
    /// </summary>
    private static string? Page(GdprManager gdpr) =>
        new[] { gdpr.step1, gdpr.step2, gdpr.step3 }.Where(p => p!.ActiveInHierarchy).Select(p => p!.Name).SingleOrDefault();

    [Fact]
    public void Accepting_on_the_first_page_gives_both_consents_closes_and_runs_the_callers_step_once()
    {
        var (s, gdpr, done) = Show(w =>
        {
            // Both consents start as refused, so the true values read later can only come from the
            // tap on Accept.
            w.Preferences.SetInt("GDPR_ADS1", 0);
            w.Preferences.SetInt("GDPR_ANALYTICS1", 0);
        });
        using var _ = s;
        Assert.True(gdpr.canvas!.ActiveSelf);
        Assert.Equal("step1", Page(gdpr));

        s.Tap(gdpr.bS1Accept!);
        Assert.True(s.Data.GetGdprAds());
        Assert.True(s.Data.GetGdprAnalytics());
        Assert.Equal(1, done.Count);
        Assert.False(gdpr.canvas.ActiveSelf);
        Assert.Null(Page(gdpr));
    }

    [Fact]
    public void Refusing_then_choosing_saves_exactly_the_two_choices()
    {
        var (s, gdpr, done) = Show();
        using var _ = s;
        s.Tap(gdpr.bS1No!);
        Assert.Equal("step2", Page(gdpr));
        s.Tap(gdpr.bS2Next!);
        Assert.Equal("step3", Page(gdpr));
        // With nothing stored the toggle starts on, so a single tap means refusal. The analytics
        // toggle is left alone and is saved as true.
        Assert.True(gdpr.togAds!.IsOn);
        s.Tap(gdpr.togAds);
        Assert.False(gdpr.togAds.IsOn);
        // Moving between pages and changing a toggle must not run the callback; only accepting
        // does.
        Assert.Equal(0, done.Count);

        s.Tap(gdpr.bS3Accept!);
        Assert.True(s.Data.GetGdprAnalytics());
        Assert.False(s.Data.GetGdprAds());
        Assert.Equal(1, done.Count);
        Assert.False(gdpr.canvas!.ActiveSelf);
    }

    [Fact]
    public void Going_back_from_the_choices_and_accepting_all_gives_both_whatever_the_choices_showed()
    {
        var (s, gdpr, done) = Show();
        using var _ = s;
        s.Tap(gdpr.bS1No!);
        s.Tap(gdpr.bS2Next!);
        // Both toggles are switched off and then abandoned through Back, so Accept on step2 has to
        // ignore them and store true twice.
        s.Tap(gdpr.togAds!);
        s.Tap(gdpr.togAnalytics!);
        s.Tap(gdpr.bS3Back!);
        Assert.Equal("step2", Page(gdpr));

        s.Tap(gdpr.bS2Accept!);
        Assert.True(s.Data.GetGdprAds());
        Assert.True(s.Data.GetGdprAnalytics());
        Assert.Equal(1, done.Count);
    }

    [Fact]
    public void Opening_again_shows_the_choices_as_last_stored()
    {
        var (s, gdpr, _) = Show();
        using var __ = s;
        s.Tap(gdpr.bS1No!);
        s.Tap(gdpr.bS2Next!);
        s.Tap(gdpr.togAnalytics!);
        s.Tap(gdpr.bS3Accept!);

        // Opening without a callback is allowed. The dialog was closed from step3 but starts at
        // step1 again, with the toggles set from storage: analytics off, ads still on.
        gdpr.Show(null);
        Assert.Equal("step1", Page(gdpr));
        Assert.False(gdpr.togAnalytics!.IsOn);
        Assert.True(gdpr.togAds!.IsOn);
    }

    [Fact]
    public void Fifteen_of_the_eighteen_partners_get_a_button_in_list_order_each_opening_its_own_policy()
    {
        var (s, gdpr, _) = Show();
        using var __ = s;
        Assert.Equal(18, gdpr.privacies.Length);
        // Three of the eighteen partners have `display` off and get no button, so button indexes
        // follow this filtered list and not `privacies`.
        var shown = gdpr.privacies.Where(p => p.display).ToList();
        Assert.Equal(15, shown.Count);
        Assert.Equal(15, gdpr.privacyButtons.Count);
        Assert.Equal(15, gdpr.gridPrivacies!.Transform.ChildCount);
        // The dialog is still on step1 here and the partner buttons are used on step2, so the
        // search for their texts has to include inactive objects.
        Assert.Equal(shown.Select(p => p.label), gdpr.privacyButtons.Select(b => b.GameObject.GetComponentInChildren<UiText>(includeInactive: true)!.Text));

        s.Tap(gdpr.bS1No!);
        s.Tap(gdpr.privacyButtons[0]);
        s.Tap(gdpr.privacyButtons[14]);
        Assert.Equal([shown[0].link, shown[14].link], s.Links.Opened);
        Assert.Equal("step2", Page(gdpr));
    }

    [Fact]
    public void The_partner_buttons_do_not_overlap()
    {
        var (s, gdpr, _) = Show();
        using var __ = s;
        s.Tap(gdpr.bS1No!);
        var rects = gdpr.privacyButtons.Select(b => b.GameObject.GetComponent<RectTransform>()!.GetScreenRect()).ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a button with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                var a = rects[i];
                var b = rects[j];
                // The comparisons are strict, so buttons that only touch do not count: with a from
                // 0 to 100 and b starting at 100, 100 < 100 is false.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"buttons {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void A_partner_link_that_is_not_http_or_https_is_never_opened()
    {
        using var s = ToolbeltHost.Start();
        // All three partners are displayed and tapped, so the two refusals and the one opened link
        // come from the check on the scheme, not from a missing button.
        var gdpr = Build(s, [
            new GdprManager.Privacy("Local file", "file:///etc/passwd", true),
            new GdprManager.Privacy("Script", "javascript:alert(1)", true),
            new GdprManager.Privacy("Fine", "https://fine.example/privacy", true),
        ]);
        gdpr.Show(null);
        gdpr.ShowStep2();
        s.Frames(1);
        foreach (var button in gdpr.privacyButtons)
            s.Tap(button);
        Assert.Equal(["https://fine.example/privacy"], s.Links.Opened);
        Assert.Equal(2, s.Logged("link refused"));
    }

    [Fact]
    public void The_pages_name_the_game_by_its_product_name_in_the_players_language()
    {
        var (s, gdpr, _) = Show(locale: "de_DE");
        using var __ = s;
        string product = s.World.Device.ProductName;
        Assert.DoesNotContain(gdpr.texts, t => t.Text.Contains("[GAME]", StringComparison.Ordinal));
        Assert.Contains(gdpr.texts, t => t.Text.StartsWith(product + " und unsere Partner", StringComparison.Ordinal));

        // German is followed by English in the table order. The second pair of checks shows that
        // the product name is filled in again after a language change, not just when the dialog is
        // built.
        s.Root.i18nManager!.NextLanguages();
        Assert.Equal("EN", s.Root.i18nManager.GetLanguage());
        Assert.Contains(gdpr.texts, t => t.Text.StartsWith(product + " and our partners", StringComparison.Ordinal));
        Assert.DoesNotContain(gdpr.texts, t => t.Text.Contains("[GAME]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a dialog with its own partner list, which is assigned before `GdprPrefab.Build` runs.
    /// `made` is set inside the template's function, so the return relies on `Instantiate` having
    /// run that function before it comes back.
    /// </summary>
    private static GdprManager Build(ToolbeltHost s, GdprManager.Privacy[] partners)
    {
        GdprManager? made = null;
        s.World.Instantiate(new Template("Consent", w =>
        {
            var go = new GameObject(w, "Consent");
            made = go.AddComponent<GdprManager>();
            made.privacies = partners;
            GdprPrefab.Build(made, new ToolbeltWidgets(w));
            return go;
        }));
        return made!;
    }
}
