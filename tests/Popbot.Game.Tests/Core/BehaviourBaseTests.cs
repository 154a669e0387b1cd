/*
 * Exercises what KVBehaviour gives its subclasses, from delayed callbacks, hiding and the
 * destruction hook to the singleton registry, screen scale, debug logs and keyboard input. Each
 * test builds its own World through NewWorld, usually hangs a Probe on it with AddProbe, and moves
 * time on only by calling RunFrame, so elapsed time is the frame count times Frame. The registry
 * belongs to a world, which is why two probes in one world see the same singletons and a new world
 * starts without them. Named, Asked and Fill turn a Slot into a property read, a registry lookup
 * and a registered component, so one theory can cover all the slots.
 */
namespace Popbot.Gameplay.Tests.Core;

using Korvane.Toolbelt;
using Popbot.Gameplay.Core;
using Popbot.Gameplay.Fighters;
using Popbot.Platform.Device;
using Popbot.Platform.Logging;
using Popbot.Platform.Scene;
using Popbot.Platform.Ui;

public class BehaviourBaseTests
{
    /// <summary>
    /// Seconds passed to each RunFrame. The loop counts below are chosen from it: 60 frames make 1
    /// s, 12 frames make 0.2 s.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    private sealed class Probe : KVBehaviour
    {
        /// <summary>
        /// A count and not a flag, so that a hook run twice would show as 2.
        /// </summary>
        public int NotQuittingDestroys;

        protected override void OnDestroyNotQuitting() => NotQuittingDestroys++;
    }

    /// <summary>
    /// The defaults matter to callers: Store is a mode in which debug logs stay silent, and 540 by
    /// 1170 is smaller than the reference screen, so scales are below 1.
    /// </summary>
    private static World NewWorld(int width = 540, int height = 1170, InstallMode mode = InstallMode.Store) =>
        new(new WorldOptions { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height, InstallMode = mode });

    /// <summary>
    /// The name goes to the GameObject, and the empty-slot fault is expected to quote it.
    /// </summary>
    private static Probe AddProbe(World world, string name = "probe") => new GameObject(world, name).AddComponent<Probe>();

