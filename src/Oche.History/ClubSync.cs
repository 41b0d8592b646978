/*
 * Carries ended matches from a local SQLite outbox to a PostgreSQL server, and runs club-wide
 * reads against that server. Start puts Loop in the background; each pass calls SendWaiting, which
 * takes ids from Waiting, loads a match with HistoryQueries.Details and Ending, hands it to Send
 * and then deletes its id. Between passes Loop sleeps until Wake, the retry time or the stop
 * signal. Only the loop's own path touches schemaReady and away, so they have no lock. Read works
 * beside the loop, with connections from the same source.
 */
using System.Data;
using System.Data.Common;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Oche.Core.History;
using Oche.Core.Platform;

namespace Oche.History;

/// <summary>
/// Sends the table's ended matches from the local outbox to the club's server, each in one transaction,
/// and takes a match out of the outbox only once the server has it. A match the server already holds
/// (sent before a kill cut the outbox's update short) is not kept twice: the server knows each match by
/// its table and local id. While the server is away the matches wait; it is tried again every so often
/// and whenever a match ends. Reads of the whole club go to the server.
/// </summary>
internal sealed class ClubSync : IDisposable
{
    private readonly ClubServer server;
    private readonly string tableName;
    private readonly ILog log;
    private readonly TimeSpan retryAfter;
    private readonly NpgsqlDataSource source;
    private readonly string localReader;
    private readonly string localWriter;
    /// <summary>
    /// The count is capped at 1, so several wakes during one pass lead to a single further pass. A
    /// wake given while SendWaiting runs is kept, so a match added after its last look at the
    /// outbox does not have to wait for another one to end.
    /// </summary>
    private readonly SemaphoreSlim wake = new(0, 1);
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    /// <summary>
    /// Set only after ClubSchema.Migrate succeeds and then kept for the run; a failed migration
    /// leaves it false, so the next pass tries again.
    /// </summary>
    private bool schemaReady;
    /// <summary>
    /// True from the first logged server failure until a pass succeeds, which gives one error line
    /// per outage instead of one per retry.
    /// </summary>
    private bool away;

    public ClubSync(ClubServer server, string tableName, string localPath, ILog log, TimeSpan retryAfter)
    {
        this.server = server;
        this.tableName = tableName;
        this.log = log;
        this.retryAfter = retryAfter;
        // Building the source connects to nothing. Connections are opened when a send or a read
        // asks for one, so a server that is away does not hold up construction.
        source = new NpgsqlSlimDataSourceBuilder(server.ConnectionString).Build();
        // Neither mode creates a missing file. This string is built with the same settings as
        // HistoryStore's reader string, so both use one connection pool.
        localReader = new SqliteConnectionStringBuilder { DataSource = localPath, Mode = SqliteOpenMode.ReadOnly }.ToString();
        localWriter = new SqliteConnectionStringBuilder { DataSource = localPath, Mode = SqliteOpenMode.ReadWrite }.ToString();
    }

    /// <summary>The matches sent so far in this run.</summary>
    public int Sent { get; private set; }

    /// <summary>
    /// HistoryStore calls this after it has opened and migrated the local database, because the
    /// first pass queries the outbox at once. If it is not called, loop stays null and Dispose has
    /// nothing to wait for.
    /// </summary>
    public void Start() => loop = Task.Run(Loop);

