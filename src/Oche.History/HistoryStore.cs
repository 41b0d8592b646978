using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Oche.Core.History;
using Oche.Core.Platform;

namespace Oche.History;

/// <summary>How a table keeps its history.</summary>
public sealed class HistoryOptions
{
    /// <summary>The data folder the database lives in.</summary>
    public required string DataFolder { get; init; }

    /// <summary>This table's name, written into every match.</summary>
    public required string TableName { get; init; }

    /// <summary>The club's server the matches are sent to as well, or null to keep them here only.</summary>
    public ClubServer? Club { get; init; }

    /// <summary>How long the sender waits before it tries an unreachable server again.</summary>
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(10);
}

/// <summary>
/// The match history in <c>history.sqlite3</c> in the data folder. The game screens' calls are put on a
/// queue and return at once; one writer thread applies them, each batch in one transaction, so after a
/// kill at any moment the file holds every turn that was handed over and committed. A match that a kill
/// left open reads as cut short from the next start on. With a club's server, every match that ends is
/// also put in the outbox, which a sender of its own empties into the server.
/// </summary>
public sealed class HistoryStore : IMatchHistory, IHistoryReader, IDisposable
{
    public const string FileName = "history.sqlite3";

    /// <summary>The language key of the message shown once when the database could not be read and was started anew.</summary>
    public const string StartedAnewKey = "History_StartedAnew";

    private const int BatchLimit = 256;

    private readonly BlockingCollection<WriteCommand> queue = [];
    private readonly TaskCompletionSource<bool> opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string readerConnection = "";
    private readonly ILog log;
    private readonly IClock clock;
    private readonly Thread writer;
    private ClubSync? club;
    private SqliteConnection? connection;
    private string? notice;

