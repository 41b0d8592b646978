/*
 * Plays short games of 301 and cricket in the running app and checks the figures it then shows.
 * Each test writes a stored setup with Record, opens the right game screen with Open, and throws
 * darts through the Journey, which also clicks, waits and takes screenshots. Expected cells are
 * worked out by hand from the darts thrown, so changing a throw means changing the numbers.
 * Statistics looks at the box in mid-game, whereas FinishAndOpenSummary ends the game and
 * therefore has to come last. Text height is measured on the screenshot by Legibility.
 */
namespace Oche.Desktop.Tests.Window;

/// <summary>
/// The figures of a short game in the real window: the statistics box with this game's figures under
/// their heading, then the winner box's summary, legible from the oche in the player's language.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MatchSummaryWindowTests(XDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case plays in its own folder and no
    /// stored setup or result carries over into the next.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-summary-").FullName;

    // 301 double out (or standard cricket), one leg, two players
    private static string Record(int language, bool cricket = false, int players = 2) =>
        "{\"enumGameType\":" + (cricket ? "1,\"enumGameName\":5,\"gameName\":\"STANDARD CRICKET\"," : "0,\"enumGameName\":1,\"gameName\":\"STANDARD 301\",") + "\"numberOfPlayer\":" + players + ",\"numberOfLeg\":1,\"musicON\":false,\"enumOptionOut\":1,\"enumLanguage\":" + language + ","
        + "\"idx_PlayerRegistry\":[" + string.Join(",", Enumerable.Range(3, players).Concat(Enumerable.Repeat(-1, 8 - players))) + "],"
        + "\"playerName\":[" + string.Join(",", Enumerable.Range(1, players).Select(i => "\"PLAYER " + i + "\"").Concat(Enumerable.Repeat("\"SELECT A PLAYER\"", 8 - players))) + "]}";

    private Journey Open(string record, int screen, int width, int height) => Journey.PlayStored(display, dataHome, record, screen, width, height);

    /// <summary>
    /// Cells that are not shown are dropped rather than returned empty, so the length of the result
    /// follows the game: eleven texts for 301, nine for cricket. An expected array must list just
    /// the visible columns.
    /// </summary>
    private static string[] Row(ControlTree tree, int row) =>
        [.. Enumerable.Range(0, 11).Select(c => "summaryCell_" + row + "_" + c).Where(tree.Shown).Select(tree.TextOf)];

    /// <summary>Opens the statistics box, checks it is whole and legible and what <paramref name="check"/> asks, and closes it.</summary>
    private static void Statistics(Journey j, string shot, Action<ControlTree> check)
    {
        j.Click("btnStatistic");
        var tree = j.WaitShown("StatisticsPanel");
        check(tree);
        Assert.Empty(TextPlacement.Problems(tree));
        new Legibility(j.Shot(shot)).AssertTall(tree, "StatisticsPanel");
        j.Click("btnStatisticOK", tree);
        // Waits until the box is gone, because the callers go on to throw darts at the screen
        // behind it.
        j.Window.WaitTree(t => !t.Shown("StatisticsPanel"), "the statistics box closed");
    }

    /// <summary>Player 1 finishes 121 with T20, T19 and the double 2, and the game winner box's summary opens.</summary>
    private static ControlTree FinishAndOpenSummary(Journey j)
    {
        // Needs player 1 at the oche with exactly 121 left: 60 + 57 + 4 = 121, and the last dart
        // is a double, as double out demands. The winner box opens by itself, so no call to
        // NextPlayer follows.
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(19, 3, cricketScreen: false);
        j.Throw(2, 2, cricketScreen: false);
        var tree = j.WaitShown("WinnerBoxPanel");
        j.Click("btnGameSummary", tree);
        return j.WaitShown("SummaryPanel");
    }

    [Theory]
    [InlineData(1920, 1080, 0, "150.5", "3.0", "THIS GAME")]
    [InlineData(1280, 720, 1, "150,5", "3,0", "DIESES SPIEL")]
    [InlineData(1280, 720, 2, "150,5", "3,0", "CETTE PARTIE")]
    public void A_short_games_summary_shows_every_players_figures_in_their_language(int width, int height, int language, string average, string other, string thisGame)
    {
        using var j = Open(Record(language), 4, width, height);
        void Turn(params (int Segment, int Multiplier)[] darts)
        {
            // The turn is handed on explicitly after the darts, so with two players every second
            // call is player 1 again.
            foreach (var (segment, multiplier) in darts)
                j.Throw(segment, multiplier, cricketScreen: false);
            j.NextPlayer();
        }
        // 301 - 180 leaves player 1 the 121 that FinishAndOpenSummary takes out. Both turns
        // together make 301 points with 6 darts, an average of 301 / 6 * 3 = 150.5; the 180 counts
        // only in its own column and the 121 under 100+.
        Turn((20, 3), (20, 3), (20, 3));
        Turn((1, 1), (1, 1), (1, 1));

        Statistics(j, $"summary-statistics-{language}-{width}x{height}", tree =>
        {
            Assert.Equal(thisGame, tree.TextOf("titleStatisticsGame"));
            Assert.StartsWith("PLAYER 1 : ", tree.TextOf("StatisticsGameText"));
            // After one turn of 180 the average is 180 too; English writes it with a point, the
            // other two languages with a comma.
            Assert.Contains("180" + (language == 0 ? ".0" : ",0"), tree.TextOf("StatisticsGameText"));
        });

        var tree = FinishAndOpenSummary(j);
        Assert.StartsWith(thisGame, tree.TextOf("titleSummary"));
        // avg, first 9, darts, best leg, checkout, highest finish, 180, 140+, 100+, 60+
        Assert.Equal(["PLAYER 1", average, average, "6", "6", "1/1 (100%)", "121", "1", "0", "1", "0"], Row(tree, 1));
        // Three single 1s give 3 points from 3 darts. Without a won leg or a checkout those cells
        // hold a dash, while the counts of high scores stay at 0.
        Assert.Equal(["PLAYER 2", other, other, "3", "–", "–", "–", "0", "0", "0", "0"], Row(tree, 2));
        Assert.Empty(TextPlacement.Problems(tree));
        new Legibility(j.Shot($"summary-game-{language}-{width}x{height}")).AssertTall(tree, "SummaryPanel");
        j.Click("btnSummaryOK", tree);
        tree = j.Window.WaitTree(t => !t.Shown("SummaryPanel"), "the summary closed");
        // Closing the summary must lead back to the winner box, not past it to another screen.
        Assert.True(tree.Shown("WinnerBoxPanel"));
        j.Shot($"summary-winner-box-{language}-{width}x{height}");
        j.Close();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void A_cricket_games_summary_shows_marks_per_round_the_big_rounds_and_points(int width, int height)
    {
        using var j = Open(Record(0, cricket: true), 5, width, height);
        foreach (var segment in new[] { 20, 19, 18, 17, 16, 15 })
        {
            j.Throw(segment, 3, cricketScreen: true);
            // Three trebles make a round of nine marks; after the 18 and the 15 player 2 misses
            // three times, which brings player 1 back.
            if (segment is 18 or 15)
            {
                j.NextPlayer();
                j.Miss();
                j.Miss();
                j.Miss();
                j.NextPlayer();
            }
        }
        // Double and single bull add the last three marks and win the game, so this round ends
        // after two darts.
        j.Throw(25, 2, cricketScreen: true);
        j.Throw(25, 1, cricketScreen: true);
        var tree = j.WaitShown("WinnerBoxPanel");
        j.Click("btnGameSummary", tree);
        tree = j.WaitShown("SummaryPanel");
        // 7 numbers with 3 marks each are 21 marks, from 3 + 3 + 2 = 8 darts: 21 / 8 * 3 = 7.875,
        // shown as 7.88. The 2 stands for the two rounds of nine marks, and no points were scored.
        Assert.Equal(["PLAYER 1", "7.88", "21", "0", "0", "0", "0", "2", "0"], Row(tree, 1));
        Assert.Equal(["PLAYER 2", "0.00", "0", "0", "0", "0", "0", "0", "0"], Row(tree, 2));
        Assert.Empty(TextPlacement.Problems(tree));
        new Legibility(j.Shot($"summary-cricket-{width}x{height}")).AssertTall(tree, "SummaryPanel");
        j.Close();
    }

    /// <summary>Eight players: the table's smaller rows and the statistics box's eight lines still read from the oche.</summary>
    [Theory]
    [InlineData(1920, 1080, 0)]
    [InlineData(1280, 720, 0)]
    [InlineData(1280, 720, 1)]
    public void Eight_players_figures_stay_legible_in_the_statistics_box_and_the_summary(int width, int height, int language)
    {
        using var j = Open(Record(language, players: 8), 4, width, height);
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        j.Throw(20, 3, cricketScreen: false);
        j.NextPlayer();
        // Players 2 to 8 each take a full turn; the last NextPlayer comes round to player 1, who
        // has 121 left for the finish below.
        for (var player = 2; player <= 8; player++)
        {
            j.Throw(1, 1, cricketScreen: false);
            j.Miss();
            j.Miss();
            j.NextPlayer();
        }

        // One line per player and no line break after the last, which would make a ninth piece.
        Statistics(j, $"summary-statistics-8-{language}-{width}x{height}", tree => Assert.Equal(8, tree.TextOf("StatisticsGameText").Split("\r\n").Length));

        var tree = FinishAndOpenSummary(j);
        Assert.Equal("PLAYER 8", Row(tree, 8)[0]);
        // a 1 and two misses: 1 point per three darts
        Assert.Equal(language == 0 ? "1.0" : "1,0", Row(tree, 8)[1]);
        Assert.Empty(TextPlacement.Problems(tree));
        new Legibility(j.Shot($"summary-game-8-{language}-{width}x{height}")).AssertTall(tree, "SummaryPanel");
        j.Close();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so that
        // cleaning up does not fail a test that passed.
        try
        {
            Directory.Delete(dataHome, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
