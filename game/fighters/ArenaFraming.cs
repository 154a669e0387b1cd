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
/// part of the boss) and all their balloons fit between the HUD's top row and the combat console.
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

    /// <summary>The framed camera; set when the rig is built.</summary>
    public VirtualCamera? framed;

    private readonly List<Bounds> _boxes = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<RectangleF> _hud = new();

    protected override void LateUpdate()
    {
        var camera = framed;
        if (camera is null || !camera.Follow.IsAlive() || !Registry.TryGet(out Game? game) || game.map is not { } map)
            return;
        if (!Registry.TryGet(out Cam? rig) || !rig.kvCamera.IsAlive())
            return;
        // Once the fight is decided the view holds where it was: the loser falling away or gone
        // would otherwise pull the camera out after it, or in onto the winner's balloons.
        bool enemy = map.enemyCharacter.IsAlive() && !map.enemyCharacter!.IsDead;
        bool boss = !enemy && map.bossCharacter.IsAlive() && !map.bossCharacter!.IsDead;
        if (game.state != Game.States.Playing || !map.playerCharacter.IsAlive() || map.playerCharacter.IsDead || !(enemy || boss))
            return;
        _boxes.Clear();
        Add(map.playerCharacter.GameObject, skipWeapons: true);
        if (enemy)
            Add(map.enemyCharacter!.GameObject, skipWeapons: true);
        else
            // Every part of the boss shows whole, its weapons included: the tower barely moves.
            Add(map.bossCharacter!.GameObject, skipWeapons: false);
        if (_boxes.Count == 0)
            return;

        var screen = rig.kvCamera;
        var band = Band(game, screen);
        var rotation = EulerMath.FromEuler(VIEW_EULER);
        var position = CameraFraming.Fit(rotation, camera.FieldOfView, screen.Aspect, band, _boxes, MIN_DEPTH);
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
                // The desk rides on the camera at a tilt: its world box would not fit it closely.
                if (ScreenBox.OfMesh(screen, renderer) is { } box)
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
