/*
 * Fills a world with a fixed arena and keeps handles to its bodies and boxes. Build makes the
 * boxes first, then the two fighters driven by ArenaSeeker, then the pickups driven by ArenaOrbit.
 * All places and speeds come from the loop index, with no random numbers, so each build sets up
 * the same load. After that the behaviours do the moving whenever the caller steps the world,
 * which stays the caller's to dispose.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Physics;

/// <summary>
/// The physics load of an arena fight, for the allocation test and the benchmarks: 2 dynamic spheres
/// rolling on the floor after moving targets, 40 static boxes (floor, 4 walls, a ring of 35 pillars)
/// and 30 kinematic triggers circling through the spheres' paths, moved every step.
/// </summary>
public sealed class ArenaScene
{
    public const int StaticBoxCount = 40;
    public const int TriggerCount = 30;
    /// <summary>
    /// The five taken off are the floor and the four walls, so 35 pillars remain.
    /// </summary>
    public const int PillarCount = StaticBoxCount - 5;

    private ArenaScene(List<Rigidbody> spheres, List<BoxCollider> boxes, List<Rigidbody> triggers)
    {
        Spheres = spheres;
        Boxes = boxes;
        Triggers = triggers;
    }

    public IReadOnlyList<Rigidbody> Spheres { get; }

    public IReadOnlyList<BoxCollider> Boxes { get; }

    public IReadOnlyList<Rigidbody> Triggers { get; }

    /// <summary>Trigger enters the two spheres received so far.</summary>
    public int SphereTriggerEnters => Spheres.Sum(s => s.GetComponent<ArenaSeeker>()!.TriggerEnters);

    public static ArenaScene Build(World world)
    {
        var boxes = new List<BoxCollider>();
        // One unit thick and centred at -0.5, so its top lies at height 0 and a fighter of radius
        // 0.5 starts out just resting on it.
        boxes.Add(Box(world, "floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), "Ground"));
        // The inner face is at 15, where the floor ends. A length of 32 reaches 16 each way, so
        // the walls close the corners.
        boxes.Add(Box(world, "wall-e", new Vector3(15.5f, 1, 0), new Vector3(1, 2, 32), "ColliderWall"));
        boxes.Add(Box(world, "wall-w", new Vector3(-15.5f, 1, 0), new Vector3(1, 2, 32), "ColliderWall"));
        boxes.Add(Box(world, "wall-n", new Vector3(0, 1, 15.5f), new Vector3(32, 2, 1), "ColliderWall"));
        boxes.Add(Box(world, "wall-s", new Vector3(0, 1, -15.5f), new Vector3(32, 2, 1), "ColliderWall"));
        for (int i = 0; i < PillarCount; i++)
        {
            // Spreads the pillars evenly over the full circle, about 10.3 degrees apart.
            float a = i * MathF.Tau / PillarCount;
            var pillar = Box(world, $"pillar-{i}", new Vector3(11.5f * MathF.Cos(a), 1, 11.5f * MathF.Sin(a)), new Vector3(0.8f, 2, 0.8f), GameObject.Untagged);
            // Each pillar is turned 17 further than the one before, so the boxes do not all line
            // up with the axes.
            pillar.Transform.EulerAngles = new Vector3(0, i * 17f, 0);
            boxes.Add(pillar);
        }

        var spheres = new List<Rigidbody>();
        for (int i = 0; i < 2; i++)
        {
            var go = new GameObject(world, $"fighter-{i}") { Tag = "Player" };
            // The starting place is also the seeker's target at time zero. The opposite signs of
            // the speeds below send the two fighters round in opposite directions.
            float orbit = i == 0 ? 4f : 7f;
            go.Transform.Position = new Vector3(orbit, 0.5f, 0);
            go.AddComponent(new SphereCollider { Radius = 0.5f });
            spheres.Add(go.AddComponent(new Rigidbody { Mass = 2f, AngularDrag = 0.5f }));
            go.AddComponent(new ArenaSeeker { Orbit = orbit, AngularSpeed = i == 0 ? 0.9f : -0.6f });
        }

        var triggers = new List<Rigidbody>();
        for (int i = 0; i < TriggerCount; i++)
        {
            var go = new GameObject(world, $"pickup-{i}") { Tag = "Pickup" };
            // Ten orbits from 2 to 10.1, which stay inside the pillar ring at 11.5 and cover both
            // fighters' orbits. Pickup 23 gets 2 + 3 * 0.9 = 4.7.
            float orbit = 2f + (i % 10) * 0.9f;
            float phase = i * 2.4f;
            // Uses the orbit's own formula at time zero, so the first step continues from here
            // without a jump.
            go.Transform.Position = ArenaOrbit.At(orbit, phase, 0.5f);
            go.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            triggers.Add(go.AddComponent(new Rigidbody { IsKinematic = true }));
            // Speeds repeat every 7 pickups and orbits every 10, so no two of the 30 share both.
            go.AddComponent(new ArenaOrbit { Radius = orbit, Phase = phase, AngularSpeed = 0.5f + (i % 7) * 0.15f, Height = 0.5f });
        }
        return new ArenaScene(spheres, boxes, triggers);
    }

    private static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, string tag)
    {
        var go = new GameObject(world, name) { Tag = tag };
        go.Transform.Position = position;
        return go.AddComponent(new BoxCollider { Size = size });
    }
}
