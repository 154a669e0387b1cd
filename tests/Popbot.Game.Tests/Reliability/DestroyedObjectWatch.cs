namespace Popbot.Gameplay.Tests.Reliability;

using System.Runtime.CompilerServices;
using Popbot.Platform.Scene;

/// <summary>
/// Keeps a weak reference to every object a world has shown it and, after a full collection, counts
/// the destroyed ones something still holds. It reads only the objects of the world it watches, so
/// what other tests in the process keep alive cannot move it: a destroyed object is either collected
/// or held by the game.
/// </summary>
internal sealed class DestroyedObjectWatch
{
    private readonly ConditionalWeakTable<GameObject, object?> _seen = new();
    private readonly List<Entry> _entries = new();
    private readonly List<Transform> _scratch = new();

    /// <summary>Starts watching every live object in <paramref name="world"/> not seen before, as seen in <paramref name="level"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Look(World world, int level)
    {
        foreach (var root in world.Roots)
        {
            root.GetComponentsInChildren(_scratch, includeInactive: true);
            foreach (var t in _scratch)
            {
                var go = t.GameObject;
                if (go.IsDestroyed || _seen.TryGetValue(go, out _))
                    continue;
                _seen.Add(go, null);
                _entries.Add(new Entry(new WeakReference<GameObject>(go), go.Name, level));
            }
        }
        // Kept filled, the list would hold the last walk's objects until the next one.
        _scratch.Clear();
    }

    /// <summary>
    /// Collects the heap, forgets the objects that went with it, and counts the destroyed ones
    /// still reachable and the levels they were first seen in.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public Held Check()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int kept = 0;
        int held = 0;
        var levels = new HashSet<int>();
        Entry? oldest = null;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Target.TryGetTarget(out var go))
                continue;
            if (go.IsDestroyed)
            {
                held++;
                levels.Add(e.SeenAt);
                if (oldest is null || e.SeenAt < oldest.Value.SeenAt)
                    oldest = e;
            }
            _entries[kept++] = e;
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
        return new Held(held, levels.Count, oldest is { } o ? $"'{o.Name}', seen in level {o.SeenAt}" : "-");
    }

    /// <summary>
    /// Destroyed objects still reachable, the number of levels they were first seen in, and the
    /// longest held of them.
    /// </summary>
    public readonly record struct Held(int Objects, int Levels, string Oldest);

    private readonly record struct Entry(WeakReference<GameObject> Target, string Name, int SeenAt);
}
