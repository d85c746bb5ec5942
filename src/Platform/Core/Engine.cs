using System.Diagnostics;

namespace Trailbreaker.Platform;

/// <summary>
/// The engine: the active scene, every component, the frame loop and the object lifecycle.
/// Everything here runs on the main thread. Both hosts call <see cref="Frame"/> once per frame.
/// </summary>
public static class Engine
{
    static Scene active = new(-1) { IsLive = true };
    static AsyncLoad? pending;
    static readonly List<Component> components = new();
    static readonly List<Component> startQueue = new();
    static readonly List<SceneObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    static readonly List<SceneObject> batch = new();
    static readonly List<(string Key, Action Hook)> inputHooks = new();
    static readonly List<(string Key, Action Hook)> endHooks = new();
    static readonly List<IDrawInterpolation> interpolated = new();
    static int batchDepth;
    static float fixedAccumulator;

    /// <summary>
    /// At most this many fixed steps per frame; a longer backlog is dropped so a stall cannot snowball.
    /// It covers a whole capped frame (0.1 s at 100 Hz) with a little room for rounding.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 12;

    /// <summary>Milliseconds of scene building per frame while a load runs; the loading screen keeps drawing.</summary>
    public static double LoadSliceMs { get; set; } = 12;

    internal static SequenceScheduler Sequences { get; } = new();

    public static Scene ActiveScene => active;
    public static AsyncLoad? PendingLoad => pending;
    internal static Scene CreationScene => buildingScene ?? active;
    static Scene? buildingScene;

    /// <summary>Exceptions thrown by handlers: logged, counted, and the frame goes on.</summary>
    public static int FaultCount { get; private set; }

    /// <summary>Components alive in the engine (all scenes, loading ones included).</summary>
    public static int ComponentCount => components.Count;

    public static int ObjectCount => active.ObjectCount;

    /// <summary>
    /// How far the frame's time lies past the last fixed step, as a fraction of a step (0..1): where to draw a body
    /// between its last two physics poses so motion looks even when frames and steps do not line up.
    /// </summary>
    public static float FixedStepFraction => Clock.FixedDelta > 0 ? Math.Clamp(fixedAccumulator / Clock.FixedDelta, 0f, 1f) : 1f;

    /// <summary>Clears every object, scene, template, timer and hook: a fresh engine (tests, start-up).</summary>
    public static void Reset()
    {
        foreach (var c in components)
            c.IsDestroyed = true;
        active.DisposeSystems();
        pending?.Target?.DisposeSystems();
        components.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        componentDestroyQueue.Clear();
        batch.Clear();
        inputHooks.Clear();
        endHooks.Clear();
        Sequences.Clear();
        batchDepth = 0;
        fixedAccumulator = 0;
        FaultCount = 0;
        pending = null;
        buildingScene = null;
        active = new Scene(-1) { IsLive = true };
        Clock.Reset();
        Scenes.Clear();
        Templates.Clear();
        Shell.Reset();
        App.ResetQuit();
    }

    /// <summary>Adds a hook run in the input phase, once per key.</summary>
    public static void AddInputHook(string key, Action hook)
    {
        if (!inputHooks.Exists(h => h.Key == key)) inputHooks.Add((key, hook));
    }

    /// <summary>Adds a hook run at the very end of each frame (after the scene switch), once per key.</summary>
    public static void AddEndOfFrameHook(string key, Action hook)
    {
        if (!endHooks.Exists(h => h.Key == key)) endHooks.Add((key, hook));
    }

    /// <summary>One frame, in the order both hosts share. <paramref name="draw"/> is the window host's drawing.</summary>
    public static void Frame(float realDelta, Action? draw = null)
    {
        Clock.BeginFrame(realDelta);

        // 1. input
        RunHooks(inputHooks);

        // 2. fixed steps
        RunFirstRuns();
        fixedAccumulator += Clock.FrameScaledDelta;
        var steps = 0;
        var dt = Clock.FixedDelta;
        while (fixedAccumulator >= dt - 1e-7f && dt > 0)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator -= dt;
            steps++;
            FixedStep(dt);
        }
        Clock.Delta = Clock.FrameScaledDelta;

        // 3. first runs, 4. frame handlers
        RunFirstRuns();
        RunHandlers(HandlerMask.Frame);

        // 5. timed sequences and delayed calls
        Sequences.Tick();

