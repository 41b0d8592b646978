/*
 * Builds the history screen's controls at fixed places and keeps the measures shared with the code
 * that fills them. Build makes the title bar, four page cards on the same rectangle and the export
 * message over them; the builders of the match, player and leaderboard pages hide theirs, so the
 * list is what shows at first. The controllers find controls by name, so a name changed here has
 * to change there too. MatchRow and Cells serve later, when rows are made from data that was read.
 * A control's rectangle is measured from its parent's corner.
 */
using Oche.Core.App;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>
/// The history screen: a title bar with EXPORT and BACK, and one page at a time in the card below it: the
/// list of matches, a match with its legs, figures and visits, a player's trend, or the club's leaderboard.
/// Every text on the pages is at least 30 of the canvas's 1080 rows, so it reads from the throwing line.
/// </summary>
public static class HistoryLayout
{
    /// <summary>
    /// The right edge, 60 + 1800 = 1860, lines up with the BACK button's, 1500 + 360. The bottom is
    /// at 170 + 870 = 1040 of the canvas's 1080.
    /// </summary>
    public static readonly RectF PageRect = new(60, 170, 1800, 870);

    /// <summary>The match list's view, on the list page.</summary>
    public static readonly RectF MatchListRect = new(20, 160, 1760, 690);

    /// <summary>
    /// Includes the gap: MatchRow makes the button 86 - 8 = 78 tall.
    /// </summary>
    public const float MatchRowHeight = 86;
    public const float MatchRowGap = 8;
    public const float RowTextSize = 32;
    public const float SmallTextSize = 30;

    /// <summary>The list's columns: where each starts on a row and how wide it is.</summary>
    public static readonly (float X, float Width)[] MatchColumns = [(24, 330), (370, 340), (724, 620), (1356, 390)];

    public const float VisitRowHeight = 52;
    public const float FigureRowHeight = 52;
    public const float FigureNameWidth = 360;
    /// <summary>
    /// Starts 20 to the right of the legs' list, which ends at 20 + 240 = 260.
    /// </summary>
    public static readonly RectF FiguresRect = new(280, 130, 1500, 400);
    /// <summary>
    /// Begins 15 below the figures, which end at 130 + 400 = 530, and ends at 850, within the
    /// card's 870.
    /// </summary>
    public static readonly RectF VisitsRect = new(280, 545, 1500, 305);

    /// <summary>The trend chart: where the bars stand and how tall the tallest is, on the chart's panel.</summary>
    public static readonly RectF TrendRect = new(30, 170, 1740, 370);
    public const float TrendLeft = 150;
    /// <summary>
    /// Heights count downwards, so the tallest bar's top is at 300 - 250 = 50 on the chart's panel.
    /// </summary>
    public const float TrendBaseline = 300;
    public const float TrendMaxHeight = 250;
    public const int TrendMaxBars = 60;

    public const float LeaderRowHeight = 60;
    /// <summary>
    /// Has to equal the number of keys in BuildPlayer: the player page looks up toggleMetric_0 up
    /// to this count less one.
    /// </summary>
    public const int MetricCount = 4;
    /// <summary>
    /// Also places the leaderboard's order switches, which continue the row after this many
    /// periods.
    /// </summary>
    public const int PeriodCount = 4;
    public const int LeaderOrderCount = 3;

    /// <summary>A column of a row of texts: where it stands, how its text is aligned and weighted, and whether it is dimmed.</summary>
    public sealed record Column(float X, float Width, TextAlign Align = TextAlign.Left, bool Bold = false, bool Dim = false);

    /// <summary>A visit's row: turn, player, darts, what it scored, what was left.</summary>
    public static readonly Column[] VisitColumns =
        [new(20, 80, TextAlign.Right, Dim: true), new(130, 380), new(520, 510), new(1040, 210, TextAlign.Right, Bold: true), new(1260, 160, TextAlign.Right)];

