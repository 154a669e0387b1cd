namespace Popbot.Gameplay.Ui;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;
using Popbot.Platform.Ui;

/// <summary>
/// The HUD of the Playing state: the joystick and the hands' weapon levels, the back button, the
/// vehicle's special button, the balloon button that lets the player float once a balloon can be
/// spared, the turn-body switch of the "turn-body" group, and at the top either the level's boss
/// or the row of steps towards the next one.
/// </summary>
public sealed class MenuGame : KVBehaviour
{
    public const string SOUND_LEVEL_BEGIN = "Me_MG_LevelBegin";
    public const string SOUND_BALLOON_USE = "Ve_Com_BalloonUse";
    public const string SOUND_BALLOON_EXPLODE = "Ve_Com_BalloonExplode";

    /// <summary>Seconds the balloon button's fill takes to drain during a use.</summary>
    public const float BALLOON_DRAIN_TIME = 2f;

    /// <summary>Leaves the level.</summary>
    public Button bBack = null!;

    /// <summary>Uses the vehicle's special ability; shown only for vehicles that have one.</summary>
    public Button specialButton = null!;

    /// <summary>Turns the fighter's upper body half a turn.</summary>
    public Button switchButton = null!;

    /// <summary>The joystick; the player's fighter listens to its move event.</summary>
    public UiJoystick? uiJoystick;

    /// <summary>The balloon button (its object is shown and hidden).</summary>
    public Image balloonButton = null!;

    /// <summary>Fill of the balloon button: 1 when ready, drained while in use.</summary>
    public Image balloonFill = null!;

    private bool _isUsingButton;

    /// <summary>The hands' weapon-level display.</summary>
    public UpgradeHands upgradeHands = null!;

    /// <summary>Header shown on a boss level.</summary>
    public GameObject UIBoss = null!;

    /// <summary>Boss-progress header shown on a regular level.</summary>
    public GameObject UIBossPrevision = null!;

    /// <summary>Icon of the current boss inside <see cref="UIBoss"/>.</summary>
    public Image bossIcon = null!;

    /// <summary>Icon of the next boss inside <see cref="UIBossPrevision"/>.</summary>
    public Image bossIconPrevision = null!;

    /// <summary>Parent of the step markers.</summary>
    public Transform bossSteps = null!;

    /// <summary>One step marker.</summary>
    public Template bossStepPrefab = null!;

    private bool _stepsCreated;

    /// <summary>The boss header's title; on a level fought twice it names the round.</summary>
    public I18nElement? bossTitle;

    /// <summary>The banner that opens the second round of a boss level.</summary>
    public GameObject? rematchBanner;

    /// <summary>Seconds the second round's banner stays up.</summary>
    public const float REMATCH_BANNER_TIME = 2.5f;

    /// <summary>A balloon use is in progress (from the tap until the drain completes).</summary>
    public bool IsUsingButton => _isUsingButton;

