namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The balloons of one owner (a fighter or a boss part), which are its hit points: it adds them,
/// lays them out for their count, bursts them (the owner dies with the last one), spends one for
/// the player's float and sets the eyes of all of them at once.
/// </summary>
public sealed class BalloonManager : KVBehaviour
{
    public const string VFX_PLAYER_EXPLODE = "PlayerExplode";
    public const string VFX_ENEMY_EXPLODE = "EnemyExplode";
    public const string SOUND_EXPLODE = "Ve_Com_BalloonExplode";

    /// <summary>Strength (the arena camera's noise gain) of the shake when an opponent's balloon bursts.</summary>
    public const float SHAKE = 0.8f;

    /// <summary>Strength of the shake when one of the player's own balloons bursts.</summary>
    public const float SHAKE_OWN = 1.3f;

    /// <summary>How much harder the last balloon's burst shakes.</summary>
    public const float SHAKE_LAST = 1.8f;

    /// <summary>Game seconds a burst shakes the camera.</summary>
    public const float SHAKE_TIME = 0.3f;

    /// <summary>Most balloons that have a layout.</summary>
    public const int MAX_LAYOUT = 6;

    /// <summary>Seconds a balloon takes to slide to its place in a layout.</summary>
    public const float REORDER_TIME = 0.5f;

    /// <summary>Seconds the balloons left after a burst keep their places before closing up.</summary>
    public const float REORDER_DELAY = 1f;

    /// <summary>Seconds a spent balloon takes to blow up to its bursting size.</summary>
    public const float INFLATE_TIME = 2f;

    public const float INFLATE_SCALE = 8f;

    /// <summary>Size of the burst effect.</summary>
    public const float BURST_SIZE = 3f;

    /// <summary>How far above the balloon the burst effect plays.</summary>
    public const float BURST_RISE = 1.5f;

    /// <summary>Local Euler angles every new balloon is given under its manager.</summary>
    public static readonly Vector3 BALLOON_ANGLES = new(-90f, 0f, 90f);

    /// <summary>The owner's balloons in order of arrival; the count is the owner's hit points.</summary>
    public List<BalloonScript> balloonList = new();

    /// <summary>Where 1 balloon sits, local to this manager.</summary>
    public List<Vector3> oneBalloonPos = new();

    /// <summary>Where 2 balloons sit; entry i places balloon i.</summary>
    public List<Vector3> twoBalloonPos = new();

    public List<Vector3> threeBalloonPos = new();

    public List<Vector3> fourBalloonPos = new();

    public List<Vector3> fiveBalloonPos = new();

    public List<Vector3> sixBalloonPos = new();

    /// <summary>One balloon: a <see cref="BalloonScript"/> with a mesh renderer.</summary>
    public Template? balloonPrefab;

    private Character? _character;
    private Boss? _boss;
    private BossPart? _bossPart;
    private bool _isPlayer;
    private bool _ownerFound;

    /// <summary>Balloons at the start.</summary>
    public int initBalloonCount = 1;

    /// <summary>The HUD's balloon button may come back after a balloon is spent; cleared at the switch to combat.</summary>
    public bool _canActivateButton = true;

    /// <summary>Set on the scene object; nothing reads it.</summary>
    public Transform? balloonPos;

    /// <summary>The owner is the player's fighter.</summary>
    public bool IsPlayerOwner => _isPlayer;

    protected override void Start()
    {
        FindOwner();
        for (int i = 0; i < initBalloonCount; i++)
            AddBalloon();
    }

    /// <summary>The owner: the nearest fighter up the hierarchy, otherwise the nearest boss and boss part.</summary>
    private void FindOwner()
    {
        if (_ownerFound)
            return;
        _ownerFound = true;
        _character = GetComponentInParent<Character>(includeInactive: true);
        if (_character is null)
        {
            _boss = GetComponentInParent<Boss>(includeInactive: true);
            _bossPart = GetComponentInParent<BossPart>(includeInactive: true);
        }
        else if (_character.isPlayer)
        {
            _isPlayer = true;
        }
    }

    /// <summary>The places of <paramref name="count"/> balloons, or null when that count has no layout.</summary>
    public List<Vector3>? LayoutFor(int count) => count switch
    {
        1 => oneBalloonPos,
        2 => twoBalloonPos,
        3 => threeBalloonPos,
        4 => fourBalloonPos,
        5 => fiveBalloonPos,
        6 => sixBalloonPos,
        _ => null,
    };

