namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Platform.Ui;

/// <summary>The HUD of the Playing state. Its back button leaves the level after an interstitial.</summary>
public sealed class MenuGame : KVBehaviour
{
    /// <summary>Leaves the level; wired on the scene object.</summary>
    public Button bBack = null!;

    protected override void Start() => bBack.OnClick.AddListener(PressBack);

    /// <summary>The back button's action.</summary>
    public void PressBack() => Interstitial.Then(this, () => GAME.state = Game.States.Home);
}