    /// <summary>
    /// Runs each time the HUD is shown, inside the Playing transition: the level's boss header or
    /// boss progress, the switch button of this level, the hands' display on the new fighter.
    /// </summary>
    protected override void OnEnable()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_LEVEL_BEGIN, 1f, "", 0.03f);
        RemoveBalloonButton();
        rematchBanner?.SetActive(false);
        switchButton.GameObject.SetActive(GAME.ABTurnBody() && DATAMANAGER.GetLevel() > 5);
        // The screens start hidden, so the first showing comes before the first-frame step: the
        // markers must exist before the progress is drawn on them.
        CreateSteps();
        var map = GAME.map;
        if (map is null)
            return;
        if (map.bossCharacter.IsAlive())
            ActivateBoss();
        else
            DeactivateBoss();
        var fighter = map.playerCharacter;
        upgradeHands.SetHandRef(fighter.weaponAbilities, fighter.vehicleType == VehicleType.Spider);
    }

    protected override void Start()
    {
        CreateSteps();
        bBack.OnClick.AddListener(PressBack, this);
        switchButton.OnClick.AddListener(PressSwitch, this);
    }

    /// <summary>The back button's action: Home, after an interstitial.</summary>
    public void PressBack() => Interstitial.Then(this, () => GAME.state = Game.States.Home);

    /// <summary>The switch button's action: the player's fighter turns its upper body.</summary>
    public void PressSwitch() => GAME.map?.playerCharacter.TurnBody();

    /// <summary>Shows the special button with a pop.</summary>
    public void DisplaySpecialButton()
    {
        specialButton.GameObject.SetActive(true);
        specialButton.Transform.TweenScale(Vector3.One, 0.5f).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
    }

    public void RemoveSpecialButton() => specialButton.GameObject.SetActive(false);

    /// <summary>The special button's click: the player's fighter uses its vehicle's ability.</summary>
    public void UseSpecialButton() => GAME.combatController.playerCharacter?.SelectSpecialAbility();

    /// <summary>Hides the turn-body switch, which only the "turn-body" group has.</summary>
    public void RemoveSwitchButton()
    {
        if (GAME.ABTurnBody())
            switchButton.GameObject.SetActive(false);
    }

    /// <summary>Brings the balloon button in, full, a tenth of a second later.</summary>
    public void DisplayBalloonButton() => InvokeCallback(0.1f, static m => m.ShowBalloonButton(), this);


    private void ShowBalloonButton()
    {
        balloonFill.FillAmount = 1f;
        balloonButton.GameObject.SetActive(true);
        balloonButton.Transform.TweenScale(Vector3.One, 0.5f).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
    }

    /// <summary>
    /// The balloon button's click: the player's fighter floats up on a new balloon while the
    /// button drains; a tap during the drain is ignored, and the drained button goes away.
    /// </summary>
    public void UseBalloonButton()
    {
        if (_isUsingButton)
            return;
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_BALLOON_USE, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        _isUsingButton = true;
        var fighter = GAME.combatController.playerCharacter;
        if (fighter is not null)
        {
            fighter.balloonManager?.InflateBalloon();
            fighter.InflateBalloon();
        }
        var fill = balloonFill;
        World.Tweens.To(fill, _fillOf, _setFill, 0f, BALLOON_DRAIN_TIME, fill)
            .OnComplete(_drained, this)
            .SetRecyclable();
    }

    // Made with the menu, not at the button's first press in the middle of a run (a lambda's
    // delegate, or a static field's, is made the first time its line runs).
    private readonly Func<Image, float> _fillOf = static f => f.FillAmount;
    private readonly Action<Image, float> _setFill = static (f, v) => f.FillAmount = v;
    private readonly Action<object> _drained = static m => ((MenuGame)m).BalloonButtonDrained();

    private void BalloonButtonDrained()
    {
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_BALLOON_EXPLODE, 1f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        balloonButton.GameObject.SetActive(false);
        _isUsingButton = false;
    }

    public void RemoveBalloonButton() => balloonButton.GameObject.SetActive(false);

    /// <summary>The boss header with the level's boss's own icon.</summary>
    public void ActivateBoss()
    {
        UIBoss.SetActive(true);
        bossIcon.Sprite = GAME.map?.bossCharacter?.bossIconSprite;
        // The boss rule replays the level once its boss is beaten: the header says which round this is.
        bossTitle?.SetKey(GAME.BossRound() switch
        {
            1 => UiKeys.BOSS_ROUND_ONE,
            2 => UiKeys.BOSS_ROUND_TWO,
            _ => UiKeys.BOSS_FIGHT,
        });
        UIBossPrevision.SetActive(false);
    }

    /// <summary>At the fight's start of a boss level's second round, its banner pops in and goes a moment later.</summary>
    public void ShowRematchBanner()
    {
        if (rematchBanner is null || GAME.BossRound() != 2)
            return;
        rematchBanner.SetActive(true);
        rematchBanner.Transform.TweenScale(Vector3.One, 0.4f).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
        InvokeCallback(REMATCH_BANNER_TIME, static m => m.rematchBanner?.SetActive(false), this);
    }

    /// <summary>
    /// Adds to <paramref name="rects"/> the screen rectangles of the HUD's top row that are up now:
    /// the back button and the boss header or the boss-progress row. What the world shows above
    /// their lowest edge is behind the HUD.
    /// </summary>
    public void TopRow(List<RectangleF> rects)
    {
        ArgumentNullException.ThrowIfNull(rects);
        AddRect(rects, bBack.GameObject);
        AddRect(rects, UIBoss);
        AddRect(rects, UIBossPrevision);
    }

    private static void AddRect(List<RectangleF> rects, GameObject go)
    {
        if (go.ActiveInHierarchy && go.GetComponent<RectTransform>() is { } rect)
            rects.Add(rect.GetScreenRect());
    }

    /// <summary>The progress header: the next boss's icon and one lit marker per regular win since the last boss.</summary>
    public void DeactivateBoss()
    {
        UIBoss.SetActive(false);
        UIBossPrevision.SetActive(true);
        bossIconPrevision.Sprite = RESOURCESMANAGER.GetBossIcon();
        SetPrevision(DATAMANAGER.GetNextBoss());
    }

    /// <summary>Lights the first <paramref name="BossStepValue"/> markers, by their place among their siblings, and puts out the rest.</summary>
    public void SetPrevision(int BossStepValue)
    {
        foreach (var step in bossSteps.GetComponentsInChildren<BossStep>(includeInactive: true))
        {
            if (!IsShownUnder(step.Transform, bossSteps))
                continue;
            if (step.Transform.GetSiblingIndex() > BossStepValue - 1)
                step.StepOff();
            else
                step.StepOn();
        }
    }

    // Activation reaches the children after the HUD's own enable step, so "active" here is each
    // object's own flag up to the row, not the hierarchy flag the engine has not set yet.
    private static bool IsShownUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null && !ReferenceEquals(x, root); x = x.Parent)
        {
            if (!x.GameObject.ActiveSelf)
                return false;
        }
        return true;
    }

    /// <summary>
    /// The markers, once: each lands just before the child that was last under the row, which
    /// stays last (the next boss's icon ends the row).
    /// </summary>
    private void CreateSteps()
    {
        if (_stepsCreated)
            return;
        _stepsCreated = true;
        for (int i = 0; i < Game.STEP_BEFORE_BOSS; i++)
        {
            var marker = World.Instantiate(bossStepPrefab, bossSteps);
            marker.Transform.SetAsLastSibling();
            marker.Transform.SetSiblingIndex(marker.Transform.GetSiblingIndex() - 1);
        }
    }
}
