using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>
/// A match history in memory: what the game screens record is kept as a database would keep it, and read
/// back through the reader's calls. Every answer is ready at once (tests see it on the frame after they
/// ask, through the app's main-thread queue); <see cref="HoldAnswers"/> keeps them back, as a slow server would.
/// Matches of other tables can be put in with <see cref="Add"/> for a club's history.
/// </summary>
public sealed class MemoryHistory(IClock clock, string tableName = MemoryHistory.DefaultTable) : IMatchHistory, IHistoryReader
{
    public const string DefaultTable = "Oche";

    private readonly IClock clock = clock;
    private readonly object gate = new();
    private readonly List<Kept> matches = [];
    private readonly List<Action> held = [];
    private bool holding;

    public string TableName { get; } = tableName;

    /// <summary>Whether the history reads a club's server too.</summary>
    public bool HasClub { get; set; }

    /// <summary>How many calls the reader has answered, by name ("Matches", "Match", …).</summary>
    public Dictionary<string, int> Calls { get; } = new(StringComparer.Ordinal);

    /// <summary>The rows of every call to <see cref="Matches"/>, as (offset, count).</summary>
    public List<(int Offset, int Count)> PagesRead { get; } = [];

    /// <summary>Makes every call fail, as a database that cannot be read.</summary>
    public bool FailReads { get; set; }

    /// <summary>While true, answers wait until <see cref="Release"/>.</summary>
    public bool HoldAnswers
    {
        get
        {
            lock (gate)
                return holding;
        }
        set
        {
            lock (gate)
                holding = value;
        }
    }

    public int Count
    {
        get
        {
            lock (gate)
                return matches.Count;
        }
    }

    /// <summary>Gives every held answer.</summary>
    public void Release()
    {
        List<Action> answers;
        lock (gate)
        {
            answers = [.. held];
            held.Clear();
        }
        foreach (var answer in answers)
            answer();
    }

    /// <summary>A finished or unfinished match put straight in, as another table or an earlier evening wrote it; gives its id.</summary>
    public long Add(MatchDetail detail)
    {
        lock (gate)
        {
            var id = matches.Count + 1L;
            var kept = new Kept(id, detail.Match.TableName, detail.Match.StartedAtUtc, detail.Match.GameNumber, detail.Match.GameName, detail.Family,
                detail.StartScore, detail.Match.LegsToWin, [.. detail.Match.Players.Select(p => new MatchSeat(p.Slot, p.PlayerName, p.Team))])
            {
                EndedAtUtc = detail.Match.EndedAtUtc,
                Finished = detail.Match.Finished,
                Ended = true,
                OutOption = detail.OutOption,
            };
            foreach (var player in detail.Match.Players)
                kept.LegsWon[player.Slot] = player.LegsWon;
            foreach (var leg in detail.Legs)
                kept.Legs[leg.Leg] = leg;
            matches.Add(kept);
            return id;
        }
    }

    public IMatchRecorder Begin(MatchStart start)
    {
        lock (gate)
        {
            var kept = new Kept(matches.Count + 1L, TableName, start.StartedAtUtc, start.GameNumber, start.GameName, start.Family,
                start.StartScore, start.LegsToWin, start.Seats)
            {
                OutOption = start.OutOption,
            };
            matches.Add(kept);
            return new Recorder(this, kept);
        }
    }

    public Task<int> CountMatches(HistoryScope scope, CancellationToken cancel = default) =>
        Answer(nameof(CountMatches), () => InScope(scope).Count());

    public Task<IReadOnlyList<MatchRow>> Matches(HistoryScope scope, int offset, int count, CancellationToken cancel = default)
    {
        lock (gate)
            PagesRead.Add((offset, count));
        return Answer<IReadOnlyList<MatchRow>>(nameof(Matches), () => [.. Newest(scope).Skip(offset).Take(count).Select(m => m.Row())]);
    }

    /// <summary>A match of this table's by its id.</summary>
    public Task<MatchDetail?> Match(long id, CancellationToken cancel = default) => Match(HistoryScope.ThisTable, id, cancel);

    /// <summary>A match of the scope by its id (the club's matches in memory are numbered with this table's).</summary>
    public Task<MatchDetail?> Match(HistoryScope scope, long id, CancellationToken cancel = default) =>
        Answer(nameof(Match), () => InScope(scope).FirstOrDefault(m => m.Id == id)?.Detail());

