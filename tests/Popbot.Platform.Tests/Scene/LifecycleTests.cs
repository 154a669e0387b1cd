/*
 * Runs small scenes frame by frame and checks which lifecycle steps each behaviour receives, and
 * in what order. Most tests attach a Recorder whose entries go to a journal list, act on the world
 * between frames or from inside a recorder's update callback, then compare the journal with the
 * expected sequence. Journals are often cleared after the set-up frames so that only the steps
 * caused by the action remain. Worlds from TestWorlds.Create pass behaviour exceptions on to the
 * caller, while a plain World logs them and carries on.
 */
using Popbot.Platform.Scene;

namespace Popbot.Platform.Tests.Scene;

public class LifecycleTests
{
    [Fact]
    public void ObjectsPresentAtStartWakeAtOnceAndStartBeforeTheirFirstStep()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var go = new GameObject(world, "a");
        go.AddRecorder(journal, "a");
        // No frame has run yet, so these two entries come from adding the recorder itself; Start
        // is held back for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        // A frame of 0.02 s is long enough for one physics step, which is why a single FixedUpdate
        // appears, after Start and before Update.
        world.RunFrame(0.02);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update@1", "a.LateUpdate" }, journal);
    }

    [Fact]
    public void TemplateObjectsWakeTogetherAfterTheWholeTreeIsBuilt()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        string? childSeenByParent = null;
        var template = new Template("T", w =>
        {
            var root = new GameObject(w, "root");
            var r = root.AddRecorder(journal, "root");
            // Yields "self" only if the search finds a recorder other than root's own first. Here
            // it finds root's, so the value comes from Find and is "child" only if the child
            // object already exists when root wakes.
            r.OnAwake = self => childSeenByParent = self.GetComponentInChildren<Recorder>(true) is { } c && c != self ? "self" : self.Transform.Find("child")?.Name;
            var child = new GameObject(w, "child", root.Transform);
            child.AddRecorder(journal, "child");
            // A marker rather than a lifecycle step: both recorders are attached by now, so its
            // place at the head of the journal proves that waking waited for the builder to
            // finish.
            journal.Add("built");
            return root;
        });

        var made = world.Instantiate(template);
        Assert.Equal(new[] { "built", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
        Assert.Equal("child", childSeenByParent);
        Assert.True(made.ActiveInHierarchy);
    }

    [Fact]
    public void AnObjectCreatedDuringAFrameGetsItsFirstFrameStepNextFrame()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var spawner = new GameObject(world, "spawner").AddRecorder(journal, "s");
        bool spawned = false;
        spawner.OnUpdate = self =>
        {
            // Without this guard the spawner would add another "late" object in frame 2, and its
            // entries would mix with the first one's.
            if (spawned)
                return;
            spawned = true;
            new GameObject(self.World, "late").AddRecorder(journal, "late");
        };

        // Awake and OnEnable of "late" land in frame 1, inside the spawner's update; everything
        // from Start onwards comes from frame 2, hence Update@2 and no Update@1.
        world.RunFrame(0.01);
        world.RunFrame(0.01);
        var lateSteps = journal.Where(e => e.StartsWith("late.", StringComparison.Ordinal)).ToList();
        // Frame 2 completes the first 0.02 s physics step, which the new behaviour takes part in.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.FixedUpdate", "late.Update@2", "late.LateUpdate" }, lateSteps);
    }

    /// <summary>
    /// Only the child carries a recorder, so each expected list holds the child's steps alone,
    /// whichever object the action touches.
    /// </summary>
    public static TheoryData<string, string[]> ActivationCases => new()
    {
        { "deactivate", new[] { "c.OnDisable" } },
        { "deactivate-reactivate", new[] { "c.OnDisable", "c.OnEnable" } },
        { "deactivate-parent", new[] { "c.OnDisable" } },
        { "reparent-under-inactive", new[] { "c.OnDisable" } },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void ActivationCascadesThroughTheHierarchy(string action, string[] expected)
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var parent = new GameObject(world, "p");
        var child = new GameObject(world, "c", parent.Transform);
        child.AddRecorder(journal, "c");
        var hidden = new GameObject(world, "hidden");
        hidden.SetActive(false);
        world.RunFrame(0.01);
        // Drops the child's waking and first-frame entries, leaving just what the action below
        // causes.
        journal.Clear();

        switch (action)
        {
            case "deactivate":
                child.SetActive(false);
                break;
            case "deactivate-reactivate":
                child.SetActive(false);
                child.SetActive(true);
                break;
            case "deactivate-parent":
                parent.SetActive(false);
                // Switching the parent off leaves the child's own flag set; only the state
                // combined with its ancestors turns false, and that is what triggers OnDisable.
                Assert.True(child.ActiveSelf);
                Assert.False(child.ActiveInHierarchy);
                break;
            case "reparent-under-inactive":
                child.Transform.SetParent(hidden.Transform);
                break;
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void AnInactiveObjectWakesOnlyWhenFirstActivatedAndStartsOnce()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var go = new GameObject(world, "x");
        // Must come before AddRecorder: a recorder added to an active object wakes at once, and
        // the journal would not be empty after two frames.
        go.SetActive(false);
        go.AddRecorder(journal, "x");
        world.Frames(2);
        Assert.Empty(journal);

        go.SetActive(true);
        world.RunFrame(0.01);
        go.SetActive(false);
        go.SetActive(true);
        world.RunFrame(0.01);
        // The object is activated twice, so OnEnable counts 2, while Awake and Start belong to the
        // first activation only and stay at 1.
        Assert.Equal(1, journal.Count(e => e == "x.Awake"));
        Assert.Equal(1, journal.Count(e => e == "x.Start"));
        Assert.Equal(2, journal.Count(e => e == "x.OnEnable"));
    }

    [Fact]
    public void AfterResetStartsAnObjectActivatedAgainStartsInTheSamePassAsANewOne()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var used = new GameObject(world, "used");
        // The child's recorder is added before its parent's, yet the parent's steps are expected
        // first below, so the order on reactivation follows the hierarchy and not the order of
        // adding.
        new GameObject(world, "child", used.Transform).AddRecorder(journal, "usedChild");
        used.AddRecorder(journal, "used");
        world.Frames(2);
        used.SetActive(false);
        // Called after SetActive(false) because resetting an active object throws. It reaches down
        // the tree too: usedChild is expected to start again along with its parent.
        world.ResetStarts(used);
        journal.Clear();

        // Both come in from another object's frame step: the new one and the one used again start
        // together at the next pass, in the order they woke, and only the new one wakes afresh.
        new GameObject(world, "trigger").AddRecorder(journal, "trigger").OnUpdate = self =>
        {
            // Two frames have already run, so frame 3 is the first of the two run below. Acting in
            // its update leaves frame 4 as the first in which either object can start.
            if (self.World.Time.FrameCount != 3)
                return;
            used.SetActive(true);
            new GameObject(self.World, "fresh").AddRecorder(journal, "fresh");
        };
        world.Frames(2);

        // Filtering on "Update" removes FixedUpdate and LateUpdate entries as well, since both
        // names contain it, leaving the wake, enable and start steps.
        var steps = journal.Where(e => !e.StartsWith("trigger", StringComparison.Ordinal) && !e.Contains("Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "used.OnEnable", "usedChild.OnEnable", "fresh.Awake", "fresh.OnEnable", "used.Start", "usedChild.Start", "fresh.Start" }, steps);
        // Being older than the trigger does not earn the reused object a step in the frame it
        // returns; it waits for frame 4 exactly as the new one does.
        Assert.DoesNotContain("used.Update@3", journal);
        Assert.Contains("used.Update@4", journal);
        Assert.Contains("fresh.Update@4", journal);
    }

    [Fact]
    public void StartsCanOnlyBeResetWhileTheObjectIsInactive()
    {
        using var world = TestWorlds.Create();
        var go = new GameObject(world, "x");
        go.AddRecorder(new List<string>(), "x");
        world.Frames(1);
        // The object is still active after its frame, and that alone makes the reset throw.
        Assert.Throws<InvalidOperationException>(() => world.ResetStarts(go));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndThenTheObjectReadsAsGone()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var victim = new GameObject(world, "v");
        var child = new GameObject(world, "vc", victim.Transform);
        var rv = victim.AddRecorder(journal, "v");
        child.AddRecorder(journal, "vc");
        var killer = new GameObject(world, "k").AddRecorder(journal, "k");
        killer.OnUpdate = self => self.World.Destroy(victim);
        world.RunFrame(0.01);

        // The victim is earlier in update order, so it still ran this frame; its late step too.
        Assert.Contains("v.LateUpdate", journal);
        int disable = journal.IndexOf("v.OnDisable");
        // Destroy was called during Update, so a disable that comes after LateUpdate shows the
        // teardown waited until the frame's steps were done.
        Assert.True(disable > journal.IndexOf("v.LateUpdate"));
        // The child is disabled before its parent's OnDestroy runs, so the parent is not torn down
        // while the child is still enabled.
        Assert.True(journal.IndexOf("vc.OnDisable") < journal.IndexOf("v.OnDestroy"));
        Assert.Contains("vc.OnDestroy", journal);
        Assert.False(victim.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rv.IsAlive());
        Assert.DoesNotContain(world.Roots, r => r == victim);

        journal.Clear();
        world.RunFrame(0.01);
        // The prefix 'v' matches the labels of both victim and child, so this covers the whole
        // destroyed tree.
        Assert.DoesNotContain(journal, e => e.StartsWith('v'));
    }

    [Fact]
    public void QuitGivesEveryBehaviourItsQuitStepBeforeDestroyingTheScene()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        new GameObject(world, "a").AddRecorder(journal, "a");
        var hidden = new GameObject(world, "b");
        hidden.AddRecorder(journal, "b");
        // The recorder was added while "b" was active, so it has woken and is disabled here,
        // before the journal is cleared. At quit it therefore gets Quit and OnDestroy but no
        // second OnDisable.
        hidden.SetActive(false);
        world.RunFrame(0.01);
        journal.Clear();

        world.Quit();
        // Both quit steps precede any teardown, so a behaviour handling quit can still find the
        // rest of the scene intact.
        Assert.Equal(new[] { "a.Quit", "b.Quit", "a.OnDisable", "a.OnDestroy", "b.OnDestroy" }, journal);
        Assert.True(world.IsQuitting);
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void PauseAndResumeReachEnabledBehaviours()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        new GameObject(world, "a").AddRecorder(journal, "a");
        // Starts as null so that a handler that was never called can be told from one that last
        // received false; the final assertion fails on null.
        bool? systemSaw = null;
        world.ApplicationPaused += p => systemSaw = p;
        journal.Clear();

        world.SetPaused(true);
        // Repeating the current state is no change and must add no entry, which is why only two
        // pause entries are expected from three calls.
        world.SetPaused(true);
        world.SetPaused(false);
        Assert.Equal(new[] { "a.Pause(True)", "a.Pause(False)" }, journal);
        Assert.False(systemSaw);
    }

    [Fact]
    public void DisablingABehaviourBeforeItsFirstFrameDelaysItsStartUntilReenabled()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var r = new GameObject(world, "a").AddRecorder(journal, "a");
        // Awake and OnEnable have already happened when this runs, so only Start is still
        // outstanding.
        r.Enabled = false;
        world.Frames(2);
        Assert.DoesNotContain("a.Start", journal);
        r.Enabled = true;
        world.RunFrame(0.01);
        Assert.Contains("a.Start", journal);
        // Two frames passed while it was disabled, so re-enabling gives it both Start and its
        // first Update in frame 3.
        Assert.Contains("a.Update@3", journal);
    }

    [Fact]
    public void ABehaviourExceptionIsLoggedAndTheLoopGoesOnUnlessTheWorldRethrows()
    {
        // Built directly instead of through TestWorlds.Create because the first half needs a world
        // that logs exceptions and does not rethrow them.
        using var world = new World();
        var sink = new Logging.MemoryLogSink();
        world.Log.AddSink(sink);
        var journal = new List<string>();
        new GameObject(world, "bad").AddRecorder(journal, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject(world, "good").AddRecorder(journal, "good");
        world.RunFrame(0.01);
        // "good" was added after "bad", so its update entry shows the loop went on past the
        // exception.
        Assert.Contains("good.Update@1", journal);
        Assert.Equal(1, sink.Count("boom"));

        using var strict = TestWorlds.Create();
        new GameObject(strict, "bad").AddRecorder(journal, "bad").OnUpdate = _ => throw new InvalidOperationException("boom");
        Assert.Throws<BehaviourException>(() => strict.RunFrame(0.01));
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyThatComponent()
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var go = new GameObject(world, "a");
        var r = go.AddRecorder(journal, "a");
        world.RunFrame(0.01);
        world.Destroy(r);
        // Destroy was called between frames and only marks the component, so it can still be found
        // until the next frame has run.
        Assert.NotNull(go.GetComponent<Recorder>());
        world.RunFrame(0.01);
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive());
        Assert.Contains("a.OnDestroy", journal);
    }

    /// <summary>
    /// The state the target behaviour is in at the moment it is destroyed.
    /// </summary>
    public enum Before
    {
        Running,
        Disabled,
        NeverWoken,
        MadeThisFrame,
    }

    /// <summary>
    /// Each state appears twice, destroyed alone and with its object, with the same expected steps.
    /// OnDisable comes only if the behaviour was enabled, and OnDestroy only if it had woken, so
    /// NeverWoken expects nothing.
    /// </summary>
    [Theory]
    [InlineData(Before.Running, true, new[] { "a.OnDisable", "a.OnDestroy" })]
    [InlineData(Before.Running, false, new[] { "a.OnDisable", "a.OnDestroy" })]
    [InlineData(Before.Disabled, true, new[] { "a.OnDestroy" })]
    [InlineData(Before.Disabled, false, new[] { "a.OnDestroy" })]
    [InlineData(Before.NeverWoken, true, new string[0])]
    [InlineData(Before.NeverWoken, false, new string[0])]
    [InlineData(Before.MadeThisFrame, true, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" })]
    [InlineData(Before.MadeThisFrame, false, new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" })]
    public void A_behaviour_ends_the_same_way_destroyed_alone_or_with_its_object(Before before, bool alone, string[] expected)
    {
        using var world = TestWorlds.Create();
        var journal = new List<string>();
        var go = new GameObject(world, "a");
        Recorder? target = null;
        // Done before the recorder is added, since adding it to an active object would wake it.
        if (before == Before.NeverWoken)
            go.SetActive(false);
        if (before != Before.MadeThisFrame)
            target = go.AddRecorder(journal, "a");
        world.RunFrame(0.01);
        if (before == Before.Disabled)
            target!.Enabled = false;
        journal.Clear();

        // Added after frame 1, so it acts in frame 2. It writes to a list of its own to keep its
        // steps out of the journal under test.
        new GameObject(world, "killer").AddRecorder(new List<string>(), "k").OnUpdate = self =>
        {
            // Only MadeThisFrame arrives here with no target. It is then created and destroyed
            // within one update, so it wakes and is enabled but never reaches Start.
            target ??= go.AddRecorder(journal, "a");
            if (alone)
                self.World.Destroy(target);
            else
                self.World.Destroy(go);
            // One destruction is enough; left in place, the callback would run again in frames 3
            // and 4 on something already gone.
            self.OnUpdate = null;
        };
        world.Frames(3);

        // Its steps aside, a destroyed behaviour has left the steps and never starts.
        Assert.Equal(expected, journal.Where(e => !e.Contains("Update", StringComparison.Ordinal)));
        // Update@2 is allowed because a running target is older than the killer and steps before
        // it; frames 3 and 4 must show nothing.
        Assert.DoesNotContain(journal, e => e.Contains("Update@3", StringComparison.Ordinal) || e.Contains("Update@4", StringComparison.Ordinal));
        Assert.False(target!.IsAlive());
        // Destroying the component alone leaves its object alive, so the flag is also the expected
        // answer.
        Assert.Equal(alone, go.IsAlive());
    }
}