    /// <summary>A row of the last games: date, game, the figure, the result.</summary>
    public static readonly Column[] LastGameColumns = [new(14, 340, Dim: true), new(360, 250), new(620, 220, TextAlign.Right, Bold: true), new(880, 250)];

    /// <summary>A leaderboard row: rank, player, the figure ranked by, matches.</summary>
    public static readonly Column[] LeaderColumns =
        [new(20, 90, TextAlign.Right), new(140, 740, Bold: true), new(900, 320, TextAlign.Right, Bold: true), new(1260, 480, Dim: true)];

    /// <summary>Fills a row with its texts, one a column, named by their column's index.</summary>
    public static void Cells(Control row, Func<int, string> name, IReadOnlyList<string> cells, IReadOnlyList<Column> columns, float size)
    {
        // Runs over the texts, not the columns: spare columns stay unused, but a text without a
        // column throws. The row needs its height before the call, as each text copies it.
        for (var c = 0; c < cells.Count; c++)
        {
            var column = columns[c];
            row.Add(new Text(name(c), cells[c])
            {
                Rect = new RectF(column.X, 0, column.Width, row.Rect.Height),
                FontSize = size,
                Align = column.Align,
                Bold = column.Bold,
                Color = column.Dim ? Theme.TextDim : Theme.Text,
            });
        }
    }

    public static Control Build()
    {
        var canvas = LayoutKit.Canvas();
        canvas.Add(new Image("imgTitleIcon") { Rect = new RectF(60, 50, 90, 90), Sprite = "icon_statistics", Color = Theme.LightBlue });
        canvas.Add(LayoutKit.Label("textTitle", "History_Title", new RectF(180, 40, 900, 110), Theme.TitleSize, TextAlign.Left));
        canvas.Add(LayoutKit.MenuButton("btnExport", "textButtonExport", "History_Export", new RectF(1110, 45, 360, 100)));
        canvas.Add(LayoutKit.MenuButton("btnBack", "textButtonBack", "Button_Back", new RectF(1500, 45, 360, 100), "icon_back", primary: true));

        // The cards share one rectangle, so two active pages would cover each other; the
        // controller's Show keeps one active.
        BuildList(canvas.Add(LayoutKit.Card("panelList", PageRect)));
        BuildMatch(canvas.Add(LayoutKit.Card("panelMatch", PageRect)));
        BuildPlayer(canvas.Add(LayoutKit.Card("panelPlayer", PageRect)));
        BuildLeaderboard(canvas.Add(LayoutKit.Card("panelLeaderboard", PageRect)));

        // Covers the whole canvas and is modal, so the page below can't be used while the message
        // is up. It starts hidden, and OnBack closes it first when it is active.
        var done = canvas.Add(new Panel("panelExportDone") { Rect = new RectF(0, 0, Control.CanvasWidth, Control.CanvasHeight), Color = Rgba.Black.WithAlpha(0.66f), Active = false, Modal = true });
        var card = done.Add(LayoutKit.Card("panelExportDoneCard", new RectF(210, 260, 1500, 560)));
        card.Add(new Text("textExportDone") { Rect = new RectF(50, 40, 1400, 360), FontSize = Theme.BodySize, Color = Theme.Text });
        card.Add(LayoutKit.MenuButton("btnExportOK", "textExportOK", "Button_OK", new RectF(570, 430, 360, 100), primary: true));
        return canvas;
    }

