using Oche.Core.Games;
using Oche.Testing;
using static Oche.Core.Tests.Games.X01Fixture;

namespace Oche.Core.Tests.History;

/// <summary>The figures of the game as the game screen shows them: the winner box's summary, the statistics box, the finishing order.</summary>
public class MatchSummaryScreenTests
{
    /// <summary>
    /// A 501 double out of two legs, both players on 100: player 1 throws T20 S1 S1 (38 left), player 2
    /// S5 and two misses, player 1 finishes 38 with D19, the first dart of a visit.
    /// </summary>
    private static OcheHarness ShortLeg(int language)
    {
        var storage = new MemoryStorage();
        storage.Put("/gamedata.json", "{\"enumLanguage\":" + language + "}");
        var app = Start(2, [3, 4], g => { g.enumOptionOut = 1; g.numberOfLeg = 2; }, new HarnessOptions { Memory = storage });
        app.SetScore(0, 100);
        app.SetScore(1, 100);
        app.Throw(80, 1, 1);
        app.NextPlayer();
        app.Throw(5, MissedCode, MissedCode);
        app.NextPlayer();
        app.Throw(59);
        app.AdvanceUntil(() => app.IsShown("WinnerLegPanel"), 2, "the leg winner box");
        return app;
    }

    private static string[] Row(OcheHarness app, int row) =>
        [.. Enumerable.Range(0, MatchSummary.Columns).Select(c => app.Get<Oche.Core.Platform.Ui.Text>(MatchSummary.CellName(row, c)))
            .Where(t => t.Active).Select(t => t.Value)];

    [Theory]
    [InlineData(0, "THIS LEG", "AVG", "75.0", "5.0")]
    [InlineData(1, "DIESES LEG", "SCHNITT", "75,0", "5,0")]
    public void TheLegWinnerBoxOpensTheFiguresOfEveryPlayerInTheirLanguage(int language, string title, string average, string firstAverage, string secondAverage)
    {
        using var app = ShortLeg(language);
        app.Click("btnLegSummary");
        Assert.True(app.IsShown("SummaryPanel"));
        Assert.StartsWith(title + " · ", app.TextOf("titleSummary"));
        Assert.Equal(average, Row(app, 0)[1]);
        var (first, second) = (app.GameData.playerName[0], app.GameData.playerName[1]);
        // avg, first 9, darts, best leg, checkout (at 40 and 38), highest finish, 180, 140+, 100+, 60+
        Assert.Equal([first, firstAverage, firstAverage, "4", "4", "1/2 (50%)", "38", "0", "0", "0", "1"], Row(app, 1));
        Assert.Equal([second, secondAverage, secondAverage, "3", "–", "–", "–", "0", "0", "0", "0"], Row(app, 2));
        Assert.Empty(Row(app, 3));

        // the whole game so far is one tap away, and OK goes back to the winner box
        app.Click("btnSummaryScope");
        Assert.DoesNotContain(title, app.TextOf("titleSummary"));
        Assert.Equal(firstAverage, Row(app, 1)[1]);
        app.Click("btnSummaryOK");
        Assert.False(app.IsShown("SummaryPanel"));
        Assert.True(app.IsShown("WinnerLegPanel"));
    }

    [Fact]
    public void ACricketGamesSummaryShowsMarksPerRoundTheBigRoundsAndPoints()
    {
        using var app = Oche.Core.Tests.Games.Cricket.CricketFixture.Start(Oche.Core.Tests.Games.Cricket.CricketFixture.Standard, [3, 4]);
        foreach (var turn in new[] { new byte[] { 80, 79, 78 }, [77, 76, 75] })
        {
            app.Throw(turn);
            app.NextPlayer();
            app.Throw(NextPlayerCode);
            app.Frame();
        }
        app.Throw(82, 81);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the winner box");
        app.Click("btnGameSummary");
        // MPR, marks, rounds of 5 to 9 marks, points: 21 marks in 8 darts
        Assert.Equal(["MPR", "MARKS", "5 MARKS", "6 MARKS", "7 MARKS", "8 MARKS", "9 MARKS", "POINTS"], Row(app, 0)[1..]);
        Assert.Equal([app.GameData.playerName[0], "7.88", "21", "0", "0", "0", "0", "2", "0"], Row(app, 1));
        Assert.Equal([app.GameData.playerName[1], "–", "–", "–", "–", "–", "–", "–", "–"], Row(app, 2));
    }

