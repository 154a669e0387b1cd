/*
 * Exercises an ObjectPool in a small world built in code, asking whether a reused object can be
 * told from a newly built one. Scene makes the world, an inactive container and the pool, and
 * hooks Pool.PutBack to the render phase. Tests therefore call Take, then Release or ReleaseAll,
 * then run a frame before they look for the object in the pool. Token, the script on each pooled
 * Thing, logs its starts and contacts with a random draw, so a change in order or number shows up
 * in the journal.
 */
namespace Popbot.Gameplay.Tests.Combat;

using System.Numerics;
using Popbot.Gameplay.Combat;
using Popbot.Platform.Physics;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

public sealed class ObjectPoolTests
{
    /// <summary>The pooled object's script: notes its steps and contacts, draws from the world's random source as a balloon does.</summary>
    private sealed class Token : Behaviour, IPooledState, ITriggerReceiver
    {
        /// <summary>
        /// The rest state: CaptureRest copies Health and Owner here and RestoreRest writes them
        /// back, undoing what play stored on the object.
        /// </summary>
        private int _restHealth;
        private object? _restOwner;

        /// <summary>What play gave it to work for (a balloon's manager): a level's object.</summary>
        public object? Owner;

        /// <summary>
        /// Left out of the rest state, so a reused token keeps its last list. Play hands over the
        /// shared journal after every spawn for that reason.
        /// </summary>
        public List<string> Journal { get; set; } = new();

        public int Health = 3;

        /// <summary>
        /// Awakes and Starts are not restored either: they count over the object's whole life,
        /// which lets a test tell a restart from a rebuild.
        /// </summary>
        public int Awakes;

        public int Starts;

        protected override void Awake() => Awakes++;

        protected override void Start()
        {
            Starts++;
            // The draw comes from the world's seeded source, so one start too many, too few or out
            // of turn shifts the numbers of every later line.
            Journal.Add($"{Name}.Start draws {World.Random.Range(0, 1000)} at {World.Time.FrameCount}");
        }

        void ITriggerReceiver.OnTriggerEnter(Collider other) =>
            Journal.Add($"{Name} meets {other.Name} draws {World.Random.Range(0, 1000)}");

        void IPooledState.CaptureRest() => (_restHealth, _restOwner) = (Health, Owner);

        void IPooledState.RestoreRest() => (Health, Owner) = (_restHealth, _restOwner);
    }

    /// <summary>
    /// Shared instances, so that Assert.Same can tell the template's material from the one play
    /// puts on.
    /// </summary>
    private static readonly Material Plain = new("Plain", Color.White);
    private static readonly Material Painted = new("Painted", Color.Green);

