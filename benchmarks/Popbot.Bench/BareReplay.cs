using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Physics;
using JitterWorld = Jitter2.World;

namespace Popbot.Bench;

/// <summary>
/// A bare Jitter2 world that mirrors the bodies of a level's physics step by step: before each of
/// the level's steps it copies every body as it stood when that step began (shapes, motion type,
/// pose, velocities), and it replays those steps on a world of its own with the same filter rules —
/// triggers make no contacts, ignored layer pairs never meet — and nothing else: no components, no
/// messages, no trigger tracking. What the engine and the game cost on top of the physics is the
/// difference between a level's fixed step and this world's.
/// </summary>
internal sealed class BareReplay : IDisposable
{
    private readonly JitterWorld _source;
    private readonly PhysicsScene _scene;
    private readonly RulesFilter _filter = new();
    private readonly JitterWorld _bare;
    private readonly Dictionary<RigidBody, Mirror> _mirrors = new(ReferenceEqualityComparer.Instance);
    private readonly List<Step> _steps = new();
    private readonly HashSet<RigidBody> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBody> _gone = new();
    private readonly JitterWorld.WorldStep _onPreStep;
    private int _replayed;

    public BareReplay(JitterWorld source, PhysicsScene scene)
    {
        _source = source;
        _scene = scene;
        _bare = new JitterWorld
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            Gravity = source.Gravity,
            BroadPhaseFilter = _filter,
        };
        PhysicsInternals.ConfigureBroadPhase(_bare, _filter.Filter);
        _onPreStep = Record;
        source.PreStep += _onPreStep;
    }

    /// <summary>How far, in metres, a moving bare body may drift from the level's before it is put back.</summary>
    public const float DriftTolerance = 0.01f;

    /// <summary>Seconds inside Jitter2's own step, of the last replayed step (the rest of it is putting bodies in place).</summary>
    public double LastStepSeconds { get; private set; }

    /// <summary>Moving bodies put back after drifting, over the whole replay.</summary>
    public int Corrections { get; private set; }

    /// <summary>Seconds spent recording inside the level's steps, to take off their timing.</summary>
    public double RecordingSeconds { get; private set; }

    /// <summary>Steps recorded and not yet replayed.</summary>
    public int Pending => _steps.Count - _replayed;

    public void Dispose()
    {
        _source.PreStep -= _onPreStep;
        _bare.Dispose();
    }

    /// <summary>Forgets the recorded steps already replayed, keeping the bare world as it is.</summary>
    public void Trim()
    {
        _steps.RemoveRange(0, _replayed);
        _replayed = 0;
    }

    /// <summary>Makes, rebuilds and removes bare bodies so the set matches the next recorded step (untimed).</summary>
    public void Prepare()
    {
        var step = _steps[_replayed];
        // The game switches layer pairs on and off; the bare world follows before each step.
        if (_filter.Refresh(_scene))
            PhysicsInternals.ConfigureBroadPhase(_bare, _filter.Filter);
        _seen.Clear();
        foreach (var state in step.Bodies)
        {
            _seen.Add(state.Source);
            if (!_mirrors.TryGetValue(state.Source, out var mirror) || mirror.Signature != state.Signature)
            {
                if (mirror is not null)
                    _bare.Remove(mirror.Body);
                mirror = new Mirror(Clone(state), state.Signature);
                _mirrors[state.Source] = mirror;
            }
            state.Mirror = mirror.Body;
        }
        _gone.Clear();
        foreach (var source in _mirrors.Keys)
        {
            if (!_seen.Contains(source))
                _gone.Add(source);
        }
        foreach (var source in _gone)
        {
            _bare.Remove(_mirrors[source].Body);
            _mirrors.Remove(source);
        }
    }

    /// <summary>
    /// The timed part: puts every body where the level had it when the step began — what any game
    /// does to the bodies it moves — and runs the step.
    /// </summary>
    public void StepPrepared(float dt)
    {
        foreach (var state in _steps[_replayed].Bodies)
        {
            var b = state.Mirror!;
            if (b.MotionType != state.Motion)
                b.MotionType = state.Motion;
            if (state.Motion == MotionType.Static)
            {
                // Static colliders that follow their objects are put in place, as the engine does.
                if (b.Position != state.Position)
                    b.Position = state.Position;
                if (!SameOrientation(b.Orientation, state.Orientation))
                    b.Orientation = state.Orientation;
                continue;
            }
            // Moving bodies move by their velocities, as in the level; a pose is put back only once
            // the two worlds have drifted apart (a contact resolved a hair differently).
            b.Velocity = state.Velocity;
            b.AngularVelocity = state.AngularVelocity;
            if ((b.Position - state.Position).LengthSquared() > DriftTolerance * DriftTolerance)
            {
                b.Position = state.Position;
                b.Orientation = state.Orientation;
                Corrections++;
            }
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _bare.Step(dt, false);
        PhysicsInternals.RefitPairTable(_bare);
        LastStepSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
        _replayed++;
    }

    private static bool SameOrientation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    private void Record(TimeStep timeStep)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var bodies = new List<BodyState>(_source.RigidBodies.Count);
        foreach (var body in _source.RigidBodies)
        {
            // Bodies kept bare for use again take no part in the step.
            if (ReferenceEquals(body, _source.NullBody) || body.Shapes.Count == 0)
                continue;
            bodies.Add(new BodyState(body));
        }
        _steps.Add(new Step(bodies));
        RecordingSeconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    private RigidBody Clone(BodyState state)
    {
        var b = _bare.CreateRigidBody();
        foreach (var shape in state.Shapes)
            b.AddShape(shape.Build(), MassInertiaUpdateMode.Preserve);
        b.MotionType = state.Motion;
        if (state.Motion == MotionType.Dynamic)
            b.SetMassInertia(state.Mass);
        b.Friction = state.Friction;
        b.Restitution = state.Restitution;
        b.Damping = state.Damping;
        b.AllowedMotion = state.AllowedMotion;
        if (state.Motion == MotionType.Dynamic)
            b.AffectedByGravity = state.AffectedByGravity;
        return b;
    }

    private sealed record Step(List<BodyState> Bodies);

    private sealed record Mirror(RigidBody Body, int Signature);

    /// <summary>One shape as the engine built it: the inner primitive, its placement on the body, trigger flag and layer.</summary>
    private readonly record struct ShapeState(RigidBodyShape Inner, JVector Translation, JMatrix Transformation, bool Trigger, int Layer, bool ColliderOnly)
    {
        public BareShape Build()
        {
            RigidBodyShape inner = Inner switch
            {
                SphereShape s => new SphereShape(s.Radius),
                BoxShape b => new BoxShape(b.Size),
                CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
                _ => throw new NotSupportedException($"the engine made a {Inner.GetType().Name}"),
            };
            return new BareShape(inner, Translation, Transformation, Trigger, Layer, ColliderOnly);
        }

        public int Signature
        {
            get
            {
                var h = new HashCode();
                switch (Inner)
                {
                    case SphereShape s:
                        h.Add(1);
                        h.Add(s.Radius);
                        break;
                    case BoxShape b:
                        h.Add(2);
                        h.Add(b.Size);
                        break;
                    case CapsuleShape c:
                        h.Add(3);
                        h.Add(c.Radius);
                        h.Add(c.Length);
                        break;
                }
                h.Add(Translation);
                h.Add(Transformation);
                h.Add(Trigger);
                h.Add(Layer);
                h.Add(ColliderOnly);
                return h.ToHashCode();
            }
        }
    }

    private sealed class BodyState
    {
        public BodyState(RigidBody body)
        {
            Source = body;
            Motion = body.MotionType;
            Position = body.Position;
            Orientation = body.Orientation;
            Velocity = body.Velocity;
            AngularVelocity = body.AngularVelocity;
            Mass = body.Mass;
            Friction = body.Friction;
            Restitution = body.Restitution;
            Damping = body.Damping;
            AllowedMotion = body.AllowedMotion;
            AffectedByGravity = body.AffectedByGravity;
            Shapes = new ShapeState[body.Shapes.Count];
            var signature = new HashCode();
            for (int i = 0; i < Shapes.Length; i++)
            {
                var shape = body.Shapes[i];
                var t = (TransformedShape)shape;
                Shapes[i] = new ShapeState(t.OriginalShape, t.Translation, t.Transformation, PhysicsInternals.IsTrigger(shape), PhysicsInternals.Layer(shape),
                    PhysicsInternals.OnStaticBody(shape));
                signature.Add(Shapes[i].Signature);
            }
            signature.Add(Mass);
            signature.Add(AllowedMotion);
            signature.Add(AffectedByGravity);
            Signature = signature.ToHashCode();
        }

        public RigidBody Source { get; }

        public MotionType Motion { get; }

        public JVector Position { get; }

        public JQuaternion Orientation { get; }

        public JVector Velocity { get; }

        public JVector AngularVelocity { get; }

        public float Mass { get; }

        public float Friction { get; }

        public float Restitution { get; }

        public (float Linear, float Angular) Damping { get; }

        public MotionAxes AllowedMotion { get; }

        public bool AffectedByGravity { get; }

        public ShapeState[] Shapes { get; }

        public int Signature { get; }

        /// <summary>The bare body standing for <see cref="Source"/> in the step being replayed.</summary>
        public RigidBody? Mirror { get; set; }
    }

    /// <summary>A shape of the bare world carrying the three things its filter reads.</summary>
    private sealed class BareShape : TransformedShape
    {
        public BareShape(RigidBodyShape inner, JVector translation, JMatrix transformation, bool trigger, int layer, bool colliderOnly)
            : base(inner, translation, transformation)
        {
            Trigger = trigger;
            Layer = layer;
            ColliderOnly = colliderOnly;
        }

        public bool Trigger { get; }

        public int Layer { get; }

        /// <summary>Stands for a collider without a rigidbody, which no contact can move.</summary>
        public bool ColliderOnly { get; }
    }

    /// <summary>
    /// The engine's rules, no more: triggers make no contacts, ignored layer pairs never meet, and
    /// two colliders without a rigidbody never pair.
    /// </summary>
    private sealed class RulesFilter : IBroadPhaseFilter
    {
        private readonly uint[] _masks = new uint[32];

        /// <summary>Copies the scene's layer rules; true when they changed (the tree then pairs afresh).</summary>
        public bool Refresh(PhysicsScene scene)
        {
            bool changed = false;
            for (int a = 0; a < 32; a++)
            {
                uint mask = 0;
                for (int b = 0; b < 32; b++)
                {
                    if (!scene.GetIgnoreLayerCollision(a, b))
                        mask |= 1u << b;
                }
                changed |= mask != _masks[a];
                _masks[a] = mask;
            }
            return changed;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not BareShape a || proxyB is not BareShape b)
                return true;
            if (a.Trigger || b.Trigger || (a.ColliderOnly && b.ColliderOnly))
                return false;
            return (_masks[a.Layer] & (1u << b.Layer)) != 0;
        }
    }
}
