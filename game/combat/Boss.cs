namespace Popbot.Gameplay.Combat;

using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Routines;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The opponent of a boss level: a body of one or more parts, each with its own arms, weapons and
/// balloons. It waits until the arena is closed, then attacks by the rhythm of its type and
/// difficulty; a totem loses its parts one by one, and the boss's death wins the level at once.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The rhythm is disposable only as a routine body (an enumerator) and holds nothing to release")]
public sealed class Boss : KVBehaviour, IRhythmFighter
{
    /// <summary>The boss's body and rhythm.</summary>
    public enum BossType
    {
        Default = 0,
        Totem = 1,
        Shield = 2,
        Spikes = 3,
    }

    public const string SOUND_EXPLOSION = "Wea_Co_Explosion";
    public const string VFX_NUKE = "NukeExplosion";

    /// <summary>Height of one totem part in the stack.</summary>
    public const float TOTEM_STEP = 2.5f;

    /// <summary>How hard the player is pushed back when a totem part goes.</summary>
    public const float TOTEM_STEP_BACK = 30f;

    /// <summary>
    /// The shortest pass of a rhythm. A difficulty without a row still waits this long each pass, so
    /// the endless loop always yields and the game goes on.
    /// </summary>
    public const float IDLE_PASS = 1f;

    /// <summary>The second round's rhythm: every wait of the row lasts this share of its first-round length.</summary>
    public const float REMATCH_PACE = 0.75f;

    /// <summary>The most balloons a part can carry (the layouts go up to six).</summary>
    public const int MAX_PART_BALLOONS = 6;

    public Difficulty difficulty;

    public BossType bossType;

    private Routine? _patternRoutine;
    private bool _isDead;

    // The rhythm, the type it plays and the handle it runs on, made with the boss: the start at
    // the arena's closing allocates nothing.
    private FightRhythm _rhythm = null!;
    private BossType _rhythmType;
    private Routine _patternHandle = null!;

    /// <summary>The boss's arms and weapons, armed from the current part.</summary>
    public WeaponAbilities weaponAbilities = null!;

    /// <summary>The balloons whose eyes show the boss's condition; a totem's is its current part's.</summary>
    public BalloonManager? balloonManager;

    /// <summary>Body of the totem; the set-up activates the body of <see cref="bossType"/>.</summary>
    public GameObject? totemObject;

    public GameObject? shieldObject;

    public GameObject? spikesObject;

    /// <summary>The totem's parts, bottom first; trimmed by difficulty at set-up.</summary>
    public List<BossPart> totemBossPartsList = new();

    public BossPart? shieldBossPart;

    public BossPart? spikesBossPart;

    /// <summary>The part whose arms the boss fights with.</summary>
    public BossPart? currentBossPart;

    /// <summary>The boss's icon, shown by the HUD during its level.</summary>
    public Sprite? bossIconSprite;

    /// <summary>True while the attack rhythm runs.</summary>
    public bool IsPatternRunning => _patternRoutine is { IsRunning: true };

    public bool IsDead => _isDead;

    /// <summary>True when this is the level's second round, fought quicker and with a balloon more.</summary>
    public bool IsRematch { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        _rhythm = new FightRhythm(this);
        _patternHandle = MakeRoutineHandle();
    }

    protected override void Start()
    {
        SetupBossPart();
        SetupWeaponAbilities();
        if (bossType == BossType.Totem)
            SetUpTotemSize();
        if (GAME.BossLevelRound() == 2)
            Rematch();
    }

    /// <summary>
    /// The second round of the level: the boss beaten once comes back stronger, its rhythm quicker
    /// and one balloon more on the part it fights with first (up to a part's six), so the replay the
    /// boss rule makes is a fight of its own and not the one just won.
    /// </summary>
    public void Rematch()
    {
        if (IsRematch)
            return;
        IsRematch = true;
        _rhythm.Pace = REMATCH_PACE;
        var balloons = currentBossPart?.partBalloonManager;
        if (balloons is null)
            return;
        // The part's own start adds its balloons after the boss's: before it, the count to add grows.
        if (balloons.balloonList.Count == 0)
            balloons.initBalloonCount = Math.Min(balloons.initBalloonCount + 1, MAX_PART_BALLOONS);
        else if (balloons.balloonList.Count < MAX_PART_BALLOONS)
            balloons.AddBalloon();
    }