    [Fact]
    public void A_zero_delay_still_waits_for_a_later_frame()
    {
        using var world = NewWorld();
        var probe = AddProbe(world);
        // Brings FrameCount to 1, so a callback that waits for the next frame records 2, while 0
        // still means it has not fired.
        world.RunFrame(Frame);
        int firedAt = 0;
        probe.InvokeCallback(0f, () => firedAt = world.Time.FrameCount);
        Assert.Equal(0, firedAt);
        world.RunFrame(Frame);
        Assert.Equal(2, firedAt);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void At_time_scale_zero_only_the_real_clock_callback_fires(bool unscaled, bool firesWhileFrozen)
    {
        using var world = NewWorld();
        var probe = AddProbe(world);
        world.Time.TimeScale = 0f;
        bool fired = false;
        probe.InvokeCallback(0.5f, () => fired = true, unscaled);
        // 60 frames are 1 s of real time, twice the delay, so a callback on the real clock is due
        // while one on scaled time has not advanced at all.
        for (int i = 0; i < 60; i++)
            world.RunFrame(Frame);
        Assert.Equal(firesWhileFrozen, fired);

        world.Time.TimeScale = 1f;
        // 40 frames are about 0.67 s at normal speed, enough for the whole 0.5 s delay. The frozen
        // callback must have been held, not dropped; the unscaled one has already fired.
        for (int i = 0; i < 40; i++)
            world.RunFrame(Frame);
        Assert.True(fired);
    }

    [Fact]
    public void A_repeating_callback_waits_its_delay_then_keeps_its_rate()
    {
        using var world = NewWorld();
        var probe = AddProbe(world);
        var calls = new List<double>();
        probe.InvokeCallbackRepeating(0.5f, 0.25f, () => calls.Add(world.Time.Time));
        // 66 frames are 1.1 s: calls fall due at 0.5, 0.75 and 1.0 s, and the next, at 1.25 s,
        // lies beyond the end.
        for (int i = 0; i < 66; i++)
            world.RunFrame(Frame);
        Assert.Equal(3, calls.Count);
        // A call lands on a frame, not exactly on its due time, so times are rounded to the
        // nearest quarter second: 0.5167 * 4 is 2.07, which rounds to 2 and gives 0.5.
        Assert.Equal(new[] { 0.5, 0.75, 1.0 }, calls.Select(t => Math.Round(t * 4) / 4));
    }

    [Fact]
    public void Hiding_drops_pending_callbacks_for_good()
    {
        using var world = NewWorld();
        var probe = AddProbe(world);
        bool fired = false;
        probe.InvokeCallback(0.1f, () => fired = true);
        probe.Hide();
        Assert.False(probe.GameObject.ActiveSelf);
        // 12 frames are 0.2 s, twice the delay, so the callback's time passes while the probe is
        // hidden.
        for (int i = 0; i < 12; i++)
            world.RunFrame(Frame);
        probe.Display();
        // As long again after showing it, which would reveal a callback that was only suspended or
        // whose delay started over.
        for (int i = 0; i < 12; i++)
            world.RunFrame(Frame);
        Assert.False(fired);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Destruction_hook_runs_only_outside_shutdown(bool quit, int expected)
    {
        var world = NewWorld();
        var probe = AddProbe(world);
        world.RunFrame(Frame);
        if (quit)
        {
            world.Quit();
        }
        else
        {
            world.Destroy(probe.GameObject);
            // Destroy is followed by a frame before the checks; the quit branch has to leave the
            // probe destroyed without one.
            world.RunFrame(Frame);
        }
        Assert.True(probe.IsDestroyed);
        Assert.Equal(expected, probe.NotQuittingDestroys);
        // Both paths end with a destroyed probe; isQuitting is what tells them apart, and the hook
        // count is the reverse of it.
        Assert.Equal(quit, probe.isQuitting);
        world.Dispose();
    }

    [Fact]
    public void Services_root_reaches_the_registry_through_the_first_behaviour_created_after_it()
    {
        using var world = NewWorld();
        var early = AddProbe(world, "early");
        Assert.False(early.Registry.TryGet(out KVManager? _));

        var root = new GameObject(world, "KVManager").AddComponent<KVManager>();
        // Creating the root does not fill the slot by itself; it takes the creation of another
        // behaviour.
        Assert.False(early.Registry.TryGet(out KVManager? _));

        var late = AddProbe(world, "late");
        Assert.Same(root, late.KVMANAGER);
        // The earlier probe finds the root too, since both probes read the one registry of their
        // world.
        Assert.Same(root, early.KVMANAGER);

        // Once filled the slot is never overwritten, not even by a destroyed and replaced root.
        world.Destroy(root.GameObject);
        world.RunFrame(Frame);
        var second = new GameObject(world, "KVManager2").AddComponent<KVManager>();
        // Gives the registry the same occasion to take up a root as "late" did, this time with the
        // slot already filled.
        AddProbe(world, "later");
        Assert.Same(root, late.KVMANAGER);
        Assert.NotSame(second, late.KVMANAGER);
    }

    [Fact]
    public void Each_world_starts_with_an_empty_registry()
    {
        using (var first = NewWorld())
        {
            new GameObject(first, "KVManager").AddComponent<KVManager>();
            // The probe is what gets the root registered, so this proves the first world's slot
            // was really filled before the second world is checked.
            Assert.True(AddProbe(first).Registry.TryGet(out KVManager? _));
        }
        using var second = NewWorld();
        var probe = AddProbe(second);
        Assert.False(probe.Registry.TryGet(out KVManager? _));
        // Asks through the world itself, without a behaviour in between.
        Assert.False(KVRegistry.Of(second).TryGet(out Game? _));
    }

    /// <summary>
    /// Member names are searched for in the fault message, so they must match the text it uses. A
    /// new member needs its own arm in Named, Asked and Fill, otherwise it falls into their default
    /// arms and is treated as CAM.
    /// </summary>
    public enum Slot
    {
        GAME,
        DATAMANAGER,
        RESOURCESMANAGER,
        KVMANAGER,
        PLAYER,
        CAM,
    }

    /// <summary>
    /// Reads the slot through the behaviour's property, which throws InvalidOperationException
    /// while the slot is empty.
    /// </summary>
    private static object Named(KVBehaviour asker, Slot slot) => slot switch
    {
        Slot.GAME => asker.GAME,
        Slot.DATAMANAGER => asker.DATAMANAGER,
        Slot.RESOURCESMANAGER => asker.RESOURCESMANAGER,
        Slot.KVMANAGER => asker.KVMANAGER,
        Slot.PLAYER => asker.PLAYER,
        _ => asker.CAM,
    };

    /// <summary>
    /// The asking counterpart of Named: an empty slot gives null instead of an exception.
    /// </summary>
    private static object? Asked(KVRegistry registry, Slot slot) => slot switch
    {
        Slot.GAME => registry.TryGet(out Game? game) ? game : null,
        Slot.DATAMANAGER => registry.TryGet(out DataManager? data) ? data : null,
        Slot.RESOURCESMANAGER => registry.TryGet(out ResourcesManager? catalogue) ? catalogue : null,
        Slot.KVMANAGER => registry.TryGet(out KVManager? services) ? services : null,
        Slot.PLAYER => registry.TryGet(out Player? player) ? player : null,
        _ => registry.TryGet(out Cam? cam) ? cam : null,
    };

    // The singleton, on an inactive object so that no creation step of its own runs, registered by hand.
    private static object Fill(World world, Slot slot)
    {
        var go = new GameObject(world, slot.ToString());
        // Must come before AddComponent, or the component would be added to an active object and
        // run its creation step.
        go.SetActive(false);
        var registry = KVRegistry.Of(world);
        switch (slot)
        {
            case Slot.GAME:
                var game = go.AddComponent<Game>();
                registry.Register(game);
                return game;
            case Slot.DATAMANAGER:
                var data = go.AddComponent<DataManager>();
                registry.Register(data);
                return data;
            case Slot.RESOURCESMANAGER:
                var catalogue = go.AddComponent<ResourcesManager>();
                registry.Register(catalogue);
                return catalogue;
            case Slot.KVMANAGER:
                var services = go.AddComponent<KVManager>();
                registry.Register(services);
                return services;
            case Slot.PLAYER:
                var player = go.AddComponent<Player>();
                registry.Register(player);
                return player;
            default:
                var cam = go.AddComponent<Cam>();
                registry.Register(cam);
                return cam;
        }
    }

    [Theory]
    [InlineData(Slot.GAME)]
    [InlineData(Slot.DATAMANAGER)]
    [InlineData(Slot.RESOURCESMANAGER)]
    [InlineData(Slot.KVMANAGER)]
    [InlineData(Slot.PLAYER)]
    [InlineData(Slot.CAM)]
    public void An_empty_slot_named_is_a_fault_that_says_which_asked_it_is_a_no_and_filled_it_holds_only_its_own(Slot slot)
    {
        using var world = NewWorld();
        var asker = AddProbe(world, "asker");
        // The fault has to name both the slot and the asking object, so that a log line alone
        // shows which behaviour asked too early.
        var fault = Assert.Throws<InvalidOperationException>(() => Named(asker, slot));
        Assert.Contains(slot.ToString(), fault.Message, StringComparison.Ordinal);
        Assert.Contains("asker", fault.Message, StringComparison.Ordinal);
        Assert.Null(Asked(asker.Registry, slot));

        var singleton = Fill(world, slot);
        Assert.Same(singleton, Named(asker, slot));
        Assert.Same(singleton, Asked(asker.Registry, slot));
        // Filling one slot must leave the other five empty, which would catch a registration
        // stored under the wrong type.
        foreach (var other in Enum.GetValues<Slot>().Where(o => o != slot))
            Assert.Null(Asked(asker.Registry, other));
    }

    /// <summary>
    /// Width and height scale separately: 540 / 1248 is about 0.433 while 1170 / 2688 is about
    /// 0.435. At 1248 by 2688 both are 1.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 1f, 1f)]
    [InlineData(624, 1344, 0.5f, 0.5f)]
    [InlineData(540, 1170, 540f / 1248f, 1170f / 2688f)]
    public void Screen_scale_is_against_the_reference_screen(int width, int height, float expectedW, float expectedH)
    {
        using var world = NewWorld(width, height);
        var probe = AddProbe(world);
        Assert.Equal(expectedW, probe.ScreenScaleW(), 5);
        Assert.Equal(expectedH, probe.ScreenScaleH(), 5);
    }

    [Theory]
    [InlineData(InstallMode.Editor, true)]
    [InlineData(InstallMode.DeveloperBuild, true)]
    [InlineData(InstallMode.Store, false)]
    [InlineData(InstallMode.Adhoc, false)]
    [InlineData(InstallMode.Enterprise, false)]
    public void Debug_logs_are_written_only_in_editor_and_development_builds(InstallMode mode, bool written)
    {
        using var world = NewWorld(mode: mode);
        var sink = new MemoryLogSink();
        world.Log.AddSink(sink);
        // The log methods and IsTestBuild are static and take no world, so they reach this one,
        // and its install mode, only while it is entered.
        using (world.Enter())
        {
            Assert.Equal(written, KVBehaviour.IsTestBuild());
            KVBehaviour.DebugLog("hello");
            KVBehaviour.DebugLogWarning("careful");
            KVBehaviour.DebugLogError("broken");
        }
        Assert.Equal(written ? 3 : 0, sink.Entries.Count);
        if (written)
            Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, sink.Entries.Select(e => e.Level));
    }

    [Theory]
    [InlineData(KeyboardStatus.Done, "start typed")]
    [InlineData(KeyboardStatus.Canceled, null)]
    [InlineData(KeyboardStatus.LostFocus, null)]
    public void Keyboard_text_arrives_only_when_the_player_confirms_it(KeyboardStatus closing, string? expected)
    {
        using var world = NewWorld();
        var probe = AddProbe(world);
        string? received = null;
        probe.OpenKeyboard(t => received = t, "start", KeyboardType.Default, false, false, false, false, "", 12);
        var keyboard = world.Ui.ActiveKeyboard!;
        keyboard.Type(" typed");
        // Frames pass with text typed but not confirmed, to show that typing alone delivers
        // nothing.
        for (int i = 0; i < 5; i++)
            world.RunFrame(Frame);
        Assert.Null(received);

        switch (closing)
        {
            case KeyboardStatus.Done:
                keyboard.Done();
                break;
            case KeyboardStatus.Canceled:
                keyboard.Cancel();
                break;
            default:
                // Another text request takes the focus from this one.
                world.Ui.OpenKeyboard("other");
                break;
        }
        // Gives the probe frames in which to act on the closed keyboard. Done delivers the initial
        // text plus the typed part, "start" and " typed"; the other two endings leave null.
        for (int i = 0; i < 3; i++)
            world.RunFrame(Frame);
        Assert.Equal(expected, received);
    }
}
