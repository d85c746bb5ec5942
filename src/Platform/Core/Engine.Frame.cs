namespace Trailbreaker.Platform.Core;

public static partial class Engine
{
    /// <summary>
    /// At most this many fixed steps per frame; a longer backlog is dropped so a stall cannot snowball.
    /// It covers a whole capped frame (0.1 s at 100 Hz) with a little room for rounding.
    /// </summary>
    public const int MaxFixedStepsPerFrame = 12;

    /// <summary>
    /// Fixed steps the next frame runs on top of those its time asks for, whatever the time scale and the
    /// per-frame cap: a replay viewer steps one physics step while paused, or runs ahead to a point of its
    /// timeline. Game time does not move for them. Read and cleared by the frame.
    /// </summary>
    public static int ExtraFixedSteps { get; set; }

    /// <summary>
    /// Scales the time the fixed steps are taken from, on top of the global time scale: a replay viewer runs the
    /// physics slower, faster or not at all while game time, and the cameras that follow it, run on. 1 normally.
    /// </summary>
    public static float FixedStepScale
    {
        get => fixedStepScale;
        set => fixedStepScale = float.IsFinite(value) && value >= 0 ? value : 0;
    }

    static float fixedStepScale = 1;

    /// <summary>
    /// How far the frame's time lies past the last fixed step, as a fraction of a step (0..1): where to draw a body
    /// between its last two physics poses so motion looks even when frames and steps do not line up.
    /// </summary>
    public static float FixedStepFraction => Clock.FixedDelta > 0 ? Math.Clamp(fixedAccumulator / Clock.FixedDelta, 0f, 1f) : 1f;

    /// <summary>
    /// Adds a hook run in the input phase, once per key, after the hooks added before it. The platform's own hooks
    /// are added in one place, <c>Hosting.FrameHooks</c>; a reset engine has none.
    /// </summary>
    public static void AddInputHook(string key, Action hook)
    {
        if (!inputHooks.Exists(h => h.Key == key)) inputHooks.Add((key, hook));
    }

    /// <summary>Adds a hook run at the very end of each frame (after the scene switch), once per key.</summary>
    public static void AddEndOfFrameHook(string key, Action hook)
    {
        if (!endHooks.Exists(h => h.Key == key)) endHooks.Add((key, hook));
    }

    /// <summary>
    /// One frame, in the order both hosts share; <paramref name="draw"/> is the window host's drawing. Before the
    /// call the host has read its input (the window host: display settings, screen size, devices, its F11/F12
    /// keys, the script's step; the headless host: a fresh input frame, the script's step); after it the window host feeds the audio device.
    /// <list type="number">
    /// <item>input hooks: the UI's pointer and keys, then the ad network's due events;</item>
    /// <item>fixed steps: per step of the accumulated scaled time, fixed-step handlers, the physics step, then
    /// trigger entries and contacts (behaviours enabled since the last frame get their first run before);</item>
    /// <item>first runs of behaviours that became active since;</item>
    /// <item>per-frame handlers;</item>
    /// <item>timed sequences and delayed calls;</item>
    /// <item>late per-frame handlers (cameras that follow what moved);</item>
    /// <item>drawing, bodies shown between their last two physics poses (window host only);</item>
    /// <item>end of frame: destroy what was marked, build on a pending load and switch to it once built, then the
    /// end-of-frame hooks (the store's flush).</item>
    /// </list>
    /// </summary>
    public static void Frame(float realDelta, Action? draw = null)
    {
        Clock.BeginFrame(realDelta);

        // 1. input
        RunHooks(inputHooks);

        // 2. fixed steps
        RunFirstRuns();
        fixedAccumulator += Clock.FrameScaledDelta * fixedStepScale;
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
        for (var extra = ExtraFixedSteps; extra > 0 && dt > 0; extra--)
            FixedStep(dt);
        ExtraFixedSteps = 0;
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
            AdvanceLoad(pending, App.Windowed ? LoadSliceMs : double.PositiveInfinity);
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
