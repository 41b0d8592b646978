using Oche.Core.History;
using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>A temporary data folder on disk, removed when disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("oche-history-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>The history's tables read straight from a database, as a club player's query reads them.</summary>
internal static class Tables
{
    public static List<string> Rows(string path, string sql) => HistoryTables.Rows(path, sql);

    /// <summary>The `darts` rows a played match should have: leg, turn, slot, dart, code, points, counted.</summary>
    public static List<string> DartRows(PlayedMatch match) =>
        [.. match.Legs.SelectMany(l => l.Darts.Select(d => $"{l.Number}|{d.Turn}|{d.Slot}|{d.Dart}|{d.Code}|{d.Points}|{(d.Counted ? 1 : 0)}"))];

    /// <summary>Whether what the history read back is the match as played.</summary>
    public static void AssertSame(PlayedMatch played, MatchDetail kept)
    {
        Assert.Equal(played.Start.GameName, kept.Match.GameName);
        Assert.Equal(played.Start.StartedAtUtc, kept.Match.StartedAtUtc);
        Assert.Equal(played.Start.Family, kept.Family);
        Assert.Equal(played.Start.StartScore, kept.StartScore);
        Assert.Equal(played.Start.Seats.Select(s => (s.Slot, s.PlayerName, s.Team, played.LegsWon[s.Slot - 1])),
            kept.Match.Players.Select(p => (p.Slot, p.PlayerName, p.Team, p.LegsWon)));
        Assert.Equal(played.End == MatchEnd.Finished, kept.Match.Finished);
        Assert.Equal(played.Legs.Select(l => (l.Number, l.Starter, l.Winner)), kept.Legs.Select(l => (l.Leg, l.StarterSlot, l.WinnerSlot)));
        for (var i = 0; i < played.Legs.Count; i++)
            Assert.Equal(played.Legs[i].Darts, kept.Legs[i].Darts);
    }
}
