namespace Popbot.Gameplay.Ui;

using System.Globalization;
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The screen of the Win state: a jingle, the win counted towards the next boss, and the progress
/// bar of the vehicle being earned, which one win fills by the vehicle's share and a rewarded
/// advertisement completes at once. The buttons come in only once the bar has filled.
/// </summary>
public sealed class MenuWin : KVBehaviour
{
    public const string SOUND_WIN_JINGLE = "Me_MW_WinJingle";
    public const string SOUND_VEHICLE_OBTAIN = "Me_MW_VehicleObtain";

    /// <summary>Seconds between the screen appearing and the bar starting.</summary>
    public const float BAR_DELAY = 1f;

    /// <summary>Seconds the bar takes to fill.</summary>
    public const float BAR_TIME = 2f;

    /// <summary>Back to the home screen.</summary>
    public Button bNext = null!;

    /// <summary>Completes the vehicle bar through a rewarded advertisement.</summary>
    public Button bGetNow = null!;

    /// <summary>Background picture of the vehicle being earned.</summary>
    public Image iFillBack = null!;

    /// <summary>The same picture, filled from 0 to 1 as the bar.</summary>
    public Image iFill = null!;

    /// <summary>The bar's percentage.</summary>
    public UiText tFill = null!;

    /// <summary>The whole vehicle-progress block.</summary>
    public GameObject vehicleUnlocking = null!;

    private int _shownPercent = -1;

    /// <summary>Shows the screen with both buttons hidden and starts the vehicle bar a second later.</summary>
    public override void Display()
    {
        vehicleUnlocking.SetActive(false);
        base.Display();
        HideBt(bNext);
        HideBt(bGetNow);
        InvokeCallback(BAR_DELAY, static m => m.StartBar(), this);
    }

    private void StartBar()
    {
        EarnInterruptedVehicle();
        vehicleUnlocking.SetActive(true);
        UnlockVehicle();
    }

