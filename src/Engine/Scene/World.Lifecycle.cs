/*
 * Decides when component hooks run. A change of active state walks the subtree, collects the
 * objects whose state flipped, and turns them into disable, create and enable calls. Enabling
 * queues an unstarted component for Start, and the Start phase then puts it in the phase lists
 * that Step runs. CreatedRan, EnabledRan, Started and DestroyedRan are set before the hooks they
 * stand for, so a hook may re-enter this code without being run twice. Exceptions thrown by hooks
 * are logged and the frame goes on.
 */
namespace Thessarine.Engine;

public sealed partial class World
{
    private readonly List<SceneObject> _activationScratch = new();

    // ---- activation -----------------------------------------------------------------------------

    /// <summary>Brings a freshly attached subtree to life: Created for every newly active object
    /// (pre-order, component order), then Enabled for all of them, then queues Start.</summary>
    internal void ActivateSubtree(SceneObject root)
    {
        // Hooks run inside may activate more: each depth of nesting has its own pair of lists.
        if (_activationDepth == _activationLists.Count) _activationLists.Add((new List<SceneObject>(), new List<SceneObject>()));
        var (became, lost) = _activationLists[_activationDepth++];
        try
        {
            // The walk ends before ApplyActivation calls the first hook, so hooks may reshape the
            // tree without disturbing the enumeration of children.
            RecomputeActive(root, became, lost);
            ApplyActivation(became, lost);
        }
        finally
        {
            // The pair is reused by the next call at this depth, so it has to be emptied even when
            // something throws.
            became.Clear();
            lost.Clear();
            _activationDepth--;
        }
    }

    /// <summary>
    /// Indexed by nesting depth; it grows to the deepest nesting reached and keeps its lists.
    /// </summary>
    private readonly List<(List<SceneObject> Became, List<SceneObject> Lost)> _activationLists = new();
    private int _activationDepth;

    internal void OnActiveSelfChanged(SceneObject o)
    {
        if (o.IsPrototype) return;
        ActivateSubtree(o);
    }

    /// <summary>
    /// A move can change the inherited active state. If no state flips, both lists stay empty and
    /// no hook runs.
    /// </summary>
    internal void OnHierarchyMoved(SceneObject o)
    {
        if (o.IsPrototype) return;
        ActivateSubtree(o);
    }

    /// <summary>
    /// Compares the fresh state with the cached one and lists an object only when they differ.
    /// Parents are added before their children, which gives the pre-order the hooks follow.
    /// </summary>
    private static void RecomputeActive(SceneObject o, List<SceneObject> became, List<SceneObject> lost)
    {
        bool now = o.ComputeActiveInHierarchy();
        if (now != o.ActiveInHierarchyCache)
        {
            o.ActiveInHierarchyCache = now;
            if (o.PhysicsColliders > 0) o.World.Physics.RefreshLive(o);
            (now ? became : lost).Add(o);
        }
        foreach (var ch in o.Transform._children) RecomputeActive(ch.Object, became, lost);
    }

