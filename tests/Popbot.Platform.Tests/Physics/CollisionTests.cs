/*
 * Lets balls meet floors, walls and sensors and checks which messages each side gets, what contact
 * data they carry and when a contact pair begins and ends. The Journal helper attaches a recorder
 * to an object; tests compare its lines and, where points, normals or velocities matter, read its
 * Collisions. Most expected line lists are compared whole and in order, so a repeated or extra
 * message fails too. Later tests change layers, trigger flags or the objects themselves while two
 * shapes overlap, where no movement would reveal the change.
 */
using System.Numerics;
using Popbot.Platform.Physics;
using Popbot.Platform.Scene;
using static Popbot.Platform.Tests.Physics.PhysicsTestKit;

namespace Popbot.Platform.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void AWallStopsARollingBallAndItsEnterCarriesTheWallsTag()
    {
        using var world = NewWorld(out _);
        Floor(world);
        var wall = StaticBox(world, "wall", new Vector3(5, 1, 0), new Vector3(1, 2, 10), tag: "ColliderWall");
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0));
        var lines = new List<string>();
        var journal = ball.GameObject.Journal(lines);
        // The ball starts resting on the floor, so these steps get that first contact over with.
        // Both records are then cleared, and what follows belongs to the roll.
        world.Steps(5);
        lines.Clear();
        journal.Collisions.Clear();
        ball.Velocity = new Vector3(4, 0, 0);

        world.Steps(150);

        Assert.Contains("ball:CollisionEnter(wall)", lines);
        // Single also fails if the wall is entered more than once, for instance by a bounce that
        // makes a second contact.
        var hit = journal.Collisions.Single(c => c.Collider.CompareTag("ColliderWall"));
        Assert.Equal("ColliderWall", hit.GameObject.Tag);
        // The normal points from the other collider towards the receiver: the wall lies on the
        // ball's +X side, so the ball gets -X. The relative velocity is the receiver's as seen
        // from the other side, hence positive X here.
        Assert.Equal(-1f, hit.Normal.X, 0.05f);
        Assert.True(hit.RelativeVelocity.X > 2f, $"the ball hit the wall moving toward it: {hit.RelativeVelocity}");
        // The wall is centered at x = 5 and is 1 thick, so its near face is at 4.5; the ball's
        // center stops one radius, 0.5, before it.
        Assert.Equal(4.5f - 0.5f, ball.Transform.Position.X, 0.05f);
        Assert.True(MathF.Abs(ball.Velocity.X) < 0.05f, $"the ball should have stopped: {ball.Velocity}");
    }

    [Fact]
    public void GroundContactStartsOnLandingAndEndsWhenLiftedAway()
    {
        using var world = NewWorld(out _);
        Floor(world);
        var ball = Ball(world, "ball", new Vector3(0, 3, 0));
        var lines = new List<string>();
        var journal = ball.GameObject.Journal(lines);
        var groundLines = new List<string>();
        world.FindObject("floor")!.Journal(groundLines, "floor");

        world.Steps(100);

        // The ball lands and then lies there for the rest of the 100 steps, yet there is one enter
        // and no exit: a lasting contact is not reported again.
        Assert.Equal(new[] { "ball:CollisionEnter(floor)" }, lines);
        Assert.Equal(new[] { "floor:CollisionEnter(ball)" }, groundLines);
        var landing = journal.Collisions[0];
        Assert.Equal("Ground", landing.GameObject.Tag);
        Assert.Equal(Vector3.UnitY, landing.Normal, new Vector3Tolerance(0.01f));
        Assert.Equal(0f, landing.Point.Y, 0.05f);
        Assert.True(landing.RelativeVelocity.Y < -5f, $"falling from 2.5 m: {landing.RelativeVelocity}");
        // Both sides were told, but the meeting counts as one pair.
        Assert.Equal(1, world.Physics.ContactPairCount);

        ball.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        world.Steps(10);

        Assert.Equal(new[] { "ball:CollisionEnter(floor)", "ball:CollisionExit(floor)" }, lines);
        Assert.Equal(new[] { "floor:CollisionEnter(ball)", "floor:CollisionExit(ball)" }, groundLines);
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    [Fact]
    public void BothSidesHearTheSameMeetingEachFromItsOwnSide()
    {
        using var world = NewWorld(out _);
        var floor = Floor(world);
        var ball = Ball(world, "ball", new Vector3(0, 3, 0));
        var ballJournal = ball.GameObject.Journal(new List<string>());
        var floorJournal = floor.GameObject.Journal(new List<string>());

        world.Steps(100);
        ball.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        world.Steps(10);

        Assert.Equal(2, ballJournal.Collisions.Count);
        Assert.Equal(2, floorJournal.Collisions.Count);
        var (byBall, byFloor) = (ballJournal.Collisions[0], floorJournal.Collisions[0]);
        Assert.Same(floor, byBall.Collider);
        // The floor has no body, so the ball is given null here, while the floor is given the
        // ball's body below.
        Assert.Null(byBall.Rigidbody);
        Assert.Same(ball.GetComponent<SphereCollider>(), byFloor.Collider);
        Assert.Same(ball, byFloor.Rigidbody);
        Assert.Same(ball.GameObject, byFloor.GameObject);
        Assert.Equal(byBall.Point, byFloor.Point);
        Assert.Equal(Vector3.UnitY, byBall.Normal, new Vector3Tolerance(0.01f));
        // Compared without a tolerance: both sides must get the same contact, with normal and
        // relative velocity negated for the floor.
        Assert.Equal(-byBall.Normal, byFloor.Normal);
        Assert.True(byBall.RelativeVelocity.Y < -5f, $"the ball came down on the floor: {byBall.RelativeVelocity}");
        Assert.Equal(-byBall.RelativeVelocity, byFloor.RelativeVelocity);

        // On the way out: no point or normal, and the velocities as they part.
        var (leftByBall, leftByFloor) = (ballJournal.Collisions[1], floorJournal.Collisions[1]);
        Assert.Same(floor, leftByBall.Collider);
        Assert.Equal(Vector3.Zero, leftByBall.Point);
        Assert.Equal(Vector3.Zero, leftByFloor.Normal);
        // The ball was sent off at 8 upwards, and the exit must carry this parting speed and not
        // the downward one of the landing.
        Assert.True(leftByBall.RelativeVelocity.Y > 3f, $"the ball left upwards: {leftByBall.RelativeVelocity}");
        Assert.Equal(-leftByBall.RelativeVelocity, leftByFloor.RelativeVelocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Layers8And9PassThroughEachOtherOnlyWhenIgnored(bool ignore)
    {
        using var world = NewWorld(out _);
        var wall = StaticBox(world, "wall", new Vector3(3, 0, 0), new Vector3(1, 4, 4), layer: 9);
        var lines = new List<string>();
        wall.Journal(lines);
        var sensor = new GameObject(world, "sensor");
        sensor.Layer = 9;
        // The sensor spans x = 0.6 to 1.0 and the ball ends at 0.5, so they do not touch at the
        // start. The ball leaves the sensor when its center passes 1.5 and reaches the wall's face
        // at 2.5 with its center at 2, which fixes the order of the three messages below.
        sensor.Transform.Position = new Vector3(0.8f, 0, 0);
        sensor.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        sensor.Journal(lines);
        var ball = Ball(world, "ball", Vector3.Zero, layer: 8);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5, 0, 0);
        world.Physics.IgnoreLayerCollision(8, 9, ignore);
        // Set as (8, 9) and read as (9, 8): the rule holds for the pair in either order.
        Assert.Equal(ignore, world.Physics.GetIgnoreLayerCollision(9, 8));

        world.Steps(60);

        if (ignore)
        {
            // At 0.02 s a step, 60 steps at speed 5 take an unhindered ball to about x = 6, well
            // beyond the wall.
            Assert.True(ball.Transform.Position.X > 5f, $"the ball should pass through, x = {ball.Transform.Position.X}");
            Assert.Empty(lines);
        }
        else
        {
            Assert.Equal(2f, ball.Transform.Position.X, 0.05f);
            Assert.Equal(new[] { "sensor:TriggerEnter(ball)", "sensor:TriggerExit(ball)", "wall:CollisionEnter(ball)" }, lines);
        }
    }

    [Fact]
    public void IgnoringALayerPairMidContactEndsTheContactFromTheNextStep()
    {
        using var world = NewWorld(out _);
        var floor = Floor(world);
        floor.GameObject.Layer = 9;
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0), layer: 8);
        var lines = new List<string>();
        ball.GameObject.Journal(lines);
        world.Steps(20);
        Assert.Equal(new[] { "ball:CollisionEnter(floor)" }, lines);

        // The ball is at rest on the floor, so the exit has to come from the changed rule and not
        // from the two moving apart.
        world.Physics.IgnoreLayerCollision(8, 9);
        world.Steps(30);

        Assert.Equal(new[] { "ball:CollisionEnter(floor)", "ball:CollisionExit(floor)" }, lines);
        Assert.True(ball.Transform.Position.Y < -1f, "the ball falls through the floor it no longer meets");
    }

    [Fact]
    public void AnObjectDestroyedInContactSendsNoExitToTheOtherSide()
    {
        using var world = NewWorld(out _);
        var floor = Floor(world);
        var groundLines = new List<string>();
        floor.GameObject.Journal(groundLines, "floor");
        var ball = Ball(world, "ball", new Vector3(0, 0.5f, 0));
        world.Steps(10);
        Assert.Equal(new[] { "floor:CollisionEnter(ball)" }, groundLines);

        world.Destroy(ball.GameObject);
        world.Steps(10);

        Assert.Equal(new[] { "floor:CollisionEnter(ball)" }, groundLines);
        // The pair must be gone from the count too, even though its end was not announced to the
        // floor.
        Assert.Equal(0, world.Physics.ContactPairCount);
    }

    public static TheoryData<string> RuleChanges => new() { "unignore the layers", "move the ball's layer", "move the ball's layer while it is off", "turn the floor solid" };

    /// <summary>
    /// A ball held still inside the floor while a rule keeps them apart: neither moves, so nothing
    /// would pair them again by itself. Once the rule allows the meeting, the contact starts.
    /// </summary>
    [Theory]
    [MemberData(nameof(RuleChanges))]
    public void APairKeptApartByARuleMeetsOnceTheRuleAllowsIt(string change)
    {
        using var world = NewWorld(out _);
        var floor = Floor(world);
        floor.GameObject.Layer = 9;
        // In this case the trigger flag keeps the two from colliding; in the others the ignored
        // layer pair 8 and 9 does.
        floor.IsTrigger = change == "turn the floor solid";
        // With a radius of 0.5 and its center at 0.4 the ball reaches 0.1 into the floor, and
        // without gravity it stays there.
        var ball = Ball(world, "ball", new Vector3(0, 0.4f, 0), layer: 8);
        ball.UseGravity = false;
        var lines = new List<string>();
        ball.GameObject.Journal(lines);
        if (change != "turn the floor solid")
            world.Physics.IgnoreLayerCollision(8, 9);
        world.Steps(20);
        // Looks for collision lines alone, because a trigger floor may already have sent the ball
        // trigger messages. The final check uses Contains for the same reason.
        Assert.DoesNotContain(lines, l => l.Contains("Collision", StringComparison.Ordinal));

        switch (change)
        {
            case "unignore the layers":
                world.Physics.IgnoreLayerCollision(8, 9, ignore: false);
                break;
            case "move the ball's layer":
                // Layer 3 is not part of the ignored pair, so the ball may meet the floor on layer
                // 9 again.
                ball.GameObject.Layer = 3;
                break;
            case "move the ball's layer while it is off":
                // Its collider hears of the change only when it comes back.
                ball.GameObject.SetActive(false);
                ball.GameObject.Layer = 3;
                ball.GameObject.SetActive(true);
                break;
            default:
                floor.IsTrigger = false;
                break;
        }
        world.Steps(5);

        Assert.Contains("ball:CollisionEnter(floor)", lines);
    }
}
