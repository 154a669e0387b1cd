namespace Popbot.Gameplay.Fighters;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// What the arena camera shows through. Both sides' balloons float at one height, so from behind the
/// player its own balloons often stand in front of the opponent's, the very ones it must aim at:
/// while one of the player's balloons lies over an opposing balloon on the screen and nearer the
/// camera, it fades to <see cref="FADED_ALPHA"/> (body, string and eyes) over <see cref="FADE_TIME"/>,
/// drawn with the see-through surfaces after the opaque scene so the target shows through it, and
/// comes back as soon as it no longer covers one. The barrier that closes the arena's mouth stands
/// a robot's height: while it stands in front of the player's robot, it fades the same way. It runs
/// after the camera rig has placed the camera, so it judges the picture about to be drawn.
/// </summary>
public sealed class ArenaSeeThrough : KVBehaviour
{
    /// <summary>Opacity of a balloon that covers a target, or of the barrier in front of the robot.</summary>
    public const float FADED_ALPHA = 0.25f;

    /// <summary>Seconds a balloon takes to fade out fully, and to come back.</summary>
    public const float FADE_TIME = 0.15f;

    /// <summary>How far round a target a balloon already counts as over it, in pixels: it is faded before it touches.</summary>
    public const float REACH = 6f;

    private readonly Dictionary<BalloonScript, Fade> _fades = new();
    private readonly List<BalloonScript> _gone = new();
    private readonly List<ScreenBox> _targets = new();
    private readonly List<BossPart> _parts = new();
    private readonly List<ScreenBox> _robot = new();
    private readonly List<MeshRenderer> _renderers = new();
    private GameObject? _barrierObject;
    private Fade? _barrier;
    private Action? _hook;

    /// <summary>How opaque <paramref name="balloon"/> is drawn now: 1 unless it is fading.</summary>
    public float AlphaOf(BalloonScript balloon) => _fades.TryGetValue(balloon, out var fade) ? fade.Alpha : 1f;

