namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ads;
using Popbot.Platform.Input;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

/// <summary>
/// A desktop's keys for the screens. Escape backs out of whatever is open on top — a test
/// advertisement once it can be closed, the settings panel, the talent panel — and in a level
/// opens the pause panel, or closes it. Enter, or a gamepad's lower face button or start button,
/// presses the screen's main button: play on the home screen, next after a win, retry after a
/// loss, resume on the pause panel. Each acts through the button itself, so it bounces and
/// clicks as under a finger, and only when that button is there to be pressed.
/// </summary>
public sealed class DesktopShortcuts : KVBehaviour
{
    /// <summary>A button still popping in from nothing is not pressed yet.</summary>
    public const float SHOWN_SCALE = 0.95f;

    protected override void Update()
    {
        var input = World.Input;
        if (input.KeyPressed(Key.Escape))
            BackOut();
        bool main = input.KeyPressed(Key.Enter) || input.ButtonPressed(GamepadButton.Start)
            || input.ButtonPressed(GamepadButton.South);
        if (main)
            PressMain();
    }

    /// <summary>Closes the topmost panel, if one is open; returns whether one was.</summary>
    public bool BackOut()
    {
        if (World.Ads.Sdk is DesktopAdMediation { Overlay: not null } ads)
            return Press(ads.CloseButton) || true;
        if (Registry.TryGet(out KVManager? services) && services.settingManager is { } settings && settings.GameObject.ActiveInHierarchy)
            return Press(settings.bClose);
        var game = GAME;
        var talents = game.menuHome.talentSetter;
        if (game.state == Game.States.Home && talents.talentDisplay.ActiveInHierarchy)
            return Press(talents.bGoBack);
        // In a level Escape pauses it, and a second Escape resumes.
        if (Pause is { } pause && game.state == Game.States.Playing)
            return pause.IsOpen ? Press(pause.bResume) : pause.Open();
        return false;
    }

    private MenuPause? _pause;

    /// <summary>The level's pause panel, once the menus are built.</summary>
    private MenuPause? Pause => _pause.IsAlive() ? _pause : _pause = World.FindObjectOfType<MenuPause>(includeInactive: true);

    /// <summary>Presses the current screen's main button, unless a panel or an advertisement covers it.</summary>
    public bool PressMain()
    {
        if (World.Ads.Sdk is DesktopAdMediation { Overlay: not null })
            return false;
        if (Registry.TryGet(out KVManager? services) && services.settingManager is { } settings && settings.GameObject.ActiveInHierarchy)
            return false;
        var game = GAME;
        return game.state switch
        {
            Game.States.Home => !game.menuHome.talentSetter.talentDisplay.ActiveInHierarchy && Press(game.menuHome.bPlay),
            Game.States.Win => Press(game.menuWin.bNext),
            Game.States.Lose => Press(game.menuLose.bRetry),
            Game.States.Playing => Pause is { IsOpen: true } pause && Press(pause.bResume),
            _ => false,
        };
    }

    private static bool Press(Button? button)
    {
        if (button is null || !button.IsAlive() || !button.GameObject.ActiveInHierarchy || !button.Interactable
            || !button.IsInteractableInHierarchy || button.Transform.LocalScale.X < SHOWN_SCALE)
            return false;
        button.OnClick.Invoke();
        return true;
    }
}
