using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Popbot.Platform.Physics;

/// <summary>
/// The Jitter2 bodies of one scene, made ready for play and used again. A new body's contact set and
/// connection list start with no room at all, so the step that brings its first contact would
/// allocate them inside a running level (one small table for every track piece the robot reaches):
/// they get their room when the body is made. And a body that leaves the simulation is kept, bare
/// and static, for the next one: Jitter2 cannot take a removed body back, and a new one is several
/// objects — every balloon or weapon that appears in a fight would make them.
/// </summary>
/// <remarks>
/// A kept body has no shapes, so nothing meets it, and being static it costs the step nothing. The
/// simulation does not tell a kept body from a new one: contacts are solved in the order of their
/// shapes' ids (fresh on every entry, see <see cref="ColliderShape.Renew"/>), and whoever takes a
/// body sets all that it uses of it. Bodies of colliders and of rigidbodies are kept apart, so each
/// comes back with only the settings its kind ever changes.
/// </remarks>
internal sealed class JitterBodies
{
    // Room for the contacts a piece of a level has at once: the robot's sphere, an enemy, a weapon
    // or two lying on it.
    private const int ContactRoom = 8;

    // The most colliders an object of the game puts on one body.
    private const int ShapeRoom = 4;

    private readonly Jitter2.World _jw;
    private readonly Stack<RigidBody> _colliderBodies = new();
    private readonly Stack<RigidBody> _rigidbodyBodies = new();

    public JitterBodies(Jitter2.World jw) => _jw = jw;

    /// <summary>Bodies kept for use again.</summary>
    public int Kept => _colliderBodies.Count + _rigidbodyBodies.Count;

    /// <summary>A body for a collider of its own (static, or gliding), with no shapes.</summary>
    public RigidBody ForCollider() => _colliderBodies.TryPop(out var body) ? body : Create(_jw);

    /// <summary>A body for a rigidbody, with no shapes.</summary>
    public RigidBody ForRigidbody() => _rigidbodyBodies.TryPop(out var body) ? body : Create(_jw);

    /// <summary>Takes back a collider's body whose shape has been removed.</summary>
    public void ReturnCollider(RigidBody body) => _colliderBodies.Push(Strip(body));

    /// <summary>Takes back a rigidbody's body whose shapes have all been removed.</summary>
    public void ReturnRigidbody(RigidBody body) => _rigidbodyBodies.Push(Strip(body));

    /// <summary>
    /// Puts a collider's static body to sleep, new or kept alike: a static body never moves by
    /// itself, and nothing meeting it needs it awake.
    /// </summary>
    public void Settle(RigidBody body) => _jw.ForceSleepIsland(body.Island);

    private RigidBody Strip(RigidBody body)
    {
        if (body.Shapes.Count != 0)
            throw new InvalidOperationException("a body goes back with its shapes still on it");
        body.Tag = null;
        // Static: no velocity, no pending force, no connections.
        body.MotionType = MotionType.Static;
        // And asleep: the world never puts anything to sleep by itself, and every awake body, even a
        // bare one, costs each step a little (a hundred kept bodies cost a third of Jitter2's step).
        Settle(body);
        return body;
    }

    private static RigidBody Create(Jitter2.World jw)
    {
        var body = jw.CreateRigidBody();
        Contacts(body).EnsureCapacity(ContactRoom);
        Connections(body).EnsureCapacity(ContactRoom);
        // A kept body may come back to an object with more shapes than its last one had.
        Shapes(body).EnsureCapacity(ShapeRoom);
        return body;
    }

    // The library keeps these internal; their room is all we touch.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> Shapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);
}
