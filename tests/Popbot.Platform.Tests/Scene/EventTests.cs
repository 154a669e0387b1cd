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
        Action first = null!;
        first = () =>
        {
            calls.Add("first");
            ev.RemoveListener(first);
            ev.AddListener(() => calls.Add("added"));
        };
        second = () => calls.Add("second");
        ev.AddListener(first);
        ev.AddListener(second);
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "first", "second", "second", "added" }, calls);
    }
}
