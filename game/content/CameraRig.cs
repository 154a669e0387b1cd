namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Camera;
using Popbot.Platform.Scene;

/// <summary>
/// The camera rig: the real camera and the three virtual cameras, framed for a portrait screen.
/// The showroom camera stands in front of the robot, a little to its side and low, so the robot
/// and its balloons fill the band between the home screen's top buttons and its vehicle panel
/// (about 15% to 63% of the height). The runner camera rides high behind the robot and looks down
/// the track, so the robot sits a little below the middle and the pickups ahead show over it. The
/// arena camera frames the fight (<see cref="ArenaFraming"/>): at a moderate downward turn, as near
/// as the player's fighter, the opponent or the whole boss tower and every balloon allow between the
/// HUD's top row and the combat panel.
/// </summary>
public static class CameraRig
{
    /// <summary>Priority of the runner camera: between the showroom's 2 after play starts and the arena's 12.</summary>
    public const int RUNNER_PRIORITY = 10;

    public static readonly Vector3 SkinOffset = new(2.6f, 1.1f, 10.5f);
    public static readonly Vector3 SkinLookOffset = new(0f, 0.05f, 0f);
    public static readonly Vector3 RunnerOffset = new(0f, 5.6f, -6.6f);
    public static readonly Vector3 RunnerEuler = new(30f, 0f, 0f);

    /// <summary>The arena camera's shake: a quick rattle whose strength the shake's gains set.</summary>
    public static readonly NoiseProfile ArenaNoise = new(
        new Vector3(0.12f, 0.12f, 0.05f), new Vector3(9f, 11f, 7f),
        new Vector3(1.2f, 1.4f, 2.2f), new Vector3(8f, 10f, 6f));

    /// <summary>The rig's template, registered as the scene's camera rig.</summary>
    public static Template Template() => new("CameraRig", Build);

    private static GameObject Build(World world)
    {
        var root = new GameObject(world, "CameraRig");
        var cam = root.AddComponent<Cam>();
        root.AddComponent<ArenaSeeThrough>();

        var real = new GameObject(world, "KvCamera", root.Transform);
        cam.kvCamera = real.AddComponent<RenderCamera>();
        cam.kvCamera.FieldOfView = 55f;
        cam.kvCamera.FarClip = 300f;

        var skin = Virtual(world, "CamSkin", root.Transform, 2, 38f);
        skin.FollowOffset = SkinOffset;
        skin.LookAtOffset = SkinLookOffset;
        skin.PositionDamping = 0.35f;
        skin.AimDamping = 0.25f;

        var runner = Virtual(world, "CamRunner", root.Transform, RUNNER_PRIORITY, 55f);
        runner.FollowOffset = RunnerOffset;
        runner.Transform.LocalEulerAngles = RunnerEuler;
        // Damped a little so steering and bumps do not shake the view, tight enough to keep up at full speed.
        runner.PositionDamping = 0.22f;

        var combat = Virtual(world, "CamCombat", root.Transform, 2, 55f);
        // Quick enough that a lunge or a shake of the camera does not carry a balloon behind the HUD.
        combat.PositionDamping = 0.4f;
        combat.AimDamping = 0.35f;
        combat.GameObject.AddComponent<ArenaFraming>().framed = combat;
        var noise = combat.GameObject.AddComponent<CameraNoise>();
        noise.Profile = ArenaNoise;
        noise.AmplitudeGain = 0f;
        noise.FrequencyGain = 0f;

        cam.camSkin = skin;
        cam.camRunner = runner;
        cam.camCombat = combat;

        var brain = world.CameraBrain;
        brain.OutputCamera = cam.kvCamera;
        brain.DefaultBlend = new CameraBlend(CameraBlendStyle.EaseInOut, 0.6f);
        // The swing from the showroom round to behind the robot reads better slow.
        brain.SetBlend(skin, runner, new CameraBlend(CameraBlendStyle.EaseInOut, 1.2f));
        brain.SetBlend(runner, combat, new CameraBlend(CameraBlendStyle.EaseInOut, 0.9f));
        // The showroom comes back with a new level: a blend would fly from the old level's arena or
        // track, through a world whose robot stands behind the camera, for most of a second.
        brain.SetBlend(null, skin, CameraBlend.Cut);
        return root;
    }

    private static VirtualCamera Virtual(World world, string name, Transform parent, int priority, float fov)
    {
        var go = new GameObject(world, name, parent);
        var camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fov;
        camera.OffsetSpace = FollowOffsetSpace.World;
        return camera;
    }
}
