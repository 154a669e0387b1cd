/*
 * Checks the order, removal and clean-up of listeners on game events. Listeners are component
 * methods, closures tied to a component through the owner argument, or lambdas without an owner. A
 * destroyed component's listeners must not be called, and they leave the list when someone next
 * subscribes. Destruction takes effect at the end of a frame, so the tests run one after Destroy
 * before looking at the result.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class EventTests
{
    private sealed class Listener : Behaviour
    {
        public List<int> Seen { get; } = new();

        public void Hear(int value) => Seen.Add(value);
    }

    [Fact]
    public void ListenersRunInSubscriptionOrderAndDestroyedOnesAreSkipped()
    {
        using var world = TestWorlds.Create();
        var order = new List<string>();
        var ev = new GameEvent<int>();
        var a = new GameObject(world, "a").AddComponent<Listener>();
        var b = new GameObject(world, "b").AddComponent<Listener>();
        ev.AddListener(a.Hear);
        // A closure's delegate does not point at the component, so the owner is named here; b.Hear
        // below carries b as its target.
        ev.AddListener(v => order.Add($"closure {v}"), owner: b);
        ev += b.Hear;
        ev.Invoke(1);
        world.Destroy(b.GameObject);
        world.RunFrame(0.01);
        ev.Invoke(2);
        Assert.Equal(new[] { 1, 2 }, a.Seen);
        Assert.Equal(new[] { 1 }, b.Seen);
        Assert.Equal(new[] { "closure 1" }, order);
    }

    [Fact]
    public void AListenerMayUnsubscribeItselfAndOthersWhileTheEventRuns()
    {
        var ev = new GameEvent();
        var calls = new List<string>();
        Action? second = null;
        // Declared before it is assigned because the lambda refers to itself in order to
        // unsubscribe.
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            ev.RemoveListener(first);
            // A listener added during a run waits for the next one: the first Invoke calls first
            // and second, the second calls second and added.
            ev.AddListener(() => calls.Add("added"));
        };
        second = () => calls.Add("second");
        ev.AddListener(first);
        ev.AddListener(second);
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "first", "second", "second", "added" }, calls);
    }

    // A level subscribes to a long-lived event each time it is built; the destroyed level's
    // listeners must go, or they pile up and keep every destroyed level reachable.
    [Fact]
    public void ListenersOfDestroyedComponentsAreDroppedWhenTheNextOneSubscribes()
    {
        using var world = TestWorlds.Create();
        var ev = new GameEvent<int>();
        var keeper = new GameObject(world, "keeper").AddComponent<Listener>();
        ev.AddListener(keeper.Hear);
        // Has no owner, so no destroyed object can take it out; it must survive the clean-up.
        ev.AddListener(_ => { });
        WeakReference lost = SubscribeAndDestroy(world, ev, levels: 50);
        // The 50 are destroyed by now but still listed, since nobody has subscribed since.
        Assert.Equal(2 + 50, ev.ListenerCount);

        var late = new GameObject(world, "late").AddComponent<Listener>();
        ev.AddListener(late.Hear);
        // The keeper, the lambda without an owner and the new listener remain.
        Assert.Equal(3, ev.ListenerCount);
        ev.Invoke(7);
        Assert.Equal(new[] { 7 }, keeper.Seen);
        Assert.Equal(new[] { 7 }, late.Seen);
        GC.Collect();
        // Finalizers run between two collections, so objects held only by a finalizer are gone as
        // well before the weak reference is read.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(lost.IsAlive, "a destroyed listener is still reachable through the event");
    }

    /// <summary>
    /// Kept out of line so that the local holding the last listener ends with this method; inlined,
    /// it might keep the object alive in the test's own frame.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeAndDestroy(World world, GameEvent<int> ev, int levels)
    {
        Listener? last = null;
        for (int i = 0; i < levels; i++)
        {
            last = new GameObject(world, "level " + i).AddComponent<Listener>();
            ev.AddListener(last.Hear);
            world.Destroy(last.GameObject);
        }
        // The destroys are all still pending until this frame, so no subscription in the loop
        // clears out an earlier listener.
        world.RunFrame(0.01);
        return new WeakReference(last);
    }
}
