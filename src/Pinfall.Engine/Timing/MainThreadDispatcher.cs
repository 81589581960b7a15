using System.Collections.Concurrent;

namespace Pinfall.Engine.Timing;

/// <summary>
/// Hands work from other threads (a remote fetch finishing, an ad network's callback) to the game's
/// main thread, where it runs at the start of the next frame in the order it was posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        queue.Enqueue(work);
    }

    public bool HasPending => !queue.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted while running waits for the next frame.</summary>
    internal void Drain()
    {
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? work); i++) work();
    }
}
