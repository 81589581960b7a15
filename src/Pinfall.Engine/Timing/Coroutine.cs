using System.Collections;

namespace Pinfall.Engine.Timing;

/// <summary>
/// A running routine owned by a behaviour. It ends when its routine finishes, when stopped, or without
/// resuming when its owner's object is hidden or destroyed.
/// </summary>
public sealed class Coroutine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal long ResumeFrame;
    internal Func<bool>? ResumeWhen;
    internal Coroutine? WaitingFor;
    internal long LastStepFrame;
    private readonly Scheduler scheduler;

    internal Coroutine(Scheduler scheduler, Behaviour owner, IEnumerator routine)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>True once the routine has run to its end or has been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine without resuming it.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        scheduler.OnEnded(this);
    }

    internal void Finish() => Stop();

    /// <summary>Ends a routine that was never scheduled.</summary>
    internal void MarkDone()
    {
        IsDone = true;
        Stack.Clear();
    }
}
