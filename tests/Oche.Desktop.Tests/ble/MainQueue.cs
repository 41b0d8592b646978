using System.Collections.Concurrent;
using Oche.Desktop.Tests.Services;

namespace Oche.Desktop.Tests.Ble;

/// <summary>
/// The app's main thread in a test: the radio posts its callbacks here and they run on the test's thread
/// while it waits. Callbacks write what they saw to <see cref="Events"/>; one that runs anywhere but in the
/// queue is marked so, which fails the comparison it is part of.
/// </summary>
public sealed class MainQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    private readonly List<string> events = [];
    private int drainingThread = -1;

    public void Post(Action callback) => queue.Enqueue(callback);

    public void Record(string happened)
    {
        var where = Environment.CurrentManagedThreadId == Volatile.Read(ref drainingThread) ? "" : "NOT THROUGH THE QUEUE: ";
        lock (events)
            events.Add(where + happened);
    }

    public IReadOnlyList<string> Events
    {
        get
        {
            lock (events)
                return [.. events];
        }
    }

    /// <summary>Runs callbacks until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, Func<string>? what = null, double seconds = 5) =>
        Poll.Until(() =>
        {
            Drain();
            return condition();
        }, what ?? (() => "events so far:\n" + string.Join("\n", Events)), seconds);

    /// <summary>Runs callbacks until there are this many events.</summary>
    public IReadOnlyList<string> RunUntilEvents(int count, Func<string>? log = null) =>
        RunUntilEvents(count, 5, log);

    public IReadOnlyList<string> RunUntilEvents(int count, double seconds, Func<string>? log = null)
    {
        RunUntil(() => Events.Count >= count,
            () => $"{count} events, saw:\n{string.Join("\n", Events)}" + (log is null ? "" : "\nlog:\n" + log()), seconds);
        return Events;
    }

    /// <summary>Runs callbacks for a while, for what must not happen.</summary>
    public void RunFor(double seconds)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Drain();
            Thread.Sleep(10);
        }
        Drain();
    }

    private void Drain()
    {
        Volatile.Write(ref drainingThread, Environment.CurrentManagedThreadId);
        try
        {
            while (queue.TryDequeue(out var callback))
                callback();
        }
        finally
        {
            Volatile.Write(ref drainingThread, -1);
        }
    }
}
