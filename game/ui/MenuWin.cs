namespace Popbot.Game.Ui;

using Popbot.Game.Core;
using Popbot.Platform.Ui;

/// <summary>
/// The screen of the Win state. Showing it counts a regular win towards the next boss; its next
/// button returns Home after an interstitial.
/// </summary>
public sealed class MenuWin : KVBehaviour
{
    /// <summary>Back to the home screen; wired on the scene object.</summary>
    public Button bNext = null!;

    protected override void Start() => bNext.OnClick.AddListener(PressNext);

    /// <summary>
    /// Runs inside the Win transition, after the level has advanced: a win on a level without a
    /// boss is one more step, and passing the last step makes the next boss ready.
    /// </summary>
    protected override void OnEnable()
    {
        var map = GAME.map;
        if (map is null || map.bossCharacter is not null)
            return;
        var data = DATAMANAGER;
        int next = data.GetInt(DataManager.NEXT_BOSS, 0) + 1;
        data.SetInt(DataManager.NEXT_BOSS, next);
        if (next > Game.STEP_BEFORE_BOSS)
        {
            data.SetBool(DataManager.BOSS_READY, true);
            data.SetInt(DataManager.NEXT_BOSS, 0);
        }
    }

    /// <summary>The next button's action.</summary>
    public void PressNext() => Interstitial.Then(this, () => GAME.state = Game.States.Home);
}
