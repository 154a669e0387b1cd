/*
 * Steps the same arena in the engine's scene and in a hand-built Jitter2 world, and reports how
 * the cost of the two steps compares. Run builds both, through BuildArena and the BareArena
 * constructor, warms them up together, then times them in alternating rounds whose samples the
 * local functions MeasureOurs and MeasureBare pool in shared lists. Orbits, speeds, phases, pillar
 * placement and steering come from static helpers used by both arenas, while box sizes, masses and
 * drag are written out twice and must be changed together. Both worlds must be advanced by the
 * same number of equal steps, because Run ends by comparing where their spheres are.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using JitterWorld = Jitter2.World;
using World = Popbot.Platform.Scene.World;

namespace Popbot.Bench;

/// <summary>
/// The physics load of an arena fight through our engine against a bare Jitter2 world holding the same
/// bodies: 2 dynamic spheres chasing circling targets on the floor, 40 static boxes (floor, 4 walls, a ring
/// of 35 pillars) and 30 kinematic trigger spheres circling through the spheres' paths, moved every step.
/// </summary>
/// <remarks>
/// Both worlds run in alternating rounds (the order flipping each round) so that a busy moment of the
/// machine lands on both alike; each figure is the median over every measured step of its world.
/// </remarks>
internal static class PhysicsBench
{
    private const int StaticBoxCount = 40;
    private const int PillarCount = StaticBoxCount - 5;
    private const int TriggerCount = 30;
    /// <summary>
    /// Serves both as the frame length given to the engine and as the bare world's step. Run relies
    /// on one such frame causing exactly one physics step, and throws if the counts differ.
    /// </summary>
    private const float Dt = 0.02f;
    // Long enough for tiered compilation to have promoted the hot paths of both worlds before timing.
    private const int WarmupSteps = 3000;
    private const int Rounds = 20;
    private const int StepsPerRound = 500;

    /// <summary>Moves its kinematic object around the arena's centre every physics step.</summary>
    private sealed class Orbit : Behaviour
    {
        public float Radius { get; init; }

        public float Phase { get; init; }

        public float AngularSpeed { get; init; }

        /// <summary>
        /// The position is computed from the clock rather than added to the last one, so rounding
        /// does not build up and the bare arena can reach the same point from the same formula.
        /// </summary>
        protected override void FixedUpdate() =>
            Transform.Position = At(Radius, Phase + AngularSpeed * (float)World.Time.FixedTime, 0.5f);
    }

    /// <summary>Rolls its sphere after a target circling the arena: acceleration toward it, damped.</summary>
    private sealed class Seeker : Behaviour, ITriggerReceiver
    {
        private Rigidbody? _body;

        public float Radius { get; init; }

        public float AngularSpeed { get; init; }

        /// <summary>
        /// Run reads the difference over the timed rounds and prints it, as evidence that the
        /// spheres really met triggers while being measured.
        /// </summary>
        public int TriggerEnters { get; private set; }

        protected override void Start() => _body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            // Null until Start has found a Rigidbody, which is why BuildArena adds that component
            // to the object as well.
            if (_body is null)
                return;
            var target = At(Radius, AngularSpeed * (float)World.Time.FixedTime, 0.5f);
            var accel = SeekAcceleration(target, _body.Position, _body.Velocity);
            _body.AddForce(accel, ForceMode.Acceleration);
        }

        void ITriggerReceiver.OnTriggerEnter(Collider other) => TriggerEnters++;
    }

    /// <summary>Marks the bare world's trigger shapes so its filter keeps them out of the contact solver.</summary>
    private sealed class TriggerSphere : SphereShape
    {
        public TriggerSphere(float radius)
            : base(radius)
        {
        }
    }

    /// <summary>The engine's rules: triggers make no contacts, and two bodies that are not dynamic (no rigidbody in the engine) never pair.</summary>
    private sealed class TriggerFilter : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets a pair through. A fighter sphere against a pillar passes, a pillar against the
        /// floor is refused because both are fixed, and a trigger is refused against anything. The
        /// constructor installs this rule twice: as the world's broad-phase filter and, through
        /// ConfigureBroadPhase, as the tree's own pair rule.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not TriggerSphere && proxyB is not TriggerSphere && !(Fixed(proxyA) && Fixed(proxyB));

        /// <summary>
        /// Static and kinematic bodies both count as fixed. A proxy that is not a rigid body's
        /// shape does not, so it is left to the other conditions.
        /// </summary>
        private static bool Fixed(IDynamicTreeProxy proxy) => proxy is RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic };
    }

    /// <summary>The same arena written straight against Jitter2, driven the way our engine drives it.</summary>
    private sealed class BareArena : IDisposable
    {
        private static readonly TriggerFilter Triggers = new();

        private readonly JitterWorld _world;
        private readonly RigidBody[] _spheres = new RigidBody[2];
        private readonly RigidBody[] _triggers = new RigidBody[TriggerCount];
        /// <summary>
        /// Simulated seconds, moved on only after a step, so the first step steers toward the
        /// targets of time zero.
        /// </summary>
        private double _time;

        public BareArena()
        {
            // With deactivation off, resting bodies do not fall asleep, so later steps do not
            // become cheaper than early ones.
            _world = new JitterWorld
            {
                SolveMode = SolveMode.Deterministic,
                AllowDeactivation = false,
                BroadPhaseFilter = Triggers,
            };
            // Done before a body exists, so that pairs are formed only under this rule and in a
            // table of the engine's size.
            PhysicsInternals.ConfigureBroadPhase(_world, Triggers.Filter);
            // Created in the order our engine creates them (bodies on enable, static colliders at the
            // first step), so both solvers walk the same islands in the same order.
            float angularDamping = 1f - MathF.Exp(-0.5f * Dt);
            for (int i = 0; i < 2; i++)
            {
                var b = _world.CreateRigidBody();
                // Preserve keeps the shape from changing the body's mass; the next call sets it to
                // 2, the Mass BuildArena gives its fighters.
                b.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(2f);
                b.Position = new JVector(SphereOrbit(i), 0.5f, 0);
                b.Friction = 0.6f;
                b.Restitution = 0f;
                // Linear damping is zero because SeekAcceleration already brakes the sphere. The
                // angular share is 1 - exp(-0.5 * 0.02), about 0.00995 of the spin lost per step,
                // which turns the fighters' AngularDrag of 0.5 per second into a per-step factor.
                b.Damping = (0f, angularDamping);
                _spheres[i] = b;
            }
            for (int i = 0; i < TriggerCount; i++)
            {
                var b = _world.CreateRigidBody();
                b.AddShape(new TriggerSphere(0.4f), MassInertiaUpdateMode.Preserve);
                b.MotionType = MotionType.Kinematic;
                var p = At(TriggerOrbit(i), TriggerPhase(i), 0.5f);
                b.Position = ToJ(p);
                _triggers[i] = b;
            }
            AddBox(new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Quaternion.Identity);
            AddBox(new Vector3(15.5f, 1, 0), new Vector3(1, 2, 32), Quaternion.Identity);
            AddBox(new Vector3(-15.5f, 1, 0), new Vector3(1, 2, 32), Quaternion.Identity);
            AddBox(new Vector3(0, 1, 15.5f), new Vector3(32, 2, 1), Quaternion.Identity);
            AddBox(new Vector3(0, 1, -15.5f), new Vector3(32, 2, 1), Quaternion.Identity);
            for (int i = 0; i < PillarCount; i++)
                AddBox(PillarPosition(i), new Vector3(0.8f, 2, 0.8f), PillarRotation(i));
        }

        /// <summary>
        /// Jitter2 keeps one body of its own in the list, which is left out here: 2 spheres, 30
        /// triggers and 40 boxes make 72.
        /// </summary>
        public int BodyCount => _world.RigidBodies.Count - 1;

        public Vector3 SpherePosition(int i) => ToVector(_spheres[i].Position);

        /// <summary>
        /// Velocities are set first, since the solver integrates them in the same step; the pair
        /// table is refitted afterwards as part of the timed work, and the clock moves last.
        /// </summary>
        public void Step()
        {
            float t = (float)_time;
            for (int i = 0; i < 2; i++)
            {
                var b = _spheres[i];
                var accel = SeekAcceleration(At(SphereOrbit(i), SphereSpeed(i) * t, 0.5f), ToVector(b.Position), ToVector(b.Velocity));
                // Adding acceleration times Dt straight to the velocity does not depend on mass,
                // matching ForceMode.Acceleration in Seeker. An acceleration of 6 adds 0.12 m/s
                // per step.
                b.Velocity += ToJ(accel * Dt);
            }
            for (int i = 0; i < TriggerCount; i++)
            {
                var b = _triggers[i];
                var target = At(TriggerOrbit(i), TriggerPhase(i) + TriggerSpeed(i) * t, 0.5f);
                // The velocity that covers the remaining distance in exactly one step: 0.03 m to
                // go in 0.02 s gives 1.5 m/s. Starting from the body's real position corrects the
                // last step's error instead of carrying it on.
                b.Velocity = ToJ((target - ToVector(b.Position)) / Dt);
            }
            // The false keeps the step on the calling thread, so worker scheduling does not enter
            // the timing.
            _world.Step(Dt, false);
            PhysicsInternals.RefitPairTable(_world);
            _time += Dt;
        }

        public void Dispose() => _world.Dispose();

        private void AddBox(Vector3 position, Vector3 size, Quaternion rotation)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(new BoxShape(size.X, size.Y, size.Z), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Position = ToJ(position);
            b.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            b.Friction = 0.6f;
            b.Restitution = 0f;
        }
    }

    public static void Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var seekers = BuildArena(world);
        using var bare = new BareArena();

        // The worlds advance in lockstep here as well, which keeps their clocks equal for the
        // sphere comparison at the end.
        for (int i = 0; i < WarmupSteps; i++)
        {
            world.RunFrame(Dt);
            bare.Step();
        }

        var roundRatios = new double[Rounds];
        // Sized for all 10,000 samples up front, so the lists do not have to grow between rounds.
        var ours = new List<double>(Rounds * StepsPerRound);
        var theirs = new List<double>(Rounds * StepsPerRound);
        double ourBytes = 0, bareBytes = 0;
        int ourCollections = 0;
        // Both counters are read after the warm-up, so the later differences cover the timed
        // rounds alone.
        int stepsBefore = world.Physics.StepCount;
        int entersBefore = seekers.Sum(s => s.TriggerEnters);
        for (int round = 0; round < Rounds; round++)
        {
            // Flipping the order keeps either world from always running on the caches the other left warm.
            double ourRound, bareRound;
            if (round % 2 == 0)
            {
                ourRound = MeasureOurs();
                bareRound = MeasureBare();
            }
            else
            {
                bareRound = MeasureBare();
                ourRound = MeasureOurs();
            }
            // Compares the medians of two neighbouring runs, so a slow spell lasting a whole round
            // largely cancels out of the ratio.
            roundRatios[round] = ourRound / bareRound;
        }

        int steps = world.Physics.StepCount - stepsBefore;
        // The samples are taken per frame but reported per step, which holds only if the 10,000
        // timed frames made 10,000 steps.
        if (steps != Rounds * StepsPerRound)
            throw new InvalidOperationException($"expected one physics step per 0.02 s frame, got {steps} steps in {Rounds * StepsPerRound} frames");
        int enters = seekers.Sum(s => s.TriggerEnters) - entersBefore;
        // Both worlds have now run 13,000 steps. The larger of the two distances tells whether the
        // simulations still agree; a wide gap would mean the two were solving different contacts
        // and the ratio compares unlike loads.
        float gap = MathF.Max(
            Vector3.Distance(seekers[0].Transform.Position, bare.SpherePosition(0)),
            Vector3.Distance(seekers[1].Transform.Position, bare.SpherePosition(1)));

        // The median is taken over the pooled samples, not over the round medians, and times 1000
        // turns milliseconds into microseconds.
        double ourUs = Measure.Median(ours.ToArray()) * 1000.0;
        double bareUs = Measure.Median(theirs.ToArray()) * 1000.0;
        Console.WriteLine($"# arena: {world.Physics.ColliderCount} colliders vs {bare.BodyCount} bare bodies, {Rounds} rounds x {StepsPerRound} steps each, " +
            $"{enters} trigger enters on the spheres, sphere gap between the two worlds {gap:0.###} m");
        Measure.Report("physics.step_us", ourUs, "us", "no more than 1.3x the bare step");
        Measure.Report("physics.bare_step_us", bareUs, "us", "reference");
        Measure.Report("physics.step_vs_jitter", ourUs / bareUs, "x", "<= 1.3x");
        // The sum holds one figure per round, so dividing by Rounds gives the mean of the rounds.
        Measure.Report("physics.bytes_per_step", ourBytes / Rounds, "B", "0");
        Console.WriteLine($"# p99 per step: ours {Measure.Percentile(ours.ToArray(), 99) * 1000.0:0.#} us, bare {Measure.Percentile(theirs.ToArray(), 99) * 1000.0:0.#} us; " +
            $"bare allocates {bareBytes / Rounds:0.###} B per step");
        // The spread of the round-by-round ratios says how far to trust the headline ratio on this machine today.
        Console.WriteLine($"# ratio round by round: median {Measure.Median(roundRatios):0.###}, range {roundRatios.Min():0.###}-{roundRatios.Max():0.###}");
        if (ourCollections > 0)
            Console.WriteLine($"# {ourCollections} gen-0 collections while stepping the arena");

        // Feeds the pooled figures through the captured variables; the returned median serves only
        // this round's ratio.
        double MeasureOurs()
        {
            var (ms, bytes, gcs) = Measure.Run(0, StepsPerRound, () => world.RunFrame(Dt));
            ours.AddRange(ms);
            ourBytes += bytes;
            ourCollections += gcs;
            return Measure.Median(ms);
        }

        double MeasureBare()
        {
            var (ms, bytes, _) = Measure.Run(0, StepsPerRound, bare.Step);
            theirs.AddRange(ms);
            bareBytes += bytes;
            return Measure.Median(ms);
        }
    }

    /// <summary>
    /// Must describe the same arena as the BareArena constructor. The returned order matters too:
    /// Run compares seeker 0 with bare sphere 0 and seeker 1 with bare sphere 1.
    /// </summary>
    private static List<Seeker> BuildArena(World world)
    {
        Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Quaternion.Identity, "Ground");
        Box(world, "wall-e", new Vector3(15.5f, 1, 0), new Vector3(1, 2, 32), Quaternion.Identity, "ColliderWall");
        Box(world, "wall-w", new Vector3(-15.5f, 1, 0), new Vector3(1, 2, 32), Quaternion.Identity, "ColliderWall");
        Box(world, "wall-n", new Vector3(0, 1, 15.5f), new Vector3(32, 2, 1), Quaternion.Identity, "ColliderWall");
        Box(world, "wall-s", new Vector3(0, 1, -15.5f), new Vector3(32, 2, 1), Quaternion.Identity, "ColliderWall");
        for (int i = 0; i < PillarCount; i++)
            Box(world, $"pillar-{i}", PillarPosition(i), new Vector3(0.8f, 2, 0.8f), PillarRotation(i), GameObject.Untagged);

        var seekers = new List<Seeker>();
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject(world, $"fighter-{i}") { Tag = "Player" };
            // This is the target's own place at time zero, since At with angle 0 gives (radius,
            // height, 0), so the sphere starts without a jolt.
            go.Transform.Position = new Vector3(SphereOrbit(i), 0.5f, 0);
            go.AddComponent(new SphereCollider { Radius = 0.5f });
            // Mass and drag are repeated as literals in BareArena; changing them here alone would
            // make the two loads differ.
            go.AddComponent(new Rigidbody { Mass = 2f, AngularDrag = 0.5f });
            seekers.Add(go.AddComponent(new Seeker { Radius = SphereOrbit(i), AngularSpeed = SphereSpeed(i) }));
        }

        for (int i = 0; i < TriggerCount; i++)
        {
            var go = new GameObject(world, $"pickup-{i}") { Tag = "Pickup" };
            go.Transform.Position = At(TriggerOrbit(i), TriggerPhase(i), 0.5f);
            go.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            go.AddComponent(new Rigidbody { IsKinematic = true });
            go.AddComponent(new Orbit { Radius = TriggerOrbit(i), Phase = TriggerPhase(i), AngularSpeed = TriggerSpeed(i) });
        }
        return seekers;
    }

    private static void Box(World world, string name, Vector3 position, Vector3 size, Quaternion rotation, string tag)
    {
        var go = new GameObject(world, name) { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.AddComponent(new BoxCollider { Size = size });
    }

    /// <summary>
    /// A point on a horizontal circle about the origin, running from +X toward +Z as the angle
    /// grows: At(4, 0, 0.5) is (4, 0.5, 0).
    /// </summary>
    private static Vector3 At(float radius, float angle, float height) =>
        new(radius * MathF.Cos(angle), height, radius * MathF.Sin(angle));

    /// <summary>
    /// A spring of 6 per metre with a brake of 3 per m/s: a sphere at rest 1 m from its target gets
    /// 6 m/s², and one already closing at 2 m/s gets none. The vertical part is dropped, leaving
    /// height to gravity and the floor.
    /// </summary>
    private static Vector3 SeekAcceleration(Vector3 target, Vector3 position, Vector3 velocity)
    {
        var accel = (target - position) * 6f - velocity * 3f;
        return new Vector3(accel.X, 0, accel.Z);
    }

    private static float SphereOrbit(int i) => i == 0 ? 4f : 7f;

    /// <summary>
    /// The opposite signs send the two targets round in opposite directions.
    /// </summary>
    private static float SphereSpeed(int i) => i == 0 ? 0.9f : -0.6f;

    /// <summary>
    /// Ten radii from 2 to 10.1 m, shared by three triggers each. Even the outermost, 0.4 m in
    /// radius, stays inside the pillar ring at 11.5 m.
    /// </summary>
    private static float TriggerOrbit(int i) => 2f + (i % 10) * 0.9f;

    private static float TriggerPhase(int i) => i * 2.4f;

    /// <summary>
    /// Seven speeds from 0.5 to 1.4 rad/s. Triggers on one radius, such as 0, 10 and 20, get 0.5,
    /// 0.95 and 1.4, so their spacing keeps changing.
    /// </summary>
    private static float TriggerSpeed(int i) => 0.5f + (i % 7) * 0.15f;

    /// <summary>
    /// Spaces the pillars evenly round the circle, about 10.3 degrees apart. A centre at height 1
    /// stands the 2 m boxes on the floor, whose top is at zero.
    /// </summary>
    private static Vector3 PillarPosition(int i)
    {
        float a = i * MathF.Tau / PillarCount;
        return new Vector3(11.5f * MathF.Cos(a), 1, 11.5f * MathF.Sin(a));
    }

    // The scene turns by yaw about +Y; the bare world takes the same quaternion.
    private static Quaternion PillarRotation(int i) => EulerMath.FromEuler(0, i * 17f, 0);

    private static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
