/*
 * Runs the player page of the history screen. OpenPlayer empties the page, goes to it and asks the
 * reader for the matches; with the answer come the points of each metric, kept in trends. From
 * then on a metric toggle only redraws: ShowMetric takes its points from trends and fills the
 * chart, the best match and the last games without a new read. StartPlayerPage, called from the
 * controller's Start, ties the toggles to ShowMetric.
 */
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>The player page's controls.</summary>
public sealed class PlayerPageControls(Panel page)
{
    public readonly Text Name = page.Get<Text>("textPlayerName");
    /// <summary>
    /// The toggles are looked up by index, and StartPlayerPage casts that index to TrendMetric, so
    /// their order has to follow the enum's values.
    /// </summary>
    public readonly Toggle[] Metrics = [.. Enumerable.Range(0, HistoryLayout.MetricCount).Select(i => page.Get<Toggle>("toggleMetric_" + i))];
    public readonly TrendChart Chart = new(page.Get<Panel>("panelTrend"));
    public readonly Text BestValue = page.Get<Text>("textBestValue");
    public readonly Text BestGame = page.Get<Text>("textBestGame");
    public readonly ScrollView LastTen = page.Get<ScrollView>("scrollLastTen");
}

// The player page: one figure per match over time as a chart, the best match for it and the last ten.
public sealed partial class HistoryController
{
    public const int LastGames = 10;

    public readonly PlayerPageControls player;

    /// <summary>The player shown and their matches, oldest first, once read.</summary>
    public string? ShownPlayer { get; private set; }

    public IReadOnlyList<MatchDetail> PlayerMatches { get; private set; } = [];

    public TrendMetric Metric { get; private set; } = TrendMetric.Average;

    /// <summary>
    /// Goes up with each OpenPlayer, so an answer can tell whether its question is still the
    /// latest.
    /// </summary>
    private int playerAsked;
    /// <summary>
    /// Empty between opening a player and the answer; ShowMetric then draws an empty page.
    /// </summary>
    private Dictionary<TrendMetric, List<TrendPoint>> trends = [];

    private void StartPlayerPage()
    {
        var group = new ToggleGroup();
        for (var i = 0; i < player.Metrics.Length; i++)
        {
            var metric = (TrendMetric)i;
            var toggle = player.Metrics[i];
            toggle.Group = group;
            toggle.IsOn = i == 0;
            // Added after IsOn is set, so giving a toggle its first state can't start a redraw
            // through its own handler. The colours follow a change either way, but only the toggle
            // going on draws.
            toggle.onValueChanged += on =>
            {
                Toggles.Look(player.Metrics);
                if (on)
                    ShowMetric(metric);
            };
        }
        Toggles.Look(player.Metrics);
    }

    /// <summary>A player's name was touched: their page opens and fills when their matches are read.</summary>
    public void OpenPlayer(string name)
    {
        // With player A asked as 1 and B as 2, A's late answer finds 1 != 2 below and is dropped,
        // so it can't fill B's page.
        var asking = ++playerAsked;
        ShownPlayer = name;
        PlayerMatches = [];
        trends = [];
        player.Name.Value = name;
        GoTo(HistoryPage.Player);
        // With trends just emptied this clears the figures of the player shown before. The chosen
        // metric carries over to the new player.
        ShowMetric(Metric);
        var scope = Scope;
        Context.Log.Info("History opens the page of " + name);
        questions.Ask("matches of a player", cancel => reader.PlayerMatches(scope, name, cancel),
            matches => (matches, Enum.GetValues<TrendMetric>().ToDictionary(m => m, m => Trend(matches, name, m))),
            answer =>
            {
                if (asking != playerAsked)
                    return;
                PlayerMatches = answer.matches;
                trends = answer.Item2;
                ShowMetric(Metric);
            });
    }

