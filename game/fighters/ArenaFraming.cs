namespace Popbot.Gameplay.Fighters;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// Frames the fight on the arena camera: the camera keeps one moderate downward turn, so the robots
/// read as robots, and stands as near as it can while the player's fighter, the opponent (or every
/// part of the boss) and all their balloons fit between the HUD's top row and the combat console;
/// only when the arena's barrier would stand in front of the player's robot does it tip steeper.
/// It rides on the arena camera's follow and look-at targets by setting their offsets each frame,
/// so the camera's damping smooths the reframing, the blend from the runner view swings onto it,
/// and a camera that stops following (the player falling away) holds still as before.
/// </summary>
public sealed class ArenaFraming : KVBehaviour
{
    /// <summary>The view's turn: looking down the arena, pitched down and turned a little from the player's right.</summary>
    public static readonly Vector3 VIEW_EULER = new(36f, -10f, 0f);

    /// <summary>Room kept inside the band on each side, as a share of the screen's height.</summary>
    public const float MARGIN = 0.05f;

    /// <summary>The nearest the camera comes to anything it frames, in world units.</summary>
    public const float MIN_DEPTH = 3f;

    /// <summary>The steepest the view tips to see the player over the arena's barrier, in degrees.</summary>
    public const float MAX_PITCH = 62f;

    /// <summary>Degrees the view tips by at a time while the barrier still stands in front of the player.</summary>
    public const float PITCH_STEP = 2f;

    /// <summary>The framed camera; set when the rig is built.</summary>
    public VirtualCamera? framed;

    private readonly List<Bounds> _boxes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<RectangleF> _hud = new();
    private readonly List<Bounds> _barrier = new();

    /// <summary>The view's turn as a rotation.</summary>
    public static Quaternion ViewRotation => EulerMath.FromEuler(VIEW_EULER);

    protected override void LateUpdate()
    {
        var camera = framed;
        if (camera is null || !camera.Follow.IsAlive() || !Registry.TryGet(out Game? game) || game.map is not { } map)
            return;
        if (!Registry.TryGet(out Cam? rig) || !rig.kvCamera.IsAlive())
            return;
        _boxes.Clear();
        if (map.playerCharacter.IsAlive())
            Add(map.playerCharacter.GameObject, skipWeapons: true);
        int player = _boxes.Count;
        if (map.enemyCharacter.IsAlive())
            Add(map.enemyCharacter!.GameObject, skipWeapons: true);
        else if (map.bossCharacter.IsAlive())
            // Every part of the boss shows whole, its weapons included: the tower barely moves.
            Add(map.bossCharacter!.GameObject, skipWeapons: false);
        if (_boxes.Count == 0)
            return;
        _barrier.Clear();
        if (map.barrier.IsAlive() && map.barrier.ActiveInHierarchy)
        {
            _renderers.Clear();
            map.barrier.GetComponentsInChildren(_renderers);
            foreach (var renderer in _renderers)
            {
                if (ScreenBox.WorldBounds(renderer) is { } box)
                    _barrier.Add(box);
            }
        }

        var screen = rig.kvCamera;
        var band = Band(game, screen);
        // The barrier closes the arena's mouth at a robot's height: a player knocked back against it
        // would stand behind it seen from the usual angle, so the view tips down until it sees over.
        var rotation = ViewRotation;
        var position = CameraFraming.Fit(rotation, camera.FieldOfView, screen.Aspect, band, _boxes, MIN_DEPTH);
        for (float pitch = VIEW_EULER.X + PITCH_STEP; pitch <= MAX_PITCH && Hidden(position, rotation, player); pitch += PITCH_STEP)
        {
            rotation = EulerMath.FromEuler(pitch, VIEW_EULER.Y, VIEW_EULER.Z);
            position = CameraFraming.Fit(rotation, camera.FieldOfView, screen.Aspect, band, _boxes, MIN_DEPTH);
        }
        camera.FollowOffset = position - camera.Follow!.Position;
        if (camera.LookAt.IsAlive())
        {
            // Aim at the point straight ahead at the group's depth: the aim agrees with the turn once
            // the camera has arrived, and pulls the view onto the fighters while it is still moving.
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            float depth = MathF.Max(MIN_DEPTH, Vector3.Dot(Centre() - position, forward));
            camera.LookAtOffset = position + forward * depth - camera.LookAt!.Position;
        }
    }