    private static void BuildList(Panel page)
    {
        // The two switches aren't tied together here: the controller's Start puts them in one
        // group, and hides them when the reader has no club.
        page.Add(Switch("toggleThisTable", "textThisTable", "History_ThisTable", new RectF(20, 16, 300, 80)));
        page.Add(Switch("toggleClub", "textClub", "History_Club", new RectF(340, 16, 300, 80)));
        // Stands right of the two switches; without a club the controller moves it to X 30, into
        // the room they leave.
        page.Add(new Text("textMatchCount") { Rect = new RectF(670, 16, 740, 80), FontSize = RowTextSize, Align = TextAlign.Left, Color = Theme.TextDim });
        page.Add(LayoutKit.MenuButton("btnLeaderboard", "textLeaderboard", "History_Leaderboard", new RectF(1430, 16, 350, 80)));
        // The size is set on the finished label, found by name, because the MenuButton call passes
        // none.
        page.Get<Text>("textLeaderboard").FontSize = 34;
        string[] heads = ["History_Date", "History_Game", "History_Players", "History_Result"];
        for (var i = 0; i < heads.Length; i++)
        {
            var (x, width) = MatchColumns[i];
            // A head stands on the page but its column is measured on a row inside the list, so
            // the list's X is added: the date's head is at 20 + 24 = 44, right above the dates.
            Dim(page.Add(LayoutKit.Label("textHead" + i, heads[i], new RectF(MatchListRect.X + x, 108, width, 44), SmallTextSize, TextAlign.Left)));
        }
        page.Add(new ScrollView("scrollMatches") { Rect = MatchListRect });
        // Serves for two messages: the controller sets its text to the empty list's or the failed
        // read's before showing it.
        var empty = page.Add(LayoutKit.Label("textListEmpty", "History_Empty", new RectF(100, 330, 1600, 120), Theme.BodySize));
        empty.Color = Theme.TextDim;
        empty.Active = false;
    }

    /// <summary>A row of the match list, for the place <paramref name="slot"/> of the rows built.</summary>
    public static Button MatchRow(int slot)
    {
        // Each row is made at 0, 0, so whoever adds it has to place it.
        var row = new Button("rowMatch_" + slot) { Sprite = Theme.ButtonSprite, Color = Theme.Button, Rect = new RectF(0, 0, MatchListRect.Width, MatchRowHeight - MatchRowGap) };
        // The controller's FillRow takes a row's texts by position, 0 to 3, so this order of date,
        // game, players and result must stay.
        string[] names = ["textDate_", "textGame_", "textPlayers_", "textResult_"];
        for (var i = 0; i < names.Length; i++)
        {
            var (x, width) = MatchColumns[i];
            // The 12 taken off keeps a long text clear of the next column: the players end at 724
            // + 608 = 1332 and the result starts at 1356.
            row.Add(new Text(names[i] + slot) { Rect = new RectF(x, 0, width - 12, row.Rect.Height), FontSize = RowTextSize, Align = TextAlign.Left, Color = i == 0 ? Theme.TextDim : Theme.Text, Bold = i == 3 });
        }
        return row;
    }

    private static void BuildMatch(Panel page)
    {
        // Hidden until the controller's Show picks this page.
        page.Active = false;
        page.Add(new Text("textMatchTitle") { Rect = new RectF(30, 12, 1740, 56), FontSize = 40, Bold = true, Align = TextAlign.Left, Color = Theme.LightBlue });
        page.Add(new Text("textMatchResult") { Rect = new RectF(30, 68, 1740, 50), FontSize = RowTextSize, Align = TextAlign.Left, Color = Theme.Text });
        page.Add(new ScrollView("scrollLegs") { Rect = new RectF(20, 130, 240, 720) });
        var figures = page.Add(new Panel("panelFigures") { Rect = FiguresRect, Color = Theme.Background.WithAlpha(0.5f), CornerRadius = 16 });
        // The heads have a panel outside the scroll view, so they stay in place while the figures
        // scroll under them.
        figures.Add(new Panel("panelFigureHeads") { Rect = new RectF(0, 0, FiguresRect.Width, 64), Color = Rgba.Clear });
        // Starts 2 below the 64 tall heads and ends at 66 + 330 = 396, which leaves 4 at the
        // panel's rounded bottom.
        figures.Add(new ScrollView("scrollFigures") { Rect = new RectF(0, 66, FiguresRect.Width, FiguresRect.Height - 70) });
        var visits = page.Add(new Panel("panelVisits") { Rect = VisitsRect, Color = Theme.Background.WithAlpha(0.5f), CornerRadius = 16 });
        visits.Add(new ScrollView("scrollVisits") { Rect = new RectF(0, 6, VisitsRect.Width, VisitsRect.Height - 12) });
    }

