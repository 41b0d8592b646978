/*
 * Turns each queued write command into SQL on the local database, inside a transaction the caller
 * opens and commits. Apply picks the handler by command type. Begin must come first for a match,
 * because it stores the new row id on the Recorder and the other handlers need that id. Leg
 * compares the incoming darts with the Recorder's Kept copy so that it rewrites only the tail that
 * changed. The handlers run their SQL through Command, which reuses one statement per connection
 * and SQL text, so the code relies on being called from a single thread.
 */
using Microsoft.Data.Sqlite;
using Oche.Core.History;

namespace Oche.History;

/// <summary>
/// What each of the writer's commands does to the local database, within the batch's transaction. Its
/// statements are prepared once a connection and kept with it, so a turn binds values and nothing more.
/// </summary>
internal static class LocalWrites
{
    // the writer's statements of each connection, by their text; only the writer's thread touches them
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SqliteConnection, Dictionary<string, SqliteCommand>> Prepared = [];

    private const string InsertDart =
        "INSERT INTO darts (match_id, leg, turn, slot, dart, code, segment, multiplier, points, counted, bounced, marks, left_before, bust, halved) " +
        "VALUES (@match, @leg, @turn, @slot, @dart, @code, @segment, @multiplier, @points, @counted, @bounced, @marks, @left, @bust, @halved)";

    private static readonly string[] DartColumns = ["@turn", "@slot", "@dart", "@code", "@segment", "@multiplier", "@points", "@counted", "@bounced", "@marks", "@left", "@bust", "@halved"];

    public static void Apply(SqliteTransaction transaction, WriteCommand command, string tableName, bool club)
    {
        // A command that matches no case writes nothing. That covers Flush, and also a leg, win or
        // end whose match still has id 0 because its start was not written.
        switch (command)
        {
            case WriteCommand.Begin begin:
                Begin(transaction, begin, tableName);
                break;
            case WriteCommand.Leg leg when leg.Match.Id > 0:
                Leg(transaction, leg);
                break;
            case WriteCommand.Won won when won.Match.Id > 0:
                Won(transaction, won);
                break;
            case WriteCommand.End end when end.Match.Id > 0:
                End(transaction, end, club);
                break;
        }
    }

    private static void Begin(SqliteTransaction transaction, WriteCommand.Begin begin, string tableName)
    {
        var start = begin.Match.Start;
        var command = Command(transaction,
            "INSERT INTO matches (table_name, started_at, game_number, game_name, family, start_score, legs_to_win, finished, updated_at) " +
            "VALUES (@table, @started, @number, @name, @family, @score, @legs, 0, @at) RETURNING id",
            ("@table", tableName), ("@started", Columns.Time(start.StartedAtUtc)), ("@number", start.GameNumber), ("@name", start.GameName),
            ("@family", Columns.Family(start.Family)), ("@score", start.StartScore), ("@legs", start.LegsToWin), ("@at", Columns.Time(begin.At)));
        // RETURNING makes the insert yield the new row id as its scalar. The seats below need it
        // as their match_id, and later commands pass Apply's id checks only once it is set.
        begin.Match.Id = (long)command.ExecuteScalar()!;
        foreach (var s in start.Seats)
            Execute(transaction, "INSERT INTO match_players (match_id, slot, player_name, team, legs_won) VALUES (@match, @slot, @name, @team, 0)",
                ("@match", begin.Match.Id), ("@slot", s.Slot), ("@name", s.PlayerName), ("@team", s.Team));
    }

    private static void Leg(SqliteTransaction transaction, WriteCommand.Leg leg)
    {
        (string, object) match = ("@match", leg.Match.Id), number = ("@leg", leg.Number);
        // An upsert, since the same leg arrives again whenever its darts change. The update leaves
        // winner_slot as it is.
        Execute(transaction,
            "INSERT INTO legs (match_id, leg, starter_slot, family) VALUES (@match, @leg, @starter, @family) " +
            "ON CONFLICT (match_id, leg) DO UPDATE SET starter_slot = excluded.starter_slot, family = excluded.family",
            match, number, ("@starter", leg.StarterSlot), ("@family", Columns.Family(leg.Family)));
        // the leg's darts as they stand replace what was kept of it: what differs from the first
        // changed dart on is written again, which after a closed turn is that turn's darts alone
        var kept = leg.Match.Kept.GetValueOrDefault(leg.Number);
        // Six kept darts and nine new ones sharing the first six give 6: nothing is deleted and
        // three are inserted. If the fifth dart differs, it gives 4, so rows from kept[4] on are
        // deleted and the new list is written from index 4. An undo from six darts to five gives
        // 5: one row goes and none is inserted.
        var same = kept is null ? 0 : Same(kept, leg.Darts);
        if (kept is null || !InKeyOrder(kept))
            Execute(transaction, "DELETE FROM darts WHERE match_id = @match AND leg = @leg", match, number);
        else if (same < kept.Length)
            Execute(transaction, "DELETE FROM darts WHERE match_id = @match AND leg = @leg AND (turn > @turn OR (turn = @turn AND dart >= @dart))",
                match, number, ("@turn", kept[same].Turn), ("@dart", kept[same].Dart));
        // The whole leg was deleted above, so every dart must be inserted again, even those that
        // matched.
        if (kept is null || !InKeyOrder(kept))
            same = 0;
        leg.Match.Kept[leg.Number] = leg.Darts;
        var insert = Command(transaction, InsertDart, match, number);
        if (insert.Parameters.Count == 2)
        {
            foreach (var name in DartColumns)
                insert.Parameters.Add(name, SqliteType.Integer);
        }
        Span<int> row = stackalloc int[DartColumns.Length];
        foreach (var d in leg.Darts.AsSpan(same))
        {
            (row[0], row[1], row[2], row[3], row[4], row[5], row[6]) = (d.Turn, d.Slot, d.Dart, d.Code, d.Segment, d.Multiplier, d.Points);
            (row[7], row[8], row[9], row[10], row[11], row[12]) = (Columns.Flag(d.Counted), Columns.Flag(d.Bounced), d.Marks, d.LeftBefore, Columns.Flag(d.Bust), Columns.Flag(d.Halved));
            for (var i = 0; i < row.Length; i++)
                insert.Parameters[i + 2].Value = row[i];
            insert.ExecuteNonQuery();
        }
        Touch(transaction, leg.Match.Id, leg.At);
    }

