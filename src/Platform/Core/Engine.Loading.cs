using System.Diagnostics;

namespace Trailbreaker.Platform.Core;

public static partial class Engine
{
    /// <summary>
    /// Milliseconds of scene building per frame while a load runs in the window; the loading screen keeps drawing.
    /// Elsewhere (headless runs, tests) a frame takes no real time, so a slice lasts until the builder ends it and
    /// the build waits for its workers: how many frames a load takes, and so everything that counts frames or
    /// time after it, then never depends on how fast the machine is.
    /// </summary>
    public static double LoadSliceMs { get; set; } = 12;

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
        // In the window the builder's first step runs at once rather than after this frame is drawn: a scene that
        // hands its heavy part to a worker there (a level's ground) has it running a frame sooner.
        if (App.Windowed)
            AdvanceLoad(op, 0);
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

    /// <summary>
    /// While a scene load waits for its worker, the window's loading frames give their time up to it: this waits for
    /// that work for at most <paramref name="maxMs"/> and returns as soon as it is done. A loading screen drawn
    /// without pause took cores from the level's builders on a software rasteriser. Work that is done by then is
    /// taken up at once, between the frames: the builder's next slice runs, and a scene it finishes is switched to,
    /// as the end of a frame would, instead of after one more loading frame drawn only to get there (20 to 35 ms of
    /// every level's load). Returns at once when no load waits.
    /// </summary>
    public static void WaitForLoadWork(double maxMs)
    {
        if (pending is not { WaitingTask: { } task } op) return;
        if (!task.IsCompleted && maxMs > 0)
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromMilliseconds(maxMs));
        if (!task.IsCompleted) return;
        AdvanceLoad(op, LoadSliceMs);
        if (pending == op && op.Built)
        {
            SwitchTo(op);
            ProcessDestroyQueue();
        }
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
                    if (!App.Windowed)
                        ((IAsyncResult)op.WaitingTask).AsyncWaitHandle.WaitOne();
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
        // The old scene's systems go with it: they need not undo each object's part in them one by one.
        old.DiscardSystems();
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
        // The new scene's fixed steps start with its first frame. Carried over, the old scene's remainder would
        // shift every step against the frames (and the inputs they bring) by however long the load took.
        fixedAccumulator = 0;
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
}
