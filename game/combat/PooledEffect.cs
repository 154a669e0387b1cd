namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Gameplay.Core;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// The root of an effect that belongs to an <see cref="EffectPool"/>. It remembers how its template
/// built it (every object's local placement and activity, every behaviour's switch, the particle
/// systems' colours, the sprites' colours) and puts that back when the pool hands it out again, so
/// a reused effect looks and behaves like a new one. Resting in the pool it stays in the scene with
/// every behaviour switched off: switching behaviours costs nothing, unlike switching objects.
/// </summary>
public sealed class PooledEffect : KVBehaviour
{
    private EffectPool _pool = null!;
    private Behaviour[] _behaviours = [];
    private bool[] _enabledAtRest = [];
    private Transform[] _transforms = [];
    private RestPose[] _rest = [];
    private ParticleSystem[] _systems = [];
    private ParticleLook[] _systemLooks = [];
    private SpriteRenderer[] _sprites = [];
    private Color[] _spriteColors = [];
    private EffectPart[] _parts = [];

    /// <summary>The template the effect was built from.</summary>
    public Template Template { get; private set; } = null!;

    /// <summary>Counts the times the effect was handed out; a timer armed for one use leaves a later use alone.</summary>
    public int Generation { get; private set; }

    /// <summary>Handed out and not yet back in the pool.</summary>
    public bool InUse { get; internal set; }

    /// <summary>Asked back (its life is over) and waiting for the end of the frame to go back.</summary>
    public bool ReleasePending { get; internal set; }

    /// <summary>Takes the effect back to its pool at the end of this frame, as a destruction would take it away then.</summary>
    public void Release() => _pool.Release(this);

    /// <summary>Records the template's state of a freshly built effect; every later use starts from it.</summary>
    internal void Capture(EffectPool pool, Template template)
    {
        _pool = pool;
        Template = template;
        var go = GameObject;
        var behaviours = go.GetComponentsInChildren<Behaviour>(includeInactive: true);
        _behaviours = Array.FindAll(behaviours, b => !ReferenceEquals(b, this));
        _enabledAtRest = Array.ConvertAll(_behaviours, b => b.Enabled);
        _transforms = go.GetComponentsInChildren<Transform>(includeInactive: true);
        _rest = Array.ConvertAll(_transforms, RestPose.Of);
        _systems = go.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _systemLooks = Array.ConvertAll(_systems, ParticleLook.Of);
        // An effect is made ahead of need: its particles' room too, not at its first burst in play.
        foreach (var system in _systems)
            system.ReserveParticles();
        _sprites = go.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _spriteColors = Array.ConvertAll(_sprites, s => s.Color);
        _parts = go.GetComponentsInChildren<EffectPart>(includeInactive: true);
    }

    /// <summary>Switches every behaviour off and ends the effect's timers and tweens: it rests, showing and doing nothing.</summary>
    internal void Park(Transform container)
    {
        var tweens = World.Tweens;
        for (int i = 0; i < _behaviours.Length; i++)
        {
            var b = _behaviours[i];
            b.StopAllRoutines();
            tweens.Kill(b);
            b.Enabled = false;
        }
        for (int i = 0; i < _transforms.Length; i++)
            tweens.Kill(_transforms[i]);
        for (int i = 0; i < _parts.Length; i++)
            _parts[i].Cancel();
        Transform.SetParent(container, worldPositionStays: false);
    }

    /// <summary>
    /// Puts the template's state back, places the effect as an instantiation would (under
    /// <paramref name="parent"/>, at the world position and rotation) and switches it on.
    /// </summary>
    internal void Unpark(Transform? parent, Vector3 position, Quaternion rotation)
    {
        Generation++;
        for (int i = 0; i < _transforms.Length; i++)
            _rest[i].RestoreTo(_transforms[i], activity: true);
        for (int i = 0; i < _systems.Length; i++)
            _systemLooks[i].RestoreTo(_systems[i]);
        for (int i = 0; i < _sprites.Length; i++)
            _sprites[i].Color = _spriteColors[i];
        var root = Transform;
        root.SetParent(parent, worldPositionStays: false);
        root.Position = position;
        root.Rotation = rotation;
        // A part that has played before plays again at its next frame step; one that never started
        // (the effect was made ahead of need) starts as a new one does.
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i].HasStarted)
                _parts[i].Replay();
        }
        for (int i = 0; i < _behaviours.Length; i++)
            _behaviours[i].Enabled = _enabledAtRest[i];
    }
}