    /// <summary>Shows the body of the boss's type and makes its (first) part current.</summary>
    public void SetupBossPart()
    {
        switch (bossType)
        {
            case BossType.Totem:
                totemObject?.SetActive(true);
                currentBossPart = totemBossPartsList.Count > 0 ? totemBossPartsList[0] : null;
                balloonManager = currentBossPart?.partBalloonManager;
                break;
            case BossType.Shield:
                shieldObject?.SetActive(true);
                currentBossPart = shieldBossPart;
                break;
            case BossType.Spikes:
                spikesObject?.SetActive(true);
                currentBossPart = spikesBossPart;
                break;
        }
    }

    /// <summary>The current part's body, arms and hands become the boss's, with that part's weapons.</summary>
    public void SetupWeaponAbilities()
    {
        if (currentBossPart is not null)
            weaponAbilities.SetBossParts(currentBossPart);
    }

    /// <summary>Keeps 3, 5 or 7 totem parts for Easy, Normal or Hard (1 otherwise) and destroys the rest.</summary>
    public void SetUpTotemSize()
    {
        int bound = TotemBound(difficulty);
        for (int i = totemBossPartsList.Count - 1; i > bound; i--)
        {
            World.Destroy(totemBossPartsList[i].GameObject);
            totemBossPartsList.RemoveAt(i);
        }
    }

    /// <summary>Index of the highest totem part that a boss of <paramref name="d"/> keeps.</summary>
    public static int TotemBound(Difficulty d) => d switch
    {
        Difficulty.Easy => 2,
        Difficulty.Normal => 4,
        Difficulty.Hard => 6,
        _ => 0,
    };

    /// <summary>Starts the rhythm of the boss's type, unless one runs already or the game is won.</summary>
    public void StartEnemyPattern()
    {
        if (GAME.state == Game.States.Win || _patternRoutine is not null)
            return;
        if (bossType is not (BossType.Totem or BossType.Shield or BossType.Spikes))
            return;
        // The type the rhythm started with stays its type until it is started again.
        _rhythmType = bossType;
        _rhythm.Reset();
        _patternRoutine = _patternHandle = StartRoutine(_rhythm, _patternHandle);
    }

    public void CancelEnemyPattern()
    {
        if (_patternRoutine is null)
            return;
        StopRoutine(_patternRoutine);
        _patternRoutine = null;
    }

    /// <summary>Asks for an attack with the left or right hand; the arms refuse it while attacking or stunned.</summary>
    public void SelectPunch(bool isLeft)
    {
        if (_isDead)
            return;
        weaponAbilities.SelectAttack(isLeft);
    }

    /// <summary>A live weapon touched one of the boss's balloons: its own manager bursts it.</summary>
    public void HeadExplode(BalloonScript balloon)
    {
        ArgumentNullException.ThrowIfNull(balloon);
        balloon.balloonManager?.BreakBalloon(balloon);
    }

    /// <summary>
    /// The balloons of <paramref name="part"/> are gone. A totem with parts left loses only that
    /// part; otherwise the boss dies and the level is won at once.
    /// </summary>
    public void Die(BossPart? part = null)
    {
        if (bossType == BossType.Totem && totemBossPartsList.Count > 0)
        {
            // Only a part of the stack can be lost; anything else (a part already gone) changes nothing.
            if (part is not null && totemBossPartsList.Contains(part))
                TotemLosePart(part);
            return;
        }
        _isDead = true;
        CancelEnemyPattern();
        weaponAbilities.AllReset();
        GAME.map?.EndGameBoss();
    }

    /// <summary>Blows a totem part away, closes the stack up and hands the arms to the new bottom part.</summary>
    public void TotemLosePart(BossPart part)
    {
        ArgumentNullException.ThrowIfNull(part);
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_EXPLOSION, 0.4f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        World.Destroy(part.GameObject);
        var vfx = GAME.vfxManager;
        vfx.PlayVfx(vfx.GetPrefab(VFX_NUKE), Transform.Position + 1.5f * Vector3.UnitY, Quaternion.Identity, 1f);
        totemBossPartsList.Remove(part);
        if (totemBossPartsList.Count == 0)
        {
            Die(null);
            return;
        }
        for (int i = 0; i < totemBossPartsList.Count; i++)
            totemBossPartsList[i].Transform.TweenLocalMoveY(i * TOTEM_STEP, 0.5f).SetRecyclable();
        currentBossPart = totemBossPartsList[0];
        balloonManager = currentBossPart.partBalloonManager;
        ClearHandsOf(part);
        SetupWeaponAbilities();
        GAME.map?.playerCharacter.StepBack(TOTEM_STEP_BACK);
    }

