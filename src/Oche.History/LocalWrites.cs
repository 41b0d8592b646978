using Microsoft.Data.Sqlite;
using Oche.Core.History;

namespace Oche.History;

/// <summary>What each of the writer's commands does to the local database, within the batch's transaction.</summary>
internal static class LocalWrites
{
    public static void Apply(SqliteConnection connection, SqliteTransaction transaction, WriteCommand command, string tableName, bool club)
    {
        switch (command)
        {
            case WriteCommand.Begin begin:
                Begin(connection, transaction, begin, tableName);
                break;
            case WriteCommand.Leg leg when leg.Match.Id > 0:
                Leg(connection, transaction, leg);
                break;
            case WriteCommand.Won won when won.Match.Id > 0:
                Won(connection, transaction, won);
                break;
            case WriteCommand.End end when end.Match.Id > 0:
                End(connection, transaction, end, club);
                break;
        }
    }

    private static void Begin(SqliteConnection connection, SqliteTransaction transaction, WriteCommand.Begin begin, string tableName)
    {
        var start = begin.Match.Start;
        using (var command = Command(connection, transaction,
            "INSERT INTO matches (table_name, started_at, game_number, game_name, family, start_score, legs_to_win, finished, updated_at) " +
            "VALUES (@table, @started, @number, @name, @family, @score, @legs, 0, @at) RETURNING id"))
        {
            command.Parameters.AddWithValue("@table", tableName);
            command.Parameters.AddWithValue("@started", Columns.Time(start.StartedAtUtc));
            command.Parameters.AddWithValue("@number", start.GameNumber);
            command.Parameters.AddWithValue("@name", start.GameName);
            command.Parameters.AddWithValue("@family", Columns.Family(start.Family));
            command.Parameters.AddWithValue("@score", start.StartScore);
            command.Parameters.AddWithValue("@legs", start.LegsToWin);
            command.Parameters.AddWithValue("@at", Columns.Time(begin.At));
            begin.Match.Id = (long)command.ExecuteScalar()!;
        }
        using var seat = Command(connection, transaction, "INSERT INTO match_players (match_id, slot, player_name, team, legs_won) VALUES (@match, @slot, @name, @team, 0)");
        var match = seat.Parameters.AddWithValue("@match", begin.Match.Id);
        var slot = seat.Parameters.Add("@slot", SqliteType.Integer);
        var name = seat.Parameters.Add("@name", SqliteType.Text);
        var team = seat.Parameters.Add("@team", SqliteType.Integer);
        foreach (var s in start.Seats)
        {
            slot.Value = s.Slot;
            name.Value = s.PlayerName;
            team.Value = s.Team;
            seat.ExecuteNonQuery();
        }
    }

    private static void Leg(SqliteConnection connection, SqliteTransaction transaction, WriteCommand.Leg leg)
    {
        var id = leg.Match.Id;
        using (var command = Command(connection, transaction,
            "INSERT INTO legs (match_id, leg, starter_slot, family) VALUES (@match, @leg, @starter, @family) " +
            "ON CONFLICT (match_id, leg) DO UPDATE SET starter_slot = excluded.starter_slot, family = excluded.family"))
        {
            command.Parameters.AddWithValue("@match", id);
            command.Parameters.AddWithValue("@leg", leg.Number);
            command.Parameters.AddWithValue("@starter", leg.StarterSlot);
            command.Parameters.AddWithValue("@family", Columns.Family(leg.Family));
            command.ExecuteNonQuery();
        }
        using (var command = Command(connection, transaction, "DELETE FROM darts WHERE match_id = @match AND leg = @leg"))
        {
            command.Parameters.AddWithValue("@match", id);
            command.Parameters.AddWithValue("@leg", leg.Number);
            command.ExecuteNonQuery();
        }
        using (var insert = Command(connection, transaction,
            "INSERT INTO darts (match_id, leg, turn, slot, dart, code, segment, multiplier, points, counted, bounced, marks, left_before, bust, halved) " +
            "VALUES (@match, @leg, @turn, @slot, @dart, @code, @segment, @multiplier, @points, @counted, @bounced, @marks, @left, @bust, @halved)"))
        {
            insert.Parameters.AddWithValue("@match", id);
            insert.Parameters.AddWithValue("@leg", leg.Number);
            string[] names = ["@turn", "@slot", "@dart", "@code", "@segment", "@multiplier", "@points", "@counted", "@bounced", "@marks", "@left", "@bust", "@halved"];
            var values = names.Select(n => insert.Parameters.Add(n, SqliteType.Integer)).ToArray();
            foreach (var d in leg.Darts)
            {
                int[] row = [d.Turn, d.Slot, d.Dart, d.Code, d.Segment, d.Multiplier, d.Points, Columns.Flag(d.Counted), Columns.Flag(d.Bounced), d.Marks, d.LeftBefore, Columns.Flag(d.Bust), Columns.Flag(d.Halved)];
                for (var i = 0; i < row.Length; i++)
                    values[i].Value = row[i];
                insert.ExecuteNonQuery();
            }
        }
        Touch(connection, transaction, id, leg.At);
    }

