/*
 * Takes a snapshot of a physics world in one pass over its bodies and prints it as a line of text.
 * Of does the counting into locals and returns them as an immutable value, so a census does not
 * follow later changes in the world. Bodies without shapes are tallied apart as kept and stay out
 * of the body total.
 */
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JitterWorld = Jitter2.World;

namespace Popbot.Bench;

/// <summary>What a Jitter2 world holds: bodies by motion type and shapes by kind, triggers apart.</summary>
internal readonly record struct BodyCensus(int Dynamic, int Kinematic, int Static, int Shapes, int Triggers, int Spheres, int Boxes, int Capsules, int Kept)
{
    public int Bodies => Dynamic + Kinematic + Static;

    public static BodyCensus Of(JitterWorld world)
    {
        int dynamic = 0, kinematic = 0, stat = 0, shapes = 0, triggers = 0, spheres = 0, boxes = 0, capsules = 0, kept = 0;
        foreach (var body in world.RigidBodies)
        {
            if (ReferenceEquals(body, world.NullBody))
                continue;
            // Checked before the motion type, so a body without shapes adds to Kept alone and
            // never to Bodies.
            if (body.Shapes.Count == 0)
            {
                kept++;
                continue;
            }
            switch (body.MotionType)
            {
                case MotionType.Dynamic:
                    dynamic++;
                    break;
                case MotionType.Kinematic:
                    kinematic++;
                    break;
                default:
                    stat++;
                    break;
            }
            foreach (var shape in body.Shapes)
            {
                shapes++;
                // Triggers overlap the kinds: a trigger sphere adds one to Shapes, Triggers and
                // Spheres.
                if (PhysicsInternals.IsTrigger(shape))
                    triggers++;
                // A placed shape wraps its primitive, so the wrapper must come off before the kind
                // can be told. Other kinds count only in Shapes.
                var inner = shape is TransformedShape t ? t.OriginalShape : shape;
                switch (inner)
                {
                    case SphereShape:
                        spheres++;
                        break;
                    case BoxShape:
                        boxes++;
                        break;
                    case CapsuleShape:
                        capsules++;
                        break;
                }
            }
        }
        return new BodyCensus(dynamic, kinematic, stat, shapes, triggers, spheres, boxes, capsules, kept);
    }

    public override string ToString() =>
        $"{Bodies} bodies ({Dynamic} dynamic, {Kinematic} kinematic, {Static} static), {Shapes} shapes ({Triggers} triggers; {Spheres} spheres, {Boxes} boxes, {Capsules} capsules), {Kept} bare bodies kept";
}
