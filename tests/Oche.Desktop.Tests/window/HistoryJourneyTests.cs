using Microsoft.Data.Sqlite;
using Oche.Core.Data;
using Oche.Testing;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// The match history of the real app on its own history.sqlite3: games played through the window and
/// read back on the HISTORY screen, and a game the app was killed in read back as cut short.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HistoryJourneyTests(XDisplay display) : IDisposable
{
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-history-journey-").FullName;

    /// <summary>STANDARD 301, one leg, single out, PLAYER 1 and PLAYER 2; the music off.</summary>
    private static readonly string Game301 =
        "{\"enumGameType\":0,\"enumGameOption\":0,\"enumGameName\":1,\"gameName\":\"STANDARD 301\",\"numberOfPlayer\":2,\"numberOfLeg\":1,"
        + "\"idx_PlayerRegistry\":[3,4,-1,-1,-1,-1,-1,-1],\"playerName\":[\"PLAYER 1\",\"PLAYER 2\"" + string.Concat(Enumerable.Repeat(",\"" + GameData.NoPlayerName + "\"", 6))
        + "],\"musicON\":false}";

    private static readonly TimeSpan Patience = Journey.Patience;

    /// <summary>The rows a query of the app's history.sqlite3 gives, read as a club player's tool reads it.</summary>
    private List<string> Rows(string sql) => HistoryTables.Rows(Path.Combine(dataHome, "Oche", "history.sqlite3"), sql);

    /// <summary>The darts the app's history.sqlite3 holds so far, read while the app writes it; -1 while it cannot be read.</summary>
    private int DartsKept()
    {
        try
        {
            return int.Parse(Rows("SELECT count(*) FROM darts").Single(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (SqliteException)
        {
            return -1;
        }
    }

    /// <summary>Three darts at the drawn board's beds (segment, multiplier; 0 a miss from the keyboard).</summary>
    private static void Visit(Journey j, params (int Segment, int Multiplier)[] darts)
    {
        foreach (var (segment, multiplier) in darts)
        {
            if (segment == 0)
                j.Miss();
            else
                j.Throw(segment, multiplier, cricketScreen: false);
        }
    }

    /// <summary>Visits one after another, the next-player box closed after each but the last.</summary>
    private static void Visits(Journey j, params (int Segment, int Multiplier)[][] visits)
    {
        for (var i = 0; i < visits.Length; i++)
        {
            Visit(j, visits[i]);
            if (i < visits.Length - 1)
                j.NextPlayer();
        }
    }

    private static readonly (int, int) T20 = (20, 3);
    private static readonly (int, int) Miss = (0, 0);

    /// <summary>The stored 301 again from the main menu: QUICK PLAY, then the previous game, until the board is subscribed.</summary>
    private static void PlayAgain(Journey j)
    {
        var subscribed = j.Count("Subscribed to Service");
        j.Click("btnQuickPlay");
        j.Opening(ScreenNumbers.X01Game, () => j.Click("btnPrevious"));
        j.App.WaitFor(() => j.Count("Subscribed to Service") > subscribed, TimeSpan.FromSeconds(15), "the board subscribed");
    }

    /// <summary>The leg's winner box's MAIN MENU once the game is won, back on the main menu.</summary>
    private static void GameWonToMenu(Journey j)
    {
        var tree = j.WaitShown("btnMainMenu");
        j.Opening(ScreenNumbers.MainMenu, () => j.Click("btnMainMenu", tree));
    }

    /// <summary>Texts of the shown controls whose names start so, in the order of their numbers.</summary>
    private static List<string> Column(ControlTree tree, string prefix) =>
        [.. tree.ShownTexts.Where(t => t.Name.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(t.Name[prefix.Length..], out _))
            .OrderBy(t => int.Parse(t.Name[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture)).Select(t => t.Text!)];

    private static void AssertAllFit(ControlTree tree, string page)
    {
        var cut = tree.ShownTexts.Where(t => t.Fits == false).Select(t => t.Path + " \"" + t.Text + "\"").ToList();
        Assert.True(cut.Count == 0, page + ": texts that do not fit:\n" + string.Join("\n", cut));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Three_games_played_in_the_window_are_listed_newest_first_and_open_to_their_visits_figures_and_trend(int width, int height)
    {
        var size = width + "x" + height;
        using var j = Journey.PlayStored(display, dataHome, Game301, ScreenNumbers.X01Game, width, height);
        // game 1: PLAYER 1 takes out 301 in six darts
        Visits(j, [T20, T20, T20], [Miss, Miss, Miss], [T20, T20, (1, 1)]);
        GameWonToMenu(j);

        // game 2: PLAYER 2 does, after PLAYER 1's miss
        PlayAgain(j);
        Visits(j, [T20, T20, T20], [T20, T20, T20], [Miss, Miss, Miss], [T20, T20, (1, 1)]);
        GameWonToMenu(j);

        // game 3: left after PLAYER 1's first visit
        PlayAgain(j);
        Visit(j, T20, (5, 1), (1, 1));
        j.NextPlayer();
        j.Click("btnBack");
        var quit = j.WaitShown("btnMainMenu2");
        j.Opening(ScreenNumbers.MainMenu, () => j.Click("btnMainMenu2", quit));

        j.Opening(ScreenNumbers.History, () => j.Click("btnHistory"));
        var list = j.Window.WaitTree(t => Column(t, "textResult_").Count == 3, "three matches listed");
        j.Shot("history-journey-list-" + size);
        Assert.Equal("3 matches", list.TextOf("textMatchCount"));
        Assert.Equal(["NOT FINISHED  0 : 0", "PLAYER 2 won  0 : 1", "PLAYER 1 won  1 : 0"], Column(list, "textResult_"));
        Assert.Equal(["STANDARD 301", "STANDARD 301", "STANDARD 301"], Column(list, "textGame_"));
        Assert.All(Column(list, "textPlayers_"), p => Assert.Equal("PLAYER 1, PLAYER 2", p));
        var dates = Column(list, "textDate_").Select(d => DateTime.ParseExact(d, "dd/MM/yyyy HH:mm", System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(dates.OrderByDescending(d => d), dates);
        AssertAllFit(list, "the list");

        // game 2 opened: its visits as thrown, its figures
        j.Click("rowMatch_1", list);
        var match = j.Window.WaitTree(t => t.Shown("textVisitDarts_3"), "game 2's visits");
        j.Shot("history-journey-match-" + size);
        Assert.Equal("PLAYER 2 won  0 : 1", match.TextOf("textMatchResult"));
        Assert.EndsWith("STANDARD 301", match.TextOf("textMatchTitle"), StringComparison.Ordinal);
        Assert.Equal(["PLAYER 1", "PLAYER 2", "PLAYER 1", "PLAYER 2"], Column(match, "textVisitPlayer_"));
        Assert.Equal(["T20  T20  T20", "T20  T20  T20", "(MISSED)  (MISSED)  (MISSED)", "T20  T20  1"], Column(match, "textVisitDarts_"));
        Assert.Equal(["180", "180", "0", "121"], Column(match, "textVisitScore_"));
        Assert.Equal(["121", "121", "121", "0"], Column(match, "textVisitLeft_"));
        // 3-dart average, first 9, darts, best leg, checkout rate, highest finish, 180s, each for PLAYER 1 and PLAYER 2
        string[] figures = [.. Enumerable.Range(0, 7).SelectMany(f => new[] { match.TextOf("textFigure_" + f + "_1"), match.TextOf("textFigure_" + f + "_2") })];
        Assert.Equal(["90.00", "150.50", "90.00", "150.50", "6", "6", "–", "6", "–", "1/1 (100.0 %)", "–", "121", "1", "1"], figures);
        AssertAllFit(match, "the match");

        // PLAYER 2's trend: the two games finished, oldest first, by average
        j.Click("btnFigurePlayer_2", match);
        var player = j.Window.WaitTree(t => t.Shown("textPlayerName") && t.TextOf("textPlayerName") == "PLAYER 2" && Column(t, "textTrendValue_").Count >= 2, "PLAYER 2's trend");
        j.Shot("history-journey-trend-" + size);
        Assert.Equal(["0.00", "150.50"], Column(player, "textTrendValue_"));
        Assert.Equal("150.50", player.TextOf("textBestValue"));
        // newest first; the game left before PLAYER 2 threw has no figures of PLAYER 2's
        Assert.Equal([("150.50", "WON"), ("0.00", "LOST")], Enumerable.Range(0, 2).Select(i => (player.TextOf($"textLast_{i}_2"), player.TextOf($"textLast_{i}_3"))));
        AssertAllFit(player, "the trend");
        j.Close();

        // the tables hold the three games as played
        Assert.Equal(["1|finished", "1|finished", "0|left"], Rows("SELECT finished, ending FROM matches ORDER BY id"));
        Assert.Equal(["1|9", "2|12", "3|3"], Rows("SELECT match_id, count(*) FROM darts GROUP BY match_id ORDER BY match_id"));
        Assert.Equal(["1|1", "2|2", "3|null"], Rows("SELECT match_id, winner_slot FROM legs ORDER BY match_id"));
        Assert.Equal(["60", "5", "1"], Rows("SELECT points FROM darts WHERE match_id = 3 ORDER BY dart"));
    }

    [Fact]
    public void A_game_the_app_is_killed_in_reads_as_cut_short_with_its_closed_turns_on_the_next_start()
    {
        using (var j = Journey.PlayStored(display, dataHome, Game301, ScreenNumbers.X01Game, 1280, 720))
        {
            Visits(j, [T20, T20, T20], [(20, 1), (5, 1), (1, 1)]);
            j.NextPlayer();
            // both turns are written, off the window's thread, before the kill
            j.App.WaitFor(() => DartsKept() == 6, Patience, "the two turns in history.sqlite3");
            // the third turn is open when the app is killed
            Visit(j, T20);
            var (code, _) = Command.Run(null, "kill", "-KILL", j.App.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(0, code);
            j.App.WaitFor(() => j.App.HasExited, Patience, "the app killed");
        }

        using (var again = Journey.Start(display, dataHome))
        {
            again.App.WaitForLine("Opening screen 1 (MainMenu)", Patience);
            again.Window.Settle();
            again.Opening(ScreenNumbers.History, () => again.Click("btnHistory"));
            var list = again.Window.WaitTree(t => Column(t, "textResult_").Count == 1, "the match listed");
            again.Shot("history-journey-cut-short-1280x720");
            Assert.Equal(["PLAYER 1, PLAYER 2"], Column(list, "textPlayers_"));
            Assert.StartsWith("NOT FINISHED", list.TextOf("textResult_0"), StringComparison.Ordinal);
            again.Click("rowMatch_0", list);
            var match = again.Window.WaitTree(t => t.Shown("textVisitDarts_1"), "the match's visits");
            Assert.Equal(["T20  T20  T20", "20  5  1"], Column(match, "textVisitDarts_"));
            again.Close();
            Assert.Contains(again.App.LogLines(), l => l.Contains("History: 1 match left open when Oche last stopped is kept as cut short", StringComparison.Ordinal));
        }

        Assert.Equal(["0|cut short|1"], Rows("SELECT finished, ending, ended_at IS NOT NULL FROM matches"));
        Assert.Equal(["1|1|1|60", "1|1|2|60", "1|1|3|60", "1|2|1|20", "1|2|2|5", "1|2|3|1"], Rows("SELECT leg, turn, dart, points FROM darts ORDER BY turn, dart"));
        Assert.Equal(["1|1|null"], Rows("SELECT leg, starter_slot, winner_slot FROM legs"));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
