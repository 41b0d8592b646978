/*
 * Drives the history screen through the app harness: the match list with its paged reading, a
 * match's legs, figures and visits, a player's trend chart, keyboard use, failed reads and answers
 * that come too late. AtHistory starts the app on an in-memory history and opens the screen;
 * Settle then lets outstanding answers arrive, and has to run again after a click that reads the
 * history. The tests add matches with rising times and the list shows the newest first, so row 0
 * is the last one added. The internal helpers also serve the export and club tests.
 */
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform.Ui;
using Oche.Testing;
using static Oche.Testing.KeptMatches;

namespace Oche.Core.Tests.History;

public class HistoryScreenTests
{
    /// <summary>The app at the main menu on the given history, then HISTORY touched and its first answers in.</summary>
    internal static OcheHarness AtHistory(MemoryHistory history, MemoryStorage? storage = null)
    {
        var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history, Memory = storage });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        app.Click("btnHistory");
        Settle(app);
        Assert.Equal(ScreenNumbers.History, app.Screen);
        return app;
    }

    /// <summary>Frames until the screen has every answer it asked for.</summary>
    internal static void Settle(OcheHarness app)
    {
        // The first frame lets the screen ask before its waiting count is read. The wait then
        // needs both conditions: no answer outstanding, and nothing still queued for the main
        // thread. The last frame lets the page show what came in.
        app.Frame();
        app.AdvanceUntil(() => app.ControllerAs<HistoryController>().Waiting == 0 && app.App.MainThread.IsEmpty, 1, "the history's answers");
        app.Frame();
    }

    private static MemoryHistory History(params MatchDetail[] matches)
    {
        var history = new MemoryHistory(new ManualClock());
        foreach (var match in matches)
            history.Add(match);
        return history;
    }

    private static string RowPlayers(Button row) => row.Children.OfType<Text>().ElementAt(2).Value;

    /// <summary>The rows in view, top to bottom, by the players they show.</summary>
    private static List<string> Visible(ScrollView view, MatchList list)
    {
        // Rows partly in view count, while a row that ends exactly at the top edge does not. Rows
        // are reused while scrolling, so their order in the list says nothing about their place
        // and they are sorted by Y.
        var offset = view.ScrollOffset;
        return [.. list.Rows.Where(r => r.Rect.Bottom > offset && r.Rect.Y < offset + view.Rect.Height).OrderBy(r => r.Rect.Y).Select(RowPlayers)];
    }

    /// <summary>
    /// Position 1 is the top and 0 the end, so offset 0 gives 1 and the largest offset, content
    /// height minus view height, gives 0. The content must be taller than the view, or the division
    /// has no meaning.
    /// </summary>
    private static void ScrollTo(ScrollView view, float offset) =>
        view.VerticalNormalizedPosition = 1 - offset / (view.ContentHeight - view.Rect.Height);

    [Fact]
    public void Ten_thousand_matches_list_newest_first_read_a_page_at_a_time_into_no_more_rows_than_show()
    {
        const int Matches = 10_000;
        // Times rise with i, so list index n shows PLAYER 9999 - n.
        var history = History([.. Enumerable.Range(0, Matches).Select(i => Plain(Evening.AddMinutes(i), "PLAYER " + i))]);
        using var app = AtHistory(history);
        var screen = app.ControllerAs<HistoryController>();
        var view = app.Get<ScrollView>("scrollMatches");
        var list = screen.matchList;

        // The rows that fill the view, rounded up, and three more. The number depends on the
        // view's height and not on the matches, and is checked again after the jumps.
        var built = (int)Math.Ceiling(view.Rect.Height / MatchList.Pitch) + 3;
        Assert.Equal(built, list.Rows.Count);
        Assert.Equal(built + 1, view.Content.Children.Count);
        // Each row takes one pitch, gap included, but no gap follows the last row.
        Assert.Equal(Matches * MatchList.Pitch - HistoryLayout.MatchRowGap, view.ContentHeight);
        Assert.Equal("10,000 matches", app.TextOf("textMatchCount"));
        Assert.Equal(["PLAYER 9999, BEN", "PLAYER 9998, BEN"], Visible(view, list).Take(2));
        Assert.Equal("PLAYER 9999 won  1 : 0", list.Rows[0].Children.OfType<Text>().ElementAt(3).Value);
        // the first page and the one after it, nothing more
        Assert.Equal([(0, MatchList.PageSize), (MatchList.PageSize, MatchList.PageSize)], history.PagesRead);

        // scrolled a row at a time, every row in view shows its match at once: the next page is read ahead
        for (var step = 1; step <= 120; step++)
        {
            // Only one frame runs per step, while a page that has to be fetched first shows on the
            // second, so a page not read ahead would leave a row without its match.
            ScrollTo(view, step * MatchList.Pitch);
            app.Frame();
            var shown = Visible(view, list);
            Assert.Equal([.. Enumerable.Range(0, shown.Count).Select(i => "PLAYER " + (Matches - 1 - step - i) + ", BEN")], shown);
        }

        // a jump to the middle and to the end: the rows there fill on the frame after their page is read
        foreach (var index in new[] { 5000, Matches - 9 })
        {
            // The first frame after a jump gets the page asked for and the second shows it.
            ScrollTo(view, index * MatchList.Pitch);
            app.Frame();
            app.Frame();
            Assert.Equal("PLAYER " + (Matches - 1 - index) + ", BEN", Visible(view, list)[0]);
        }
        // The view starts at index 9991, which is PLAYER 8, so nine rows are in view and the last
        // is the oldest match.
        Assert.Equal("PLAYER 0, BEN", Visible(view, list)[^1]);
        Assert.Equal(built, list.Rows.Count);
        Assert.True(list.KeptPageNumbers.Count <= MatchList.KeptPages);
        Assert.All(history.PagesRead, p => Assert.Equal(MatchList.PageSize, p.Count));
    }

    [Fact]
    public void HISTORY_is_reached_by_the_keyboard_a_match_opens_with_Enter_and_Back_leads_to_the_main_menu()
    {
        var history = History(Plain(Evening, "ANNA", "BEN"), Plain(Evening.AddDays(1), "CARL", "DORA"));
        using var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        app.Keys(AppKey.Down, AppKey.Down, AppKey.Down, AppKey.Down);
        Assert.Equal("btnHistory", app.Focused);
        app.Keys(AppKey.Activate);
        Settle(app);
        Assert.Equal(ScreenNumbers.History, app.Screen);

        // down from BACK to the list's first row: the newest match
        Assert.Equal("btnBack", app.Focused);
        // Key returns false when the focus cannot move, so the assert ends the loop instead of
        // letting it spin.
        while (app.Focused is not { } focused || !focused.StartsWith("rowMatch_", StringComparison.Ordinal))
            Assert.True(app.Key(AppKey.Down), "the focus did not reach the list");
        Assert.Equal("CARL, DORA", RowPlayers(app.Get<Button>(app.Focused!)));
        app.Keys(AppKey.Down);
        Assert.Equal("ANNA, BEN", RowPlayers(app.Get<Button>(app.Focused!)));
        app.Keys(AppKey.Activate);
        Settle(app);
        var screen = app.ControllerAs<HistoryController>();
        // The second row is the older match, so ANNA shows that Enter opened the focused row and
        // not the first.
        Assert.Equal((HistoryPage.Match, "ANNA"), (screen.Page, screen.ShownMatch?.Match.Players[0].PlayerName));

        app.Keys(AppKey.Back);
        Assert.Equal(HistoryPage.List, screen.Page);
        app.Keys(AppKey.Back);
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
    }

    /// <summary>
    /// Finds a row by its label, so a test need not know the row's number; the digits after
    /// rowFigure_ also end the name of the label's text. Single throws when the label is missing or
    /// there twice. The result holds one value per player, without the label.
    /// </summary>
    private static List<string> FigureRow(OcheHarness app, string label)
    {
        var rows = app.Get<ScrollView>("scrollFigures").Content.Children;
        var row = rows.Single(r => r.Get<Text>("textFigureName_" + r.Name["rowFigure_".Length..]).Value == label);
        return [.. row.Children.OfType<Text>().Skip(1).Select(t => t.Value)];
    }

    /// <summary>
    /// Visits are panels and leg headings plain texts, so filtering by Panel leaves the headings
    /// out. Each array reads: number, player, darts, points, points left.
    /// </summary>
    private static List<string[]> Visits(OcheHarness app) =>
        [.. app.Get<ScrollView>("scrollVisits").Content.Children.OfType<Panel>().Select(r => r.Children.OfType<Text>().Select(t => t.Value).ToArray())];

    /// <summary>No text on the page is smaller than 2.5 % of the canvas's height, so none is under it in the window.</summary>
    internal static void AssertLegible(Control page)
    {
        // Hidden and empty texts are passed over. Paths are collected instead of a count so that a
        // failure names the texts.
        var small = page.Descendants().OfType<Text>().Where(t => t.ActiveInHierarchy && t.Value.Length > 0 && t.FontSize < 0.025f * Control.CanvasHeight).Select(t => t.Path).ToList();
        Assert.Empty(small);
    }

    [Fact]
    public void A_match_opens_to_its_legs_with_every_players_figures_and_every_visit_as_thrown()
    {
        var history = History(TwoLegs(Evening));
        using var app = AtHistory(history);
        app.Click("rowMatch_0");
        Settle(app);
        var screen = app.ControllerAs<HistoryController>();
        Assert.Equal(HistoryPage.Match, screen.Page);
        Assert.Equal("NOT FINISHED  1 : 1", app.TextOf("textMatchResult"));
        // Button 0 stands for the whole match, 1 and 2 for its legs.
        Assert.Equal(["btnLeg_0", "btnLeg_1", "btnLeg_2"], app.Get<ScrollView>("scrollLegs").Content.Children.Select(c => c.Name));
        Assert.Equal("LEG 2\nBEN", app.TextOf("textLeg_2"));
        Assert.Equal(["ANNA", "BEN"], app.Get<Panel>("panelFigureHeads").Children.Select(h => ((Button)h).Label!.Value));

        // the whole match: ANNA 924 points in 21 darts, BEN 553 in 17
        Assert.Equal(0, screen.ShownLeg);
        Assert.Equal(["132.00", "97.59"], FigureRow(app, "3-dart average"));
        Assert.Equal(["9", "11"], FigureRow(app, "Best leg (darts)"));
        // BEN's three darts at a double all fell in leg 2: the 4 thrown on 24, the 19 on 20 and
        // the D10 that finished.
        Assert.Equal(["1/1 (100.0 %)", "1/3 (33.3 %)"], FigureRow(app, "Checkout rate"));
        Assert.Equal(["4", "2"], FigureRow(app, "180s"));
        Assert.DoesNotContain(app.Get<ScrollView>("scrollFigures").Content.Children, r => r.Get<Text>("textFigureName_" + r.Name["rowFigure_".Length..]).Value == "Marks");
        AssertLegible(app.Get<Panel>("panelMatch"));

        // leg 2 alone: BEN's 501 in 11 darts, the bust on 19 counts nothing and leaves 20
        app.Click("btnLeg_2");
        // ANNA 423 / 12 × 3 = 105.75, BEN 501 / 11 × 3 = 136.64. The bust dart scores nothing but
        // is one of the 11.
        Assert.Equal(["105.75", "136.64"], FigureRow(app, "3-dart average"));
        // BEN's first nine are 180 + 180 + 121 = 481, and 481 / 9 × 3 = 160.33.
        Assert.Equal(["140.00", "160.33"], FigureRow(app, "First 9 average"));
        Assert.Equal(["–", "1/3 (33.3 %)"], FigureRow(app, "Checkout rate"));
        Assert.Equal(["–", "20"], FigureRow(app, "Highest finish"));
        var visits = Visits(app);
        Assert.Equal(9, visits.Count);
        Assert.Equal(["1", "BEN", "T20  T20  T20", "180", "321"], visits[0]);
        Assert.Equal(["5", "BEN", "T19  T20  4", "121", "20"], visits[4]);
        // On 20, a 19 leaves 1, which no double can finish. The visit is bust: its dart in
        // brackets, no points, and 20 still left.
        Assert.Equal(["7", "BEN", "(19)", "BUST", "20"], visits[6]);
        Assert.Equal(["8", "ANNA", "1  1  1", "3", "78"], visits[7]);
        Assert.Equal(["9", "BEN", "D10", "20", "0"], visits[8]);
        AssertLegible(app.Get<Panel>("panelMatch"));

        // the whole match's visits: each leg under its heading
        app.Click("btnLeg_0");
        Assert.Equal(["LEG 1", "LEG 2"], app.Get<ScrollView>("scrollVisits").Content.Children.OfType<Text>().Select(t => t.Value));
        Assert.Equal(5 + 9, Visits(app).Count);
    }

    [Fact]
    public void A_players_trend_shows_each_match_figure_as_a_bar_on_a_round_scale_with_the_best_and_the_last_games()
    {
        // ANNA: a nine-darter (167.00), the two legs (132.00), then a Cricket leg of a 9-mark and a 3-mark round (6.00 marks per round)
        var cricket = CricketNine(Evening.AddDays(2));
        var history = History(Plain(Evening), TwoLegs(Evening.AddDays(1)), cricket);
        using var app = AtHistory(history);
        app.Click("rowMatch_2");
        Settle(app);
        app.Click("btnFigurePlayer_1");
        Settle(app);
        var screen = app.ControllerAs<HistoryController>();
        Assert.Equal((HistoryPage.Player, "ANNA"), (screen.Page, app.TextOf("textPlayerName")));
        var chart = screen.player.Chart;

        // 167 and 132 on a scale to 200
        Assert.Equal(200, chart.Top);
        Assert.Equal("200", app.TextOf("textTrendTop"));
        Assert.Equal(["167.00", "132.00"], new[] { "textTrendValue_0", "textTrendValue_1" }.Select(app.TextOf));
        // A bar's height is its value's share of the scale's top: 167 of 200 is 83.5 % of the
        // greatest height.
        Assert.Equal([HistoryLayout.TrendMaxHeight * 167 / 200f, HistoryLayout.TrendMaxHeight * 132 / 200f], chart.Bars.Select(b => b.Rect.Height));
        Assert.All(chart.Bars, b => Assert.Equal(HistoryLayout.TrendBaseline, b.Rect.Bottom, 3));
        Assert.True(chart.Bars[0].Rect.X < chart.Bars[1].Rect.X, "the older match stands at the left");
        Assert.Equal((Theme.BoardGreen, Theme.LightBlue), (chart.Bars[0].Color, chart.Bars[1].Color));
        Assert.Equal("167.00", app.TextOf("textBestValue"));
        var last = app.Get<ScrollView>("scrollLastTen").Content.Children;
        // The Cricket match has no 3-dart average, so it gets neither a bar above nor a row among
        // the last games.
        Assert.Equal(2, last.Count);
        Assert.Equal(["132.00", "NOT FINISHED"], last[0].Children.OfType<Text>().Skip(2).Select(t => t.Value));
        AssertLegible(app.Get<Panel>("panelPlayer"));

        // the first nine: 167 in the nine-darter; over the two legs (501 + 420) in 18 darts, 153.50
        app.Toggle("toggleMetric_1");
        Assert.Equal([HistoryLayout.TrendMaxHeight * 167 / 200f, HistoryLayout.TrendMaxHeight * 153.5f / 200f], chart.Bars.Select(b => b.Rect.Height));

        // marks per round: the Cricket match alone, 12 marks in 6 darts on a scale to 10
        app.Toggle("toggleMetric_3");
        Assert.Equal((10d, 1), (chart.Top, chart.Bars.Count));
        // 12 marks / 6 darts × 3 = 6.00, so the bar stands at six tenths of the greatest height.
        Assert.Equal(HistoryLayout.TrendMaxHeight * 6 / 10f, chart.Bars[0].Rect.Height, 3);
        Assert.Equal("6.00", app.TextOf("textBestValue"));
        AssertLegible(app.Get<Panel>("panelPlayer"));

        app.Keys(AppKey.Back);
        Assert.Equal(HistoryPage.Match, screen.Page);
    }

    /// <summary>
    /// The match is kept without a leg, so the lists and the chart stay empty, while the 0 : 0
    /// result, the whole-match button and a dash for the best value still show.
    /// </summary>
    [Fact]
    public void A_match_left_before_its_first_dart_opens_to_an_empty_leg_list_and_a_player_page_without_bars()
    {
        var history = History(Match(Evening, "501", GameFamily.X01, 2, false, ["ANNA", "BEN"]));
        using var app = AtHistory(history);
        Assert.Equal("NOT FINISHED  0 : 0", app.TextOf("textResult_0"));
        app.Click("rowMatch_0");
        Settle(app);
        Assert.Equal(["btnLeg_0"], app.Get<ScrollView>("scrollLegs").Content.Children.Select(c => c.Name));
        Assert.Empty(app.Get<ScrollView>("scrollFigures").Content.Children);
        Assert.Empty(app.Get<ScrollView>("scrollVisits").Content.Children);
        app.Click("btnFigurePlayer_2");
        Settle(app);
        Assert.Empty(app.ControllerAs<HistoryController>().player.Chart.Bars);
        Assert.True(app.IsShown("textTrendEmpty"));
        Assert.Equal("–", app.TextOf("textBestValue"));
    }

    /// <summary>
    /// The cases reach tops of 1, 2, 2.5 and 5 times a power of ten. A value already round keeps
    /// itself as top, as 100 does, and 0 gives 1, so a bar's height is not divided by zero. The
    /// comparison allows for rounding beyond nine decimals.
    /// </summary>
    [Theory]
    [InlineData(167, 200)]
    [InlineData(100, 100)]
    [InlineData(6, 10)]
    [InlineData(2.3, 2.5)]
    [InlineData(0, 1)]
    [InlineData(45.5, 50)]
    public void The_trend_scale_tops_at_the_next_round_number(double highest, double top) =>
        Assert.Equal(top, TrendChart.ScaleTop(highest), 9);

    /// <summary>
    /// 120 matches stand against fewer than 20 rows, so the focus can reach index 70 only if rows
    /// are refilled and moved as the list scrolls.
    /// </summary>
    [Fact]
    public void The_arrow_keys_walk_the_list_past_the_rows_built_and_the_list_follows()
    {
        var history = History([.. Enumerable.Range(0, 120).Select(i => Plain(Evening.AddMinutes(i), "PLAYER " + i))]);
        using var app = AtHistory(history);
        app.Focus.FocusOn(app.Get<Button>("rowMatch_0"));
        app.Focus.Visible = true;
        var screen = app.ControllerAs<HistoryController>();
        var view = app.Get<ScrollView>("scrollMatches");
        for (var step = 1; step <= 70; step++)
        {
            Assert.True(app.Key(AppKey.Down));
            app.Frame();
            app.Frame();
            // Looked up anew at each step, because a reused row's name does not tell its list
            // index; IndexOf does.
            var row = app.Get<Button>(app.Focused!);
            Assert.Equal(step, screen.matchList.IndexOf(row));
            Assert.Equal("PLAYER " + (119 - step) + ", BEN", RowPlayers(row));
            Assert.InRange(row.Rect.Y - view.ScrollOffset, -0.5f, view.Rect.Height - row.Rect.Height + 0.5f);
        }
        Assert.True(screen.matchList.Rows.Count < 20);
        // and back up past the top of the view
        for (var step = 0; step < 20; step++)
        {
            app.Key(AppKey.Up);
            app.Frame();
        }
        // 70 down and 20 up is index 50, which is PLAYER 119 - 50 = 69.
        Assert.Equal(50, screen.matchList.IndexOf(app.Get<Button>(app.Focused!)));
        app.Keys(AppKey.Activate);
        Settle(app);
        Assert.Equal("PLAYER 69", screen.ShownMatch?.Match.Players[0].PlayerName);
    }

    /// <summary>
    /// Reads fail from the start, and the log names the count as the read that failed.
    /// </summary>
    [Fact]
    public void A_history_that_cannot_be_read_says_so_and_logs_why()
    {
        var history = History(Plain(Evening));
        history.FailReads = true;
        using var app = AtHistory(history);
        Assert.True(app.IsShown("textListEmpty"));
        Assert.Equal("The history could not be read.", app.TextOf("textListEmpty"));
        Assert.True(app.Log.Has("The history could not be read (count): the history could not be read"));
    }

    /// <summary>
    /// AtHistory cannot be used here: with the answers held back, its Settle would wait for a count
    /// of 0 that does not come.
    /// </summary>
    [Fact]
    public void Answers_that_arrive_after_the_screen_is_left_reach_nothing()
    {
        var history = History(Plain(Evening));
        history.HoldAnswers = true;
        using var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        app.Click("btnHistory");
        app.Advance(0.1);
        var left = app.ControllerAs<HistoryController>();
        Assert.Equal(1, left.Waiting);
        app.Click("btnBack");
        app.Frame();
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        // The held answer is let go while the menu shows; the controller left behind keeps its
        // empty list and its empty text.
        history.Release();
        app.Advance(0.1);
        Assert.Equal(ScreenNumbers.MainMenu, app.Screen);
        Assert.Equal((0, ""), (left.matchList.Count, left.textMatchCount.Value));
    }
}
