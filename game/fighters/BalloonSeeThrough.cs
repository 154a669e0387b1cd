namespace Popbot.Gameplay.Fighters;

using Popbot.Gameplay.Combat;
using Popbot.Gameplay.Core;
using Popbot.Platform.Camera;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;

/// <summary>
/// In the arena both sides' balloons float at one height, so from behind the player its own
/// balloons often stand in front of the opponent's, the very ones it must aim at. While one of the
/// player's balloons lies over an opposing balloon on the screen and nearer the camera, it fades to
/// <see cref="FADED_ALPHA"/> (body, string and eyes) over <see cref="FADE_TIME"/>, drawn with the
/// see-through surfaces after the opaque scene so the target shows through it, and comes back as
/// soon as it no longer covers one. It runs after the camera rig has placed the camera, so it
/// judges the picture about to be drawn.
/// </summary>
public sealed class BalloonSeeThrough : KVBehaviour
{
    /// <summary>Opacity of a balloon that covers a target.</summary>
    public const float FADED_ALPHA = 0.25f;

    /// <summary>Seconds a balloon takes to fade out fully, and to come back.</summary>
    public const float FADE_TIME = 0.15f;

    /// <summary>How far round a target a balloon already counts as over it, in pixels: it is faded before it touches.</summary>
    public const float REACH = 6f;

    private readonly Dictionary<BalloonScript, Fade> _fades = new();
    private readonly List<BalloonScript> _gone = new();
    private readonly List<ScreenBox> _targets = new();
    private readonly List<BossPart> _parts = new();
    private Action? _hook;

    /// <summary>How opaque <paramref name="balloon"/> is drawn now: 1 unless it is fading.</summary>
    public float AlphaOf(BalloonScript balloon) => _fades.TryGetValue(balloon, out var fade) ? fade.Alpha : 1f;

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
                    fade = new Fade(balloon, body);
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

    /// <summary>One balloon's fade: see-through copies of its body's and string's materials, and its eyes.</summary>
    private sealed class Fade
    {
        private readonly MeshRenderer _body;
        private readonly MeshRenderer? _thread;
        private readonly SpriteRenderer? _leftEye;
        private readonly SpriteRenderer? _rightEye;
        private Material? _bodyOpaque, _bodyClear, _threadOpaque, _threadClear;

        public Fade(BalloonScript balloon, MeshRenderer body)
        {
            _body = body;
            foreach (var child in balloon.Transform.Children)
            {
                if (child.GetComponent<MeshRenderer>() is { } thread)
                {
                    _thread = thread;
                    break;
                }
            }
            _leftEye = balloon.leftEye;
            _rightEye = balloon.rightEye;
        }

        public float Alpha { get; private set; } = 1f;

        /// <summary>Whether the balloon is drawn see-through now.</summary>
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
            Show(_body, _bodyOpaque!, _bodyClear!);
            if (_thread.IsAlive())
                Show(_thread!, _threadOpaque!, _threadClear!);
            Eye(_leftEye, Alpha);
            Eye(_rightEye, Alpha);
        }

        public void Restore()
        {
            if (!Active)
                return;
            Active = false;
            Alpha = 1f;
            if (_body.IsAlive())
                _body.SetMaterial(0, _bodyOpaque!);
            if (_thread.IsAlive())
                _thread!.SetMaterial(0, _threadOpaque!);
            Eye(_leftEye, 1f);
            Eye(_rightEye, 1f);
        }

        // The look the balloon has now (a pooled balloon may have changed sides since its last fade).
        private void Begin()
        {
            Active = true;
            Alpha = 1f;
            Capture(_body, ref _bodyOpaque, ref _bodyClear);
            if (_thread.IsAlive())
                Capture(_thread!, ref _threadOpaque, ref _threadClear);
        }

        private void Show(MeshRenderer renderer, Material opaque, Material clear)
        {
            clear.Color = opaque.Color.WithAlpha(opaque.Color.A * Alpha);
            renderer.SetMaterial(0, clear);
        }

        private static void Capture(MeshRenderer renderer, ref Material? opaque, ref Material? clear)
        {
            var now = renderer.Material;
            if (ReferenceEquals(now, opaque) && clear is not null)
                return;
            opaque = now;
            clear = now.Clone();
            clear.Name = now.Name + "SeeThrough";
            clear.Transparent = true;
        }

        private static void Eye(SpriteRenderer? eye, float alpha)
        {
            if (eye.IsAlive())
                eye!.Color = eye.Color.WithAlpha(alpha);
        }
    }
}
