/*
 * Runs iterators as timed sequences that pause at each yielded value and resume on a later frame.
 * SequenceScheduler.Start steps a new sequence at once and keeps it only if it is still waiting;
 * Tick then steps the kept ones once per call and drops those that ended. Step does the work: it
 * checks the pending wait, then drives a stack of iterators until one yields something to wait
 * for. Wait supplies the time and condition waits.
 */
using System.Collections;

namespace Trailbreaker.Platform.Core;

/// <summary>What a timed sequence can wait for, besides null (the next frame).</summary>
public abstract class Wait
{
    public static Wait Seconds(float seconds) => new GameSeconds(seconds);
    public static Wait RealSeconds(float seconds) => new RealSecondsWait(seconds);
    public static Wait Until(Func<bool> condition) => new Condition(condition);

    /// <summary>
    /// Called once when the wait is yielded, to fix its end time; returning true would skip the
    /// wait. Step tests Done right after it, so Seconds(0) goes on in the same frame.
    /// </summary>
    internal abstract bool Begin();
    internal abstract bool Done();

    sealed class GameSeconds(float seconds) : Wait
    {
        double end;
        internal override bool Begin() { end = Clock.Time + seconds; return false; }
        /// <summary>
        /// The small slack ends the wait even if rounding leaves the clock a hair short of the end.
        /// </summary>
        internal override bool Done() => Clock.Time >= end - 1e-9;
    }

    sealed class RealSecondsWait(float seconds) : Wait
    {
        double end;
        internal override bool Begin() { end = Clock.RealTime + seconds; return false; }
        internal override bool Done() => Clock.RealTime >= end - 1e-9;
    }

    sealed class Condition(Func<bool> condition) : Wait
    {
        internal override bool Begin() => false;
        internal override bool Done() => condition();
    }
}

/// <summary>A running timed sequence (an iterator). It ends by itself, when stopped, or when its object goes.</summary>
public sealed class Sequence
{
    readonly Stack<IEnumerator> stack = new();
    Wait? waiting;
    AsyncLoad? waitingLoad;
    Sequence? waitingFor;

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    internal bool OwnerGone => Owner.IsDestroyed || Owner.Owner.IsDestroyed;

    /// <summary>Runs the sequence until it waits again; false once it has ended.</summary>
    internal bool Step()
    {
        if (!IsRunning || OwnerGone)
            return IsRunning = false;
        if (waiting != null && !waiting.Done()) return true;
        if (waitingLoad != null && !waitingLoad.IsDone) return true;
        // If the other sequence ends later in the same tick, this one resumes only on the next
        // tick.
        if (waitingFor != null && waitingFor.IsRunning) return true;
        waiting = null;
        waitingLoad = null;
        waitingFor = null;
        // A finished nested iterator is popped and its caller resumes in the same step, so nesting
        // costs no extra frame.
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            // MoveNext ran the routine's own code, which may have stopped this sequence or
            // destroyed its owner, so both are checked again before a new wait begins.
            if (!IsRunning || OwnerGone)
                return IsRunning = false;
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait w:
                    if (w.Begin() || w.Done()) continue;
                    waiting = w;
                    return true;
                case AsyncLoad load:
                    if (load.IsDone) continue;
                    waitingLoad = load;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    waitingFor = other;
                    return true;
                default:
                    return true;
            }
        }
        return IsRunning = false;
    }
}

internal sealed class SequenceScheduler
{
    readonly List<Sequence> running = new();
    readonly List<Sequence> started = new();

    internal int Count => running.Count + started.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        // A sequence runs at once up to its first wait, like a call that can pause.
        if (s.Step())
            started.Add(s);
        return s;
    }

    internal void StopAll(Component owner)
    {
        // Stopping only clears a flag and leaves the lists alone; stopped entries still count
        // until the next Tick.
        foreach (var s in running) if (s.Owner == owner) s.Stop();
        foreach (var s in started) if (s.Owner == owner) s.Stop();
    }

    /// <summary>Advances every sequence that was waiting before this frame.</summary>
    internal void Tick()
    {
        running.AddRange(started);
        started.Clear();
        var n = running.Count;
        // Survivors move down in order: if the second of three ends, the third takes slot 1, keep
        // is 2 and one entry is cut from the tail.
        var keep = 0;
        for (var i = 0; i < n; i++)
        {
            var s = running[i];
            if (s.Step())
                running[keep++] = s;
        }
        // Sequences started during this tick were added to 'started'; drop the finished ones.
        running.RemoveRange(keep, n - keep);
    }

    internal void Clear()
    {
        running.Clear();
        started.Clear();
    }
}
