/*
 * Takes behaviours through the states Created, Inactive, Enabled and Destroyed, and keeps the step
 * lists that RunFrame works through. Changes of activity, parent, components or the enabled switch
 * end in Wake, EnableBehaviour or DisableBehaviour, which change the state first and call the
 * behaviour's hook last. Instantiation holds waking back until the outermost build is finished and
 * placed. Destroy only queues; RunFrame empties the queues through FlushDestroys after the Render
 * hooks and before the EndOfFrame ones. Hooks may call back into this code at nearly any point, so
 * loops walk snapshots or check state again after each call.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Popbot.Platform.Scene;

// Activation, instantiation, destruction and the per-step registration of behaviours.
public sealed partial class World
{
    /// <summary>
    /// The three step lists hold behaviours in the order they were enabled, which is the order
    /// RunStep calls them in. EnableBehaviour adds to them and Unregister removes.
    /// </summary>
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _fixedUpdate = new();
    private readonly List<Behaviour> _lateUpdate = new();
    /// <summary>
    /// Enabled behaviours that have not had Start yet. Disabling one leaves its entry here, and
    /// RunPendingStarts drops it.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    /// <summary>
    /// At is a point on the game clock (Time.Time), not a remaining delay.
    /// </summary>
    private readonly List<(GameObject Target, double At)> _delayedDestroy = new();
    /// <summary>
    /// Objects that Register recorded while a build was running, in creation order, waiting for
    /// WakeConstructed.
    /// </summary>
    private readonly List<GameObject> _constructed = new();
    /// <summary>
    /// Reused by RunStep so that a step normally allocates nothing; it only grows.
    /// </summary>
    private Behaviour[] _stepBuffer = new Behaviour[64];
    /// <summary>
    /// Number of InstantiateCore builds now nested in one another; above zero, Register marks new
    /// objects as under construction.
    /// </summary>
    private int _buildDepth;

    // Snapshots that the lifecycle walks while steps it calls may change the lists they came from.
    private readonly ScratchLists<GameObject> _objectScratch = new();
    private readonly ScratchLists<Component> _componentScratch = new();
    private readonly ScratchLists<Behaviour> _behaviourScratch = new();
    private readonly ScratchLists<Transform> _transformScratch = new();

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        // The pending flag keeps an object from being queued twice. Until the flush it stays in
        // the scene and still gets its steps.
        if (go is null || go.IsDestroyed || go.IsDestroyPending)
            return;
        go.IsDestroyPending = true;
        _pendingDestroy.Add(go);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> game seconds.</summary>
    public void Destroy(GameObject? go, float delay)
    {
        if (!go.IsAlive())
            return;
        // A zero or negative delay uses the ordinary queue. Otherwise the due time is stored: a
        // delay of 0.5 asked for at time 10 gives 10.5, and the first frame whose clock has
        // reached 10.5 destroys the object.
        if (delay <= 0f)
            Destroy(go);
        else
            _delayedDestroy.Add((go!, Time.Time + delay));
    }

    /// <summary>
    /// Makes every behaviour of <paramref name="go"/> and below start again the next time it is
    /// enabled, as a new one would (its awake step is not repeated): for objects a pool hands out
    /// again, whose starts then fall in the same pass of the frame as a new object's. The object
    /// must be inactive, so that none of them is enabled now.
    /// </summary>
    public void ResetStarts(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // Only EnableBehaviour queues a start, and RunStep skips behaviours that have not started.
        // Clearing the flag on an enabled one would leave it without steps until it was disabled
        // and enabled again.
        if (go.ActiveInHierarchy)
            throw new InvalidOperationException($"'{go.Name}' is active; its starts can only be reset while it is inactive");
        var behaviours = _behaviourScratch.Rent();
        go.GetComponentsInChildren(behaviours, includeInactive: true);
        foreach (var b in behaviours)
            b.HasStarted = false;
        _behaviourScratch.Return(behaviours);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (!component.IsAlive())
            return;
        // An object cannot exist without its transform, so destroying the transform destroys the
        // whole object.
        if (component is Transform)
        {
            Destroy(component!.GameObject);
            return;
        }
        if (!_pendingComponentDestroy.Contains(component!))
            _pendingComponentDestroy.Add(component!);
    }

    internal void SetActive(GameObject go, bool value)
    {
        // ActiveSelf is the object's own switch; whether it really wakes also depends on its
        // parents, which RefreshActivation works out.
        if (go.ActiveSelf == value || go.IsDestroyed)
            return;
        go.ActiveSelf = value;
        RefreshActivation(go);
    }

    /// <summary>Moves on with every change of parent anywhere in the scene.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void OnParentChanged(GameObject go)
    {
        HierarchyVersion++;
        // Register puts each new object among the roots, so gaining a parent must take it out
        // again. The Contains check prevents a second entry when an object without a parent is
        // already listed.
        if (go.Transform.Parent is null)
        {
            if (!_roots.Contains(go))
                _roots.Add(go);
        }
        else
        {
            _roots.Remove(go);
        }
        // The new parent may differ in activity from the old one, so the move itself can wake or
        // put to sleep the whole subtree.
        RefreshActivation(go);
    }

    internal void OnComponentAdded(GameObject go, Component component)
    {
        // On an inactive object or one still being built nothing happens yet; the component wakes
        // with the object later.
        if (component is Behaviour b && go.ActiveInHierarchy && !go.UnderConstruction)
            Wake(b);
        else if (component is not Behaviour && go.ActiveInHierarchy && !go.UnderConstruction)
            component.OnActiveChanged(true);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || b.GameObject.UnderConstruction || !b.GameObject.ActiveInHierarchy)
            return;
        if (b.Enabled)
        {
            // A behaviour that never woke needs Awake before OnEnable, so it goes through Wake;
            // one that was merely disabled gets OnEnable alone.
            if (b.State == LifecycleState.Created)
                Wake(b);
            else if (b.State == LifecycleState.Inactive)
                EnableBehaviour(b);
        }
        else if (b.State == LifecycleState.Enabled)
        {
            DisableBehaviour(b);
        }
    }

    private GameObject InstantiateCore(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        ObjectDisposedException.ThrowIf(_disposed, this);
        _buildDepth++;
        GameObject root;
        try
        {
            root = template.Build(this);
            // The parent comes first because Position and Rotation are world values; parenting
            // afterwards with local placement kept would move the root away from them.
            if (parent is not null)
                root.Transform.SetParent(parent, false);
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
        }
        finally
        {
            // Restored even when the build throws; a depth stuck above zero would keep later
            // instantiations from ever waking.
            _buildDepth--;
        }
        // An instantiation inside another build takes the depth from 2 to 1 and returns its root
        // still asleep; the outer one reaches 0 and wakes everything together, so Awake sees the
        // final parent and position.
        if (_buildDepth == 0)
            WakeConstructed();
        return root;
    }

    private void WakeConstructed()
    {
        var built = _objectScratch.Rent();
        // The list is copied and emptied before any hook runs, because an Awake may instantiate
        // more and start a wake pass of its own.
        built.AddRange(_constructed);
        _constructed.Clear();
        // All flags are cleared before the first Awake, so that a hook which activates or extends
        // another object of the same build takes effect at once.
        foreach (var go in built)
            go.UnderConstruction = false;
        foreach (var go in built)
        {
            // An earlier Awake in this loop may have destroyed or deactivated this object.
            if (!go.IsAlive() || !go.ActiveInHierarchy)
                continue;
            WakeComponents(go);
        }
        _objectScratch.Return(built);
    }

    private void RefreshActivation(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool active = go.ActiveSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        // Children depend on this object only through ActiveInHierarchy, so an unchanged value
        // ends the walk. For example, switching on a child under an inactive parent changes
        // nothing below it.
        if (active == go.ActiveInHierarchy)
            return;
        go.ActiveInHierarchy = active;
        // During a build only the flag is brought up to date; WakeConstructed reads it later.
        if (!go.UnderConstruction)
        {
            if (active)
            {
                WakeComponents(go);
            }
            else
            {
                SleepComponents(go);
            }
        }
        var children = go.Transform.Children;
        if (children.Count == 0)
            return;
        // Hooks may move children while this runs. Each child works out its state from the parent
        // it has at that moment, so one that was moved still ends up right.
        var snapshot = _transformScratch.Rent();
        snapshot.AddRange(children);
        foreach (var child in snapshot)
        {
            if (child.GameObject.IsDestroyed)
                continue;
            RefreshActivation(child.GameObject);
        }
        _transformScratch.Return(snapshot);
    }

    private void WakeComponents(GameObject go)
    {
        var components = go.Components;
        // The live list is walked by index, so components added by a hook do not break the loop. A
        // behaviour already woken by OnComponentAdded is met again here, and Wake leaves it alone.
        for (int i = 0; i < components.Count; i++)
        {
            // Checked before each component, since an Awake or OnEnable may switch off or destroy
            // its own object; the rest then stay asleep.
            if (!go.ActiveInHierarchy || go.IsDestroyed)
                return;
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b)
                Wake(b);
            else
                c.OnActiveChanged(true);
        }
    }

    private void SleepComponents(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b)
            {
                // Routines stop even for a behaviour that is not enabled; DisableBehaviour does
                // not touch them.
                b.StopAllRoutines();
                if (b.State == LifecycleState.Enabled)
                    DisableBehaviour(b);
            }
            else
            {
                c.OnActiveChanged(false);
            }
        }
    }

    private void Wake(Behaviour b)
    {
        if (b.State == LifecycleState.Created)
        {
            // Set before Awake so that a nested call cannot run Awake twice. If Awake itself turns
            // Enabled off, the check below finds that and OnEnable is not called.
            b.State = LifecycleState.Inactive;
            Call(b, static (x, _) => x.Awake(), false, nameof(Behaviour.Awake));
        }
        if (b.State == LifecycleState.Inactive && b.Enabled && b.GameObject.ActiveInHierarchy && !b.IsDestroyed)
            EnableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        // State and lists are complete before OnEnable, so a behaviour that disables itself in
        // that hook is properly unregistered.
        b.State = LifecycleState.Enabled;
        b.RegisteredFrame = Time.FrameCount;
        if ((b.Steps & StepMask.Update) != 0)
            _update.Add(b);
        if ((b.Steps & StepMask.FixedUpdate) != 0)
            _fixedUpdate.Add(b);
        if ((b.Steps & StepMask.LateUpdate) != 0)
            _lateUpdate.Add(b);
        // Disabled and enabled again before its start, a behaviour is still in the list and must
        // not be added twice.
        if (!b.HasStarted && !_pendingStart.Contains(b))
            _pendingStart.Add(b);
        Call(b, static (x, _) => x.OnEnable(), false, nameof(Behaviour.OnEnable));
    }

    private void DisableBehaviour(Behaviour b)
    {
        b.State = LifecycleState.Inactive;
        Unregister(b);
        Call(b, static (x, _) => x.OnDisable(), false, nameof(Behaviour.OnDisable));
    }

    private void Unregister(Behaviour b)
    {
        // Relies on Steps being the same as when the behaviour was enabled; a flag cleared in
        // between would leave its entry in that list.
        if ((b.Steps & StepMask.Update) != 0)
            _update.Remove(b);
        if ((b.Steps & StepMask.FixedUpdate) != 0)
            _fixedUpdate.Remove(b);
        if ((b.Steps & StepMask.LateUpdate) != 0)
            _lateUpdate.Remove(b);
    }

    /// <summary>
    /// RunFrame calls this after input, before each fixed step and before Update, but not before
    /// LateUpdate. A behaviour enabled during Update therefore starts in the next frame and gets no
    /// LateUpdate in this one.
    /// </summary>
    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Starts can enable further behaviours; those start in this same pass.
        var batch = _behaviourScratch.Rent();
        while (_pendingStart.Count > 0)
        {
            batch.Clear();
            batch.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in batch)
            {
                // An earlier start may have disabled and enabled this one again, which queues it a
                // second time; the flag keeps Start from running twice.
                if (b.HasStarted || b.IsDestroyed)
                    continue;
                if (b.State != LifecycleState.Enabled)
                {
                    // Disabled before its first frame: it starts when enabled again.
                    continue;
                }
                // Set before the call, so a Start that throws is not tried again.
                b.HasStarted = true;
                var probe = Probe;
                long t0 = probe?.Timestamp() ?? 0;
                Call(b, static (x, _) => x.Start(), false, nameof(Behaviour.Start));
                probe?.Record("Start", b.GetType(), probe.Timestamp() - t0);
            }
        }
        _behaviourScratch.Return(batch);
    }

    /// <summary>
    /// Runs one step over a copy of its list. Behaviours enabled meanwhile wait for the next run of
    /// that step, and those disabled or destroyed meanwhile are skipped by their state.
    /// </summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A behaviour's exception is reported and the frame goes on with the others")]
    private void RunStep(StepMask step)
    {
        var list = step switch
        {
            StepMask.Update => _update,
            StepMask.FixedUpdate => _fixedUpdate,
            _ => _lateUpdate,
        };
        int n = list.Count;
        if (n == 0)
            return;
        // Grows to at least double: 65 behaviours turn a buffer of 64 into 128, while 300 give
        // exactly 300.
        if (_stepBuffer.Length < n)
            _stepBuffer = new Behaviour[Math.Max(n, _stepBuffer.Length * 2)];
        list.CopyTo(_stepBuffer);
        for (int i = 0; i < n; i++)
        {
            var b = _stepBuffer[i];
            // Emptied on the way so that the buffer does not keep destroyed behaviours in memory.
            _stepBuffer[i] = null!;
            if (b.State != LifecycleState.Enabled || !b.HasStarted)
                continue;
            var probe = Probe;
            long t0 = probe?.Timestamp() ?? 0;
            try
            {
                switch (step)
                {
                    case StepMask.Update:
                        b.Update();
                        break;
                    case StepMask.FixedUpdate:
                        b.FixedUpdate();
                        break;
                    default:
                        b.LateUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                // With RethrowExceptions set this throws, and the remaining behaviours of the step
                // do not run.
                ReportException(ex, b, StepName(step));
            }
            probe?.Record(StepName(step), b.GetType(), probe.Timestamp() - t0);
        }
    }

    private static string StepName(StepMask step) => step switch
    {
        StepMask.Update => "Update",
        StepMask.FixedUpdate => "FixedUpdate",
        _ => "LateUpdate",
    };

    private void RunDelayedDestroys()
    {
        // Walks backwards because RemoveAt shifts only later entries, which have been visited
        // already. Objects due here still get this frame's LateUpdate, as Destroy only queues
        // them.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayedDestroy[i];
            if (!target.IsAlive())
            {
                _delayedDestroy.RemoveAt(i);
            }
            else if (Time.Time >= at)
            {
                _delayedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void FlushDestroys()
    {
        // Destruction hooks may destroy more; keep going until nothing is pending.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            // Components go before objects, so one queued together with its own object is already
            // off the object's list when DestroyNow runs.
            if (_pendingComponentDestroy.Count > 0)
            {
                var comps = _componentScratch.Rent();
                comps.AddRange(_pendingComponentDestroy);
                _pendingComponentDestroy.Clear();
                foreach (var c in comps)
                    DestroyComponentNow(c);
                _componentScratch.Return(comps);
            }
            if (_pendingDestroy.Count > 0)
            {
                var gos = _objectScratch.Rent();
                gos.AddRange(_pendingDestroy);
                _pendingDestroy.Clear();
                foreach (var go in gos)
                    DestroyNow(go);
                _objectScratch.Return(gos);
            }
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        var go = c.GameObject;
        if (c is Behaviour b)
            EndBehaviour(b);
        else if (go.ActiveInHierarchy)
            c.OnActiveChanged(false);
        // Marked only after EndBehaviour, so OnDisable and OnDestroy still find the component not
        // destroyed.
        c.IsDestroyed = true;
        c.OnRemoved();
        go.RemoveComponentEntry(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        // Quit comes here without going through Destroy; the flag makes a hook's Destroy call on
        // this same object do nothing.
        go.IsDestroyPending = true;
        var all = _objectScratch.Rent();
        Collect(go, all);

        // First everything leaves the active hierarchy (disable steps), then destruction steps run.
        if (go.ActiveInHierarchy)
        {
            // All disable hooks in the subtree run before the first OnDestroy, while the objects
            // are still marked active.
            foreach (var o in all)
            {
                if (!o.ActiveInHierarchy)
                    continue;
                SleepComponents(o);
            }
        }
        var components = _componentScratch.Rent();
        foreach (var o in all)
        {
            components.Clear();
            // Copied because an OnDestroy may change the object's component list.
            components.AddRange(o.Components);
            foreach (var c in components)
            {
                if (c is Behaviour b)
                    EndBehaviour(b);
            }
        }
        _componentScratch.Return(components);
        // Flags change only after all hooks of the second pass, so an OnDestroy can still reach
        // the other objects of the subtree undestroyed.
        foreach (var o in all)
        {
            o.ActiveInHierarchy = false;
            o.IsDestroyed = true;
            var owned = o.Components;
            for (int i = 0; i < owned.Count; i++)
            {
                var c = owned[i];
                if (c.IsDestroyed)
                    continue;
                c.IsDestroyed = true;
                c.OnRemoved();
            }
            // Balances the increment in Register, once per object of the subtree.
            ObjectCount--;
        }
        _objectScratch.Return(all);
        // Only the top of the subtree is unhooked from the scene. The removal from the roots does
        // nothing when it had a parent.
        go.Transform.DetachFromParentForDestroy();
        _roots.Remove(go);
    }

    /// <summary>
    /// A behaviour's way out, alone or with its object: its routines stop, it leaves every step and
    /// the starts still to run, and its destruction step runs if it ever woke, once.
    /// </summary>
    private void EndBehaviour(Behaviour b)
    {
        b.StopAllRoutines();
        if (b.State == LifecycleState.Enabled)
            DisableBehaviour(b);
        // DisableBehaviour has turned Enabled into Inactive by now. Created means Awake never ran,
        // so there is nothing for OnDestroy to undo; Destroyed means it has already been here.
        bool awoken = b.State is not (LifecycleState.Created or LifecycleState.Destroyed);
        b.State = LifecycleState.Destroyed;
        _pendingStart.Remove(b);
        if (awoken)
            Call(b, static (x, _) => x.OnDestroy(), false, nameof(Behaviour.OnDestroy));
    }

    /// <summary>
    /// Lists parents before their children, depth first: A with children B and C, where B holds D,
    /// gives A, B, D, C.
    /// </summary>
    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Handing arg through lets callers pass static lambdas that capture nothing; SetPaused sends
    /// its flag this way, and hooks without an argument pass an ignored false. A failing hook is
    /// reported and the caller goes on, unless RethrowExceptions is set.
    /// </summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A behaviour's exception is reported and the frame goes on with the others")]
    private void Call<TArg>(Behaviour b, Action<Behaviour, TArg> step, TArg arg, string stepName)
    {
        try
        {
            step(b, arg);
        }
        catch (Exception ex)
        {
            ReportException(ex, b, stepName);
        }
    }
}
