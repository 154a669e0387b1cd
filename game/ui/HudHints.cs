namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// Explains the HUD's less obvious parts once each, in the start-of-play hint's look: the weapon
/// level tags over the hands, the balloon button, and the row of markers towards the next boss.
/// A hint comes the first time its part shows in play, stays a few seconds without holding
/// anything up (it goes early when its part does), and is remembered in the progress store as shown; a store without the entry (an
/// older save) reads as not shown yet. One hint is up at a time, and the markers' hint waits until
/// the start-of-play hint is gone.
/// </summary>
public sealed class HudHints : KVBehaviour
{
    /// <summary>Seconds a hint stays on screen.</summary>
    public const float HINT_TIME = 4f;

    /// <summary>The progress store's entries, one per hint, set once the hint has shown.</summary>
    public const string SEEN_WEAPON_LEVEL = "HintWeaponLevel";
    public const string SEEN_BALLOON_BUTTON = "HintBalloonButton";
    public const string SEEN_BOSS_STEPS = "HintBossSteps";

    /// <summary>The HUD whose parts are explained.</summary>
    public MenuGame hud = null!;

    /// <summary>The start-of-play hint, which the markers' hint does not talk over.</summary>
    public TutoCanva tutorial = null!;

    /// <summary>The hint over the weapon level tags.</summary>
    public GameObject weaponLevelHint = null!;

    /// <summary>The hint beside the balloon button.</summary>
    public GameObject balloonButtonHint = null!;

    /// <summary>The hint under the row of boss markers.</summary>
    public GameObject bossStepsHint = null!;

    private readonly double[] _hideAt = new double[3];

    private GameObject[] Hints => _hints ??= [weaponLevelHint, balloonButtonHint, bossStepsHint];

    private GameObject[]? _hints;

    private static readonly string[] Seen = [SEEN_WEAPON_LEVEL, SEEN_BALLOON_BUTTON, SEEN_BOSS_STEPS];

    protected override void Awake()
    {
        base.Awake();
        foreach (var hint in Hints)
            hint.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var hints = Hints;
        if (GAME.state != Game.States.Playing)
        {
            foreach (var hint in hints)
            {
                if (hint.ActiveSelf)
                    hint.SetActive(false);
            }
            return;
        }
        double now = World.Time.Time;
        bool anyUp = false;
        for (int i = 0; i < hints.Length; i++)
        {
            if (!hints[i].ActiveSelf)
                continue;
            // A hint goes with its part too: the tags shrink away when the fight starts, the button once used.
            if (now >= _hideAt[i] || !IsShowing(i))
                hints[i].SetActive(false);
            else
                anyUp = true;
        }
        // One card at a time: a part that shows while another hint is up waits its turn, and if it
        // is gone by then its hint comes the next time it shows.
        for (int i = 0; i < hints.Length && !anyUp; i++)
        {
            if (hints[i].ActiveSelf || !IsShowing(i) || DATAMANAGER.GetBool(Seen[i], false))
                continue;
            DATAMANAGER.SetBool(Seen[i], true);
            _hideAt[i] = now + HINT_TIME;
            hints[i].SetActive(true);
            hints[i].Transform.TweenScale(Vector3.One, 0.3f).From(new Vector3(0.6f)).SetEase(Ease.OutBack).SetRecyclable();
            anyUp = true;
        }
    }

    /// <summary>Whether the part hint <paramref name="index"/> explains is on screen now.</summary>
    private bool IsShowing(int index) => index switch
    {
        0 => hud.upgradeHands.AnyLevelShown,
        1 => hud.balloonButton.GameObject.ActiveInHierarchy,
        _ => hud.UIBossPrevision.ActiveInHierarchy && !tutorial.tuto.ActiveInHierarchy,
    };
}