    /// <summary>Adds one balloon, on its owner's side; the player's second balloon brings up the HUD's balloon button.</summary>
    public void AddBalloon()
    {
        if (balloonPrefab is null)
            return;
        FindOwner();
        if (_isPlayer && balloonList.Count == 1)
            GAME.menuGame.DisplayBalloonButton();
        var go = (Registry.TryGet(out Game? game) ? game.TakePooled(balloonPrefab, Transform.Position, Quaternion.Identity, Transform) : null)
            ?? World.Instantiate(balloonPrefab, Transform.Position, Quaternion.Identity, Transform);
        go.Transform.LocalEulerAngles = BALLOON_ANGLES;
        var balloon = go.GetComponent<BalloonScript>();
        if (balloon is null)
        {
            World.Log.Error($"balloon template {balloonPrefab.Name} has no BalloonScript", Name);
            World.Destroy(go);
            return;
        }
        balloonList.Add(balloon);
        balloon.IsPlayer(_isPlayer);
        balloon.balloonManager = this;
        ReorderBalloons();
    }

    /// <summary>Slides the balloons to the layout of their count; a count without a layout moves nothing.</summary>
    public void ReorderBalloons()
    {
        var layout = LayoutFor(balloonList.Count);
        if (layout is null)
            return;
        // A layout shorter than the count leaves the balloons past its end where they are.
        int n = Math.Min(layout.Count, balloonList.Count);
        for (int i = 0; i < n; i++)
            balloonList[i].SetTargetDestination(Transform, layout[i]);
    }

    /// <summary>Bursts <paramref name="balloon"/>; the rest close up a second later, and the owner dies with the last one.</summary>
    public void BreakBalloon(BalloonScript balloon)
    {
        ArgumentNullException.ThrowIfNull(balloon);
        // A balloon already burst this frame is still touching weapons until the frame ends.
        if (!balloonList.Remove(balloon))
            return;
        FindOwner();
        PlayBurst(_isPlayer ? VFX_PLAYER_EXPLODE : VFX_ENEMY_EXPLODE, balloon.Transform.Position);
        if (Registry.TryGet(out KVManager? services))
            services.soundManager?.PlayEffect(SOUND_EXPLODE, 2f, World.Random.Range(0.8f, 1.2f), "", 0.03f);
        // Every burst jolts the arena camera, the player's own harder, a last balloon hardest.
        float shake = (_isPlayer ? SHAKE_OWN : SHAKE) * (balloonList.Count == 0 ? SHAKE_LAST : 1f);
        if (Registry.TryGet(out Cam? cam))
            cam.CamShake(shake, 1f, SHAKE_TIME);
        Discard(balloon);
        if (balloonList.Count > 0)
        {
            InvokeCallback(REORDER_DELAY, static m => m.ReorderBalloons(), this);
            return;
        }
        if (_character is not null)
            _character.Die();
        else
            _boss?.Die(_bossPart);
    }

    /// <summary>Spends one balloon, picked at random, for the float; the last balloon is never spent.</summary>
    public void InflateBalloon()
    {
        if (balloonList.Count < 2)
            return;
        var balloon = balloonList[World.Random.Range(0, balloonList.Count)];
        balloon.inflatedBy = this;
        balloon.Transform.TweenScale(INFLATE_SCALE, INFLATE_TIME)
            .OnComplete(_spend, balloon)
            .SetRecyclable();
    }

    // Made with the manager: a lambda's delegate (or a static field's) is made the first time its
    // line runs, which would be the first inflation, in a run.
    private readonly Action<object> _spend = static b => ((BalloonScript)b).inflatedBy!.SpendBalloon((BalloonScript)b);

    private void SpendBalloon(BalloonScript balloon)
    {
        // A burst while it grew may have left this balloon the owner's last, which is never spent.
        if (balloonList.Count < 2)
        {
            balloon.Transform.TweenScale(1f, REORDER_TIME).SetEase(Ease.OutBack).SetRecyclable();
            return;
        }
        PlayBurst(VFX_PLAYER_EXPLODE, balloon.Transform.Position);
        balloonList.Remove(balloon);
        Discard(balloon);
        ReorderBalloons();
        if (balloonList.Count > 1 && _canActivateButton)
            GAME.menuGame.DisplayBalloonButton();
    }

    // A balloon of the pool goes back to it at the end of the frame, when a destruction would take it
    // away: once out of the list nothing holds on to a balloon.
    private void Discard(BalloonScript balloon)
    {
        if (!Registry.TryGet(out Game? game) || game.objectPool?.Release(balloon.GameObject) != true)
            World.Destroy(balloon.GameObject);
    }

    // The eyes change nothing in the list, so it is walked as it stands.
    public void SetNormalEyes()
    {
        for (int i = 0; i < balloonList.Count; i++)
            balloonList[i].SetNormalEye();
    }

    public void SetShockEyes()
    {
        for (int i = 0; i < balloonList.Count; i++)
            balloonList[i].SetShockEye();
    }

    public void SetDizzyEyes()
    {
        for (int i = 0; i < balloonList.Count; i++)
            balloonList[i].SetDizzyEye();
    }

    private void PlayBurst(string effect, Vector3 at)
    {
        var vfx = GAME.vfxManager;
        vfx.PlayVfx(vfx.GetPrefab(effect), at + BURST_RISE * Vector3.UnitY, Quaternion.Identity, BURST_SIZE);
    }
}
