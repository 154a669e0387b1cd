/*
 * Builds a vehicle of a given type from primitive meshes and returns it as a Vehicle that names
 * its lower model, its upper model and the mount node on the upper one. Build picks one private
 * builder, then writes the type and stats on the result, so the builders set neither. A builder
 * hangs two sibling nodes under the parent, so turning the lower model leaves the upper one still.
 * The walker, spider and spinner hand their pivots to VehicleClips once these are placed, because
 * the clips of the walker and spider take the placed pose as their rest pose.
 */
namespace Popbot.Gameplay.Content;

using System.Numerics;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Rendering;
using Popbot.Platform.Scene;
using static Popbot.Gameplay.Content.ModelParts;
using ClipEvents = Popbot.Gameplay.Fighters.AnimationEvent;

/// <summary>
/// The five vehicles' models, built from primitives in the fighter's frame (+X forward, +Y up, +Z
/// to its left; the floor lies 1 unit below the fighter's origin, where the sphere touches it).
/// Each vehicle is an upper model carrying the mount point of the fighter's upper body and a lower
/// model; the walker, spider and spinner also get their animator.
/// </summary>
public static class VehicleLooks
{
    /// <summary>The vehicle of <paramref name="type"/> under <paramref name="parent"/>, its stats from <see cref="FighterStats"/>.</summary>
    public static Vehicle Build(World world, VehicleType type, Transform parent, FighterPalette palette)
    {
        // The last arm catches every other value, so a type without its own builder gets the
        // roller's model.
        var v = type switch
        {
            VehicleType.Drone => Drone(world, parent, palette),
            VehicleType.Walker => Walker(world, parent, palette),
            VehicleType.Spider => Spider(world, parent, palette),
            VehicleType.Spinner => Spinner(world, parent, palette),
            _ => Roller(world, parent, palette),
        };
        // The type is stored as it was passed in, not as it was built: a value that fell to the
        // last arm keeps its own type and asks for its own stats.
        v.vehicleType = type;
        v.vehicleStats = FighterStats.For(type);
        return v;
    }

    private static Vehicle Roller(World world, Transform parent, FighterPalette p)
    {
        // The ball's centre lies 0.6 below the origin and its radius is 0.4, which puts its lowest
        // point on the floor at -1.
        var ball = Node(world, "RollerBall", parent, new Vector3(0f, -0.6f, 0f));
        // This radius must stay half of the shell's scale of 0.8; change one and the other has to
        // follow, along with the node's height.
        ball.GameObject.AddComponent<RollerBall>().radius = 0.4f;
        var shell = Part(world, "Shell", ball, Ball, p.Body, Vector3.Zero, new Vector3(0.8f));
        shell.CastShadow = true;
        shell.ShadowSize = 1.2f;
        if (p.IsPlayer)
        {
            // A stripe round the rolling direction, so the roll shows.
            Part(world, "Stripe", ball, StripeRing, p.Mark, Vector3.Zero, new Vector3(0.93f), new Vector3(90f, 0f, 0f));
        }
        else
        {
            for (int i = 0; i < 6; i++)
            {
                // Six dots stand 60 degrees apart and alternate 0.17 to either side. With 0.36 in
                // the plane that is about 0.398 from the centre, just under the radius of 0.4, so
                // half of each dot shows.
                float a = i * MathF.PI / 3f;
                Part(world, "Dot" + i, ball, Ball, p.Mark, new Vector3(0.36f * MathF.Cos(a), 0.36f * MathF.Sin(a), 0.17f * (i % 2 == 0 ? 1f : -1f)), new Vector3(0.14f));
            }
        }

        // The seat hangs from the parent and not from the ball, so the ball's rotation never
        // reaches the fighter's upper body.
        var seat = Node(world, "RollerSeat", parent, new Vector3(0f, -0.17f, 0f));
        Part(world, "Collar", seat, Tube, p.Metal, Vector3.Zero, new Vector3(0.56f, 0.05f, 0.56f));
        Part(world, "Rim", seat, Ring, p.Accent, new Vector3(0f, 0.02f, 0f), new Vector3(0.62f, 0.8f, 0.62f));
        var mount = Node(world, "Mount", seat, new Vector3(0f, 0.05f, 0f));
        return new Vehicle { upperBody = seat.GameObject, lowerBody = ball.GameObject, upperBodyPos = mount.GameObject };
    }