    [Fact]
    public void EightPlayersOfAMedleyFitTheSummaryWithBothTables()
    {
        using var app = Start(2, [3, 4]);
        var x01 = new Oche.Core.History.X01Figures(1, 30, 501, 50.1, 60.0, 30, 3, 1, 1 / 3.0, 100, 0, 0, 1, 3);
        var cricket = new Oche.Core.History.CricketFigures(1, 24, 8, 20, 2.5, 1, 0, 0, 0, 0, 120);
        var players = Enumerable.Range(1, 8).Select(i => new Oche.Core.History.PlayerFigures(i, "PLAYER " + i, 0, 0, x01, cricket, null)).ToArray();
        MatchSummary.Show(app.Root, app.Localization, players, 0, halveIt: false);
        var grid = app.Get<Oche.Core.Platform.Ui.Panel>("summaryGrid").Rect;
        var cells = Enumerable.Range(0, MatchSummary.Rows).SelectMany(r => Enumerable.Range(0, MatchSummary.Columns).Select(c => app.Get<Oche.Core.Platform.Ui.Text>(MatchSummary.CellName(r, c))))
            .Where(t => t.Active).ToArray();
        // a header and eight rows of eleven X01 columns, then of nine Cricket columns
        Assert.Equal(9 * 11 + 9 * 9, cells.Length);
        Assert.All(cells, t => Assert.True(t.Rect.X >= 0 && t.Rect.Right <= grid.Width && t.Rect.Y >= 0 && t.Rect.Bottom <= grid.Height, t.Name + " lies at " + t.Rect));
        Assert.Equal("PLAYER 8", Row(app, 17)[0]);
    }

    [Fact]
    public void TheStatisticsBoxShowsThisGameBesideTheLifetimeFigures()
    {
        using var app = ShortLeg(0);
        app.Click("btnPlayNextLeg");
        app.Frame();
        app.Throw(80, 80, 80);
        app.NextPlayer();
        app.Click("btnStatistic");
        Assert.Equal(["THIS GAME", "LIFETIME"], new[] { app.TextOf("titleStatisticsGame"), app.TextOf("titleStatisticsLifetime") });
        var lines = app.TextOf("StatisticsGameText").Split("\r\n");
        // player 1: 280 points in 7 darts over both legs, 2 darts at a finish and 1 hit, the best leg 4 darts
        Assert.Equal(app.GameData.playerName[0] + " : avg 120.0, first 9 120.0, checkout 1/2 (50%), best leg 4", lines[0]);
        Assert.Equal(app.GameData.playerName[1] + " : avg 5.0, first 9 5.0, checkout –, best leg –", lines[1]);
        Assert.Contains("Legs to win", app.TextOf("StatisticsText"));
    }

    [Fact]
    public void AfterPlayOnTheWinnerBoxShowsTheFinishingOrder()
    {
        using var app = Start(2, [3, 4]);
        app.SetScore(0, 20);
        app.SetScore(1, 20);
        app.Throw(20);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the winner box");
        Assert.Equal("", app.TextOf("FinishingOrder"));
        app.Click("btnGamePlayOn");
        app.NextPlayer();
        app.Throw(20);
        app.AdvanceUntil(() => app.IsShown("WinnerBoxPanel"), 2, "the winner box after play on");
        var (first, second) = (app.GameData.playerName[0], app.GameData.playerName[1]);
        Assert.Equal("Finishing order: 1. " + first + "   2. " + second, app.TextOf("FinishingOrder"));
    }
}
