using System.Globalization;
using System.Text;
using Oche.Core.Players;

namespace Oche.Core.History;

/// <summary>
/// The kept matches as three CSV files, one for each of the history's tables as the user reads them:
/// the matches with one row per player, their legs, and every dart. The columns are the tables'
/// columns; the rules are the statistics export's (quoted where needed, CR LF, formula-like texts with an
/// apostrophe in front, times as ISO 8601 UTC).
/// </summary>
public static class HistoryExport
{
    public const string FilePrefix = "Oche-history-";

    public static readonly string[] MatchColumns =
        ["match_id", "started_at", "ended_at", "table_name", "game_number", "game_name", "legs_to_win", "finished", "slot", "player_name", "team", "legs_won"];

    public static readonly string[] LegColumns = ["match_id", "leg", "starter_slot", "winner_slot"];

    public static readonly string[] DartColumns = ["match_id", "leg", "turn", "slot", "player_name", "dart", "code", "points", "counted"];

    /// <summary>The files' names for an export made at the given time: "Oche-history-matches-20261223T140501Z.csv" and so on.</summary>
    public static string FileName(string table, DateTime utc) =>
        FilePrefix + table + "-" + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".csv";

    /// <summary>The three files' names and texts, the matches oldest first.</summary>
    public static IReadOnlyList<(string Table, string Csv)> Files(IReadOnlyList<MatchDetail> matches)
    {
        var ordered = matches.OrderBy(m => m.Match.StartedAtUtc).ThenBy(m => m.Match.Id).ToList();
        var matchText = Table(MatchColumns);
        var legText = Table(LegColumns);
        var dartText = Table(DartColumns);
        foreach (var detail in ordered)
        {
            var match = detail.Match;
            var id = Int(match.Id);
            foreach (var player in match.Players.OrderBy(p => p.Slot))
            {
                Row(matchText, [id, Time(match.StartedAtUtc), match.EndedAtUtc is { } ended ? Time(ended) : "", Text(match.TableName), Int(match.GameNumber),
                    Text(match.GameName), Int(match.LegsToWin), match.Finished ? "1" : "0", Int(player.Slot), Text(player.PlayerName), Int(player.Team), Int(player.LegsWon)]);
            }
            var names = match.Players.ToDictionary(p => p.Slot, p => p.PlayerName);
            foreach (var leg in detail.Legs.OrderBy(l => l.Leg))
            {
                Row(legText, [id, Int(leg.Leg), Int(leg.StarterSlot), leg.WinnerSlot is { } winner ? Int(winner) : ""]);
                foreach (var dart in leg.Darts.OrderBy(d => d.Turn).ThenBy(d => d.Dart))
                {
                    Row(dartText, [id, Int(leg.Leg), Int(dart.Turn), Int(dart.Slot), Text(names.GetValueOrDefault(dart.Slot, "")), Int(dart.Dart),
                        Int(dart.Code), Int(dart.Points), dart.Counted ? "1" : "0"]);
                }
            }
        }
        return [("matches", matchText.ToString()), ("legs", legText.ToString()), ("darts", dartText.ToString())];
    }

    private static StringBuilder Table(string[] columns)
    {
        var text = new StringBuilder();
        Row(text, columns);
        return text;
    }

    private static void Row(StringBuilder text, IEnumerable<string> fields)
    {
        text.AppendJoin(',', fields.Select(StatisticsExport.Quoted));
        text.Append("\r\n");
    }

    private static string Text(string text) => StatisticsExport.AsText(text);

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Time(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
