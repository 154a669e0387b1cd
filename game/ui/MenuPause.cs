namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Audio;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The pause panel of a level, opened by Escape: the game clock stands still and every sound holds
/// while it is up, and it offers to resume, to open the settings or to
/// leave the level, which leaves it as the HUD's back button does. Escape again, Enter or Resume
/// closes it and the level goes on where it stood.
/// </summary>
public sealed class MenuPause : KVBehaviour
{
    /// <summary>Closes the panel; the level goes on.</summary>
    public Button bResume = null!;

    /// <summary>Opens the settings panel over this one.</summary>
    public Button bSettings = null!;

    /// <summary>Leaves the level for the home screen.</summary>
    public Button bLeave = null!;

    /// <summary>The card that pops in.</summary>
    public Transform card = null!;

    private float _timeScale = 1f;

    /// <summary>Whether the panel is up.</summary>
    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Puts the panel up and stops the game clock, in a level only; returns whether it opened.</summary>
    public bool Open()
    {
        if (IsOpen || !Registry.TryGet(out Game? game) || game.state != Game.States.Playing)
            return false;
        _timeScale = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        KVManager.InstanceOf(World)?.soundManager?.PauseMusic();
        // The vehicle's engine and other loops stand still with the clock.
        World.Audio.Held = true;
        GameObject.SetActive(true);
        // Real time: the game clock is the one standing still.
        card.LocalScale = new Vector3(0.9f);
        card.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack).SetUpdate(true).SetRecyclable();
        return true;
    }

    /// <summary>Takes the panel down and gives the game clock back the scale it had.</summary>
    public void Close()
    {
        if (!IsOpen)
            return;
        GameObject.SetActive(false);
        World.Time.TimeScale = _timeScale;
        World.Audio.Held = false;
        KVManager.InstanceOf(World)?.soundManager?.UnPauseMusic();
    }

    /// <summary>Resume's action.</summary>
    public void PressResume() => Close();

    /// <summary>Settings' action: the home screen's settings panel, over this one.</summary>
    public void PressSettings() => GAME.menuHome.PressSetting();

    /// <summary>Leave's action: the panel goes, then the level is left as by the HUD's back button.</summary>
    public void PressLeave()
    {
        Close();
        GAME.menuGame.PressBack();
    }

    protected override void Update()
    {
        // Whatever ends the level (nothing should while the clock stands, but a state may be set
        // from outside) takes the panel with it.
        if (!Registry.TryGet(out Game? game) || game.state != Game.States.Playing)
            Close();
    }
}