    public Task<IReadOnlyList<MatchDetail>> PlayerMatches(HistoryScope scope, string playerName, CancellationToken cancel = default) =>
        Answer<IReadOnlyList<MatchDetail>>(nameof(PlayerMatches), () =>
            [.. Oldest(scope).Where(m => m.Seats.Any(s => string.Equals(s.PlayerName, playerName, StringComparison.Ordinal))).Select(m => m.Detail())]);

    public Task<IReadOnlyList<MatchDetail>> MatchesBetween(HistoryScope scope, DateTime fromUtc, DateTime toUtc, CancellationToken cancel = default) =>
        Answer<IReadOnlyList<MatchDetail>>(nameof(MatchesBetween), () =>
            [.. Newest(scope).Where(m => m.StartedAtUtc >= fromUtc && m.StartedAtUtc < toUtc).Select(m => m.Detail())]);

    private IEnumerable<Kept> InScope(HistoryScope scope) =>
        scope == HistoryScope.Club && HasClub ? matches : matches.Where(m => m.TableName == TableName);

    // by start, then by id: two matches started in the same second keep the order they were kept in
    private IEnumerable<Kept> Newest(HistoryScope scope) => InScope(scope).OrderByDescending(m => m.StartedAtUtc).ThenByDescending(m => m.Id);

    private IEnumerable<Kept> Oldest(HistoryScope scope) => InScope(scope).OrderBy(m => m.StartedAtUtc).ThenBy(m => m.Id);

    private Task<T> Answer<T>(string call, Func<T> read)
    {
        T value;
        lock (gate)
        {
            Calls[call] = Calls.GetValueOrDefault(call) + 1;
            if (FailReads)
                return Task.FromException<T>(new IOException("the history could not be read"));
            value = read();
            if (holding)
            {
                var answer = new TaskCompletionSource<T>();
                held.Add(() => answer.SetResult(value));
                return answer.Task;
            }
        }
        return Task.FromResult(value);
    }

    private sealed class Kept(long id, string table, DateTime startedAtUtc, int gameNumber, string gameName, GameFamily family, int startScore, int legsToWin,
        IReadOnlyList<MatchSeat> seats)
    {
        public long Id { get; } = id;
        public string TableName { get; } = table;
        public DateTime StartedAtUtc { get; } = startedAtUtc;
        public IReadOnlyList<MatchSeat> Seats { get; } = seats;
        public DateTime? EndedAtUtc { get; set; }
        public bool Finished { get; set; }
        public bool Ended { get; set; }
        public int OutOption { get; init; }
        public SortedDictionary<int, LegRow> Legs { get; } = [];
        public Dictionary<int, int> LegsWon { get; } = [];

        public MatchRow Row() => new(Id, TableName, StartedAtUtc, EndedAtUtc, gameNumber, gameName, legsToWin, Finished,
            [.. Seats.Select(s => new MatchPlayerRow(s.Slot, s.PlayerName, s.Team, LegsWon.GetValueOrDefault(s.Slot)))]);

        public MatchDetail Detail() => new(Row(), startScore, family, [.. Legs.Values]) { OutOption = OutOption };
    }

    private sealed class Recorder(MemoryHistory history, Kept match) : IMatchRecorder
    {
        public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts)
        {
            lock (history.gate)
            {
                if (match.Ended)
                    return;
                var winner = match.Legs.TryGetValue(leg, out var old) ? old.WinnerSlot : null;
                match.Legs[leg] = new LegRow(leg, starterSlot, winner, family, [.. darts]);
            }
        }

        public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon)
        {
            lock (history.gate)
            {
                if (match.Ended)
                    return;
                if (match.Legs.TryGetValue(leg, out var old))
                    match.Legs[leg] = old with { WinnerSlot = winnerSlot };
                for (var i = 0; i < legsWon.Count; i++)
                    match.LegsWon[i + 1] = legsWon[i];
            }
        }

        public void Ended(MatchEnd how)
        {
            lock (history.gate)
            {
                if (match.Ended)
                    return;
                match.Ended = true;
                match.Finished = how == MatchEnd.Finished;
                match.EndedAtUtc = history.clock.UtcNow;
            }
        }
    }
}
