/*
 * Builds and runs the SELECTs that turn stored matches into MatchRow and MatchDetail objects, for
 * whichever database the given transaction belongs to. A Selection supplies the condition, order,
 * limit and parameters, and the same Selection is applied to each query of a read. Rows joins
 * players to matches in memory, and Details calls Rows and then adds darts and legs the same way.
 * The caller owns the transaction and should make it a single snapshot, because the results of
 * separate queries are matched up by match id.
 */
using System.Data.Common;
using Oche.Core.Data;
using Oche.Core.History;

namespace Oche.History;

/// <summary>
/// The reading side's queries, the same text for the local database and a club's server: both hold the
/// tables `matches`, `match_players`, `legs` and `darts` with the same columns. Every value goes in as a
/// parameter; the only text put into a query is one of the fixed conditions below.
/// </summary>
internal static class HistoryQueries
{
    /// <summary>
    /// Rows reads these by position, 0 for m.id up to 9 for m.family, so a change in the order here
    /// must be made there too.
    /// </summary>
    private const string MatchColumns =
        "m.id, m.table_name, m.started_at, m.ended_at, m.game_number, m.game_name, m.legs_to_win, m.finished, m.start_score, m.family";

    /// <summary>
    /// Start times are fixed-width text, so text order is time order. The id settles equal times;
    /// without it, pages cut by OFFSET could repeat or skip a match.
    /// </summary>
    private const string NewestFirst = " ORDER BY m.started_at DESC, m.id DESC";
    private const string OldestFirst = " ORDER BY m.started_at, m.id";

    /// <summary>Which matches a query reads: a condition on `m`, the matches table, and its parameters.</summary>
    public sealed record Selection(string Where, string Order, string Limit, IReadOnlyList<(string Name, object Value)> Parameters)
    {
        /// <summary>
        /// The condition that is always true keeps the WHERE clause valid for an unfiltered read.
        /// Negative numbers become 0: offset 20 with count 10 gives the 21st to 30th newest
        /// matches, offset -5 starts at the newest, and count 0 gives none.
        /// </summary>
        public static Selection Page(int offset, int count) =>
            new("1 = 1", NewestFirst, " LIMIT @count OFFSET @offset", [("@count", (long)Math.Max(0, count)), ("@offset", (long)Math.Max(0, offset))]);

        /// <summary>
        /// The id is that of the database being read: the server numbers matches itself, so a local
        /// id does not find the same match there.
        /// </summary>
        public static Selection One(long id) => new("m.id = @id", "", "", [("@id", id)]);

        /// <summary>
        /// The name must match exactly. Using IN rather than a join lists a match once even if the
        /// name fills two slots, and the match still comes back with all its players.
        /// </summary>
        public static Selection Player(string name) =>
            new("m.id IN (SELECT p.match_id FROM match_players p WHERE p.player_name = @player)", OldestFirst, "", [("@player", name)]);

        /// <summary>
        /// The start is included and the end is not, so adjoining ranges do not share a match: one
        /// started at exactly 20:00 is in 20:00 to 22:00, not in 18:00 to 20:00. The bounds are
        /// written with Columns.Time so that they compare as text with the stored values.
        /// </summary>
        public static Selection Between(DateTime fromUtc, DateTime toUtc) =>
            new("m.started_at >= @from AND m.started_at < @to", OldestFirst, "", [("@from", Columns.Time(fromUtc)), ("@to", Columns.Time(toUtc))]);

        /// <summary>The ids of the selected matches, for the queries of their players, legs and darts.</summary>
        public string Ids => "SELECT m.id FROM matches m WHERE " + Where + Order + Limit;
    }

