using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.I18n;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

/// <summary>
/// The figures players compare, as the game screens show them: a table per family of the legs counted
/// (a row per player, a column per figure) in the summary the winner boxes open, and a line per player
/// in the statistics box. Numbers are written with the decimal mark of the player's language.
/// </summary>
public static class MatchSummary
{
    public const int Rows = 2 * (1 + GameData.MaxPlayers);
    public const int Columns = 11;
    public const float HeaderHeight = 70;
    public const float RowHeight = 44;
    public const float HeaderSize = 28;
    public const float CellSize = 32;
    public const float LargeRowHeight = 58;
    public const float LargeCellSize = 42;
    private const float GridWidth = 1840;

    /// <summary>The summary box over the game, with its table's cells, its scope and OK buttons.</summary>
    public static void AddLayout(Panel canvas)
    {
        var box = GameBoxes.ModalBox(canvas, "SummaryPanel", new RectF(20, 10, 1880, 1060));
        box.Add(new Text("titleSummary") { Rect = new RectF(40, 15, 1800, 70), FontSize = 48, Bold = true, Color = Theme.LightBlue });
        var grid = box.Add(new Panel("summaryGrid") { Rect = new RectF(20, 100, GridWidth, 860), Color = Rgba.Clear });
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                grid.Add(new Text(CellName(r, c)) { Color = Rgba.White, Active = false });
        box.Add(GameBoxes.BoxButton("btnSummaryScope", "Game_ThisGame", new RectF(420, 965, 480, 85)));
        box.Add(GameBoxes.BoxButton("btnSummaryOK", "Button_OK", new RectF(980, 965, 480, 85), primary: true));
    }

    public static string CellName(int row, int column) => "summaryCell_" + row + "_" + column;

    /// <summary>A figure with one decimal (two for marks per round), in the language's decimal mark; a dash when there is none.</summary>
    public static string Number(double? value, int enumLanguage, string format = "0.0")
    {
        if (value is not { } v)
            return "–";
        var text = v.ToString(format, CultureInfo.InvariantCulture);
        return Players.ProfileStatistics.UsesDecimalComma(enumLanguage) ? text.Replace('.', ',') : text;
    }

    /// <summary>Finishes per dart at a finish: "1/3 (33%)", a dash with no dart at one.</summary>
    public static string Checkout(X01Figures x01) => x01.CheckoutDarts == 0 ? "–"
        : Whole(x01.CheckoutHits) + "/" + Whole(x01.CheckoutDarts) + " (" + Whole((int)Math.Round(100.0 * x01.CheckoutHits / x01.CheckoutDarts)) + "%)";

    private static string Whole(int? value) => value is { } v ? v.ToString(CultureInfo.InvariantCulture) : "–";

    private sealed record Column(string Header, float Width, Func<PlayerFigures, string> Value);

    private static Column[] X01Columns(LocalizationManager texts, int language) =>
    [
        new("", 230, p => p.PlayerName),
        new(texts.GetLocalizedValue("Fig_Average"), 150, p => Number(p.X01!.Average, language)),
        new(texts.GetLocalizedValue("Fig_First9"), 170, p => Number(p.X01!.First9Average, language)),
        new(texts.GetLocalizedValue("Fig_Darts"), 190, p => Whole(p.X01!.Darts)),
        new(texts.GetLocalizedValue("Fig_BestLeg"), 170, p => Whole(p.X01!.BestLeg)),
        new(texts.GetLocalizedValue("Fig_Checkout"), 210, p => Checkout(p.X01!)),
        new(texts.GetLocalizedValue("Fig_HighFinish"), 190, p => Whole(p.X01!.HighestFinish)),
        new("180", 120, p => Whole(p.X01!.Visits180)),
        new("140+", 120, p => Whole(p.X01!.Visits140)),
        new("100+", 120, p => Whole(p.X01!.Visits100)),
        new("60+", 120, p => Whole(p.X01!.Visits60)),
    ];

    private static Column[] CricketColumns(LocalizationManager texts, int language) =>
    [
        new("", 300, p => p.PlayerName),
        new(texts.GetLocalizedValue("Fig_MarksPerRound"), 170, p => Number(p.Cricket!.MarksPerRound, language, "0.00")),
        new(texts.GetLocalizedValue("Fig_Marks"), 170, p => Whole(p.Cricket!.Marks)),
        .. new[] { 5, 6, 7, 8, 9 }.Select(m => new Column(GameTexts.Format(texts, "Fig_MarkRound", m), 170, p => Whole(m switch
        {
            5 => p.Cricket!.Rounds5,
            6 => p.Cricket!.Rounds6,
            7 => p.Cricket!.Rounds7,
            8 => p.Cricket!.Rounds8,
            _ => p.Cricket!.Rounds9,
        }))),
        new(texts.GetLocalizedValue("Fig_Points"), 200, p => Whole(p.Cricket!.Points)),
    ];