    /// <summary>How opaque the arena's barrier is drawn now: 1 unless it is fading.</summary>
    public float BarrierAlpha => _barrier?.Alpha ?? 1f;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Hooked after the camera rig, which hooks the same phase when the world is made.
        World.Hook(FramePhase.LateFrame, _hook ??= Step);
    }

    protected override void OnDisable()
    {
        if (_hook is not null)
            World.Unhook(FramePhase.LateFrame, _hook);
        foreach (var fade in _fades.Values)
            fade.Restore();
        _barrier?.Restore();
        base.OnDisable();
    }

    private void Step()
    {
        float dt = World.Time.DeltaTime;
        var camera = Registry.TryGet(out Cam? rig) ? rig.kvCamera : null;
        var map = Registry.TryGet(out Game? game) ? game.map : null;
        bool arena = camera.IsAlive() && map.IsAlive() && map!.playerCharacter.IsAlive() && !map.playerCharacter.RunnerMode
            && game!.state == Game.States.Playing;
        _targets.Clear();
        if (arena)
            Targets(map!, camera!);

        foreach (var fade in _fades.Values)
            fade.Seen = false;
        if (arena && map!.playerCharacter.balloonManager is { } own)
        {
            foreach (var balloon in own.balloonList)
            {
                if (!balloon.IsAlive() || !balloon.GameObject.ActiveInHierarchy || balloon.GetComponent<MeshRenderer>() is not { } body)
                    continue;
                bool covering = Covers(body, camera!);
                if (!_fades.TryGetValue(balloon, out var fade))
                {
                    if (!covering)
                        continue;
                    // Kept for the balloon's life: pooled balloons come back fight after fight.
                    fade = Fade.Of(balloon, body);
                    _fades.Add(balloon, fade);
                }
                if (!fade.Active && !covering)
                    continue;
                fade.Seen = true;
                fade.Step(covering ? FADED_ALPHA : 1f, dt);
            }
        }

        _gone.Clear();
        foreach (var (balloon, fade) in _fades)
        {
            // A balloon popped, set down or past the fight shows whole again at once.
            if (fade.Active && !fade.Seen)
                fade.Restore();
            if (!balloon.IsAlive())
                _gone.Add(balloon);
        }
        foreach (var balloon in _gone)
            _fades.Remove(balloon);
        Barrier(arena ? map : null, camera, dt);
    }

    // The level's barrier fades while it covers the player's robot; another level's is let go whole.
    private void Barrier(Map? map, RenderCamera? camera, float dt)
    {
        var barrier = map?.barrier;
        if (!ReferenceEquals(barrier, _barrierObject))
        {
            _barrier?.Restore();
            _barrier = null;
            _barrierObject = null;
        }
        if (map is null || camera is null || !barrier.IsAlive() || !barrier!.ActiveInHierarchy)
        {
            _barrier?.Restore();
            return;
        }
        bool covering = CoversRobot(map, barrier, camera);
        if (_barrier is null)
        {
            if (!covering)
                return;
            _renderers.Clear();
            barrier.GetComponentsInChildren(_renderers);
            _barrier = new Fade(_renderers.ToArray(), []);
            _barrierObject = barrier;
        }
        if (covering || _barrier.Active)
            _barrier.Step(covering ? FADED_ALPHA : 1f, dt);
    }

    // Some part of the barrier over some part of the player's robot on the screen, and nearer the camera.
    private bool CoversRobot(Map map, GameObject barrier, RenderCamera camera)
    {
        _robot.Clear();
        _renderers.Clear();
        map.playerCharacter.GameObject.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            // A blade swinging down behind the barrier is no reason to fade it.
            if (renderer.Enabled && renderer.GetComponentInParent<WeaponScript>() is null
                && ScreenBox.WorldBounds(renderer) is { } world && ScreenBox.Of(camera, world) is { } box)
                _robot.Add(box);
        }
        _renderers.Clear();
        barrier.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            if (ScreenBox.WorldBounds(renderer) is not { } world || ScreenBox.Of(camera, world) is not { } part)
                continue;
            foreach (var robot in _robot)
            {
                if (part.Near < robot.Near && part.Overlaps(robot))
                    return true;
            }
        }
        return false;
    }

    private void Targets(Map map, RenderCamera camera)
    {
        if (map.enemyCharacter.IsAlive())
        {
            AddTargets(map.enemyCharacter!.balloonManager, camera);
            return;
        }
        if (!map.bossCharacter.IsAlive())
            return;
        _parts.Clear();
        map.bossCharacter!.GameObject.GetComponentsInChildren(_parts);
        foreach (var part in _parts)
            AddTargets(part.partBalloonManager, camera);
    }

    private void AddTargets(BalloonManager? manager, RenderCamera camera)
    {
        if (manager is null)
            return;
        foreach (var balloon in manager.balloonList)
        {
            if (balloon.IsAlive() && balloon.GameObject.ActiveInHierarchy && balloon.GetComponent<MeshRenderer>() is { } renderer
                && ScreenBox.WorldBounds(renderer) is { } world && ScreenBox.Of(camera, world) is { } box)
                _targets.Add(box);
        }
    }

    // Over a target on the screen, within REACH, and beginning nearer the camera than it.
    private bool Covers(MeshRenderer body, RenderCamera camera)
    {
        if (_targets.Count == 0 || ScreenBox.WorldBounds(body) is not { } world || ScreenBox.Of(camera, world) is not { } box)
            return false;
        var r = box.Rect;
        var grown = new RectangleF(r.X - REACH, r.Y - REACH, r.Width + 2f * REACH, r.Height + 2f * REACH);
        foreach (var target in _targets)
        {
            if (box.Near < target.Near && target.Overlaps(grown))
                return true;
        }
        return false;
    }

    /// <summary>One thing's fade: see-through copies of its meshes' materials, and its sprites.</summary>
    private sealed class Fade
    {
        private readonly MeshRenderer[] _meshes;
        private readonly Material?[] _opaque;
        private readonly Material?[] _clear;
        private readonly SpriteRenderer[] _sprites;

        public Fade(MeshRenderer[] meshes, SpriteRenderer[] sprites)
        {
            _meshes = meshes;
            _opaque = new Material?[meshes.Length];
            _clear = new Material?[meshes.Length];
            _sprites = sprites;
        }

        /// <summary>A balloon's fade: its body, its string and its two eyes.</summary>
        public static Fade Of(BalloonScript balloon, MeshRenderer body)
        {
            var meshes = new List<MeshRenderer> { body };
            foreach (var child in balloon.Transform.Children)
            {
                if (child.GetComponent<MeshRenderer>() is { } thread)
                    meshes.Add(thread);
            }
            var sprites = new List<SpriteRenderer>();
            if (balloon.leftEye is not null)
                sprites.Add(balloon.leftEye);
            if (balloon.rightEye is not null)
                sprites.Add(balloon.rightEye);
            return new Fade(meshes.ToArray(), sprites.ToArray());
        }

        public float Alpha { get; private set; } = 1f;

        /// <summary>Whether it is drawn see-through now.</summary>
        public bool Active { get; private set; }

        public bool Seen { get; set; }

        public void Step(float target, float dt)
        {
            if (!Active)
                Begin();
            float step = (1f - FADED_ALPHA) * dt / FADE_TIME;
            Alpha = target < Alpha ? MathF.Max(target, Alpha - step) : MathF.Min(target, Alpha + step);
            if (Alpha >= 1f)
            {
                Restore();
                return;
            }
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (!_meshes[i].IsAlive() || _clear[i] is not { } clear || _opaque[i] is not { } opaque)
                    continue;
                clear.Color = opaque.Color.WithAlpha(opaque.Color.A * Alpha);
                _meshes[i].SetMaterial(0, clear);
            }
            foreach (var sprite in _sprites)
                Tint(sprite, Alpha);
        }

        public void Restore()
        {
            if (!Active)
                return;
            Active = false;
            Alpha = 1f;
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (_meshes[i].IsAlive() && _opaque[i] is { } opaque)
                    _meshes[i].SetMaterial(0, opaque);
            }
            foreach (var sprite in _sprites)
                Tint(sprite, 1f);
        }

        // The look it has now (a pooled balloon may have changed sides since its last fade).
        private void Begin()
        {
            Active = true;
            Alpha = 1f;
            for (int i = 0; i < _meshes.Length; i++)
            {
                if (!_meshes[i].IsAlive())
                    continue;
                var now = _meshes[i].Material;
                if (ReferenceEquals(now, _opaque[i]) && _clear[i] is not null)
                    continue;
                _opaque[i] = now;
                var clear = now.Clone();
                clear.Name = now.Name + "SeeThrough";
                clear.Transparent = true;
                _clear[i] = clear;
            }
        }

        private static void Tint(SpriteRenderer sprite, float alpha)
        {
            if (sprite.IsAlive())
                sprite.Color = sprite.Color.WithAlpha(alpha);
        }
    }
}