    /// <summary>
    /// Runs inside the Win transition, after the level has advanced: the jingle, and on a level
    /// without a boss one more step, where passing the last step makes the next boss ready.
    /// </summary>
    protected override void OnEnable()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_WIN_JINGLE, 1f, "", 0.03f);
        var map = GAME.map;
        if (map is null || map.bossCharacter.IsAlive())
            return;
        var data = DATAMANAGER;
        int next = data.GetNextBoss() + 1;
        data.SetInt(DataManager.NEXT_BOSS, next);
        if (next > Game.STEP_BEFORE_BOSS)
        {
            data.SetBool(DataManager.BOSS_READY, true);
            data.SetInt(DataManager.NEXT_BOSS, 0);
        }
    }

    protected override void Start()
    {
        bNext.OnClick.AddListener(PressNext, this);
        bGetNow.OnClick.AddListener(PressGetNow, this);
    }

    protected override void Update()
    {
        // The label follows the bar's fill, truncated: 99.9 per cent reads 99%.
        int percent = (int)(iFill.FillAmount * 100f);
        if (percent == _shownPercent)
            return;
        _shownPercent = percent;
        tFill.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The next button's action: Home after an interstitial, then the talent presentation there.</summary>
    public void PressNext() => Interstitial.Then(this, () =>
    {
        GAME.state = Game.States.Home;
        GAME.menuHome.UnlockTalent();
    });

    /// <summary>The get-now button's action: a rewarded advertisement, and the vehicle when it was watched to the end.</summary>
    public void PressGetNow()
    {
        if (!Registry.TryGet(out KVManager? services) || services.adsManager is not { } ads)
            return;
        ads.ShowRewarded(watched =>
        {
            if (watched)
                UnlockNow();
        });
    }

    /// <summary>Runs this win's share into the bar of the vehicle being earned; a full bar earns the vehicle.</summary>
    public void UnlockVehicle()
    {
        HideBt(bNext);
        HideBt(bGetNow);
        var s = RESOURCESMANAGER.GetVehicleToLoad();
        if (s is null)
        {
            vehicleUnlocking.SetActive(false);
            ScaleUp(bNext.GetComponent<RectTransform>()!, Vector3.One);
            return;
        }
        vehicleUnlocking.SetActive(true);
        iFillBack.Sprite = s.sprite;
        iFill.Sprite = s.sprite;
        var data = DATAMANAGER;
        iFill.FillAmount = data.GetVehicleUnlock();
        data.AddVehicleUnlock(s.addAmout);
        FillTo(data.GetVehicleUnlock()).OnComplete(() =>
        {
            ScaleUp(bNext.GetComponent<RectTransform>()!, Vector3.One);
            if (iFill.FillAmount != 1f)
            {
                ScaleUp(bGetNow.GetComponent<RectTransform>()!, Vector3.One);
                return;
            }
            if (Registry.TryGet(out KVManager? services))
                services.soundManager?.PlayEffect(SOUND_VEHICLE_OBTAIN, 1f, "", 0.03f);
            Earn(s);
        });
    }

    /// <summary>Completes the bar of the vehicle being earned (the rewarded advertisement was watched).</summary>
    public void UnlockNow()
    {
        HideBt(bNext);
        HideBt(bGetNow);
        var s = RESOURCESMANAGER.GetVehicleToLoad();
        if (s is null)
        {
            // Nothing is left to earn: the screen ends as a win with every vehicle earned does.
            vehicleUnlocking.SetActive(false);
            ScaleUp(bNext.GetComponent<RectTransform>()!, Vector3.One);
            return;
        }
        var data = DATAMANAGER;
        iFill.FillAmount = data.GetVehicleUnlock();
        data.AddVehicleUnlock(1f);
        FillTo(data.GetVehicleUnlock()).OnComplete(() =>
        {
            ScaleUp(bNext.GetComponent<RectTransform>()!, Vector3.One);
            Earn(s);
        });
    }

    /// <summary>Brings a button in: it grows to <paramref name="scale"/> in 0.15 s, then bounces once.</summary>
    public void ScaleUp(RectTransform rectTransform, Vector3 scale)
    {
        // Both go back to the engine when done: a kept one would take a resting tween for good, and
        // the next bounce in play would have to make a new one.
        var t = rectTransform.Transform;
        t.TweenScale(scale, 0.15f).SetEase(Ease.Linear)
            .OnComplete(static x => ((Transform)x).TweenPunchScale(new Vector3(0.25f), 0.15f, 1, 1f).SetRecyclable(), t)
            .SetRecyclable();
    }

    /// <summary>Hides a button at once (scale zero), cutting short an appearance still running.</summary>
    public void HideBt(Button bt)
    {
        World.Tweens.Kill(bt.Transform);
        bt.Transform.LocalScale = Vector3.Zero;
    }

    private Tween<float> FillTo(float storedFill)
    {
        var fill = iFill;
        return World.Tweens.To(() => fill.FillAmount, v => fill.FillAmount = v, Math.Clamp(storedFill, 0f, 1f), BAR_TIME, fill);
    }

    /// <summary>What a completed bar does: the vehicle's flag, the fill back to empty, the next vehicle in line.</summary>
    private void Earn(VehicleUnlock s)
    {
        var data = DATAMANAGER;
        data.SetVehicleUnlocked(s.unlockKey);
        data.ResetVehicleUnlock();
        data.SetVehicleIndex(StoredRanges.Increment(data.GetVehicleIndex(), RESOURCESMANAGER.unlockableVehicles.Count));
        RESOURCESMANAGER.SetupUnlockVehicleIndex();
    }

    /// <summary>
    /// A stored fill of 1.0 or more was left by a win whose bar was cut short (the game closed
    /// during the fill): the player filled that bar, so the vehicle is earned now, as the completed
    /// bar would have, before this win's share goes to the next one.
    /// </summary>
    private void EarnInterruptedVehicle()
    {
        var data = DATAMANAGER;
        if (data.GetVehicleUnlock() < 1f)
            return;
        var s = RESOURCESMANAGER.GetVehicleToLoad();
        if (s is null)
            data.ResetVehicleUnlock();
        else
            Earn(s);
    }
}
