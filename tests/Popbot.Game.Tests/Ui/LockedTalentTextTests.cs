/*
 * Sets each supported language in turn, has the home screen's talent cards displayed again, and
 * compares the text of the locked ones with the expected word.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Popbot.Gameplay.Tests.Core;

public sealed class LockedTalentTextTests
{
    [Theory]
    [InlineData("EN", "Locked")]
    [InlineData("FR", "Verrouillé")]
    [InlineData("DE", "Gesperrt")]
    [InlineData("ES", "Bloqueado")]
    [InlineData("ZH", "已锁定")]
    public void A_locked_talent_card_reads_locked_in_the_players_language(string language, string locked)
    {
        using var dir = new TempDirectory();
        using var run = new GameRun(dataDirectory: dir.Path);
        run.Frames(2);
        // The language is set before DisplayTalents, so the cards are filled in under it.
        run.Services.i18nManager!.SetLanguage(language);
        var talents = run.Game.menuHome.talentSetter;
        talents.DisplayTalents();

        var lockedCards = talents.talentButtonList.Where(c => c.boxLocked.ActiveSelf).ToList();
        // Without this check an empty list would let the next assertion pass untested.
        Assert.NotEmpty(lockedCards);
        Assert.All(lockedCards, c => Assert.Equal(locked, c.displayDescription.Text));
    }
}
