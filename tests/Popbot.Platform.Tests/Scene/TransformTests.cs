/*
 * Checks the scene graph's transform maths and hierarchy rules against numbers worked out by hand.
 * One theory calls EulerMath alone, while the others build a fresh world per test and place
 * GameObjects in it, so no state passes between tests. Computed positions and directions are
 * compared through Near, which allows for float rounding; names, order and identity are compared
 * exactly.
 */
using System.Numerics;
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// A NaN component makes the distance NaN, and NaN &lt; tolerance is false, so a broken result
    /// fails here instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // yaw turns forward (+Z) to the right (+X)
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)] // pitch down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // roll turns right into up
    public void EulerAnglesRotateInTheSceneConvention(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var q = EulerMath.FromEuler(ex, ey, ez);
        Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 0, 200)]
    public void EulerAnglesReadBackAsSet(float x, float y, float z)
    {
        using var world = TestWorlds.Create();
        var t = new GameObject(world).Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Different angle triples can describe one rotation, so the test compares where the
        // rotations send +Z and, next, +X. Two matching axes fix the third. The var pattern
        // matches any value and serves to name the quaternion.
        Near(EulerMath.FromEuler(x, y, z) is var q ? Vector3.Transform(Vector3.UnitZ, q) : default, Vector3.Transform(Vector3.UnitZ, EulerMath.FromEuler(back)));
        Near(Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(x, y, z)), Vector3.Transform(Vector3.UnitX, EulerMath.FromEuler(back)));
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void ChildrenFollowParentsAndWorldPlacementRoundTrips()
    {
        using var world = TestWorlds.Create();
        var parent = new GameObject(world, "p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject(world, "c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the 90 degree
        // yaw turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, -1), child.Right);

        // Setting a world position runs the chain backwards: (10, 4, 0) less the parent's (10, 0,
        // 0) is (0, 4, 0), the yaw leaves Y alone, and halving gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(new Vector3(12, 0, 0)));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));

        parent.Position = new Vector3(0, 0, 0);
        Near(new Vector3(0, 4, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsOrAdoptsPlacement(bool keep)
    {
        using var world = TestWorlds.Create();
        var parent = new GameObject(world, "p").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 180, 0);
        var child = new GameObject(world, "c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.SetParent(parent, keep);
        if (keep)
        {
            Near(new Vector3(1, 2, 3), child.Position);
        }
        else
        {
            // The numbers (1, 2, 3) are now local: the half turn gives (-1, 2, -3), and adding the
            // parent's 5 on X gives (4, 2, -3).
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            Near(new Vector3(4, 2, -3), child.Position);
        }
        Assert.Same(parent, child.Parent);
        Assert.DoesNotContain(child.GameObject, world.Roots);
    }

    [Fact]
    public void SiblingOrderAndLookups()
    {
        using var world = TestWorlds.Create();
        var root = new GameObject(world, "root").Transform;
        var a = new GameObject(world, "a", root).Transform;
        var b = new GameObject(world, "b", root).Transform;
        var c = new GameObject(world, "c", root).Transform;
        var deep = new GameObject(world, "deep", b).Transform;
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Children.Select(t => t.Name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/nope"));

        var journal = new List<string>();
        // Recorders are added to b, deep and root in that order, so the expected root, b, deep
        // shows that the search follows the hierarchy, parent before child.
        b.GameObject.AddRecorder(journal, "b");
        deep.GameObject.AddRecorder(journal, "deep");
        root.GameObject.AddRecorder(journal, "root");
        Assert.Equal("root", root.GameObject.GetComponentInChildren<Recorder>()!.Label);
        Assert.Equal(new[] { "root", "b", "deep" }, root.GameObject.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        // The upward search starts at the object itself: deep finds its own recorder first, and
        // b's turns up once the search starts at the parent.
        Assert.Equal("b", deep.GameObject.GetComponentInParent<Recorder>() is { } p && p.Label == "deep" ? deep.Parent!.GameObject.GetComponentInParent<Recorder>()!.Label : "?");

        b.GameObject.SetActive(false);
        Assert.Equal(new[] { "root" }, root.GameObject.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        Assert.Equal(3, root.GameObject.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithALogLine()
    {
        using var world = TestWorlds.Create();
        var sink = new Logging.MemoryLogSink();
        world.Log.AddSink(sink);
        var t = new GameObject(world, "bad").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Single(sink.Entries);
        Assert.Equal("bad", sink.Entries[0].Context);
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        using var world = TestWorlds.Create();
        var a = new GameObject(world, "a").Transform;
        var b = new GameObject(world, "b", a).Transform;
        // b is already under a, so accepting this would close a loop. The call returns without
        // throwing and both links stay as they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }
}