    public static async Task<int> Count(DbTransaction transaction, CancellationToken cancel)
    {
        await using var command = Command(transaction, null, "SELECT COUNT(*) FROM matches");
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancel), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The selected matches with their players, in the selection's order.</summary>
    public static async Task<List<(MatchRow Row, int StartScore, GameFamily Family)>> Rows(DbTransaction transaction, Selection selection, CancellationToken cancel)
    {
        // Players are collected by match id first, so that each MatchRow can be made complete in
        // one pass over the matches.
        var players = new Dictionary<long, List<MatchPlayerRow>>();
        // Ids carries the selection's order and limit into the subquery. For a page, that keeps
        // this to the players of the very matches the second query returns.
        await using (var command = Command(transaction, selection,
            "SELECT x.match_id, x.slot, x.player_name, x.team, x.legs_won FROM match_players x WHERE x.match_id IN (" + selection.Ids + ") ORDER BY x.match_id, x.slot"))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var id = reader.GetInt64(0);
                if (!players.TryGetValue(id, out var list))
                    players[id] = list = [];
                list.Add(new MatchPlayerRow(Int(reader, 1), reader.GetString(2), Int(reader, 3), Int(reader, 4)));
            }
        }
        var rows = new List<(MatchRow, int, GameFamily)>();
        // The first reader is closed by now, as its block has ended; Npgsql allows only one open
        // reader on a connection.
        await using (var command = Command(transaction, selection, "SELECT " + MatchColumns + " FROM matches m WHERE " + selection.Where + selection.Order + selection.Limit))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var id = reader.GetInt64(0);
                var row = new MatchRow(
                    id,
                    reader.GetString(1),
                    Columns.ParseTime(reader.GetString(2)),
                    reader.IsDBNull(3) ? null : Columns.ParseTime(reader.GetString(3)),
                    Int(reader, 4),
                    reader.GetString(5),
                    Int(reader, 6),
                    Int(reader, 7) != 0,
                    players.TryGetValue(id, out var list) ? list : []);
                rows.Add((row, Int(reader, 8), Columns.ParseFamily(reader.GetString(9))));
            }
        }
        return rows;
    }

    /// <summary>The selected matches with their legs and every dart, in the selection's order.</summary>
    public static async Task<List<MatchDetail>> Details(DbTransaction transaction, Selection selection, CancellationToken cancel)
    {
        var rows = await Rows(transaction, selection, cancel);
        // Keyed by match and leg, since leg numbers are only distinct within a match: leg 1 of
        // match 7 and leg 1 of match 8 are two lists.
        var darts = new Dictionary<(long, int), List<RecordedDart>>();
        await using (var command = Command(transaction, selection,
            "SELECT d.match_id, d.leg, d.turn, d.slot, d.dart, d.code, d.segment, d.multiplier, d.points, d.counted, d.bounced, d.marks, d.left_before, d.bust, d.halved " +
            "FROM darts d WHERE d.match_id IN (" + selection.Ids + ") ORDER BY d.match_id, d.leg, d.turn, d.dart"))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var key = (reader.GetInt64(0), Int(reader, 1));
                if (!darts.TryGetValue(key, out var list))
                    darts[key] = list = [];
                // The query's ORDER BY puts the darts in throwing order, by turn and then dart, so
                // appending is enough. Columns 0 and 1 went into the key; 2 to 14 are read by
                // position.
                list.Add(new RecordedDart(Int(reader, 2), Int(reader, 3), Int(reader, 4), Int(reader, 5), Int(reader, 6), Int(reader, 7), Int(reader, 8),
                    Int(reader, 9) != 0, Int(reader, 10) != 0, Int(reader, 11), Int(reader, 12), Int(reader, 13) != 0, Int(reader, 14) != 0));
            }
        }
        var legs = new Dictionary<long, List<LegRow>>();
        await using (var command = Command(transaction, selection,
            "SELECT l.match_id, l.leg, l.starter_slot, l.winner_slot, l.family FROM legs l WHERE l.match_id IN (" + selection.Ids + ") ORDER BY l.match_id, l.leg"))
        await using (var reader = await command.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                var id = reader.GetInt64(0);
                var leg = Int(reader, 1);
                if (!legs.TryGetValue(id, out var list))
                    legs[id] = list = [];
                // Darts had to be read before legs, because each LegRow is given its finished list
                // here. A leg without darts gets an empty list, and a null winner_slot stays null.
                list.Add(new LegRow(leg, Int(reader, 2), reader.IsDBNull(3) ? null : Int(reader, 3), Columns.ParseFamily(reader.GetString(4)),
                    darts.TryGetValue((id, leg), out var thrown) ? thrown : []));
            }
        }
        // The order comes from rows, not from the dictionary. A match without legs is still
        // returned, with an empty list.
        return [.. rows.Select(r => new MatchDetail(r.Row, r.StartScore, r.Family, legs.TryGetValue(r.Row.Id, out var list) ? list : []))];
    }

    /// <summary>
    /// SQLite hands back integers as long, while PostgreSQL's type follows the column, so a plain
    /// cast would fail on one of them. NULL and values beyond int throw, so columns that may be
    /// null are tested with IsDBNull first.
    /// </summary>
    private static int Int(DbDataReader reader, int column) => Convert.ToInt32(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A command in the read's transaction (SQLite wants it named on every command).</summary>
    private static DbCommand Command(DbTransaction transaction, Selection? selection, string text)
    {
        // A transaction that has been committed or rolled back has no connection any more, so the
        // queries must run while it is open.
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        // Each command gets its own copies of the parameters, because each query text repeats the
        // selection's condition. Count passes no selection and so adds none.
        foreach (var (name, value) in selection?.Parameters ?? [])
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