    // A kinematic body with a trigger, a script, and a child with a look of its own.
    private static readonly Template Thing = new("Thing", w =>
    {
        var root = new GameObject(w, "Thing");
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        root.AddComponent<Token>();
        var child = new GameObject(w, "Look", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.AddComponent(new MeshRenderer { Mesh = Mesh.Cube(), Material = Plain });
        child.AddComponent(new SpriteRenderer { Color = Color.White });
        return root;
    });

    private sealed class Scene : IDisposable
    {
        public Scene(int capacity = 2)
        {
            // The fixed seed gives two scenes the same run of random numbers, without which the
            // two journals of Play could not be compared.
            World = new World(new WorldOptions { RethrowExceptions = true, Seed = 5 });
            var container = new GameObject(World, "Pool");
            // Switched off before the pool is filled: whatever is parented under it is inactive in
            // the hierarchy, whatever its own flag says.
            container.SetActive(false);
            Pool = new ObjectPool(World, container.Transform);
            // Released objects go back when this hook runs, once a frame. Without a frame after a
            // release, the object stays where it was.
            World.Hook(FramePhase.Render, Pool.PutBack);
            Pool.Reserve(Thing, capacity);
            Holder = new GameObject(World, "Holder").Transform;
        }

        public World World { get; }

        public ObjectPool Pool { get; }

        public Transform Holder { get; }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
                World.RunFrame(1.0 / 60.0);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void An_object_handed_out_again_is_what_its_template_built_and_starts_again()
    {
        // With one object reserved, the second Take has no other to give, so it must return the
        // first.
        using var scene = new Scene(capacity: 1);
        var at = new Vector3(1f, 2f, 3f);
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var first = scene.Pool.Take(Thing, scene.Holder, at, turn)!;
        // Lets the script start before anything is changed, so the second start counted below
        // belongs to the second use.
        scene.Frames(2);
        // Everything play may change on it.
        var token = first.GetComponent<Token>()!;
        token.Health = 0;
        var look = first.Transform.GetChild(0);
        look.LocalScale = new Vector3(4f);
        // A five second tween, barely begun when the object is released, so it would still be
        // running in the next use if the pool did not stop it.
        look.TweenLocalMoveY(9f, 5f);
        look.GetComponent<MeshRenderer>()!.SetMaterial(0, Painted);
        look.GetComponent<SpriteRenderer>()!.Color = Color.Green;
        look.GetComponent<SpriteRenderer>()!.Enabled = false;
        look.GameObject.SetActive(false);
        var body = first.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Velocity = new Vector3(0f, 5f, 0f);
        scene.Frames(2);

        scene.Pool.ReleaseAll();
        scene.Frames(1);
        Assert.False(first.ActiveSelf);
        Assert.Same(scene.Pool.Container, first.Transform.Parent);
        Assert.Equal(1, scene.Pool.IdleCount(Thing));

        var again = scene.Pool.Take(Thing, scene.Holder, at, turn)!;
        scene.Frames(1);

        Assert.Same(first, again);
        Assert.Same(scene.Holder, again.Transform.Parent);
        Assert.True(Vector3.Distance(at, again.Transform.Position) < 1e-5f, $"placed at {again.Transform.Position}");
        // One awake and two starts: the same object began again without being rebuilt. Health went
        // from 3 to 0 in play and is 3 again through RestoreRest.
        Assert.Equal((1, 2, 3), (token.Awakes, token.Starts, token.Health));
        Assert.True(look.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1f), look.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), look.LocalPosition);
        Assert.Same(Plain, look.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(Color.White, look.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(look.GetComponent<SpriteRenderer>()!.IsActiveAndEnabled);
        Assert.True(body.IsKinematic);
        Assert.False(body.UseGravity);
        Assert.True(body.IsInSimulation);
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Half a second more, well inside the five seconds of the old tween: had it survived, the
        // child would have left (0, 1, 0) on its way to a height of 9.
        scene.Frames(30);
        Assert.Equal(new Vector3(0f, 1f, 0f), look.LocalPosition);
    }

    [Fact]
    public void Play_with_an_object_used_again_replays_as_with_a_new_one()
    {
        // Two copies of one scene. A thing comes and goes, then a plain new object arrives, then a
        // thing again: from the pool in one copy (the one used before) and newly built in the other.
        // The sensor then meets both in one step. A thing that kept its first physics id would be
        // told its contact before the newer plain object; a fresh id orders it as a new one.
        var pooled = Play(usePool: true);
        var built = Play(usePool: false);

        // Whole journals are compared: names, frame numbers, contacts, draws and their order.
        Assert.Equal(built, pooled);
        Assert.Contains(pooled, line => line.StartsWith("Thing meets Sensor", StringComparison.Ordinal));
        Assert.True(pooled.FindIndex(l => l.StartsWith("Plain meets", StringComparison.Ordinal))
            < pooled.FindIndex(l => l.StartsWith("Thing meets", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Plays one fixed script and returns its journal. Both modes must make the same calls in the
    /// same frames, and differ just in how a thing is obtained and given up.
    /// </summary>
    private static List<string> Play(bool usePool)
    {
        // The pool is reserved in both modes, even where it is not used, so both worlds begin with
        // the same objects in them.
        using var scene = new Scene();
        var journal = new List<string>();
        var sensor = new GameObject(scene.World, "Sensor");
        // Kept 20 units away while things come and go, so that no contact happens until it is
        // moved.
        sensor.Transform.Position = new Vector3(0f, 0f, -20f);
        sensor.AddComponent(new SphereCollider { Radius = 1f });
        GameObject Spawn(Vector3 at)
        {
            var go = usePool ? scene.Pool.Take(Thing, null, at, Quaternion.Identity)! : scene.World.Instantiate(Thing, at, Quaternion.Identity);
            go.GetComponent<Token>()!.Journal = journal;
            return go;
        }
        scene.Frames(2);
        var first = Spawn(new Vector3(5f, 0f, 0f));
        scene.Frames(3);
        if (usePool)
            scene.Pool.ReleaseAll();
        else
            scene.World.Destroy(first);
        scene.Frames(2);
        // Instantiated in both modes, between the two things, so it is newer than the pooled
        // object but older than that object's second use.
        var plain = scene.World.Instantiate(Thing, new Vector3(0.4f, 0f, 0f), Quaternion.Identity);
        // Name and journal are set before the next frame, so the start is logged as Plain in the
        // shared list.
        plain.Name = "Plain";
        plain.GetComponent<Token>()!.Journal = journal;
        scene.Frames(2);
        Spawn(new Vector3(-0.4f, 0f, 0f));
        scene.Frames(2);
        // The centres lie 0.4 from the origin and the radii are 0.5 and 1, so the sensor overlaps
        // both objects at once.
        sensor.Transform.Position = Vector3.Zero;
        scene.Frames(3);
        // One last draw shows how far the random sequence has run, which also catches draws that
        // no line recorded.
        journal.Add($"then draws {scene.World.Random.Range(0, 1000)}");
        return journal;
    }

    [Fact]
    public void An_object_back_in_the_pool_keeps_nothing_of_the_level_it_served()
    {
        using var scene = new Scene(capacity: 1);
        var owner = ServeALevel(scene);
        // The release and the destruction of the level are still pending when ServeALevel returns;
        // these frames carry them out.
        scene.Frames(2);

        // Resting in the pool, the object must not hold its last owner (and that owner's level) alive.
        GC.Collect();
        // The second collection frees what the first one left waiting for a finalizer. The scene
        // is disposed at the end of the test, so the pool and its resting object stay reachable
        // and would keep a leaked owner alive.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(owner.IsAlive, "the pool kept the level's owner alive through a resting object");
    }

    /// <summary>
    /// Kept out of line so that its locals are gone once it returns. Inlined, the owner or the
    /// thing could linger in the test's own frame and fail the check for no fault of the pool.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ServeALevel(Scene scene)
    {
        var level = new GameObject(scene.World, "Level").Transform;
        var thing = scene.Pool.Take(Thing, level, Vector3.Zero, Quaternion.Identity)!;
        var owner = new object();
        thing.GetComponent<Token>()!.Owner = owner;
        scene.Frames(1);
        scene.Pool.ReleaseAll();
        scene.World.Destroy(level.GameObject);
        // A weak reference tells whether the owner lives without keeping it alive.
        return new WeakReference(owner);
    }

    [Fact]
    public void A_level_taken_down_gives_back_what_is_out_and_replaces_what_was_destroyed()
    {
        using var scene = new Scene(capacity: 2);
        var level = new GameObject(scene.World, "Level").Transform;
        var kept = scene.Pool.Take(Thing, level, Vector3.Zero, Quaternion.Identity)!;
        var lost = scene.Pool.Take(Thing, level, Vector3.Zero, Quaternion.Identity)!;
        // Both reserved objects are out: Take answers null and does not build a third.
        Assert.Null(scene.Pool.Take(Thing, level, Vector3.Zero, Quaternion.Identity));
        scene.Frames(1);
        // Destroyed behind the pool's back while handed out, so it cannot be returned.
        scene.World.Destroy(lost);
        scene.Frames(1);

        // As the game takes a level down: everything out is asked back, the level destroyed in the same frame.
        scene.Pool.ReleaseAll();
        // The kept thing is still a child of the level here, so it has to be moved out before the
        // destruction reaches it.
        scene.World.Destroy(level.GameObject);
        scene.Frames(1);

        Assert.True(kept.IsAlive());
        Assert.Same(scene.Pool.Container, kept.Transform.Parent);
        Assert.False(lost.IsAlive());
        // One came back and one was lost, yet two are owned and idle: the pool built a
        // replacement.
        Assert.Equal((2, 2), (scene.Pool.OwnedCount(Thing), scene.Pool.IdleCount(Thing)));
        // Two handed out and one asked for when none was left, which the caller would have built.
        Assert.Equal(3, scene.Pool.PeakDemand(Thing));
        var next = new[] { scene.Pool.Take(Thing, null, Vector3.Zero, Quaternion.Identity), scene.Pool.Take(Thing, null, Vector3.Zero, Quaternion.Identity) };
        Assert.Contains(kept, next);
        Assert.All(next, go => Assert.True(go is not null && go.IsAlive() && go.ActiveInHierarchy));
    }

    [Fact]
    public void Only_objects_it_handed_out_go_back_to_the_pool_and_at_the_end_of_the_frame()
    {
        using var scene = new Scene(capacity: 1);
        var plain = scene.World.Instantiate(Thing);
        // Release answers false for an object the pool did not hand out, and for null.
        Assert.False(scene.Pool.Release(plain));
        Assert.False(scene.Pool.Release(null));
        // A template that was not reserved gives null, as an exhausted one does.
        Assert.Null(scene.Pool.Take(new Template("Other", w => new GameObject(w, "Other")), null, Vector3.Zero, Quaternion.Identity));

        var thing = scene.Pool.Take(Thing, scene.Holder, Vector3.Zero, Quaternion.Identity)!;
        scene.Frames(2);
        Assert.True(scene.Pool.Release(thing));
        // Release is a request: the object stays active and its collider enabled until the frame
        // has run.
        Assert.True(thing.ActiveInHierarchy);
        Assert.True(thing.GetComponent<SphereCollider>()!.IsActiveAndEnabled);
        scene.Frames(1);
        Assert.False(thing.ActiveInHierarchy);
        // Already back, so a second release is refused and the idle count stays at 1.
        Assert.False(scene.Pool.Release(thing));
        Assert.Equal(1, scene.Pool.IdleCount(Thing));
    }
}
