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
/// a robot's height: while it stands in front of the player's robot, it fades the same way. The
/// balloon blown up for a float swells round the robot, on the track right in front of the runner
/// camera: while it lies over more than <see cref="MAX_ROBOT_SHARE"/> of the robot and nearer the
/// camera, or over more than <see cref="MAX_SCREEN_SHARE"/> of the screen's middle band, it fades the
/// same way, so the robot and the track ahead stay in sight for the whole float. It runs after the camera rig has placed the
/// camera, so it judges the picture about to be drawn.
/// </summary>
public sealed class ArenaSeeThrough : KVBehaviour
{
    /// <summary>Opacity of a balloon that covers a target, or of the barrier in front of the robot.</summary>
    public const float FADED_ALPHA = 0.25f;

    /// <summary>Seconds a balloon takes to fade out fully, and to come back.</summary>
    public const float FADE_TIME = 0.15f;

    /// <summary>How far round a target a balloon already counts as over it, in pixels: it is faded before it touches.</summary>
    public const float REACH = 6f;

    /// <summary>
    /// The most of the screen's middle band (its middle third of the height, the whole width) a
    /// float's balloon may lie over before it fades, even clear of the robot: the track ahead, and
    /// in the arena the opponent, show in that band.
    /// </summary>
    public const float MAX_SCREEN_SHARE = 0.25f;

    /// <summary>The most of the robot's screen rectangle a float's balloon nearer the camera may lie over before it fades.</summary>
    public const float MAX_ROBOT_SHARE = 0.15f;

    /// <summary>
    /// How much bigger, on each side and as a share of its size, a float's balloon is judged than it
    /// shows: it swells on while its fade runs, and must be see-through by the time it is in the way.
    /// </summary>
    public const float GROWTH_LEAD = 0.15f;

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
        bool playing = camera.IsAlive() && map.IsAlive() && map!.playerCharacter.IsAlive() && game!.state == Game.States.Playing;
        bool arena = playing && !map!.playerCharacter.RunnerMode;
        _targets.Clear();
        _robot.Clear();
        if (arena)
            Targets(map!, camera!);
        if (playing)
            RobotBoxes(map!, camera!);

        foreach (var fade in _fades.Values)
            fade.Seen = false;
        if (playing && map!.playerCharacter.balloonManager is { } own)
        {
            foreach (var balloon in own.balloonList)
            {
                if (!balloon.IsAlive() || !balloon.GameObject.ActiveInHierarchy || balloon.GetComponent<MeshRenderer>() is not { } body)
                    continue;
                // On the track only the float's balloon grows big enough to be in the way; a float
                // begun at the track's end goes on into the arena.
                bool floating = balloon.inflatedBy is not null && balloon.Transform.LocalScale.X > 1f;
                if (!arena && !floating)
                    continue;
                bool covering = (floating && HidesView(body, camera!)) || (arena && Covers(body, camera!));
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

    // The screen boxes of the player's robot, its weapons left out (a blade swinging down behind the
    // barrier is no reason to fade it), and its balloons too unless asked for (a balloon is no cover
    // for itself).
    private void RobotBoxes(Map map, RenderCamera camera, bool balloons = false)
    {
        _robot.Clear();
        _renderers.Clear();
        map.playerCharacter.GameObject.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            if (renderer.Enabled && renderer.GetComponentInParent<WeaponScript>() is null
                && (balloons || renderer.GetComponentInParent<BalloonScript>() is null)
                && ScreenBox.WorldBounds(renderer) is { } world && ScreenBox.Of(camera, world) is { } box)
                _robot.Add(box);
        }
    }

    // A float's balloon over more than MAX_ROBOT_SHARE of the robot and nearer the camera, or over
    // more than MAX_SCREEN_SHARE of the middle band.
    private bool HidesView(MeshRenderer body, RenderCamera camera)
    {
        if (ScreenBox.WorldBounds(body) is not { } world || ScreenBox.Of(camera, world) is not { } seen)
            return false;
        // Judged a little bigger than it is: it keeps growing while it fades.
        var s = seen.Rect;
        var box = seen with { Rect = new RectangleF(s.X - GROWTH_LEAD * s.Width, s.Y - GROWTH_LEAD * s.Height, (1f + 2f * GROWTH_LEAD) * s.Width, (1f + 2f * GROWTH_LEAD) * s.Height) };
        if (_robot.Count > 0)
        {
            var robot = _robot[0];
            for (int i = 1; i < _robot.Count; i++)
                robot = robot.Union(_robot[i]);
            var rr = robot.Rect;
            if (box.Near < robot.Near && Overlap(box.Rect, rr) > MAX_ROBOT_SHARE * rr.Width * rr.Height)
                return true;
        }
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var band = new RectangleF(0f, h / 3f, w, h / 3f);
        return Overlap(box.Rect, band) > MAX_SCREEN_SHARE * band.Width * band.Height;
    }

    private static float Overlap(RectangleF a, RectangleF b) =>
        MathF.Max(0f, MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X)) * MathF.Max(0f, MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y));

    // Some part of the barrier over some part of the player's robot on the screen, and nearer the camera.
    private bool CoversRobot(Map map, GameObject barrier, RenderCamera camera)
    {
        RobotBoxes(map, camera, balloons: true);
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
