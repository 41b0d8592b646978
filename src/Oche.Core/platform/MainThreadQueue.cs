using System.Collections.Concurrent;

namespace Oche.Core.Platform;

/// <summary>Work that other threads hand to the main thread; it runs at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    public bool IsEmpty => pending.IsEmpty;

    /// <summary>Runs what was posted before the drain began; what those actions post waits for the next frame.</summary>
    public void Drain()
    {
        for (var count = pending.Count; count > 0 && pending.TryDequeue(out var action); count--)
            action();
    }
}
