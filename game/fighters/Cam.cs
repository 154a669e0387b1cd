namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The camera rig: three virtual cameras for the showroom (home screen), the runner and the arena;
/// the one with the highest priority is shown through the real camera, with a blend on each change.
/// The scene holds one, registered as the registry's camera at creation.
/// </summary>
public sealed class Cam : KVBehaviour
{
    /// <summary>Priority of a camera that has the view.</summary>
    public const int PRIORITY_SKIN = 15;

    /// <summary>Priority of the arena camera while it has the view.</summary>
    public const int PRIORITY_COMBAT = 12;

    /// <summary>Priority of a camera that gives the view away.</summary>
    public const int PRIORITY_BACKGROUND = 2;

    /// <summary>The real rendering camera; the HUD projects world positions with it.</summary>
    public RenderCamera kvCamera = null!;

    /// <summary>Showroom view of the player's fighter.</summary>
    public VirtualCamera camSkin = null!;

    /// <summary>Runner view; its priority lies strictly between 2 and 12.</summary>
    public VirtualCamera camRunner = null!;

    /// <summary>Arena view.</summary>
    public VirtualCamera camCombat = null!;

    /// <summary>The arena camera's noise, looked up at creation.</summary>
    public CameraNoise? noiseMainCam;

    /// <summary>
    /// A pickup this much farther from the showroom camera than the fighter still counts as in front
    /// of it: the robot and its balloons reach about that far round its centre.
    /// </summary>
    public const float SHOWROOM_CLEARANCE = 1.2f;

    /// <summary>Seconds a pickup held back from the showroom takes to pop up when play starts.</summary>
    public const float REVEAL_TIME = 0.35f;

    private int _shakes;

    // The pickups kept out of the showroom's foreground, with their drawn meshes, until play starts.
    private readonly List<Transform> _held = new();
    private readonly List<MeshRenderer> _heldRenderers = new();

    protected override void Awake()
    {
        base.Awake();
        Registry.Register(this);
        noiseMainCam = camCombat.GetComponent<CameraNoise>();
    }

    /// <summary>
    /// Showroom view on <paramref name="chara"/>, a new level's fighter: the view cuts to it (the rig
    /// blends nothing into the showroom), already framed, since what the camera showed before belongs
    /// to a level that is gone.
    /// </summary>
    public void SetSkinCam(Transform chara)
    {
        camSkin.Priority = PRIORITY_SKIN;
        camCombat.Priority = PRIORITY_BACKGROUND;
        camSkin.Follow = chara;
        camSkin.LookAt = chara;
        camSkin.SnapToTargets();
        HoldForeground(chara);
    }

    /// <summary>
    /// The showroom camera stands on the track ahead of the fighter and looks back at it, so the
    /// first pickups of the track stand between the two and cross the robot and its balloons. Those
    /// are not shown until play starts; what lies behind the fighter stays in view, and what lies
    /// behind the camera is left alone.
    /// </summary>
    private void HoldForeground(Transform chara)
    {
        _held.Clear();
        _heldRenderers.Clear();
        var map = GAME.map;
        if (map is null)
            return;
        var eye = chara.Position + camSkin.FollowOffset;
        var forward = Vector3.Normalize(chara.Position + camSkin.LookAtOffset - eye);
        float limit = Vector3.Dot(chara.Position - eye, forward) + SHOWROOM_CLEARANCE;
        foreach (var pickup in map.GetComponentsInChildren<WeaponCollect>())
            Hold(pickup.Transform, eye, forward, limit);
        foreach (var pickup in map.GetComponentsInChildren<BalloonCollect>())
            Hold(pickup.Transform, eye, forward, limit);
    }

    private void Hold(Transform pickup, Vector3 eye, Vector3 forward, float limit)
    {
        float depth = Vector3.Dot(pickup.Position - eye, forward);
        if (depth <= -SHOWROOM_CLEARANCE || depth >= limit)
            return;
        _held.Add(pickup);
        foreach (var renderer in pickup.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!renderer.Enabled)
                continue;
            renderer.Enabled = false;
            _heldRenderers.Add(renderer);
        }
    }

    // The held pickups pop up where they stand as the camera swings round behind the fighter.
    private void RevealForeground()
    {
        foreach (var renderer in _heldRenderers)
        {
            if (renderer.IsAlive())
                renderer.Enabled = true;
        }
        foreach (var pickup in _held)
        {
            if (!pickup.IsAlive())
                continue;
            foreach (var look in pickup.Children)
                look.TweenScale(look.LocalScale, REVEAL_TIME).From(Vector3.Zero).SetEase(Ease.OutBack).SetRecyclable();
        }
        _held.Clear();
        _heldRenderers.Clear();
    }

    /// <summary>Runner view following <paramref name="chara"/>.</summary>
    public void SetRunnerCam(Transform chara)
    {
        camSkin.Priority = PRIORITY_BACKGROUND;
        camCombat.Priority = PRIORITY_BACKGROUND;
        camRunner.Follow = chara;
        RevealForeground();
    }

    /// <summary>Arena view: from the level's camera point, following <paramref name="chara"/> and looking at its opponent.</summary>
    public void SetCombatCam(Transform chara)
    {
        var map = GAME.map;
        if (map?.cameraPos is not null)
            camCombat.Transform.Position = map.cameraPos.Position;
        camCombat.Priority = PRIORITY_COMBAT;
        camCombat.Follow = chara;
        if (map?.enemyCharacter is not null)
            camCombat.LookAt = map.enemyCharacter.Transform;
        else if (map?.bossCharacter is not null)
            camCombat.LookAt = map.bossCharacter.Transform;
    }

    /// <summary>Shakes the arena camera for <paramref name="duration"/> game seconds.</summary>
    public void CamShake(float amplitude, float frequency, float duration)
    {
        if (noiseMainCam is null)
            return;
        noiseMainCam.FrequencyGain = frequency;
        noiseMainCam.AmplitudeGain = amplitude;
        int shake = ++_shakes;
        // Only the latest shake's timer calms the camera: an earlier timer firing during a later,
        // longer shake would otherwise cut it short.
        InvokeCallback(duration, static s => s.Cam.Calm(s.Serial), new Shake(this, shake));
    }

    private void Calm(int shake)
    {
        if (shake != _shakes)
            return;
        noiseMainCam!.FrequencyGain = 0f;
        noiseMainCam.AmplitudeGain = 0f;
    }

    /// <summary>The runner and arena views stop following and stay where they are, so the player's robot can be watched falling away.</summary>
    public void HoldView()
    {
        camRunner.Follow = null;
        camCombat.Follow = null;
    }

    /// <summary>A shake's pending calm: the rig and the shake's serial.</summary>
    private readonly record struct Shake(Cam Cam, int Serial);
}