    private void ApplyActivation(List<SceneObject> became, List<SceneObject> lost)
    {
        foreach (var o in lost)
        {
            // Components added by a disable hook lie beyond n and are not visited; the second test
            // stops the loop if a hook shrinks the list. With three components, an added fourth is
            // skipped, and after a removal the loop ends at index 2.
            for (int i = 0, n = o._components.Count; i < n && i < o._components.Count; i++)
            {
                var c = o._components[i];
                // Tests EnabledRan, not Enabled, so that OnDisabled runs only after a matching
                // enable.
                if (c.EnabledRan) CallDisabled(c);
            }
            Routines.StopAllOn(o);
        }
        if (became.Count == 0) return;
        // Created for components that never had it (new objects, or components added while the object
        // was inactive), in pre-order: a whole batch before any Enabled.
        foreach (var o in became)
        {
            // Set before the loop so that a component added by a hook to this object gets Created
            // at once through OnComponentAdded. The loop then meets it too, but its own CreatedRan
            // makes it pass by.
            o.CreatedRan = true;
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                if (!c.CreatedRan && !c.IsRemoved) CallCreated(c);
            }
        }
        foreach (var o in became)
        {
            if (!o.ActiveInHierarchyCache || o.IsDestroying) continue; // a Created step may have switched it off
            for (int i = 0; i < o._components.Count; i++)
            {
                var c = o._components[i];
                // EnabledRan may already be true here, when OnComponentAdded or a change of
                // Enabled inside a Created hook got there first.
                if (c.Enabled && c.CreatedRan && !c.EnabledRan && !c.IsRemoved) CallEnabled(c);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.Object;
        if (o.IsPrototype || !o.ActiveInHierarchyCache || o.IsDestroying) return;
        if (!o.CreatedRan) return; // the batch creating this object will reach it
        CallCreated(c);
        // Everything is tested again because OnCreated may have disabled or removed the component,
        // switched off its object, or already caused the enable.
        if (c.Enabled && o.ActiveInHierarchyCache && !c.IsRemoved && !c.EnabledRan) CallEnabled(c);
    }

    /// <summary>
    /// Before Created has run the change needs no action, since the later activation reads Enabled
    /// itself. Enabling on an inactive object likewise waits for activation.
    /// </summary>
    internal void OnComponentEnabledChanged(Component c)
    {
        var o = c.Object;
        if (o.IsPrototype || !c.CreatedRan || c.IsRemoved || o.IsDestroying) return;
        if (c.Enabled && o.ActiveInHierarchyCache && !c.EnabledRan) CallEnabled(c);
        else if (!c.Enabled && c.EnabledRan) CallDisabled(c);
    }

    // ---- hook calls -----------------------------------------------------------------------------

    private void CallCreated(Component c)
    {
        c.CreatedRan = true;
        try { c.OnCreated(); }
        catch (Exception ex) { ReportException(c, "Created", ex); }
    }

    private void CallEnabled(Component c)
    {
        // Set first, so that disabling the component from inside either hook reaches CallDisabled,
        // which clears it again for the test below.
        c.EnabledRan = true;
        try { c.EngineEnabled(); }
        catch (Exception ex) { ReportException(c, "engine enable", ex); }
        try { c.OnEnabled(); }
        catch (Exception ex) { ReportException(c, "Enabled", ex); }
        if (!c.EnabledRan) return; // disabled again inside OnEnabled
        // A component that has started rejoins its phases directly. Otherwise StartQueued keeps it
        // to one queue entry: enable, disable, enable before the Start phase still gives one
        // OnStart.
        if (c.Started) AddToPhases(c);
        else if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
    }

    private void CallDisabled(Component c)
    {
        c.EnabledRan = false;
        // Done before the hooks, so the component leaves its phases even if they throw.
        RemoveFromPhases(c);
        try { c.EngineDisabled(); }
        catch (Exception ex) { ReportException(c, "engine disable", ex); }
        try { c.OnDisabled(); }
        catch (Exception ex) { ReportException(c, "Disabled", ex); }
    }

    private void CallDestroyed(Component c)
    {
        c.DestroyedRan = true;
        try { c.EngineDestroyed(); }
        catch (Exception ex) { ReportException(c, "engine destroy", ex); }
        try { c.OnDestroyed(); }
        catch (Exception ex) { ReportException(c, "Destroyed", ex); }
    }

    private void AddToPhases(Component c)
    {
        var ti = c.TypeInfo;
        if (ti.HasPhysicsStep) _physicsList.Add(c);
        if (ti.HasFrame) _frameList.Add(c);
        if (ti.HasLateFrame) _lateList.Add(c);
    }

    /// <summary>
    /// Also called for components that never joined a list, such as one disabled before its Start.
    /// </summary>
    private void RemoveFromPhases(Component c)
    {
        _physicsList.Remove(c);
        _frameList.Remove(c);
        _lateList.Remove(c);
    }

    // ---- the frame --------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameTime"/> seconds: input, Start phase, 0..n physics
    /// steps, pointer dispatch, frame updates, routines and delayed calls, animators, late updates,
    /// destructions.</summary>
    public void Step(float frameTime)
    {
        // The negated test also rejects NaN, for which every comparison is false. Zero is
        // accepted.
        if (!(frameTime >= 0f) || float.IsInfinity(frameTime))
            throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "Frame time must be a finite, non-negative number of seconds.");
        // The cap, armed by coming back from pause, applies to one frame and keeps the time spent
        // in the background out of the simulation.
        if (_capNextFrame) { frameTime = MathF.Min(frameTime, Time.MaxFrameTimeAfterResume); _capNextFrame = false; }
        Time.FrameCount++;
        Time.FrameTime = frameTime;
        Time.UnscaledFrameTime = frameTime;
        Time._time += frameTime;

        StepProbe?.Phase(StepPhase.BeginFrame);
        BeginFrameSystems();                       // (a)
        StepProbe?.Phase(StepPhase.Start);
        RunStartPhase();                           // (b)
        _fixedAccumulator += frameTime;            // (c)
        int steps = 0;
        float fixedStep = Time.FixedStep;
        // Time left over carries to the next frame. With a step of 0.02, a frame of 0.05 runs two
        // steps and leaves 0.01; another 0.05 makes 0.06 and runs three. The small tolerance keeps
        // rounding from postponing a step that is due.
        while (_fixedAccumulator + 1e-7 >= fixedStep && steps < Time.MaxPhysicsStepsPerFrame)
        {
            _fixedAccumulator -= fixedStep;
            steps++;
            Time.InPhysicsStep = true;
            Time.FrameTime = fixedStep;
            StepProbe?.Phase(StepPhase.PhysicsHooks);
            RunPhase(_physicsList, 0);
            StepProbe?.Phase(StepPhase.PhysicsSystems);
            PhysicsStepSystems(fixedStep);
            Time.InPhysicsStep = false;
            Time.FrameTime = frameTime;
            StepProbe?.Phase(StepPhase.Start);
            // Components enabled during the step get their Start before the next step or the frame
            // phase.
            RunStartPhase();
        }
        // At the step limit a backlog of a full step or more is dropped, so slow frames do not
        // pile up work. With a limit of 5 and a step of 0.02, a frame of 0.5 simulates 0.1 and
        // discards 0.4.
        if (steps == Time.MaxPhysicsStepsPerFrame && _fixedAccumulator >= fixedStep) _fixedAccumulator = 0;
        StepProbe?.Phase(StepPhase.Pointer);
        PointerDispatchSystems();                  // (d)
        StepProbe?.Phase(StepPhase.Frame);
        RunPhase(_frameList, 1);                   // (e)
        StepProbe?.Phase(StepPhase.Routines);
        Routines.RunFrame();                       // (f)
        StepProbe?.Phase(StepPhase.Advance);
        AdvanceSystems(frameTime);                 // (g)
        StepProbe?.Phase(StepPhase.Late);
        RunPhase(_lateList, 2);                    // (h)
        StepProbe?.Phase(StepPhase.EndFrame);
        EndFrameSystems();
        StepProbe?.Phase(StepPhase.Destroy);
        ProcessDestroyQueue();                     // (i)
        StepProbe?.Phase(StepPhase.FrameDone);
    }