        // 6. late handlers
        RunHandlers(HandlerMask.LateFrame);

        // 7. drawing, with moving bodies shown between their last two physics poses
        if (draw != null)
        {
            // The systems present now get both calls, even if drawing adds or removes one. The list is kept
            // from frame to frame and the calls are guarded inline, so drawing allocates nothing here.
            interpolated.Clear();
            var systems = active.Systems;
            for (var i = 0; i < systems.Count; i++)
                if (systems[i] is IDrawInterpolation d) interpolated.Add(d);
            var fraction = FixedStepFraction;
            for (var i = 0; i < interpolated.Count; i++)
            {
                try { interpolated[i].BeforeDraw(fraction); }
                catch (Exception e) { GuardFault(e); }
            }
            Guard(draw);
            for (var i = 0; i < interpolated.Count; i++)
            {
                try { interpolated[i].AfterDraw(); }
                catch (Exception e) { GuardFault(e); }
            }
            interpolated.Clear();
        }

        // 8. end of frame
        EndOfFrame();
    }

    static void FixedStep(float dt)
    {
        Clock.Delta = dt;
        RunHandlers(HandlerMask.FixedStep);
        var systems = active.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            try { systems[i].FixedStep(dt); }
            catch (Exception e) { GuardFault(e); }
        }
    }

    static void RunHandlers(HandlerMask which)
    {
        var n = components.Count;
        for (var i = 0; i < n; i++)
        {
            var c = components[i];
            if ((c.Handlers & which) == 0 || !c.Started || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (which)
                {
                    case HandlerMask.Frame: c.OnFrame(); break;
                    case HandlerMask.LateFrame: c.OnLateFrame(); break;
                    case HandlerMask.FixedStep: c.OnFixedStep(); break;
                }
            }
            catch (Exception e)
            {
                Fault(c, which.ToString(), e);
            }
        }
    }

    static void RunFirstRuns()
    {
        // Handlers may enable more components; take them in the same pass, a bounded number of rounds.
        for (var round = 0; round < 8 && startQueue.Count > 0; round++)
        {
            var queue = startQueue.ToArray();
            startQueue.Clear();
            foreach (var c in queue)
            {
                if (c.Started || !c.IsActiveAndEnabled)
                    continue;
                c.Started = true;
                try { c.OnFirstRun(); }
                catch (Exception e) { Fault(c, "FirstRun", e); }
            }
        }
    }

    static void EndOfFrame()
    {
        ProcessDestroyQueue();
        if (pending != null)
            AdvanceLoad(pending, LoadSliceMs);
        if (pending is { Built: true } done)
            SwitchTo(done);
        ProcessDestroyQueue();
        CompactComponents();
        RunHooks(endHooks);
    }

    /// <summary>Runs the hooks present when the phase began; a hook may add another, which runs from the next frame.</summary>
    static void RunHooks(List<(string Key, Action Hook)> hooks)
    {
        var n = hooks.Count;
        for (var i = 0; i < n && i < hooks.Count; i++)
            Guard(hooks[i].Hook);
    }

    static readonly Predicate<Component> isDestroyed = c => c.IsDestroyed;

    static void CompactComponents()
    {
        components.RemoveAll(isDestroyed);
    }

    // ---- object lifecycle ----

    internal static void NoteCreated(SceneObject o)
    {
        if (batchDepth > 0)
        {
            o.Pending = true;
            batch.Add(o);
        }
    }

    internal static void ComponentAdded(Component c)
    {
        components.Add(c);
        if (c.Owner.Pending || !c.Owner.ActiveInHierarchy)
            return;
        CreateAndEnable(c);
    }

    /// <summary>Runs the factory with creation handlers held back until the whole tree is built.</summary>
    public static SceneObject Build(Func<SceneObject> factory)
    {
        batchDepth++;
        SceneObject root;
        try
        {
            root = factory();
        }
        finally
        {
            batchDepth--;
        }
        if (batchDepth == 0)
            ReleaseBatch();
        return root;
    }

    static void ReleaseBatch()
    {
        var made = batch.ToArray();
        batch.Clear();
        foreach (var o in made)
            o.Pending = false;
        foreach (var o in made)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components.ToArray())
                CreateAndEnable(c);
        }
    }

    static void CreateAndEnable(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            try { c.OnCreate(); }
            catch (Exception e) { Fault(c, "Create", e); }
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.Owner.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            try { c.OnEnabled(); }
            catch (Exception e) { Fault(c, "Enabled", e); }
            if (!c.Started)
                startQueue.Add(c);
        }
    }

    static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        try { c.OnDisabled(); }
        catch (Exception e) { Fault(c, "Disabled", e); }
    }

    internal static void ActivationChanged(SceneObject o, bool isActive)
    {
        if (o.Pending || !o.Scene.IsLive) return;
        if (isActive) Activate(o, true);
        else Deactivate(o, true);
    }

    static void Activate(SceneObject o, bool root)
    {
        if (!root && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray())
            CreateAndEnable(c);
        foreach (var ch in o.Children.ToArray())
            Activate(ch, false);
    }

    static void Deactivate(SceneObject o, bool root)
    {
        if (!root && !o.ActiveSelf) return;
        foreach (var c in o.Components.ToArray())
            Disable(c);
        foreach (var ch in o.Children.ToArray())
            Deactivate(ch, false);
    }

    internal static void EnabledChanged(Component c)
    {
        if (c.Owner == null || c.Owner.Pending || !c.Owner.ActiveInHierarchy || c.IsDestroyed) return;
        if (c.Enabled) CreateAndEnable(c);
        else Disable(c);
    }

    internal static void Destroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants())
            d.IsDestroyed = true;
        destroyQueue.Add(o);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        componentDestroyQueue.Add(c);
        c.IsDestroyed = true;
        Disable(c);
    }

    internal static void SurviveLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesLoad = true;
    }

    static void ProcessDestroyQueue()
    {
        while (componentDestroyQueue.Count > 0)
        {
            var list = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in list)
            {
                if (c.Created)
                {
                    try { c.OnDestroyed(); }
                    catch (Exception e) { Fault(c, "Destroyed", e); }
                }
                c.Owner.RemoveComponent(c);
            }
        }
        while (destroyQueue.Count > 0)
        {
            var list = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in list)
                TearDown(o);
        }
    }

    static void TearDown(SceneObject o)
    {
        o.DetachFromParentForDestroy();
        foreach (var d in o.SelfAndDescendants().ToArray())
        {
            d.IsDestroyed = true;
            foreach (var c in d.Components)
            {
                Disable(c);
                if (c.Created && !c.IsDestroyed)
                {
                    c.IsDestroyed = true;
                    try { c.OnDestroyed(); }
                    catch (Exception e) { Fault(c, "Destroyed", e); }
                }
                c.IsDestroyed = true;
            }
            d.Scene.Unregister(d);
        }
    }

    // ---- scenes ----

    internal static void BeginLoad(AsyncLoad op)
    {
        if (pending != null && pending != op)
        {
            // A newer request wins; what the older one built is thrown away unseen.
            Log.Warning($"Scene {pending.SceneNumber} was still loading; loading scene {op.SceneNumber} instead");
            DiscardPending(pending);
        }
        pending = op;
    }

    static void DiscardPending(AsyncLoad op)
    {
        if (op.Target != null)
        {
            foreach (var root in op.Target.Roots.ToArray())
                TearDown(root);
            op.Target.DisposeSystems();
        }
        op.Failed = true;
        op.IsDone = true;
    }

    internal static void FinishLoadNow(AsyncLoad op)
    {
        while (!op.Built && !op.Failed)
        {
            AdvanceLoad(op, double.PositiveInfinity);
            op.WaitingTask?.Wait();
        }
        if (!op.Failed)
            SwitchTo(op);
    }

    static void AdvanceLoad(AsyncLoad op, double sliceMs)
    {
        if (op.Built || op.Builder == null || op.Target == null) return;
        var watch = Stopwatch.StartNew();
        buildingScene = op.Target;
        try
        {
            while (true)
            {
                if (op.WaitingTask != null)
                {
                    if (!op.WaitingTask.IsCompleted) return;
                    if (op.WaitingTask.IsFaulted)
                        Log.Error($"Building scene {op.SceneNumber} failed: {op.WaitingTask.Exception?.GetBaseException().Message}");
                    op.WaitingTask = null;
                }
                bool more;
                try
                {
                    more = op.Builder.MoveNext();
                }
                catch (Exception e)
                {
                    FaultCount++;
                    Log.Error($"Building scene {op.SceneNumber} failed: {e}");
                    more = false;
                }
                if (!more)
                {
                    op.Built = true;
                    op.Progress = 0.9f;
                    return;
                }
                switch (op.Builder.Current)
                {
                    case float f:
                        op.Progress = 0.9f * Math.Clamp(f, 0f, 1f);
                        break;
                    case Task t:
                        op.WaitingTask = t;
                        break;
                    case null:
                        return;
                }
                if (watch.Elapsed.TotalMilliseconds >= sliceMs)
                    return;
            }
        }
        finally
        {
            buildingScene = null;
        }
    }

    static void SwitchTo(AsyncLoad op)
    {
        var next = op.Target!;
        var old = active;
        var survivors = old.Roots.Where(r => r.SurvivesLoad && !r.IsDestroyed).ToList();
        foreach (var root in old.Roots.ToArray())
            if (!survivors.Contains(root))
                TearDown(root);
        old.DisposeSystems();
        old.IsLive = false;
        foreach (var s in survivors)
        {
            old.RemoveRoot(s);
            s.MoveToScene(next);
        }
        // Survivors come first, as objects that already existed.
        var newRoots = next.Roots.ToArray();
        foreach (var r in newRoots) next.RemoveRoot(r);
        foreach (var s in survivors) next.AddRoot(s);
        foreach (var r in newRoots) next.AddRoot(r);
        active = next;
        next.IsLive = true;
        pending = pending == op ? null : pending;
        foreach (var root in newRoots)
            if (root.ActiveInHierarchy)
                Activate(root, true);
        op.Progress = 1f;
        op.IsDone = true;
        var ms = op.Watch.Elapsed.TotalMilliseconds;
        Log.Info($"Scene {op.SceneNumber} loaded in {ms:0.0} ms");
        Scenes.RaiseLoaded(op.SceneNumber, ms);
        CompactComponents();
    }

    // ---- lookups (active objects of the active scene) ----

    // The walks below index the lists instead of using foreach: a foreach over an IReadOnlyList boxes its enumerator,
    // and these lookups run every frame from behaviours (one box per object visited).

    internal static SceneObject? FindWithTag(string tag)
    {
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindTag(roots[i], tag) is { } found) return found;
        return null;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindTag(children[i], tag) is { } found) return found;
        return null;
    }

    internal static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            CollectTag(roots[i], tag, list);
        return list;
    }

    static void CollectTag(SceneObject o, string tag, List<SceneObject> list)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) list.Add(o);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            CollectTag(children[i], tag, list);
    }

    internal static SceneObject? FindByName(string name)
    {
        var roots = active.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FindName(roots[i], name) is { } found) return found;
        return null;
    }

    static SceneObject? FindName(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindName(children[i], name) is { } found) return found;
        return null;
    }

    internal static T? FindComponent<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.Owner.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Every live component of a type in the active scene (active objects only unless asked).</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>The same components into a list the caller keeps (it is emptied first): nothing allocated per call.</summary>
    public static void FindComponents<T>(List<T> into, bool includeInactive = false) where T : Component
    {
        into.Clear();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed && c.Owner.Scene == active && (includeInactive || c.Owner.ActiveInHierarchy))
                into.Add(t);
    }

    // ---- faults ----

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { GuardFault(e); }
    }

    static void GuardFault(Exception e)
    {
        FaultCount++;
        Log.Error($"Unhandled {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static void Fault(Component c, string handler, Exception e)
    {
        FaultCount++;
        Log.Error($"{c.GetType().Name} on \"{c.Owner.Path}\" threw in {handler}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Delivers a trigger entry to the object's active components.</summary>
    internal static void SendTriggerEntry(SceneObject target, SceneObject other) => Send(target, other, HandlerMask.TriggerEntry);

    /// <summary>Delivers one contact-stay to the object's active components.</summary>
    internal static void SendContactStay(SceneObject target, SceneObject other) => Send(target, other, HandlerMask.ContactStay);

    static void Send(SceneObject target, SceneObject other, HandlerMask which)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & which) == 0 || !c.IsActiveAndEnabled) continue;
            try
            {
                if (which == HandlerMask.TriggerEntry) c.OnTriggerEntry(other);
                else c.OnContactStay(other);
            }
            catch (Exception e) { Fault(c, which.ToString(), e); }
        }
    }
}