    /// <summary>The player's figure in each match that has it, oldest first.</summary>
    public static List<TrendPoint> Trend(IReadOnlyList<MatchDetail> matches, string name, TrendMetric metric)
    {
        var points = new List<TrendPoint>();
        foreach (var detail in matches)
        {
            // New totals for each match, so a point is that match's own figure and not a running
            // one.
            var totals = new PlayerTotals(name);
            totals.Add(detail);
            // The rate is a fraction turned into percent: 0.25 becomes 25. A null rate stays null
            // through the multiplication.
            double? value = metric switch
            {
                TrendMetric.Average => totals.Average,
                TrendMetric.First9Average => totals.First9Average,
                TrendMetric.CheckoutRate => totals.CheckoutRate * 100,
                _ => totals.MarksPerRound,
            };
            // A match without the figure gives no point, rather than one at zero.
            if (value is { } v)
                points.Add(new TrendPoint(detail.Match, v, HistoryTexts.Winners(detail.Match).Any(w => w.PlayerName == name)));
        }
        return points;
    }

    private string FormatMetric(double value) => Metric == TrendMetric.CheckoutRate
        ? HistoryTexts.Number(value, 1, Language) + " %"
        : HistoryTexts.Number(value, 2, Language);

    /// <summary>The scale's top: a whole number without decimals.</summary>
    private string FormatScale(double value) => value == Math.Floor(value)
        ? HistoryTexts.Number(value, 0, Language) + (Metric == TrendMetric.CheckoutRate ? " %" : "")
        : FormatMetric(value);

    private void ShowMetric(TrendMetric metric)
    {
        // Set before anything is drawn, because FormatMetric and FormatScale choose decimals and
        // the percent sign by Metric.
        Metric = metric;
        var points = trends.GetValueOrDefault(metric) ?? [];
        player.Chart.Show(points, FormatMetric, FormatScale, utc => HistoryTexts.Day(utc, Language, TimeZoneInfo.Local));
        if (points.Count == 0)
        {
            player.BestValue.Value = "–";
            player.BestGame.Value = "";
        }
        else
        {
            // On a tie MaxBy keeps the first, which is the oldest of the equal matches.
            var best = points.MaxBy(p => p.Value)!;
            player.BestValue.Value = FormatMetric(best.Value);
            player.BestGame.Value = HistoryTexts.Date(best.Match.StartedAtUtc, Language, TimeZoneInfo.Local) + "\n" + best.Match.GameName;
        }
        ShowLastGames(points);
    }

    /// <summary>The last ten matches with the figure, newest first: date, game, the figure, won or not.</summary>
    private void ShowLastGames(List<TrendPoint> points)
    {
        var content = player.LastTen.Content;
        Clear(content);
        player.LastTen.VerticalNormalizedPosition = 1;
        var width = player.LastTen.Rect.Width;
        // Called as Enumerable.Reverse because the list's own Reverse would turn round the list
        // kept in trends.
        var recent = Enumerable.Reverse(points).Take(LastGames).ToList();
        for (var i = 0; i < recent.Count; i++)
        {
            var point = recent[i];
            var row = content.Add(new Panel("rowLast_" + i) { Rect = new RectF(0, i * 50, width, 46), Color = i % 2 == 0 ? Theme.Button.WithAlpha(0.55f) : Rgba.Clear, CornerRadius = 10 });
            string[] cells =
            [
                HistoryTexts.Date(point.Match.StartedAtUtc, Language, TimeZoneInfo.Local),
                point.Match.GameName,
                FormatMetric(point.Value),
                Text(point.Won ? "History_WonShort" : point.Match.Finished ? "History_LostShort" : "History_Unfinished"),
            ];
            // A copy for each row, since the lambda would otherwise capture the loop's single i.
            var place = i;
            HistoryLayout.Cells(row, c => "textLast_" + place + "_" + c, cells, HistoryLayout.LastGameColumns, HistoryLayout.SmallTextSize);
        }
    }
}
