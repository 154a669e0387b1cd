/*
 * Presses each listed button on a fresh run and checks that the press starts at least one sound
 * effect and at most one click. The theory gets its cases as names from Buttons, and Reach turns a
 * name into a button by driving the game to the screen that holds it. Effects then reads the audio
 * output's start requests, leaving music out, and the test compares the list before and after the
 * press. A new name therefore needs both an entry in Buttons and a way through Reach.
 */
namespace Popbot.Gameplay.Tests.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Ui;
using Popbot.Platform.Audio;
using Popbot.Platform.Ui;

/// <summary>Every button of the screens, the game's and the settings panel's, answers a press with a sound.</summary>
public sealed class ButtonSoundTests
{
    // Each case brings its screen up, then names the button to press.
    public static TheoryData<string> Buttons() => new()
    {
        "play", "settings", "talents", "talent card", "talents back", "next vehicle",
        "settings close", "settings sound", "settings music", "settings vibration", "settings privacy",
        "back", "special", "balloon", "next", "get it now", "retry",
    };

    /// <summary>
    /// Expects a run still on the home screen and leaves it on the screen that owns the button.
    /// Some cases only return a home button, while others start, win or lose a level first, so it
    /// is called once per run.
    /// </summary>
    private static Button Reach(MenuRun run, string which)
    {
        var settings = KVManager.InstanceOf(run.World)!.settingManager!;
        switch (which)
        {
            case "play": return run.Home.bPlay;
            case "settings": return run.Home.bSetting;
            case "talents": return run.Talents.bTalent;
            case "next vehicle": return run.Vehicles.bNext;
            case "talent card" or "talents back":
                run.Tap(run.Talents.bTalent);
                // The wait comes after the tap that opens the panel and before one of the panel's
                // own buttons is handed back to be pressed.
                run.Seconds(0.5);
                return which == "talents back" ? run.Talents.bGoBack : run.Talents.talentButtonList[0].GetComponent<Button>()!;
            case "back":
                run.Play();
                return run.Hud.bBack;
            case "balloon":
                run.Play();
                run.Seconds(3.2);
                run.Hud.DisplayBalloonButton();
                run.Seconds(0.7);
                return run.Hud.balloonButton.GetComponent<Button>()!;
            case "special":
                // The vehicle index is saved before the level starts, so play begins with vehicle
                // 0 selected.
                run.Run.Data.SetInt(Popbot.Gameplay.Core.DataManager.CURRENT_VEHICLE_INDEX, 0);
                run.Play();
                run.Hud.DisplaySpecialButton();
                run.Seconds(0.6);
                return run.Hud.specialButton;
            case "next" or "get it now":
                run.Play();
                run.WinByEnemyDeath();
                // Waits for the win screen's next button for up to 300 frames, then a little
                // longer, before either of that screen's two buttons is returned.
                run.Run.Host.StepUntil(() => MenuRun.IsShown(run.WinScreen.bNext), 300);
                run.Seconds(0.35);
                return which == "next" ? run.WinScreen.bNext : run.WinScreen.bGetNow;
            case "retry":
                run.Play();
                run.Game.Lose();
                run.Seconds(1.0);
                return run.LoseScreen.bRetry;
            // Takes the settings panel's own buttons. A name with no case above also lands here
            // and ends at the privacy button, so a misspelt entry would test that button instead
            // of failing.
            default:
                run.Tap(run.Home.bSetting);
                run.Frames(2);
                return which switch
                {
                    "settings close" => settings.bClose!,
                    "settings sound" => settings.bSoundEffect!,
                    "settings music" => settings.bSoundMusic!,
                    "settings vibration" => settings.bVibration!,
                    _ => settings.bDataPrivacy!,
                };
        }
    }

    /// <summary>Effects started so far (the music, which screens change, aside).</summary>
    private static List<string> Effects(MenuRun run) =>
        ((SilentAudioOutput)run.World.Audio.Output).Requests
            .Where(r => r.Kind == AudioRequestKind.Start && !r.Clip.StartsWith("Mu_", StringComparison.Ordinal))
            .Select(r => r.Clip).ToList();

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_press_is_heard(string which)
    {
        using var run = new MenuRun();
        var button = Reach(run, which);
        Assert.True(button.GameObject.ActiveInHierarchy, which + " is not on screen");
        // Turning the effects off is the one press that stays silent; from off, the switch clicks on.
        if (which == "settings sound")
        {
            run.Tap(button);
            run.Seconds(0.1);
        }
        // Counted after Reach and the optional first tap, so the sounds of getting here are
        // skipped and only those of the measured press remain.
        int before = Effects(run).Count;
        run.Tap(button);
        var heard = Effects(run).Skip(before).ToList();
        // Any effect satisfies this, not just the click, since a button may answer with a sound of
        // its own.
        Assert.NotEmpty(heard);
        // One click at most, however many listeners the button has.
        Assert.True(heard.Count(c => c == ButtonFeedback.SOUND_CLICK) <= 1, which + ": " + string.Join(", ", heard));
    }
}
