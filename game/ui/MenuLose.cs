namespace Popbot.Gameplay.Ui;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Ui;

/// <summary>The screen of the Lose state: a jingle, and a retry that rebuilds the same level after an interstitial.</summary>
public sealed class MenuLose : KVBehaviour
{
    public const string SOUND_LOSE_JINGLE = "Me_ML_LoseJingle";

    /// <summary>Plays the level again.</summary>
    public Button bRetry = null!;

    protected override void OnEnable()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_LOSE_JINGLE, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
    }

    protected override void Start() => bRetry.OnClick.AddListener(PressRetry, this);

    /// <summary>The retry button's action.</summary>
    public void PressRetry() => Interstitial.Then(this, () => GAME.state = Game.States.Home);
}