    // The weapons of a lost part go with it at the end of the frame. Left in the hands, an instance of
    // the number the next part names would count as already held and the new part would stay unarmed.
    private void ClearHandsOf(BossPart lost)
    {
        for (int h = 0; h < 2; h++)
        {
            var held = weaponAbilities.weaponList[h];
            if (held is null || held.IsDestroyed || held.Transform.IsChildOf(lost.Transform))
            {
                weaponAbilities.weaponList[h] = null;
                weaponAbilities.weaponIndex[h] = 0;
            }
        }
    }

    // The rhythms by type and difficulty, one pass per row, the row read afresh at each pass.
    private static readonly RhythmStep[] TotemEasy =
    [
        RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
    ];

    private static readonly RhythmStep[] TotemNormal =
    [
        RhythmStep.Wait(1f), RhythmMove.PunchLeft, RhythmStep.Wait(3f), RhythmMove.PunchRight, RhythmStep.Wait(3f),
        RhythmMove.PunchRight, RhythmStep.Wait(1f),
    ];

    private static readonly RhythmStep[] TotemHard =
    [
        RhythmStep.Wait(1f), RhythmMove.PunchLeft, RhythmStep.Wait(2f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
        RhythmMove.PunchRight, RhythmStep.Wait(1f),
    ];

    private static readonly RhythmStep[] SpikesEasy =
    [
        RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
    ];

    // Its first swing comes within 3 s of the arena's closing, as every opponent's does.
    private static readonly RhythmStep[] SpikesNormal =
    [
        RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.PunchRight, RhythmStep.Wait(4f),
        RhythmMove.PunchRight,
    ];

    private static readonly RhythmStep[] ShieldEasy =
    [
        RhythmStep.Wait(3f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
        RhythmMove.ShieldOpen, RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.ShieldGuard,
    ];

    // A Normal pass ends with Guard and the next begins with Open in the same frame; both swings
    // start together and the shield ends that frame not live, as the last one applied says.
    private static readonly RhythmStep[] ShieldNormal =
    [
        RhythmMove.ShieldOpen, RhythmStep.Wait(1f), RhythmMove.PunchLeft, RhythmStep.Wait(2f), RhythmMove.ShieldGuard,
        RhythmStep.Wait(3f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.PunchRight, RhythmStep.Wait(2f),
        RhythmMove.ShieldOpen, RhythmStep.Wait(2f), RhythmMove.PunchLeft, RhythmStep.Wait(4f), RhythmMove.ShieldGuard,
    ];

    // A difficulty without a row still waits each pass, so the endless loop always yields.
    private static readonly RhythmStep[] IdleRow = [RhythmStep.Wait(IDLE_PASS)];

    RhythmStep[] IRhythmFighter.RhythmRow() => (_rhythmType, difficulty) switch
    {
        (BossType.Totem, Difficulty.Easy) => TotemEasy,
        (BossType.Totem, Difficulty.Normal) => TotemNormal,
        (BossType.Totem, Difficulty.Hard) => TotemHard,
        (BossType.Spikes, Difficulty.Easy) => SpikesEasy,
        (BossType.Spikes, Difficulty.Normal) => SpikesNormal,
        (BossType.Shield, Difficulty.Easy) => ShieldEasy,
        (BossType.Shield, Difficulty.Normal) => ShieldNormal,
        _ => IdleRow,
    };

    void IRhythmFighter.Perform(RhythmMove move)
    {
        switch (move)
        {
            case RhythmMove.PunchLeft:
                SelectPunch(true);
                break;
            case RhythmMove.PunchRight:
                SelectPunch(false);
                break;
            case RhythmMove.ShieldOpen:
                ShieldOpen();
                break;
            case RhythmMove.ShieldGuard:
                ShieldGuard();
                break;
        }
    }

    /// <summary>The shield swings away: the body turns round, the shield stops blocking and the arms come up.</summary>
    public void ShieldOpen() => SwingShield(new Vector3(0f, 180f, 0f), false, new Vector3(0f, 0f, -180f));

    /// <summary>The shield swings back in front and blocks again.</summary>
    public void ShieldGuard() => SwingShield(Vector3.Zero, true, Vector3.Zero);

    private void SwingShield(Vector3 bodyAngles, bool live, Vector3 armAngles)
    {
        var part = currentBossPart;
        if (part is null)
            return;
        part.rotationBody?.TweenLocalRotation(bodyAngles, 1f).SetEase(Ease.OutBack).SetRecyclable();
        if (part.bossShieldWeapon.IsAlive())
            part.bossShieldWeapon!.activated = live;
        part.armParent?.TweenLocalRotation(armAngles, 1f).SetEase(Ease.OutBack).SetRecyclable();
    }
}
