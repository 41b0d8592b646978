using Oche.Core.App;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>The figures a player's trend shows, one at a time.</summary>
public enum TrendMetric
{
    Average,
    First9Average,
    CheckoutRate,
    MarksPerRound,
}

/// <summary>One match's point of a trend: when it was played, what it was, and the player's figure in it.</summary>
public sealed record TrendPoint(MatchRow Match, double Value, bool Won);

/// <summary>
/// A player's figure per match over time as bars on a common scale, oldest at the left: the last
/// <see cref="HistoryLayout.TrendMaxBars"/> matches that have the figure, the best of them in green, the
/// scale's top a round number above the highest, and the days of the first and last bar under the axis.
/// </summary>
public sealed class TrendChart(Panel chart)
{
    private readonly Panel bars = chart.Get<Panel>("panelTrendBars");
    private readonly Text top = chart.Get<Text>("textTrendTop");
    private readonly Text first = chart.Get<Text>("textTrendFirst");
    private readonly Text last = chart.Get<Text>("textTrendLast");
    private readonly Text empty = chart.Get<Text>("textTrendEmpty");

    /// <summary>The points drawn, oldest first.</summary>
    public IReadOnlyList<TrendPoint> Points { get; private set; } = [];

    /// <summary>The value at the scale's top.</summary>
    public double Top { get; private set; }

    /// <summary>The bars, in the order of <see cref="Points"/>.</summary>
    public IReadOnlyList<Control> Bars => [.. bars.Children.OfType<Panel>()];

    /// <summary>How tall a value's bar stands on a scale of <paramref name="top"/>; a 0 keeps a sliver so the match still shows.</summary>
    public static float BarHeight(double value, double top) =>
        top <= 0 ? 4 : Math.Max(4, (float)(HistoryLayout.TrendMaxHeight * Math.Clamp(value / top, 0, 1)));

    /// <summary>A round number at or above the highest value: the next step of 1, 2 or 5 times a power of ten.</summary>
    public static double ScaleTop(double highest)
    {
        if (highest <= 0)
            return 1;
        var power = Math.Pow(10, Math.Floor(Math.Log10(highest)));
        foreach (var step in new[] { 1.0, 2, 2.5, 5, 10 })
        {
            if (step * power >= highest - 1e-9)
                return step * power;
        }
        return 10 * power;
    }

    /// <summary>Up to this many bars carry their value above them.</summary>
    public const int LabelledBars = 12;

    public void Show(IReadOnlyList<TrendPoint> points, Func<double, string> format, Func<double, string> scale, Func<DateTime, string> day)
    {
        foreach (var bar in bars.Children.ToList())
            bars.Remove(bar);
        Points = points.Count > HistoryLayout.TrendMaxBars ? [.. points.Skip(points.Count - HistoryLayout.TrendMaxBars)] : points;
        empty.Active = Points.Count == 0;
        top.Active = Points.Count > 0;
        first.Value = Points.Count > 0 ? day(Points[0].Match.StartedAtUtc) : "";
        last.Value = Points.Count > 1 ? day(Points[^1].Match.StartedAtUtc) : "";
        if (Points.Count == 0)
            return;
        Top = ScaleTop(Points.Max(p => p.Value));
        top.Value = scale(Top);
        var best = Points.Select((p, i) => (p.Value, i)).MaxBy(p => p.Value).i;
        var room = HistoryLayout.TrendRect.Width - HistoryLayout.TrendLeft - 40;
        var pitch = room / Math.Max(Points.Count, 8);
        var width = Math.Max(6, pitch * 0.7f);
        for (var i = 0; i < Points.Count; i++)
        {
            var height = BarHeight(Points[i].Value, Top);
            bars.Add(new Panel("barTrend_" + i)
            {
                Rect = new RectF(HistoryLayout.TrendLeft + i * pitch, HistoryLayout.TrendBaseline - height, width, height),
                Color = i == best ? Theme.BoardGreen : Theme.LightBlue,
                CornerRadius = Math.Min(6, width / 3),
            });
        }
        if (Points.Count > LabelledBars)
            return;
        // the values stand above their bars, after the bars so that the bars keep their places among the children
        for (var i = 0; i < Points.Count; i++)
        {
            var bar = bars.Children[i].Rect;
            bars.Add(new Text("textTrendValue_" + i, format(Points[i].Value))
            {
                Rect = new RectF(bar.X - 40, bar.Y - 44, bar.Width + 80, 40),
                FontSize = HistoryLayout.SmallTextSize,
                Bold = true,
                Color = App.Theme.Text,
            });
        }
    }
}