    private static Column[] CountUpColumns(LocalizationManager texts, int language, bool halveIt) =>
    [
        new("", 400, p => p.PlayerName),
        new(texts.GetLocalizedValue("Fig_PointsPerRound"), 300, p => Number(p.CountUp!.PointsPerRound, language)),
        new(texts.GetLocalizedValue("Fig_Points"), 300, p => Whole(p.CountUp!.Points)),
        .. halveIt ? new[] { new Column(texts.GetLocalizedValue("Fig_Halvings"), 300, p => Whole(p.CountUp!.Halvings)) } : [],
        new(texts.GetLocalizedValue("Fig_Darts"), 300, p => Whole(p.CountUp!.Darts)),
    ];

    /// <summary>Fills the summary's table with <paramref name="figures"/>: a section for each family someone threw.</summary>
    public static void Show(Control root, LocalizationManager texts, IReadOnlyList<PlayerFigures> figures, int language, bool halveIt)
    {
        // a section for each family someone threw, with a row for every player: a dash where one threw none of it
        var sections = new List<Column[]>();
        void Section(Column[] columns, Func<PlayerFigures, bool> has)
        {
            if (figures.Any(has))
                sections.Add([columns[0], .. columns.Skip(1).Select(c => c with { Value = p => has(p) ? c.Value(p) : "–" })]);
        }
        Section(X01Columns(texts, language), p => p.X01 is not null);
        Section(CricketColumns(texts, language), p => p.Cricket is not null);
        Section(CountUpColumns(texts, language, halveIt), p => p.CountUp is not null);

        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
                root.Get<Text>(CellName(r, c)).Active = false;
        // a table of a few rows is written larger, for the players furthest from the screen
        var large = sections.Count == 1 && figures.Count <= 4;
        var (rowHeight, size) = large ? (LargeRowHeight, LargeCellSize) : (RowHeight, CellSize);
        var row = 0;
        var y = 0f;
        foreach (var columns in sections.Take(2))
        {
            Place(root, row++, y, HeaderHeight, columns, c => c.Header, HeaderSize);
            y += HeaderHeight;
            foreach (var player in figures.Take(GameData.MaxPlayers))
            {
                Place(root, row++, y, rowHeight, columns, c => c.Value(player), size);
                y += rowHeight;
            }
            y += 12;
        }
    }

    private static void Place(Control root, int row, float y, float height, Column[] columns, Func<Column, string> text, float size)
    {
        var header = size == HeaderSize;
        var x = (GridWidth - columns.Sum(c => c.Width)) / 2;
        for (var c = 0; c < columns.Length && c < Columns; c++)
        {
            var cell = root.Get<Text>(CellName(row, c));
            cell.Rect = new RectF(x, y, columns[c].Width, height);
            cell.Value = text(columns[c]);
            cell.FontSize = size;
            cell.Bold = header || c == 0;
            cell.Color = header ? Theme.LightBlue : Rgba.White;
            cell.Align = c == 0 ? TextAlign.Left : TextAlign.Center;
            cell.Active = true;
            x += columns[c].Width;
        }
    }

    /// <summary>A line per player of the match's figures for the statistics box; the halvings only in Halve It (Shanghai halves nothing).</summary>
    public static string Lines(LocalizationManager texts, IReadOnlyList<PlayerFigures> figures, int language, bool halveIt)
    {
        var lines = new List<string>();
        foreach (var player in figures)
        {
            var parts = new List<string>();
            if (player.X01 is { } x01)
                parts.Add(GameTexts.Format(texts, "Stat_GameX01", player.PlayerName, Number(x01.Average, language), Number(x01.First9Average, language), Checkout(x01), Whole(x01.BestLeg)));
            if (player.Cricket is { } cricket)
                parts.Add(GameTexts.Format(texts, "Stat_GameCricket", player.PlayerName, Number(cricket.MarksPerRound, language, "0.00"), cricket.Marks, cricket.Points));
            if (player.CountUp is { } countUp)
                parts.Add(halveIt
                    ? GameTexts.Counted(texts, "Stat_GameCountUp", countUp.Halvings, player.PlayerName, Number(countUp.PointsPerRound, language), countUp.Halvings)
                    : GameTexts.Format(texts, "Stat_GameShanghai", player.PlayerName, Number(countUp.PointsPerRound, language)));
            lines.Add(parts.Count == 0 ? GameTexts.Format(texts, "Stat_NoDarts", player.PlayerName) : string.Join("\r\n", parts));
        }
        return string.Join("\r\n", lines);
    }
}
