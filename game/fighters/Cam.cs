namespace Popbot.Gameplay.Fighters;

using Popbot.Gameplay.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;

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

    private int _shakes;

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
    }

    /// <summary>Runner view following <paramref name="chara"/>.</summary>
    public void SetRunnerCam(Transform chara)
    {
        camSkin.Priority = PRIORITY_BACKGROUND;
        camCombat.Priority = PRIORITY_BACKGROUND;
        camRunner.Follow = chara;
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
