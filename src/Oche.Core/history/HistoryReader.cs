using Oche.Core.Data;

namespace Oche.Core.History;

/// <summary>A kept match as the list shows it.</summary>
public sealed record MatchRow(
    long Id,
    string TableName,
    DateTime StartedAtUtc,
    DateTime? EndedAtUtc,
    int GameNumber,
    string GameName,
    int LegsToWin,
    bool Finished,
    IReadOnlyList<MatchPlayerRow> Players);

/// <summary>A player of a kept match.</summary>
public sealed record MatchPlayerRow(int Slot, string PlayerName, int Team, int LegsWon);

/// <summary>A kept leg: who started it, who won it (null while unfinished), and its own game.</summary>
public sealed record LegRow(int Leg, int StarterSlot, int? WinnerSlot, GameFamily Family, IReadOnlyList<RecordedDart> Darts);

/// <summary>A kept match with its legs and darts.</summary>
public sealed record MatchDetail(MatchRow Match, int StartScore, GameFamily Family, IReadOnlyList<LegRow> Legs)
{
    /// <summary>The X01 out option the match was played with (0 single, 1 double, 2 master out); it says which scores left are one-dart finishes.</summary>
    public int OutOption { get; init; }
}

/// <summary>Which matches a history screen reads: this table's, or every table's of the club's server.</summary>
public enum HistoryScope
{
    ThisTable,
    Club,
}

/// <summary>Reads the kept matches. Every call is answered off the window's thread.</summary>
public interface IHistoryReader
{
    /// <summary>Whether the club's server is set up (so <see cref="HistoryScope.Club"/> means more).</summary>
    bool HasClub { get; }

    Task<int> CountMatches(HistoryScope scope, CancellationToken cancel = default);

    /// <summary>Matches newest first, from <paramref name="offset"/>.</summary>
    Task<IReadOnlyList<MatchRow>> Matches(HistoryScope scope, int offset, int count, CancellationToken cancel = default);

    Task<MatchDetail?> Match(long id, CancellationToken cancel = default);

    /// <summary>
    /// A kept match of the scope it was listed in: the ids of the club's server are its own, so a match
    /// listed for the club is opened with <see cref="HistoryScope.Club"/>.
    /// </summary>
    Task<MatchDetail?> Match(HistoryScope scope, long id, CancellationToken cancel = default) =>
        scope == HistoryScope.ThisTable ? Match(id, cancel) : Task.FromResult<MatchDetail?>(null);

    /// <summary>
    /// The language key of a message about the kept history to show once (the database could not be read
    /// and was started anew), or null; taking it clears it.
    /// </summary>
    string? TakeNotice() => null;

    /// <summary>The player's matches oldest first, with their legs and darts.</summary>
    Task<IReadOnlyList<MatchDetail>> PlayerMatches(HistoryScope scope, string playerName, CancellationToken cancel = default);

    /// <summary>The matches started in [<paramref name="fromUtc"/>, <paramref name="toUtc"/>), with their legs and darts.</summary>
    Task<IReadOnlyList<MatchDetail>> MatchesBetween(HistoryScope scope, DateTime fromUtc, DateTime toUtc, CancellationToken cancel = default);
}

/// <summary>Reads nothing: the history where none is kept.</summary>
public sealed class NoHistoryReader : IHistoryReader
{
    public static readonly NoHistoryReader Instance = new();

    public bool HasClub => false;

    public Task<int> CountMatches(HistoryScope scope, CancellationToken cancel = default) => Task.FromResult(0);

    public Task<IReadOnlyList<MatchRow>> Matches(HistoryScope scope, int offset, int count, CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<MatchRow>>([]);

    public Task<MatchDetail?> Match(long id, CancellationToken cancel = default) => Task.FromResult<MatchDetail?>(null);

    public Task<IReadOnlyList<MatchDetail>> PlayerMatches(HistoryScope scope, string playerName, CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<MatchDetail>>([]);

    public Task<IReadOnlyList<MatchDetail>> MatchesBetween(HistoryScope scope, DateTime fromUtc, DateTime toUtc, CancellationToken cancel = default) =>
        Task.FromResult<IReadOnlyList<MatchDetail>>([]);
}