    private static void BuildPlayer(Panel page)
    {
        page.Active = false;
        page.Add(new Text("textPlayerName") { Rect = new RectF(30, 12, 1740, 60), FontSize = 44, Bold = true, Align = TextAlign.Left, Color = Theme.LightBlue });
        // The order is a rule: the toggle at index i chooses the metric with value i, so swapping
        // two keys would label them wrongly.
        string[] keys = ["History_Average", "History_First9", "History_Checkout", "History_MarksPerRound"];
        // The switches are 435 apart and 415 wide, so the last one ends at 30 + 3 * 435 + 415 =
        // 1750, within the card's 1800.
        for (var i = 0; i < keys.Length; i++)
            page.Add(Switch("toggleMetric_" + i, "textMetric_" + i, keys[i], new RectF(30 + i * 435, 84, 415, 72)));

        var trend = page.Add(new Panel("panelTrend") { Rect = TrendRect, Color = Theme.Background.WithAlpha(0.5f), CornerRadius = 16 });
        // Stands 6 left of where the bars begin and runs from 50 to 303; the extra 3 covers the
        // baseline's thickness, so the two lines meet in a corner.
        trend.Add(new Panel("imgTrendAxis") { Rect = new RectF(TrendLeft - 6, TrendBaseline - TrendMaxHeight, 3, TrendMaxHeight + 3), Color = Theme.TextDim });
        // Runs from 144 to 1710, which leaves 30 at the panel's right edge.
        trend.Add(new Panel("imgTrendBaseline") { Rect = new RectF(TrendLeft - 6, TrendBaseline, TrendRect.Width - TrendLeft - 24, 3), Color = Theme.TextDim });
        // Marks the height of the tallest bar, the value that textTrendTop names.
        trend.Add(new Panel("imgTrendTopLine") { Rect = new RectF(TrendLeft - 6, TrendBaseline - TrendMaxHeight, TrendRect.Width - TrendLeft - 24, 1), Color = Theme.TextDim.WithAlpha(0.4f) });
        // The box is 44 tall and begins 22 above the top line, so it is centred on it. It ends at
        // 10 + 124 = 134, 10 short of the axis.
        trend.Add(new Text("textTrendTop") { Rect = new RectF(10, TrendBaseline - TrendMaxHeight - 22, TrendLeft - 26, 44), FontSize = SmallTextSize, Align = TextAlign.Right, Color = Theme.TextDim });
        trend.Add(new Text("textTrendZero") { Rect = new RectF(10, TrendBaseline - 22, TrendLeft - 26, 44), FontSize = SmallTextSize, Align = TextAlign.Right, Color = Theme.TextDim, Value = "0" });
        // As large as the chart and at its corner, so what is put in it uses the same coordinates
        // as the axis and the baseline.
        trend.Add(new Panel("panelTrendBars") { Rect = new RectF(0, 0, TrendRect.Width, TrendRect.Height), Color = Rgba.Clear });
        trend.Add(new Text("textTrendFirst") { Rect = new RectF(TrendLeft - 6, TrendBaseline + 12, 500, 44), FontSize = SmallTextSize, Align = TextAlign.Left, Color = Theme.TextDim });
        trend.Add(new Text("textTrendLast") { Rect = new RectF(TrendRect.Width - 524, TrendBaseline + 12, 500, 44), FontSize = SmallTextSize, Align = TextAlign.Right, Color = Theme.TextDim });
        var empty = trend.Add(LayoutKit.Label("textTrendEmpty", "History_NoFigures", new RectF(100, 100, 1540, 120), Theme.BodySize));
        empty.Color = Theme.TextDim;
        empty.Active = false;

        // Ends at 590, and the last games begin at 610; both panels end at 556 + 294 = 850.
        var best = page.Add(new Panel("panelBest") { Rect = new RectF(30, 556, 560, 294), Color = Theme.Background.WithAlpha(0.5f), CornerRadius = 16 });
        Dim(best.Add(LayoutKit.Label("textBestTitle", "History_Best", new RectF(24, 12, 512, 48), SmallTextSize, TextAlign.Left)));
        best.Add(new Text("textBestValue") { Rect = new RectF(24, 66, 512, 110), FontSize = 84, Bold = true, Align = TextAlign.Left, Color = Theme.Text });
        // Tall enough for two lines of the small size: ShowMetric writes the date and the game's
        // name with a line break between.
        best.Add(new Text("textBestGame") { Rect = new RectF(24, 186, 512, 96), FontSize = SmallTextSize, Align = TextAlign.Left, Color = Theme.Text });

        var last = page.Add(new Panel("panelLastTen") { Rect = new RectF(610, 556, 1160, 294), Color = Theme.Background.WithAlpha(0.5f), CornerRadius = 16 });
        Dim(last.Add(LayoutKit.Label("textLastTenTitle", "History_LastTen", new RectF(24, 12, 1112, 48), SmallTextSize, TextAlign.Left)));
        // Rows are 50 apart, so 226 shows four whole ones and part of the fifth; ten rows need 500
        // and have to scroll.
        last.Add(new ScrollView("scrollLastTen") { Rect = new RectF(10, 62, 1140, 226) });
    }