    private HistoryStore(HistoryOptions options, ILog log, IClock clock)
    {
        Options = options;
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(options.DataFolder), FileName);
        this.log = log;
        this.clock = clock;
        // everything else, down to loading SQLite, happens on the writer's thread
        writer = new Thread(Write) { IsBackground = true, Name = "history writer" };
        writer.Start();
    }

    public HistoryOptions Options { get; }

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>
    /// The history of the data folder. The database is opened (or made) by the writer, off the caller's
    /// thread: what is handed over before waits in the queue, reads wait for it. One that cannot be read
    /// is moved aside as <c>history.sqlite3.corrupt-&lt;UTC time&gt;</c> and a new one started. When no
    /// database can be kept at all (the folder cannot be written, the database is of a later version of
    /// Oche, SQLite cannot be loaded) the log says so, nothing is kept and every read finds nothing.
    /// </summary>
    public static HistoryStore Open(HistoryOptions options, ILog log, IClock clock) => new(options, log, clock);

    /// <summary>Whether the database was opened: false when no match can be kept in this run.</summary>
    public Task<bool> Opened => opened.Task;

    /// <summary>Opens the database on the writer's thread: the connection, or null after a line in the log.</summary>
    private SqliteConnection? OpenDatabase()
    {
        try
        {
            var (connection, problem) = TryOpen(Path);
            if (problem is Later later)
            {
                log.Error($"{FileName} is of a later version of Oche (version {later.Version}, this one knows {LocalSchema.Version}); it is left as it is and no match is kept");
                return null;
            }
            if (problem is not null)
            {
                var aside = MoveAside(Path, clock);
                log.Error($"{FileName} cannot be read ({problem}); moved aside as {aside}, a new one is started");
                notice = StartedAnewKey;
                (connection, problem) = TryOpen(Path);
                if (problem is not null)
                {
                    log.Error($"{FileName} cannot be started anew ({problem}); no match is kept");
                    return null;
                }
            }
            var from = LocalSchema.Migrate(connection!);
            if (from != LocalSchema.Version)
                log.Info(from == 0 ? $"History: {FileName} made (version {LocalSchema.Version})" : $"History: {FileName} taken from version {from} to {LocalSchema.Version}");
            return connection;
        }
        catch (Exception e)
        {
            // on the writer's thread: a failure of any kind means no history, never a stopped app
            log.Error($"History: {FileName} cannot be opened ({e.Message}); no match is kept");
            return null;
        }
    }

    /// <summary>A database this build does not know how to write.</summary>
    private sealed record Later(int Version);

    /// <summary>
    /// Opens the database and checks that it reads; the problem found, if any (a text, or a later version,
    /// which is left byte for byte as it is), with the connection closed.
    /// </summary>
    private static (SqliteConnection? Connection, object? Problem) TryOpen(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString());
        try
        {
            connection.Open();
            var version = LocalSchema.VersionOf(connection);
            if (version > LocalSchema.Version)
            {
                connection.Dispose();
                return (null, new Later(version));
            }
            Execute(connection, "PRAGMA journal_mode = WAL");
            // every commit is on the disk before the next turn is handed over
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "PRAGMA foreign_keys = ON");
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1)";
            var result = check.ExecuteScalar() as string;
            if (result != "ok")
            {
                connection.Dispose();
                return (null, "its check says: " + result);
            }
            return (connection, null);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // SQLITE_CORRUPT, SQLITE_NOTADB
            connection.Dispose();
            return (null, e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Moves the database and its write-ahead log aside under one name with the time; returns that name.</summary>
    private static string MoveAside(string path, IClock clock)
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, aside);
        if (File.Exists(path + "-wal"))
            File.Move(path + "-wal", aside + "-wal");
        if (File.Exists(path + "-shm"))
            File.Delete(path + "-shm");
        return System.IO.Path.GetFileName(aside);
    }

    /// <summary>The message to show once, if any: taking it clears it.</summary>
    public string? TakeNotice() => Interlocked.Exchange(ref notice, null);

    internal DateTime Now() => clock.UtcNow;

    internal void Enqueue(WriteCommand command)
    {
        try
        {
            queue.Add(command);
        }
        catch (InvalidOperationException)
        {
            // the store is closed: nothing more is kept
        }
    }

    public IMatchRecorder Begin(MatchStart start)
    {
        var recorder = new Recorder(this, start);
        Enqueue(new WriteCommand.Begin(recorder, Now()));
        return recorder;
    }

    /// <summary>Completes once everything handed over before the call is written.</summary>
    public Task Flushed()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(new WriteCommand.Flush(done));
        if (queue.IsAddingCompleted)
            done.TrySetResult();
        return done.Task;
    }

    /// <summary>The matches of this table still waiting to be sent to the club's server.</summary>
    public Task<int> Waiting() => Read(HistoryScope.ThisTable, async (c, t) =>
    {
        await using var command = c.Connection!.CreateCommand();
        command.Transaction = c;
        command.CommandText = "SELECT COUNT(*) FROM outbox";
        return Convert.ToInt32(await command.ExecuteScalarAsync(t), CultureInfo.InvariantCulture);
    }, 0, default);

    /// <summary>The club's sender, when the table has a server.</summary>
    internal ClubSync? Club => club;

    private void CutShortLeftOpen(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        if (club is not null)
            Execute(connection, "INSERT OR IGNORE INTO outbox (match_id) SELECT id FROM matches WHERE ending IS NULL", transaction);
        var cut = Execute(connection, "UPDATE matches SET ending = 'cut short', finished = 0, ended_at = updated_at WHERE ending IS NULL", transaction);
        transaction.Commit();
        if (cut > 0)
            log.Info($"History: {cut} match{(cut == 1 ? "" : "es")} left open when Oche last stopped {(cut == 1 ? "is" : "are")} kept as cut short");
    }

    private void Write()
    {
        try
        {
            if (Options.Club is { } server)
                club = new ClubSync(server, Options.TableName, Path, log, Options.RetryAfter);
        }
        catch (Exception e)
        {
            log.Error($"History: the club's server {Options.Club?.Describe()} cannot be used ({e.Message}); the matches are kept on this table only");
        }
        try
        {
            readerConnection = new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly }.ToString();
            connection = OpenDatabase();
        }
        catch (Exception e)
        {
            log.Error($"History: {FileName} cannot be opened ({e.Message}); no match is kept");
        }
        if (connection is not null)
        {
            try
            {
                CutShortLeftOpen(connection);
            }
            catch (Exception e)
            {
                log.Error($"History: the matches left open could not be marked as cut short: {e.Message}");
            }
        }
        opened.SetResult(connection is not null);
        if (connection is null)
        {
            // nothing is kept: the queue is only emptied
            foreach (var command in queue.GetConsumingEnumerable())
                (command as WriteCommand.Flush)?.Done.TrySetResult();
            return;
        }
        club?.Start();
        var batch = new List<WriteCommand>();
        foreach (var first in queue.GetConsumingEnumerable())
        {
            batch.Add(first);
            while (batch.Count < BatchLimit && queue.TryTake(out var next))
                batch.Add(next);
            if (!Apply(batch))
            {
                // one bad command loses only itself
                foreach (var command in batch)
                    Apply([command]);
            }
            var ended = false;
            foreach (var command in batch)
            {
                if (command is WriteCommand.Flush flush)
                    flush.Done.TrySetResult();
                ended |= command is WriteCommand.End;
            }
            batch.Clear();
            if (ended)
                club?.Wake();
        }
    }

    private bool Apply(List<WriteCommand> batch)
    {
        try
        {
            using var transaction = connection!.BeginTransaction();
            foreach (var command in batch)
                LocalWrites.Apply(transaction, command, Options.TableName, club is not null);
            transaction.Commit();
            return true;
        }
        catch (Exception e)
        {
            // whatever goes wrong here must not end the writer's thread, and with it the app
            log.Error($"History: {batch.Count} change{(batch.Count == 1 ? "" : "s")} could not be kept: {e.Message}");
            // begun matches whose start was not kept stay unwritten, and the legs touched are written whole next time
            foreach (var command in batch)
            {
                if (command is WriteCommand.Begin begin)
                    begin.Match.Id = 0;
                if (command is WriteCommand.Leg leg)
                    leg.Match.Kept.Clear();
            }
            return false;
        }
    }

    public bool HasClub => Options.Club is not null;

    public Task<int> CountMatches(HistoryScope scope, CancellationToken cancel = default) =>
        Read(scope, (c, t) => HistoryQueries.Count(c, t), 0, cancel);

    public Task<IReadOnlyList<MatchRow>> Matches(HistoryScope scope, int offset, int count, CancellationToken cancel = default) =>
        Read<IReadOnlyList<MatchRow>>(scope, async (c, t) => [.. (await HistoryQueries.Rows(c, HistoryQueries.Selection.Page(offset, count), t)).Select(r => r.Row)], [], cancel);

    public Task<MatchDetail?> Match(long id, CancellationToken cancel = default) => Match(HistoryScope.ThisTable, id, cancel);

    public Task<MatchDetail?> Match(HistoryScope scope, long id, CancellationToken cancel = default) =>
        Read(scope, async (c, t) => (await HistoryQueries.Details(c, HistoryQueries.Selection.One(id), t)).FirstOrDefault(), null, cancel);

    public Task<IReadOnlyList<MatchDetail>> PlayerMatches(HistoryScope scope, string playerName, CancellationToken cancel = default) =>
        Read<IReadOnlyList<MatchDetail>>(scope, async (c, t) => await HistoryQueries.Details(c, HistoryQueries.Selection.Player(playerName), t), [], cancel);

    public Task<IReadOnlyList<MatchDetail>> MatchesBetween(HistoryScope scope, DateTime fromUtc, DateTime toUtc, CancellationToken cancel = default) =>
        Read<IReadOnlyList<MatchDetail>>(scope, async (c, t) => await HistoryQueries.Details(c, HistoryQueries.Selection.Between(fromUtc, toUtc), t), [], cancel);

    /// <summary>A read in one snapshot, off the caller's thread: the local database's, or the club server's for the club.</summary>
    private Task<T> Read<T>(HistoryScope scope, Func<System.Data.Common.DbTransaction, CancellationToken, Task<T>> query, T fallback, CancellationToken cancel)
    {
        return Task.Run(async () =>
        {
            var open = await Opened.WaitAsync(cancel);
            if (scope == HistoryScope.Club && club is not null)
                return await club.Read(query, cancel);
            if (!open)
                return fallback;
            await using var reader = new SqliteConnection(readerConnection);
            await reader.OpenAsync(cancel);
            await using var transaction = reader.BeginTransaction(deferred: true);
            return await query(transaction, cancel);
        }, cancel);
    }

    internal static int Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command.ExecuteNonQuery();
    }

    /// <summary>Writes what was handed over (within a few seconds), stops the sender and closes the database.</summary>
    public void Dispose()
    {
        if (queue.IsAddingCompleted)
            return;
        queue.CompleteAdding();
        if (!writer.Join(TimeSpan.FromSeconds(10)))
            log.Error("History: the writer did not finish within 10 s; what it had not written is lost");
        club?.Dispose();
        connection?.Dispose();
        // this history's idle readers close too (other histories of the process keep theirs)
        if (readerConnection.Length > 0)
        {
            using var reader = new SqliteConnection(readerConnection);
            SqliteConnection.ClearPool(reader);
        }
    }
}
