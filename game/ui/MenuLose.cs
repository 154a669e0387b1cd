namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Platform.Ui;

/// <summary>The screen of the Lose state. Retrying rebuilds the same level after an interstitial.</summary>
public sealed class MenuLose : KVBehaviour
{
    /// <summary>Plays the level again; wired on the scene object.</summary>
    public Button bRetry = null!;

    protected override void Start() => bRetry.OnClick.AddListener(PressRetry);

    /// <summary>The retry button's action.</summary>
    public void PressRetry() => Interstitial.Then(this, () => GAME.state = Game.States.Home);
}