    /// <summary>Set by benches to see inside each frame; null in the game.</summary>
    public StepProbe? StepProbe { get; set; }

    private void RunStartPhase()
    {
        if (_startQueue.Count == 0) return;
        // Count is read afresh each time, so components queued by an OnStart are started in this
        // same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared before the checks, so a component skipped because it is disabled can queue
            // again when next enabled.
            c.StartQueued = false;
            if (c.Started || !c.EnabledRan || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            var probe = StepProbe;
            long t0 = probe?.Timestamp() ?? 0;
            try { c.OnStart(); }
            catch (Exception ex) { ReportException(c, "Start", ex); }
            probe?.Hook(c, StepPhase.Start, probe.Timestamp() - t0);
            // Reached even if OnStart threw. A component disabled during OnStart stays out and
            // joins through CallEnabled later, as Started is now true.
            if (c.EnabledRan && c.IsActiveAndEnabled) AddToPhases(c);
        }
        _startQueue.Clear();
    }

    /// <summary>
    /// The kind matches the list: 0 for physics, 1 for frame, anything else for late.
    /// </summary>
    private void RunPhase(PhaseList list, int kind)
    {
        list.Begin();
        try
        {
            // Read once, so entries appended past this count wait for the next run.
            int n = list.RawCount;
            var probe = StepProbe;
            var phase = kind == 0 ? StepPhase.PhysicsHooks : kind == 1 ? StepPhase.Frame : StepPhase.Late;
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c == null) continue;
                long t0 = probe?.Timestamp() ?? 0;
                try
                {
                    switch (kind)
                    {
                        case 0: c.OnPhysicsStep(); break;
                        case 1: c.OnFrame(); break;
                        default: c.OnLateFrame(); break;
                    }
                }
                catch (Exception ex)
                {
                    // Caught per component, so the rest of the list still runs; the failing one
                    // stays in the list and is called again next time.
                    ReportException(c, kind == 0 ? "PhysicsStep" : kind == 1 ? "Frame" : "LateFrame", ex);
                }
                probe?.Hook(c, phase, probe.Timestamp() - t0);
            }
        }
        finally { list.End(); }
    }

    /// <summary>Number of components in each per-frame phase (physics, frame, late).</summary>
    public (int Physics, int Frame, int Late) PhaseCounts => (_physicsList.Count, _frameList.Count, _lateList.Count);
}
