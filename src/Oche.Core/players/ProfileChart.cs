using System.Globalization;
using Oche.Core.Data;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Players;

/// <summary>
/// The chosen player's figures at a glance: legs won and lost as two bars on a common scale, the X01
/// average and the Cricket marks per round as large figures, and the share of legs won.
/// </summary>
public sealed class ProfileChart(Control panel)
{
    /// <summary>Where the bars stand and how tall the taller one is, on the chart panel.</summary>
    public const float Baseline = 350;
    public const float BarMaxHeight = 210;

    private readonly Text name = panel.Get<Text>("textChartName");
    private readonly Text hint = panel.Get<Text>("textChartHint");
    private readonly Control figures = panel.Get<Control>("panelChartFigures");
    private readonly Panel barWon = panel.Get<Panel>("imgBarWon");
    private readonly Panel barLost = panel.Get<Panel>("imgBarLost");
    private readonly Text wonValue = panel.Get<Text>("textBarWonValue");
    private readonly Text lostValue = panel.Get<Text>("textBarLostValue");
    private readonly Text average = panel.Get<Text>("textFigureAverage");
    private readonly Text marks = panel.Get<Text>("textFigureMPR");
    private readonly Text share = panel.Get<Text>("textWinShare");

    /// <summary>Shows a profile's figures, or the hint to choose a player when there is none.</summary>
    public void Show(PlayerProfileData? profile, int enumLanguage, string shareFormat)
    {
        hint.Active = profile is null;
        figures.Active = profile is not null;
        name.Value = profile?.playerName ?? "";
        if (profile is null)
            return;
        var won = profile.gameWonTotal;
        var lost = profile.gameLostTota;
        var top = Math.Max(1, Math.Max(won, lost));
        SetBar(barWon, won, top);
        SetBar(barLost, lost, top);
        wonValue.Value = won.ToString(CultureInfo.InvariantCulture);
        lostValue.Value = lost.ToString(CultureInfo.InvariantCulture);
        Above(wonValue, barWon);
        Above(lostValue, barLost);
        average.Value = profile.x01_Average.ToString(CultureInfo.InvariantCulture);
        marks.Value = ProfileStatistics.Format(MathF.Round(profile.cricketAverageMarkPerRound, 2), enumLanguage);
        var decided = (ulong)won + lost;
        share.Active = decided > 0;
        if (decided > 0)
            share.Value = shareFormat.Replace("{0}", Math.Round(100.0 * won / decided, MidpointRounding.AwayFromZero).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>A bar's height on the common scale; a bar of 0 keeps a sliver so the pair still reads as a chart.</summary>
    public static float BarHeight(uint value, uint top) => value == 0 ? 4 : Math.Max(8, BarMaxHeight * value / top);

    private static void SetBar(Panel bar, uint value, uint top)
    {
        var height = BarHeight(value, top);
        bar.Rect = bar.Rect with { Y = Baseline - height, Height = height };
    }

    private static void Above(Text value, Panel bar) => value.Rect = value.Rect with { Y = bar.Rect.Y - value.Rect.Height - 4 };
}