    private static void BuildLeaderboard(Panel page)
    {
        page.Active = false;
        page.Add(LayoutKit.Label("textLeaderTitle", "History_Leaderboard", new RectF(30, 12, 1740, 60), 44, TextAlign.Left)).Color = Theme.LightBlue;
        string[] periods = ["History_Week", "History_Month", "History_Year", "History_AllTime"];
        for (var i = 0; i < periods.Length; i++)
            page.Add(Switch("togglePeriod_" + i, "textPeriod_" + i, periods[i], new RectF(30 + i * 250, 84, 238, 72)));
        string[] orders = ["History_ByAverage", "History_ByCheckout", "History_ByLegs"];
        // Places go on counting after the periods: the first order is at 30 + 4 * 250 = 1030 and
        // the last ends at 1530 + 238 = 1768.
        for (var i = 0; i < orders.Length; i++)
            page.Add(Switch("toggleOrder_" + i, "textOrder_" + i, orders[i], new RectF(30 + (PeriodCount + i) * 250, 84, 238, 72)));
        // Begins 20 below the switches, which end at 84 + 72 = 156.
        page.Add(new ScrollView("scrollLeaders") { Rect = new RectF(20, 176, 1760, 674) });
        var empty = page.Add(LayoutKit.Label("textLeadersEmpty", "History_Empty", new RectF(100, 380, 1600, 120), Theme.BodySize));
        empty.Color = Theme.TextDim;
        empty.Active = false;
    }

    /// <summary>
    /// Makes only the toggle and its label, which takes its words from the localization key. Group,
    /// first state and handlers are for the controller to add, and Toggles.Look recolours the label
    /// to show which one is chosen.
    /// </summary>
    private static Toggle Switch(string name, string textName, string key, RectF rect)
    {
        var toggle = new Toggle(name) { Rect = rect, Sprite = Theme.ButtonSprite, Color = Theme.Button };
        toggle.Add(new Text(textName) { Rect = new RectF(8, 0, rect.Width - 16, rect.Height), FontSize = SmallTextSize, Bold = true, Color = Theme.Text, localizedText = new LocalizedText(key) });
        return toggle;
    }

    private static void Dim(Text text) => text.Color = Theme.TextDim;
}
