namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Platform.Ui;

/// <summary>
/// The screen of the Home state, with the level already built behind it. Its play button hands the
/// chosen talent to the player's fighter, asks for an interstitial and starts play when it is done.
/// </summary>
public sealed class MenuHome : KVBehaviour
{
    /// <summary>Starts the level; wired on the scene object.</summary>
    public Button bPlay = null!;

    /// <summary>The vehicle selector; wired on the scene object.</summary>
    public VehicleSetter vehicleSetter = null!;

    /// <summary>The talent selector; wired on the scene object.</summary>
    public TalentSetter talentSetter = null!;

    protected override void Start() => bPlay.OnClick.AddListener(PressPlay);

    /// <summary>The play button's action.</summary>
    public void PressPlay()
    {
        if (talentSetter.playerTalentScript is { } holder)
            holder.playerTalent = talentSetter.currentTalent;
        Interstitial.Then(this, () => GAME.state = Game.States.Playing);
    }
}
