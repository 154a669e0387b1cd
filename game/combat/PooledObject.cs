namespace Popbot.Gameplay.Combat;

using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

/// <summary>
/// One object of an <see cref="ObjectPool"/> and what its template made of it: every object's local
/// placement and activity, every behaviour's switch, the renderers' materials, sprites and colours,
/// the particle systems' colours, the bodies' settings, and the state its behaviours note
/// themselves (<see cref="IPooledState"/>). Handing it out again puts all of that back first.
/// The record lives beside the object, not on it: a pooled object carries no component a new one lacks.
/// </summary>
public sealed class PooledObject
{
    private readonly Transform[] _transforms;
    private readonly RestPose[] _placements;
    private readonly Behaviour[] _behaviours;
    private readonly bool[] _switches;
    private readonly MeshRenderer[] _meshes;
    private readonly Material[][] _materials;
    private readonly SpriteRenderer[] _sprites;
    private readonly (Sprite? Sprite, Color Color)[] _spriteLooks;
    private readonly ParticleSystem[] _systems;
    private readonly ParticleLook[] _systemLooks;
    private readonly Rigidbody[] _bodies;
    private readonly BodySettings[] _bodySettings;
    private readonly IPooledState[] _states;

    /// <summary>Notes the state of <paramref name="root"/>, freshly built from <paramref name="template"/> and not yet woken.</summary>
    internal PooledObject(Template template, GameObject root)
    {
        Template = template;
        GameObject = root;
        _transforms = root.GetComponentsInChildren<Transform>(includeInactive: true);
        _placements = Array.ConvertAll(_transforms, RestPose.Of);
        _behaviours = root.GetComponentsInChildren<Behaviour>(includeInactive: true);
        _switches = Array.ConvertAll(_behaviours, b => b.Enabled);
        _meshes = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        _materials = Array.ConvertAll(_meshes, m => (Material[])m.Materials.Clone());
        // Its renderers are re-skinned in play (the side's colours): their own lists are made now.
        foreach (var mesh in _meshes)
            mesh.OwnMaterials();
        _sprites = root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true);
        _spriteLooks = Array.ConvertAll(_sprites, s => (s.Sprite, s.Color));
        _systems = root.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _systemLooks = Array.ConvertAll(_systems, ParticleLook.Of);
        // Made ahead of need, particles' room included, so a first use in play allocates none.
        foreach (var system in _systems)
            system.ReserveParticles();
        _bodies = root.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        _bodySettings = Array.ConvertAll(_bodies, b => new BodySettings(b));
        _states = root.GetComponentsInChildren<IPooledState>(includeInactive: true);
        foreach (var state in _states)
            state.CaptureRest();
    }

    /// <summary>The template the object was built from.</summary>
    public Template Template { get; }

    /// <summary>The object's root.</summary>
    public GameObject GameObject { get; }

    /// <summary>Handed out and not yet taken back.</summary>
    public bool InUse { get; internal set; }

    /// <summary>Counts the times the object was handed out; a timer armed for one use leaves a later use alone.</summary>
    public int Generation { get; internal set; }

    /// <summary>Asked back with its level and waiting for the end of the frame to go back.</summary>
    internal bool ReleasePending { get; set; }

    /// <summary>Puts everything noted back; the object is inactive, so nothing of it runs meanwhile.</summary>
    internal void Restore()
    {
        // The root stays inactive: the pool wakes it once it is placed, as an instantiation would.
        for (int i = 0; i < _transforms.Length; i++)
            _placements[i].RestoreTo(_transforms[i], activity: i > 0);
        for (int i = 0; i < _behaviours.Length; i++)
            _behaviours[i].Enabled = _switches[i];
        for (int i = 0; i < _meshes.Length; i++)
            RestoreMaterials(_meshes[i], _materials[i]);
        for (int i = 0; i < _sprites.Length; i++)
        {
            _sprites[i].Sprite = _spriteLooks[i].Sprite;
            _sprites[i].Color = _spriteLooks[i].Color;
        }
        for (int i = 0; i < _systems.Length; i++)
            _systemLooks[i].RestoreTo(_systems[i]);
        for (int i = 0; i < _bodies.Length; i++)
            _bodySettings[i].ApplyTo(_bodies[i]);
        RestoreStates();
    }

    /// <summary>Puts back the fields each <see cref="IPooledState"/> behaviour noted.</summary>
    internal void RestoreStates()
    {
        foreach (var state in _states)
            state.RestoreRest();
    }

    /// <summary>Ends what play started on the object that would outlive its deactivation: tweens on its transforms and behaviours.</summary>
    internal void EndTweens(World world)
    {
        var tweens = world.Tweens;
        for (int i = 0; i < _transforms.Length; i++)
            tweens.Kill(_transforms[i]);
        for (int i = 0; i < _behaviours.Length; i++)
            tweens.Kill(_behaviours[i]);
    }

    // Slot by slot, so a renderer that already works on its own copy of the list allocates nothing.
    private static void RestoreMaterials(MeshRenderer renderer, Material[] rest)
    {
        var current = renderer.Materials;
        if (current.Length != rest.Length)
        {
            renderer.Materials = rest;
            return;
        }
        for (int i = 0; i < rest.Length; i++)
            renderer.SetMaterial(i, rest[i]);
    }

    /// <summary>A body's settings as its template made them; a new body is at rest.</summary>
    private readonly struct BodySettings
    {
        private readonly float _mass;
        private readonly float _drag;
        private readonly float _angularDrag;
        private readonly bool _useGravity;
        private readonly bool _isKinematic;
        private readonly RigidbodyConstraints _constraints;

        public BodySettings(Rigidbody body)
        {
            _mass = body.Mass;
            _drag = body.Drag;
            _angularDrag = body.AngularDrag;
            _useGravity = body.UseGravity;
            _isKinematic = body.IsKinematic;
            _constraints = body.Constraints;
        }

        public void ApplyTo(Rigidbody body)
        {
            body.Mass = _mass;
            body.Drag = _drag;
            body.AngularDrag = _angularDrag;
            body.UseGravity = _useGravity;
            body.IsKinematic = _isKinematic;
            body.Constraints = _constraints;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
