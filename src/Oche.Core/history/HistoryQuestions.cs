using Oche.Core.Platform;

namespace Oche.Core.History;

/// <summary>
/// The questions a screen puts to the history: each is answered off the window's thread and its answer
/// handed back through the main-thread queue, so the window never waits. Once the screen is left,
/// the questions still open are cancelled and no answer reaches it.
/// </summary>
public sealed class HistoryQuestions(MainThreadQueue mainThread, ILog log)
{
    private readonly CancellationTokenSource cancel = new();

    public bool Closed => cancel.IsCancellationRequested;

    /// <summary>How many questions are still waiting for their answers.</summary>
    public int Open { get; private set; }

    /// <summary>
    /// Asks, and gives the answer to <paramref name="answered"/> on the main thread at a later frame; a failure
    /// is logged under <paramref name="what"/> and given to <paramref name="failed"/>.
    /// </summary>
    public void Ask<T>(string what, Func<CancellationToken, Task<T>> question, Action<T> answered, Action? failed = null) =>
        Ask(what, question, answer => answer, answered, failed);

    /// <summary>
    /// Asks, works the answer over where it arrives (off the window's thread with a reader that answers
    /// there; the work must touch no control), and gives the result to <paramref name="answered"/> on the main thread.
    /// </summary>
    public void Ask<T, TResult>(string what, Func<CancellationToken, Task<T>> question, Func<T, TResult> work, Action<TResult> answered, Action? failed = null)
    {
        if (Closed)
            return;
        Task<TResult> task;
        try
        {
            task = question(cancel.Token).ContinueWith(done => work(done.Result), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            task = Task.FromException<TResult>(e);
        }
        Open++;
        task.ContinueWith(done => mainThread.Post(() =>
        {
            if (Closed)
                return;
            Open--;
            if (done.IsCompletedSuccessfully)
            {
                answered(done.Result);
                return;
            }
            log.Error("The history could not be read (" + what + "): " + (done.Exception?.GetBaseException().Message ?? "cancelled"));
            failed?.Invoke();
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The screen is left: nothing asked is answered any more.</summary>
    public void Close()
    {
        cancel.Cancel();
        cancel.Dispose();
    }
}
