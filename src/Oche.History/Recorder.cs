using Oche.Core.Data;
using Oche.Core.History;

namespace Oche.History;

/// <summary>
/// One match's record as a game screen writes it: each call is put on the writer's queue with the time
/// it was made and returns at once. The match's row id is set by the writer when it writes the start.
/// </summary>
internal sealed class Recorder(HistoryStore store, MatchStart start) : IMatchRecorder
{
    public MatchStart Start { get; } = start;

    /// <summary>The match's id in the local database, once the writer has written its start; 0 before, or when it could not.</summary>
    public long Id { get; set; }

    /// <summary>
    /// Each leg's darts as the database holds them, kept by the writer (and only touched on its thread),
    /// so a turn added to a leg writes its own darts rather than the whole leg again.
    /// </summary>
    public Dictionary<int, RecordedDart[]> Kept { get; } = [];

    private bool ended;

    public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts)
    {
        // the caller's list may change after the call: the writer gets a copy
        if (!ended)
            store.Enqueue(new WriteCommand.Leg(this, store.Now(), leg, starterSlot, family, [.. darts]));
    }

    public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon)
    {
        if (!ended)
            store.Enqueue(new WriteCommand.Won(this, store.Now(), leg, winnerSlot, [.. legsWon]));
    }

    public void Ended(MatchEnd how)
    {
        if (ended)
            return;
        ended = true;
        store.Enqueue(new WriteCommand.End(this, store.Now(), how));
    }
}

/// <summary>What the writer is handed.</summary>
internal abstract record WriteCommand
{
    public sealed record Begin(Recorder Match, DateTime At) : WriteCommand;

    public sealed record Leg(Recorder Match, DateTime At, int Number, int StarterSlot, GameFamily Family, RecordedDart[] Darts) : WriteCommand;

    public sealed record Won(Recorder Match, DateTime At, int Number, int WinnerSlot, int[] LegsWon) : WriteCommand;

    public sealed record End(Recorder Match, DateTime At, MatchEnd How) : WriteCommand;

    /// <summary>Completes once everything handed before it is written.</summary>
    public sealed record Flush(TaskCompletionSource Done) : WriteCommand;
}