    private static Vehicle Drone(World world, Transform parent, FighterPalette p)
    {
        var frame = Node(world, "DroneFrame", parent, new Vector3(0f, -0.42f, 0f));
        var core = Part(world, "Core", frame, Tube, p.Body, Vector3.Zero, new Vector3(0.8f, 0.06f, 0.8f));
        core.CastShadow = true;
        core.ShadowSize = 1.3f;
        // Half a turn about X points the cone downwards. Its tip ends at -0.42 - 0.3 - 0.225 =
        // -0.945, just above the floor.
        Part(world, "Glow", frame, Point, p.Glow, new Vector3(0f, -0.3f, 0f), new Vector3(0.7f, 0.45f, 0.7f), new Vector3(180f, 0f, 0f));
        var rotors = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            // The arms stand at 45, 135, 225 and 315 degrees, which leaves the front, back and
            // sides free for the dots below.
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var tip = new Vector3(0.62f * MathF.Cos(a), 0.04f, 0.62f * MathF.Sin(a));
            // The boom is centred halfway to the tip and is as long as the tip's distance, so it
            // runs from the core to the hub. The yaw is negative because a positive turn about Y
            // takes +X towards -Z: for the tip at 45 degrees it is -45.
            Part(world, "Boom" + i, frame, Box, p.Metal, tip * 0.5f, new Vector3(0.62f, 0.05f, 0.08f), new Vector3(0f, -a * 180f / MathF.PI, 0f));
            Part(world, "Hub" + i, frame, Tube, p.Dark, tip, new Vector3(0.12f, 0.05f, 0.12f));
            // Both blades hang from this node, so turning it alone spins the whole rotor about its
            // hub.
            var rotor = Node(world, "Rotor" + i, frame, tip + new Vector3(0f, 0.06f, 0f));
            Part(world, "BladeA", rotor, Box, p.Accent, Vector3.Zero, new Vector3(0.5f, 0.02f, 0.07f));
            Part(world, "BladeB", rotor, Box, p.Accent, Vector3.Zero, new Vector3(0.07f, 0.02f, 0.5f));
            rotors[i] = rotor;
        }
        if (p.IsPlayer)
            Part(world, "Stripe", frame, Ring, p.Mark, new Vector3(0f, 0.02f, 0f), new Vector3(0.84f, 0.5f, 0.84f));
        else
            for (int i = 0; i < 4; i++)
            {
                float a = i * MathF.PI / 2f;
                Part(world, "Dot" + i, frame, Ball, p.Mark, new Vector3(0.3f * MathF.Cos(a), 0.04f, 0.3f * MathF.Sin(a)), new Vector3(0.1f));
            }

        var cockpit = Node(world, "DroneCockpit", parent, new Vector3(0f, -0.32f, 0f));
        Part(world, "Dome", cockpit, Ball, p.Accent, Vector3.Zero, new Vector3(0.62f, 0.3f, 0.62f));
        var mount = Node(world, "Mount", cockpit, new Vector3(0f, 0.1f, 0f));