    /// <summary>How many darts from the start the two lists share.</summary>
    private static int Same(RecordedDart[] kept, RecordedDart[] now)
    {
        // Counting stops at the first difference, so equal darts after a changed one are not
        // counted.
        var n = 0;
        while (n < kept.Length && n < now.Length && kept[n] == now[n])
            n++;
        return n;
    }

    /// <summary>Whether the darts stand in the order of the table's key (turn, then dart), so "from this dart on" is a range of it.</summary>
    private static bool InKeyOrder(RecordedDart[] darts)
    {
        // Strictly rising order is required: turn 3 dart 3 then turn 4 dart 1 passes, while a
        // repeated turn and dart fails. Lists of zero or one dart pass.
        for (var i = 1; i < darts.Length; i++)
            if (darts[i].Turn < darts[i - 1].Turn || (darts[i].Turn == darts[i - 1].Turn && darts[i].Dart <= darts[i - 1].Dart))
                return false;
        return true;
    }

    private static void Won(SqliteTransaction transaction, WriteCommand.Won won)
    {
        (string, object) match = ("@match", won.Match.Id);
        // If the leg has no row yet, one is made with starter slot 1 and the match's family; a
        // later Leg command overwrites both and keeps the winner. An existing row changes only its
        // winner.
        Execute(transaction,
            "INSERT INTO legs (match_id, leg, starter_slot, winner_slot, family) VALUES (@match, @leg, 1, @winner, @family) " +
            "ON CONFLICT (match_id, leg) DO UPDATE SET winner_slot = excluded.winner_slot",
            match, ("@leg", won.Number), ("@winner", won.WinnerSlot), ("@family", Columns.Family(won.Match.Start.Family)));
        // Slots count from 1 while the array counts from 0, so [2, 1] gives slot 1 two legs and
        // slot 2 one. These are totals, not increments, so repeating the command does no harm.
        for (var i = 0; i < won.LegsWon.Length; i++)
            Execute(transaction, "UPDATE match_players SET legs_won = @won WHERE match_id = @match AND slot = @slot", match, ("@slot", i + 1), ("@won", won.LegsWon[i]));
        Touch(transaction, won.Match.Id, won.At);
    }

    private static void End(SqliteTransaction transaction, WriteCommand.End end, bool club)
    {
        (string, object) match = ("@match", end.Match.Id);
        // The ending IS NULL condition lets the first ending stand; a second one changes no row.
        Execute(transaction, "UPDATE matches SET ended_at = @at, updated_at = @at, finished = @finished, ending = @ending WHERE id = @match AND ending IS NULL",
            match, ("@at", Columns.Time(end.At)), ("@finished", Columns.Flag(end.How == MatchEnd.Finished)), ("@ending", Columns.Ending(end.How)));
        // The outbox holds at most one row per match, so a match already queued is left alone.
        if (club)
            Execute(transaction, "INSERT OR IGNORE INTO outbox (match_id) VALUES (@match)", match);
    }

    private static void Touch(SqliteTransaction transaction, long id, DateTime at) =>
        Execute(transaction, "UPDATE matches SET updated_at = @at WHERE id = @match", ("@match", id), ("@at", Columns.Time(at)));

    private static void Execute(SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters) =>
        Command(transaction, sql, parameters).ExecuteNonQuery();

    /// <summary>
    /// The connection's command of this text, prepared the first time it runs and kept, in the transaction with
    /// these values as its first parameters. It lives as long as its connection, which disposes it.
    /// </summary>
    private static SqliteCommand Command(SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var connection = transaction.Connection!;
        // The SQL text is the key, so callers must keep values out of it and bind them, or each
        // value would add another kept command.
        var commands = Prepared.GetOrCreateValue(connection);
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters)
                command.Parameters.Add(new SqliteParameter { ParameterName = name });
            commands[sql] = command;
        }
        // A kept command outlives the transaction it last ran in, so it must join the current one
        // before it runs.
        command.Transaction = transaction;
        // Values are bound by position, not name, so calls sharing a SQL text must pass their
        // parameters in the same order. Parameters beyond those passed keep their old values,
        // which is why Leg sets the dart columns itself before each insert.
        for (var i = 0; i < parameters.Length; i++)
            command.Parameters[i].Value = parameters[i].Value;
        return command;
    }
}