    private static void Won(SqliteConnection connection, SqliteTransaction transaction, WriteCommand.Won won)
    {
        var id = won.Match.Id;
        using (var command = Command(connection, transaction,
            "INSERT INTO legs (match_id, leg, starter_slot, winner_slot, family) VALUES (@match, @leg, 1, @winner, @family) " +
            "ON CONFLICT (match_id, leg) DO UPDATE SET winner_slot = excluded.winner_slot"))
        {
            command.Parameters.AddWithValue("@match", id);
            command.Parameters.AddWithValue("@leg", won.Number);
            command.Parameters.AddWithValue("@winner", won.WinnerSlot);
            command.Parameters.AddWithValue("@family", Columns.Family(won.Match.Start.Family));
            command.ExecuteNonQuery();
        }
        using (var command = Command(connection, transaction, "UPDATE match_players SET legs_won = @won WHERE match_id = @match AND slot = @slot"))
        {
            command.Parameters.AddWithValue("@match", id);
            var slot = command.Parameters.Add("@slot", SqliteType.Integer);
            var count = command.Parameters.Add("@won", SqliteType.Integer);
            for (var i = 0; i < won.LegsWon.Length; i++)
            {
                slot.Value = i + 1;
                count.Value = won.LegsWon[i];
                command.ExecuteNonQuery();
            }
        }
        Touch(connection, transaction, id, won.At);
    }

    private static void End(SqliteConnection connection, SqliteTransaction transaction, WriteCommand.End end, bool club)
    {
        using (var command = Command(connection, transaction,
            "UPDATE matches SET ended_at = @at, updated_at = @at, finished = @finished, ending = @ending WHERE id = @match AND ending IS NULL"))
        {
            command.Parameters.AddWithValue("@match", end.Match.Id);
            command.Parameters.AddWithValue("@at", Columns.Time(end.At));
            command.Parameters.AddWithValue("@finished", Columns.Flag(end.How == MatchEnd.Finished));
            command.Parameters.AddWithValue("@ending", Columns.Ending(end.How));
            command.ExecuteNonQuery();
        }
        if (!club)
            return;
        using var outbox = Command(connection, transaction, "INSERT OR IGNORE INTO outbox (match_id) VALUES (@match)");
        outbox.Parameters.AddWithValue("@match", end.Match.Id);
        outbox.ExecuteNonQuery();
    }

    private static void Touch(SqliteConnection connection, SqliteTransaction transaction, long id, DateTime at)
    {
        using var command = Command(connection, transaction, "UPDATE matches SET updated_at = @at WHERE id = @match");
        command.Parameters.AddWithValue("@match", id);
        command.Parameters.AddWithValue("@at", Columns.Time(at));
        command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }
}