        var hover = frame.GameObject.AddComponent<DroneHover>();
        hover.rotors = rotors;
        // Frame and cockpit are siblings, so both are listed; moving the frame alone would leave
        // the cockpit behind.
        hover.bobbing = new[] { frame, cockpit };
        return new Vehicle { upperBody = cockpit.GameObject, lowerBody = frame.GameObject, upperBodyPos = mount.GameObject };
    }

    private static Vehicle Walker(World world, Transform parent, FighterPalette p)
    {
        // Hip height, thigh, shin and foot add up to 0.25 + 0.35 + 0.36 + 0.05 = 1.01, which sets
        // the sole on the floor. Changing one of these lengths means adjusting another.
        var legs = Node(world, "WalkerLegs", parent, new Vector3(0f, -0.25f, 0f));
        // Returns the hip and hands out the knee, since the clips turn both. The knee is a child
        // of the hip, so a hip turn swings the whole leg and a knee turn only the shin and foot.
        Transform Leg(string side, float z, out Transform knee)
        {
            var hip = Node(world, "Hip" + side, legs, new Vector3(0f, 0f, z));
            Limb(world, "Thigh", hip, Vector3.Zero, new Vector3(0f, -0.35f, 0f), 0.2f, p.Metal);
            knee = Node(world, "Knee" + side, hip, new Vector3(0f, -0.35f, 0f));
            Part(world, "Joint", knee, Ball, p.Dark, Vector3.Zero, new Vector3(0.2f));
            Limb(world, "Shin", knee, Vector3.Zero, new Vector3(0f, -0.33f, 0f), 0.18f, p.Body);
            Part(world, "Foot", knee, Box, p.Accent, new Vector3(0.06f, -0.36f, 0f), new Vector3(0.36f, 0.1f, 0.22f));
            return hip;
        }
        var hipL = Leg("L", 0.26f, out var kneeL);
        var hipR = Leg("R", -0.26f, out var kneeR);

        // The pelvis does not hang from the legs' node, so the clips lower both by the same drop
        // to keep the body on its legs.
        var pelvis = Node(world, "WalkerPelvis", parent, new Vector3(0f, -0.2f, 0f));
        var plate = Part(world, "Plate", pelvis, Box, p.Dark, Vector3.Zero, new Vector3(0.5f, 0.16f, 0.62f));
        plate.CastShadow = true;
        plate.ShadowSize = 1.2f;
        Part(world, "HipCapL", pelvis, Tube, p.Accent, new Vector3(0f, 0f, 0.33f), new Vector3(0.24f, 0.04f, 0.24f), new Vector3(90f, 0f, 0f));
        Part(world, "HipCapR", pelvis, Tube, p.Accent, new Vector3(0f, 0f, -0.33f), new Vector3(0.24f, 0.04f, 0.24f), new Vector3(90f, 0f, 0f));
        // One call serves both sides: name, mesh and scale switch together, a wide bar for the
        // player and a small ball otherwise. At x = 0.26 it sits just proud of the plate's front
        // at 0.25.
        Part(world, p.IsPlayer ? "Stripe" : "Dot", pelvis, p.IsPlayer ? Box : Ball, p.Mark, new Vector3(0.26f, 0f, 0f), p.IsPlayer ? new Vector3(0.02f, 0.06f, 0.6f) : new Vector3(0.1f));
        var mount = Node(world, "Mount", pelvis, new Vector3(0f, 0.08f, 0f));

        var animator = legs.GameObject.AddComponent<Animator>();
        // Legs and pelvis must already be at their final height: the clips read it once here and
        // set heights relative to it in every pose.
        VehicleClips.Walker(animator, hipL, hipR, kneeL, kneeR, legs, pelvis);
        // The walker's and spider's clips carry step or jump events, so these two rigs get this
        // component on the animator's object; the spinner's clips have none.
        legs.GameObject.AddComponent<ClipEvents>();
        return new Vehicle { upperBody = pelvis.GameObject, lowerBody = legs.GameObject, upperBodyPos = mount.GameObject, animator = animator };
    }

    private static Vehicle Spider(World world, Transform parent, FighterPalette p)
    {
        var legsRoot = Node(world, "SpiderLegs", parent, new Vector3(0f, -0.5f, 0f));
        var legs = new Transform[4];
        // The order is front-left, back-left, back-right, front-right. The gait depends on it:
        // even and odd indices form the diagonal pairs, and indices below 2 are the left side,
        // whose swing is mirrored on the right.
        float[] angles = { 45f, 135f, 225f, 315f };
        for (int i = 0; i < 4; i++)
        {
            float a = angles[i] * MathF.PI / 180f;
            // The pivot's +X points outwards; a yaw of −a turns +X towards (cos a, 0, sin a).
            var leg = Node(world, "Leg" + i, legsRoot, new Vector3(0.25f * MathF.Cos(a), 0f, 0.25f * MathF.Sin(a)), new Vector3(0f, -angles[i], 0f));
            // The whole leg lies in its pivot's XY plane, so a turn about the pivot's Z lifts it
            // straight up. The tip's centre ends at -0.5 - 0.48 = -0.98, close to the floor.
            Limb(world, "Upper", leg, Vector3.Zero, new Vector3(0.35f, 0.22f, 0f), 0.13f, p.Metal);
            Part(world, "Knee", leg, Ball, p.Dark, new Vector3(0.35f, 0.22f, 0f), new Vector3(0.15f));
            Limb(world, "Lower", leg, new Vector3(0.35f, 0.22f, 0f), new Vector3(0.57f, -0.48f, 0f), 0.11f, p.Dark);
            Part(world, "Tip", leg, Ball, p.Accent, new Vector3(0.57f, -0.48f, 0f), new Vector3(0.12f));
            legs[i] = leg;
        }

        var body = Node(world, "SpiderBody", parent, new Vector3(0f, -0.4f, 0f));
        var abdomen = Part(world, "Abdomen", body, Ball, p.Body, Vector3.Zero, new Vector3(0.8f, 0.42f, 0.8f));
        abdomen.CastShadow = true;
        abdomen.ShadowSize = 1.7f;
        if (p.IsPlayer)
            Part(world, "Stripe", body, Ring, p.Mark, Vector3.Zero, new Vector3(0.86f, 0.6f, 0.86f));
        else
            for (int i = 0; i < 5; i++)
            {
                float a = i * 2f * MathF.PI / 5f;
                Part(world, "Dot" + i, body, Ball, p.Mark, new Vector3(0.36f * MathF.Cos(a), 0.08f, 0.36f * MathF.Sin(a)), new Vector3(0.1f));
            }
        var mount = Node(world, "Mount", body, new Vector3(0f, 0.17f, 0f));

        var animator = legsRoot.GameObject.AddComponent<Animator>();
        // The legs' outward yaw has to be set before this call, because each leg's present
        // rotation is stored as its rest pose and the swing is added to it.
        VehicleClips.Spider(animator, legs, body);
        legsRoot.GameObject.AddComponent<ClipEvents>();
        return new Vehicle { upperBody = body.GameObject, lowerBody = legsRoot.GameObject, upperBodyPos = mount.GameObject, animator = animator };
    }

    private static Vehicle Spinner(World world, Transform parent, FighterPalette p)
    {
        var top = Node(world, "SpinnerTop", parent, new Vector3(0f, -0.62f, 0f));
        // Turned upside down, the cone is 0.7 high about -0.62, so its point stands at -0.97 and
        // its wide end at -0.27, where the rim goes.
        var cone = Part(world, "Cone", top, Point, p.Body, Vector3.Zero, new Vector3(1.1f, 0.7f, 1.1f), new Vector3(180f, 0f, 0f));
        cone.CastShadow = true;
        cone.ShadowSize = 1.4f;
        Part(world, "Rim", top, Ring, p.Accent, new Vector3(0f, 0.34f, 0f), new Vector3(1.25f, 1f, 1.25f));
        for (int i = 0; i < 3; i++)
        {
            float a = i * 2f * MathF.PI / 3f;
            var at = new Vector3(0.5f * MathF.Cos(a), 0.34f, 0.5f * MathF.Sin(a));
            // A yaw of -a would point the fin outwards; the extra 90 degrees lays it along the rim
            // instead.
            if (p.IsPlayer)
                Part(world, "Fin" + i, top, Box, p.Mark, at, new Vector3(0.3f, 0.08f, 0.06f), new Vector3(0f, -a * 180f / MathF.PI + 90f, 0f));
            else
                Part(world, "Dot" + i, top, Ball, p.Mark, at + new Vector3(0f, 0.06f, 0f), new Vector3(0.14f));
        }

        // The cap is the top's sibling, so the fighter mounted on it does not whirl with the top.
        var cap = Node(world, "SpinnerCap", parent, new Vector3(0f, -0.22f, 0f));
        Part(world, "Collar", cap, Tube, p.Metal, Vector3.Zero, new Vector3(0.5f, 0.05f, 0.5f));
        var mount = Node(world, "Mount", cap, new Vector3(0f, 0.05f, 0f));

        var animator = top.GameObject.AddComponent<Animator>();
        VehicleClips.Spinner(animator, top);
        return new Vehicle { upperBody = cap.GameObject, lowerBody = top.GameObject, upperBodyPos = mount.GameObject, animator = animator };
    }
}
