/*
 * Builds a world of 500 root objects with three children each, then times its frames. Each root is
 * turned by its own behaviour while 300 of the children move on endless tweens, so every frame has
 * transforms to update. Measure.Run drives the world at a fixed 1/60 s step, and its times, bytes
 * and collections become the printed figures.
 */
using System.Numerics;
using Popbot.Platform.Scene;
using Popbot.Platform.Tweening;

namespace Popbot.Bench;

/// <summary>An idle scene: 2,000 objects, 500 behaviours stepping every frame, 300 tweens looping forever.</summary>
internal static class IdleSceneBench
{
    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected override void Update()
        {
            // Turns 90 degrees a second, so a 1/60 s frame adds 1.5 degrees.
            _angle += World.Time.DeltaTime * 90f;
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        }
    }

    public static void Run()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var roots = new List<GameObject>();
        for (int i = 0; i < 2000; i++)
        {
            // o0 is a root, o1 to o3 hang from it, and o4 starts the next root.
            var parent = i % 4 == 0 || roots.Count == 0 ? null : roots[^1].Transform;
            var go = new GameObject(world, $"o{i}", parent);
            go.Transform.LocalPosition = new Vector3(i % 50, 0, i / 50);
            if (i % 4 == 0)
            {
                roots.Add(go);
                go.AddComponent<Spinner>();
            }
        }
        var all = world.Roots.SelectMany(r => r.GetComponentsInChildren<Transform>(true)).Where(t => t.Parent is not null).Take(300).ToList();
        // Looping with -1 means no tween finishes during the warm-up or the measured frames, so
        // the load stays even.
        foreach (var t in all)
            t.TweenLocalMoveY(1f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        var (ms, bytes, gcs) = Measure.Run(120, 600, () => world.RunFrame(1.0 / 60.0));
        Console.WriteLine($"# idle scene: {world.ObjectCount} objects, {world.Tweens.Count} tweens running");
        Measure.Report("scene.idle_frame_p50", Measure.Median(ms), "ms", "well under 1 ms");
        Measure.Report("scene.idle_frame_p99", Measure.Percentile(ms, 99), "ms", "well under 1 ms");
        Measure.Report("scene.idle_bytes_per_frame", bytes, "B", "0");
        if (gcs > 0)
            Console.WriteLine($"# {gcs} gen-0 collections during the idle scene");
    }
}
