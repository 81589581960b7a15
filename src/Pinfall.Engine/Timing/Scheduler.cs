using System.Collections;

namespace Pinfall.Engine.Timing;

/// <summary>
/// Coroutines and delayed or repeating calls of one world, each owned by a behaviour. They are stepped
/// once a frame after Update; anything added while stepping waits for the next frame, except a delayed
/// call with no delay, which still runs in this frame's pass.
/// </summary>
public sealed class Scheduler
{
    // Comparisons allow for the float rounding of delays such as 0.2 added to sums of 1/60, with the
    // same tolerance as every elapsed-time rule of the game.
    private const double TimeEpsilon = Elapsed.Tolerance;

    private readonly GameClock clock;
    private readonly List<Coroutine> coroutines = new();
    private readonly List<DelayedCall> calls = new();
    private bool removalsPending;

    internal Scheduler(GameClock clock) => this.clock = clock;

    /// <summary>Number of routines and calls still pending, for diagnostics and tests.</summary>
    public int PendingCount => coroutines.Count(c => !c.IsDone) + calls.Count(c => !c.Cancelled);

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var coroutine = new Coroutine(this, owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            // A hidden object cannot run routines: the call does nothing, as the routine would end at once.
            coroutine.MarkDone();
            return coroutine;
        }
        owner.scheduledCount++;
        coroutines.Add(coroutine);
        coroutine.LastStepFrame = clock.FrameCount;
        Advance(coroutine);
        return coroutine;
    }

    internal void OnEnded(Coroutine coroutine)
    {
        coroutine.Owner.scheduledCount--;
        removalsPending = true;
    }

    internal void Invoke(Behaviour owner, Action action, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!owner.gameObject.activeInHierarchy) return;
        owner.scheduledCount++;
        calls.Add(new DelayedCall(owner, action, clock.FrameTime + Math.Max(delay, 0f), rate));
    }

    internal void CancelInvoke(Behaviour owner, Action? action)
    {
        if (owner.scheduledCount == 0) return;
        foreach (DelayedCall call in calls)
        {
            if (call.Cancelled || !ReferenceEquals(call.Owner, owner)) continue;
            if (action is null || call.Action.Equals(action)) Cancel(call);
        }
    }

    internal bool IsInvoking(Behaviour owner, Action? action)
    {
        if (owner.scheduledCount == 0) return false;
        foreach (DelayedCall call in calls)
        {
            if (call.Cancelled || !ReferenceEquals(call.Owner, owner)) continue;
            if (action is null || call.Action.Equals(action)) return true;
        }
        return false;
    }

    internal void StopCoroutines(Behaviour owner)
    {
        if (owner.scheduledCount == 0) return;
        foreach (Coroutine c in coroutines.ToArray())
            if (!c.IsDone && ReferenceEquals(c.Owner, owner)) c.Stop();
    }

    /// <summary>Ends every routine and call of a behaviour (its object was hidden or destroyed).</summary>
    internal void CancelAll(Behaviour owner)
    {
        if (owner.scheduledCount == 0) return;
        StopCoroutines(owner);
        CancelInvoke(owner, null);
    }

    private void Cancel(DelayedCall call)
    {
        call.Cancelled = true;
        call.Owner.scheduledCount--;
        removalsPending = true;
    }

    /// <summary>Runs the calls and resumes the routines that are due this frame.</summary>
    internal void Step()
    {
        double now = clock.FrameTime;
        long frame = clock.FrameCount;

        // Calls first, then routines; an index loop lets a zero-delay call added by a call run this frame.
        for (int i = 0; i < calls.Count; i++)
        {
            DelayedCall call = calls[i];
            if (call.Cancelled || call.LastFrame == frame || call.Due > now + TimeEpsilon) continue;
            call.LastFrame = frame;
            if (call.Rate < 0f) Cancel(call);
            else call.Due += call.Rate;
            call.Action();
        }

        int count = coroutines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = coroutines[i];
            if (c.IsDone || c.LastStepFrame == frame || !IsDue(c, now, frame)) continue;
            c.LastStepFrame = frame;
            Advance(c);
        }

        if (removalsPending)
        {
            removalsPending = false;
            coroutines.RemoveAll(c => c.IsDone);
            calls.RemoveAll(c => c.Cancelled);
        }
    }

    private static bool IsDue(Coroutine c, double now, long frame)
    {
        if (c.WaitingFor is { IsDone: false }) return false;
        if (c.ResumeWhen is not null && !c.ResumeWhen()) return false;
        return frame >= c.ResumeFrame && now + TimeEpsilon >= c.ResumeAt;
    }

    /// <summary>Runs a routine up to its next yield and records what it waits for.</summary>
    private void Advance(Coroutine c)
    {
        c.WaitingFor = null;
        c.ResumeWhen = null;
        c.ResumeAt = 0;
        c.ResumeFrame = 0;
        while (!c.IsDone && c.Stack.Count > 0)
        {
            IEnumerator top = c.Stack.Peek();
            if (!top.MoveNext())
            {
                if (c.IsDone) return;
                c.Stack.Pop();
                continue;
            }
            if (c.IsDone) return;
            switch (top.Current)
            {
                case null:
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
                case Wait.WaitSeconds w:
                    c.ResumeAt = clock.FrameTime + w.Duration;
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
                case Wait.WaitFrames f:
                    c.ResumeFrame = clock.FrameCount + f.Count;
                    return;
                case Wait.WaitUntil u:
                    if (u.Condition()) continue;
                    c.ResumeWhen = u.Condition;
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.WaitingFor = other;
                    return;
                default:
                    c.ResumeFrame = clock.FrameCount + 1;
                    return;
            }
        }
        if (!c.IsDone) c.Finish();
    }

    private sealed class DelayedCall(Behaviour owner, Action action, double due, float rate)
    {
        public readonly Behaviour Owner = owner;
        public readonly Action Action = action;
        public readonly float Rate = rate;
        public double Due = due;
        public long LastFrame = -1;
        public bool Cancelled;
    }
}
