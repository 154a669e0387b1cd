namespace Popbot.Game.Combat;

using Popbot.Game.Core;
using Popbot.Platform.Rendering;

/// <summary>
/// One balloon: a hit point of its owner and the face the owner shows. This is the part the
/// weapons rely on (the owning manager, the side and the three looks of the eyes); the balloons'
/// own issue adds their arrival, layout and bobbing.
/// </summary>
public sealed class BalloonScript : KVBehaviour
{
    public Material? playerMaterial;

    public Material? enemyMaterial;

    /// <summary>The manager that owns the balloon.</summary>
    public BalloonManager? balloonManager;

    public SpriteRenderer? leftEye;

    public SpriteRenderer? rightEye;

    public List<Sprite> playerEyeSpriteList = new();

    public List<Sprite> enemyEyeSpriteList = new();

    public Sprite? shockSprite;

    public Sprite? dizzySprite;

    private bool _isPlayer;
    private int _currentEyeType;

    protected override void Start() => ChooseEyeType();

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
        if (renderer is not null && material is not null)
            renderer.Material = material;
    }

    public void SetNormalEye()
    {
        var list = _isPlayer ? playerEyeSpriteList : enemyEyeSpriteList;
        foreach (var eye in Eyes())
        {
            World.Tweens.Kill(eye.Transform);
            eye.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
            if (_currentEyeType < list.Count)
                eye.Sprite = list[_currentEyeType];
        }
    }

    public void SetShockEye()
    {
        foreach (var eye in Eyes())
            eye.Sprite = shockSprite;
    }

    public void SetDizzyEye()
    {
        foreach (var eye in Eyes())
            eye.Sprite = dizzySprite;
    }

    private IEnumerable<SpriteRenderer> Eyes()
    {
        if (leftEye is not null)
            yield return leftEye;
        if (rightEye is not null)
            yield return rightEye;
    }
}
