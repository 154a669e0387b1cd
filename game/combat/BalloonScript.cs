namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// One balloon: a hit point of its owner and the face the owner shows. It takes its side's look,
/// draws its own normal eyes, bobs gently from a second after it arrives, slides to its place in
/// its manager's layout, and shows shocked or (spinning) dizzy eyes during the owner's reactions.
/// </summary>
public sealed class BalloonScript : KVBehaviour, IPooledState
{
    /// <summary>Local height the bobbing rises to and falls back from.</summary>
    public const float BOB_HEIGHT = 0.15f;

    /// <summary>Seconds of one leg of the bobbing.</summary>
    public const float BOB_TIME = 1f;

    /// <summary>Seconds after its arrival that a balloon starts bobbing.</summary>
    public const float BOB_DELAY = 1f;

    /// <summary>Seconds a dizzy eye takes for each half turn.</summary>
    public const float DIZZY_HALF_TURN = 0.75f;

    public Material? playerMaterial;

    public Material? enemyMaterial;

    /// <summary>The manager that owns the balloon.</summary>
    public BalloonManager? balloonManager;

    private bool _isPlayer;
    private int _currentEyeType;

    public SpriteRenderer? leftEye;

    public SpriteRenderer? rightEye;

    public List<Sprite> playerEyeSpriteList = new();

    public List<Sprite> enemyEyeSpriteList = new();

    public Sprite? shockSprite;

    public Sprite? dizzySprite;

    /// <summary>The balloon is on the player's side.</summary>
    public bool IsPlayerSide => _isPlayer;

    /// <summary>Index of the balloon's own normal eyes in its side's list.</summary>
    public int CurrentEyeType => _currentEyeType;

    /// <summary>The manager whose float is blowing this balloon up, until it is spent.</summary>
    internal BalloonManager? inflatedBy;

    private (Material? Player, Material? Enemy, BalloonManager? Manager, bool IsPlayer, int EyeType) _rest;

    void IPooledState.CaptureRest() => _rest = (playerMaterial, enemyMaterial, balloonManager, _isPlayer, _currentEyeType);

    // A balloon used again belongs to no manager, is blown up by none and waits for its start to draw its eyes.
    void IPooledState.RestoreRest()
    {
        (playerMaterial, enemyMaterial, balloonManager, _isPlayer, _currentEyeType) = _rest;
        inflatedBy = null;
    }

    protected override void Start()
    {
        ChooseEyeType();
        InvokeCallback(BOB_DELAY, static b => b.Bob(), this);
    }

    private void Bob() =>
        Transform.TweenLocalMoveY(BOB_HEIGHT, BOB_TIME).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetRecyclable();

    /// <summary>Draws the balloon's own normal eyes among its side's and shows them.</summary>
    public void ChooseEyeType()
    {
        leftEye?.GameObject.SetActive(true);
        rightEye?.GameObject.SetActive(true);
        var list = _isPlayer ? playerEyeSpriteList : enemyEyeSpriteList;
        _currentEyeType = list.Count > 0 ? World.Random.Range(0, list.Count) : 0;
        SetNormalEye();
    }

    /// <summary>Sets the side and the balloon's look for it.</summary>
    public void IsPlayer(bool isPlayer)
    {
        _isPlayer = isPlayer;
        var renderer = GetComponent<MeshRenderer>();
        var material = isPlayer ? playerMaterial : enemyMaterial;
        if (renderer is null || material is null)
            return;
        renderer.SetMaterial(0, material);
    }

    /// <summary>Makes the balloon a child of <paramref name="parent"/> where it is and slides it to <paramref name="localPosition"/>.</summary>
    public void SetTargetDestination(Transform parent, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Transform.SetParent(parent, worldPositionStays: true);
        Transform.TweenLocalPosition(localPosition, BalloonManager.REORDER_TIME).SetEase(Ease.OutBack).SetRecyclable();
    }

    public void SetNormalEye()
    {
        NormalEye(leftEye);
        NormalEye(rightEye);
    }

    public void SetShockEye()
    {
        if (leftEye is not null)
            leftEye.Sprite = shockSprite;
        if (rightEye is not null)
            rightEye.Sprite = shockSprite;
    }

    /// <summary>Dizzy eyes: the spiral, each eye turning half a turn every 0.75 s until normal eyes are set.</summary>
    public void SetDizzyEye()
    {
        DizzyEye(leftEye);
        DizzyEye(rightEye);
    }

    private void NormalEye(SpriteRenderer? eye)
    {
        if (eye is null)
            return;
        var list = _isPlayer ? playerEyeSpriteList : enemyEyeSpriteList;
        eye.Transform.KillTweens();
        eye.Transform.LocalEulerAngles = Vector3.Zero;
        if (_currentEyeType < list.Count)
            eye.Sprite = list[_currentEyeType];
    }

    private void DizzyEye(SpriteRenderer? eye)
    {
        if (eye is null)
            return;
        eye.Sprite = dizzySprite;
        eye.Transform.KillTweens();
        eye.Transform.TweenLocalRotation(new Vector3(0f, 0f, 180f), DIZZY_HALF_TURN, RotateMode.FastBeyond360)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Incremental)
            .SetRecyclable();
    }
}