    /// <summary>A match has ended: the sender looks at the outbox now rather than at its next try.</summary>
    public void Wake()
    {
        try
        {
            wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // already woken
        }
        catch (ObjectDisposedException)
        {
            // stopped
        }
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            // SendWaiting returns normally only when the outbox is empty, so after a good pass
            // there is no reason to wake by time. The failure branches replace this with
            // retryAfter.
            var wait = Timeout.InfiniteTimeSpan;
            // The order of the catches matters: PostgresException derives from NpgsqlException, so
            // it must come first to be told apart as a refusal. A cancellation counts as the end
            // only when stop was asked for; any other one is handled as an unreachable server.
            try
            {
                var sent = await SendWaiting(stop.Token);
                if (away)
                {
                    away = false;
                    log.Info($"History: the club's server answers again; {sent} waiting match{(sent == 1 ? "" : "es")} sent");
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (PostgresException e)
            {
                // the server answered, and refused: said once, tried again later
                if (!away)
                {
                    away = true;
                    log.Error($"History: the club's server {server.Describe()} refuses this table's matches ({e.SqlState}: {e.MessageText}); they wait on this table");
                }
                wait = retryAfter;
            }
            catch (Exception e) when (e is NpgsqlException or SocketException or TimeoutException or IOException or InvalidOperationException or OperationCanceledException)
            {
                if (!away)
                {
                    away = true;
                    log.Error($"History: the club's server {server.Describe()} cannot be reached ({e.Message}); the matches wait on this table and are sent when it answers");
                }
                wait = retryAfter;
            }
            catch (Exception e)
            {
                // the outbox, or anything else: the sender goes on trying
                log.Error($"History: the matches could not be sent ({e.Message}); tried again later");
                // This branch leaves away as it is, so its error is logged on each failed try.
                wait = retryAfter;
            }
            try
            {
                // A wake and an elapsed wait both lead to another pass, so the result is not
                // looked at. Only the stop signal makes this throw a cancellation.
                await wake.WaitAsync(wait, stop.Token);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    /// <summary>Sends every match in the outbox; returns how many.</summary>
    private async Task<int> SendWaiting(CancellationToken cancel)
    {
        var sent = 0;
        while (true)
        {
            // The list is read again after each round, because sent ids are gone from the outbox
            // by then. With 250 matches waiting, the rounds hold 100, 100 and 50, and a fourth,
            // empty one ends the method.
            var waiting = await Waiting(cancel);
            if (waiting.Count == 0)
                return sent;
            // The server's tables are brought up to date just before the first send, so a table
            // with an empty outbox does not connect for this.
            if (!schemaReady)
            {
                await using var connection = await source.OpenConnectionAsync(cancel);
                await ClubSchema.Migrate(connection, cancel);
                schemaReady = true;
            }
            foreach (var id in waiting)
            {
                await using (var local = new SqliteConnection(localReader))
                {
                    await local.OpenAsync(cancel);
                    // Details runs several queries and Ending one more; the shared transaction
                    // makes them all see the match in the same state. Deferred means no write lock
                    // is asked for, so the history writer can go on during the slow send.
                    await using var snapshot = local.BeginTransaction(deferred: true);
                    var detail = (await HistoryQueries.Details(snapshot, HistoryQueries.Selection.One(id), cancel)).FirstOrDefault();
                    var (ending, updatedAt) = await Ending(snapshot, id, cancel);
                    // An id without a match row has nothing to send, but still leaves the outbox
                    // below; otherwise it would be read again in each round and the loop would not
                    // end.
                    if (detail is not null)
                        await Send(detail, ending, updatedAt, cancel);
                }
                // The delete must come after Send has committed. If Send throws, the id stays for
                // the next pass; if the app dies between the two, the match is sent again and the
                // server's conflict rule drops the repeat.
                await using (var local = new SqliteConnection(localWriter))
                {
                    await local.OpenAsync(cancel);
                    await using var command = local.CreateCommand();
                    command.CommandText = "DELETE FROM outbox WHERE match_id = @match";
                    command.Parameters.AddWithValue("@match", id);
                    await command.ExecuteNonQueryAsync(cancel);
                }
                Sent++;
                sent++;
            }
        }
    }

    private async Task<List<long>> Waiting(CancellationToken cancel)
    {
        await using var local = new SqliteConnection(localReader);
        await local.OpenAsync(cancel);
        await using var command = local.CreateCommand();
        // Lowest ids go first, and the limit bounds how many are held in memory at a time.
        command.CommandText = "SELECT match_id FROM outbox ORDER BY match_id LIMIT 100";
        var ids = new List<long>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            ids.Add(reader.GetInt64(0));
        return ids;
    }

    /// <summary>
    /// Reads the two columns that HistoryQueries does not select but the server's row needs. The
    /// empty result for a missing row is not sent on, since in the same snapshot Details finds no
    /// match either.
    /// </summary>
    private static async Task<(string? Ending, string UpdatedAt)> Ending(SqliteTransaction snapshot, long id, CancellationToken cancel)
    {
        await using var command = snapshot.Connection!.CreateCommand();
        command.Transaction = snapshot;
        command.CommandText = "SELECT ending, updated_at FROM matches WHERE id = @match";
        command.Parameters.AddWithValue("@match", id);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? (reader.IsDBNull(0) ? null : reader.GetString(0), reader.GetString(1)) : (null, "");
    }

    /// <summary>One match to the server in one transaction; nothing when the server holds it already.</summary>
    private async Task Send(MatchDetail detail, string? ending, string updatedAt, CancellationToken cancel)
    {
        var match = detail.Match;
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        long id;
        // The match row goes first because the server gives it an id of its own, which the player,
        // leg and dart rows need. ON CONFLICT relies on a unique key over table_name and local_id;
        // on a conflict RETURNING yields no row.
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO matches (table_name, local_id, started_at, ended_at, game_number, game_name, family, start_score, legs_to_win, finished, ending, updated_at) " +
            "VALUES (@table, @local, @started, @ended, @number, @name, @family, @score, @legs, @finished, @ending, @updated) " +
            "ON CONFLICT (table_name, local_id) DO NOTHING RETURNING id", connection, transaction))
        {
            insert.Parameters.AddWithValue("@table", tableName);
            insert.Parameters.AddWithValue("@local", match.Id);
            insert.Parameters.AddWithValue("@started", Columns.Time(match.StartedAtUtc));
            insert.Parameters.AddWithValue("@ended", match.EndedAtUtc is { } ended ? Columns.Time(ended) : DBNull.Value);
            insert.Parameters.AddWithValue("@number", match.GameNumber);
            insert.Parameters.AddWithValue("@name", match.GameName);
            insert.Parameters.AddWithValue("@family", Columns.Family(detail.Family));
            insert.Parameters.AddWithValue("@score", detail.StartScore);
            insert.Parameters.AddWithValue("@legs", match.LegsToWin);
            insert.Parameters.AddWithValue("@finished", Columns.Flag(match.Finished));
            insert.Parameters.AddWithValue("@ending", (object?)ending ?? DBNull.Value);
            insert.Parameters.AddWithValue("@updated", updatedAt);
            // No row comes back as null, which means the match is already there. The test also
            // needs the server's id column to be bigint: an int value would not match long and
            // would be taken for a repeat.
            if (await insert.ExecuteScalarAsync(cancel) is not long newId)
            {
                // the server has it from an earlier send
                await transaction.CommitAsync(cancel);
                return;
            }
            id = newId;
        }
        // The inserts travel together rather than one round trip per row. Their $1, $2
        // placeholders are filled by position, so the values given to Row must follow the column
        // order.
        var batch = new NpgsqlBatch(connection, transaction);
        await using (batch)
        {
            foreach (var p in match.Players)
                batch.BatchCommands.Add(Row(
                    "INSERT INTO match_players (match_id, table_name, slot, player_name, team, legs_won) VALUES ($1, $2, $3, $4, $5, $6)",
                    id, tableName, p.Slot, p.PlayerName, p.Team, p.LegsWon));
            foreach (var leg in detail.Legs)
                batch.BatchCommands.Add(Row(
                    "INSERT INTO legs (match_id, table_name, leg, starter_slot, winner_slot, family) VALUES ($1, $2, $3, $4, $5, $6)",
                    id, tableName, leg.Leg, leg.StarterSlot, (object?)leg.WinnerSlot ?? DBNull.Value, Columns.Family(leg.Family)));
            if (batch.BatchCommands.Count > 0)
                await batch.ExecuteNonQueryAsync(cancel);
        }
        // COPY runs on the same connection and so inside the open transaction. Binary format is
        // read by position and exact type: the writes below must follow this column list, a
        // bigint, a text and then 14 integers per dart.
        await using (var copy = await connection.BeginBinaryImportAsync(
            "COPY darts (match_id, table_name, leg, turn, slot, dart, code, segment, multiplier, points, counted, bounced, marks, left_before, bust, halved) FROM STDIN (FORMAT BINARY)", cancel))
        {
            foreach (var leg in detail.Legs)
            {
                foreach (var d in leg.Darts)
                {
                    await copy.StartRowAsync(cancel);
                    await copy.WriteAsync(id, NpgsqlDbType.Bigint, cancel);
                    await copy.WriteAsync(tableName, NpgsqlDbType.Text, cancel);
                    int[] row = [leg.Leg, d.Turn, d.Slot, d.Dart, d.Code, d.Segment, d.Multiplier, d.Points, Columns.Flag(d.Counted), Columns.Flag(d.Bounced), d.Marks, d.LeftBefore, Columns.Flag(d.Bust), Columns.Flag(d.Halved)];
                    foreach (var value in row)
                        await copy.WriteAsync(value, NpgsqlDbType.Integer, cancel);
                }
            }
            // Without this call, disposing the importer cancels the copy and no darts are kept.
            await copy.CompleteAsync(cancel);
        }
        // Match, players, legs and darts become visible together here. An exception earlier rolls
        // them all back, which is why an existing match row can be taken as proof of a complete
        // match.
        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// The parameters have no names, which makes Npgsql bind them by position. Missing values must
    /// arrive as DBNull, as the callers do for a leg without a winner.
    /// </summary>
    private static NpgsqlBatchCommand Row(string sql, params object[] values)
    {
        var command = new NpgsqlBatchCommand(sql);
        foreach (var value in values)
            command.Parameters.Add(new NpgsqlParameter { Value = value });
        return command;
    }

    /// <summary>A read of the whole club's matches in one snapshot of the server.</summary>
    public Task<T> Read<T>(Func<DbTransaction, CancellationToken, Task<T>> query, CancellationToken cancel) => Task.Run(async () =>
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        // Details issues several statements; repeatable read gives them one snapshot, so a match
        // committed by another table in between cannot appear in some results only. Nothing is
        // written, so the transaction is simply disposed.
        await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
        return await query(transaction, cancel);
    }, cancel);

    public void Dispose()
    {
        // The loop is told to stop and given up to 5 seconds before the things it uses are
        // disposed. A send cut off here rolls back, and its id is still in the outbox for the next
        // run.
        stop.Cancel();
        try
        {
            loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // the loop ends on its own errors, which it logged
        }
        source.Dispose();
        // Closes the idle pooled write connections to the local file. The read-only pool is shared
        // with HistoryStore, which clears it in its own Dispose.
        using (var writer = new SqliteConnection(localWriter))
            SqliteConnection.ClearPool(writer);
        stop.Dispose();
        wake.Dispose();
    }
}