    /// <summary>
    /// The part of the screen the fight is framed in, in fractions of its size: below the HUD's top
    /// row and above the console's top edge, less <see cref="MARGIN"/> all round.
    /// </summary>
    private RectangleF Band(Game game, RenderCamera screen)
    {
        float h = screen.PixelHeight;
        float top = 1f, bottom = 0f;
        _hud.Clear();
        if (game.menuGame.IsAlive())
            game.menuGame.TopRow(_hud);
        foreach (var r in _hud)
            top = MathF.Min(top, r.Y / h);
        var console = game.combatController;
        if (console.IsAlive() && console.combatButtons.IsAlive() && console.combatButtons.ActiveInHierarchy)
        {
            _renderers.Clear();
            console.GameObject.GetComponentsInChildren(_renderers);
            foreach (var renderer in _renderers)
            {
                if (ScreenBox.WorldBounds(renderer) is { } world && ScreenBox.Of(screen, world) is { } box)
                    bottom = MathF.Max(bottom, box.Rect.YMax / h);
            }
        }
        float side = MARGIN * h / screen.PixelWidth;
        top -= MARGIN;
        bottom = MathF.Min(bottom + MARGIN, top - MARGIN);
        return new RectangleF(side, bottom, 1f - 2f * side, top - bottom);
    }

    private void Add(GameObject fighter, bool skipWeapons)
    {
        _renderers.Clear();
        fighter.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            // A swinging blade would pump the framing in and out with every blow.
            if (!renderer.Enabled || (skipWeapons && renderer.GetComponentInParent<WeaponScript>() is not null))
                continue;
            if (ScreenBox.WorldBounds(renderer) is { } box)
                _boxes.Add(box);
        }
    }

    /// <summary>
    /// Whether, seen from <paramref name="eye"/> turned by <paramref name="rotation"/>, the barrier
    /// reaches up the screen past the bottom of the first <paramref name="player"/> boxes (the
    /// player's fighter): it stands nearer, so it would hide that part of the robot.
    /// </summary>
    private bool Hidden(Vector3 eye, Quaternion rotation, int player)
    {
        if (_barrier.Count == 0 || player == 0)
            return false;
        var inverse = Quaternion.Inverse(rotation);
        float barrierTop = float.MinValue, barrierNear = float.MaxValue, robotBottom = float.MaxValue, robotNear = float.MaxValue;
        foreach (var box in _barrier)
            Slopes(box, eye, inverse, ref barrierTop, ref barrierNear, top: true);
        for (int i = 0; i < player; i++)
            Slopes(_boxes[i], eye, inverse, ref robotBottom, ref robotNear, top: false);
        // A barrier behind the camera, or one beginning farther than the robot, hides none of it.
        return barrierTop > float.MinValue && barrierNear < robotNear && barrierTop > robotBottom;
    }

    // The highest (top) or lowest view slope of a box's corners in front of the eye, and their nearest depth.
    private static void Slopes(in Bounds box, Vector3 eye, Quaternion inverse, ref float slope, ref float depth, bool top)
    {
        var min = box.Min;
        var max = box.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z) - eye, inverse);
            if (p.Z <= 0.1f)
                continue;
            float s = p.Y / p.Z;
            slope = top ? MathF.Max(slope, s) : MathF.Min(slope, s);
            depth = MathF.Min(depth, p.Z);
        }
    }

    private Vector3 Centre()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var b in _boxes)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return (min + max) * 0.5f;
    }
}
