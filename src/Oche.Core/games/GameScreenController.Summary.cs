using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Games;

// The figures players compare: the summary the winner boxes open, this game's lines in the statistics
// box, and the finishing order a winner box shows after play on.
public abstract partial class GameScreenController
{
    private Panel SummaryPanel => Context.Root.Get<Panel>("SummaryPanel");

    // the summary shows this leg's figures, or the whole game's
    private bool summaryOfLeg;

    private void BindSummaryButtons()
    {
        Context.Root.Get<Button>("btnGameSummary").onClick += onSummary;
        Context.Root.Get<Button>("btnLegSummary").onClick += onSummary;
        Context.Root.Get<Button>("btnSummaryScope").onClick += onSummaryScope;
        Context.Root.Get<Button>("btnSummaryOK").onClick += onSummaryOK;
    }

    /// <summary>The winner box's SUMMARY: this leg's figures at a leg's end, the game's at the game's end.</summary>
    public void onSummary()
    {
        PlayClickSound();
        summaryOfLeg = !GameWon();
        ShowSummary();
        // the figures are read in peace: the celebration ends as they open
        controls.celebrationPanel.Active = false;
        SummaryPanel.Active = true;
    }

    /// <summary>Switches the summary between this leg and the whole game.</summary>
    public void onSummaryScope()
    {
        PlayClickSound();
        summaryOfLeg = !summaryOfLeg;
        ShowSummary();
    }

    public void onSummaryOK() => SummaryPanel.Active = false;

    private void ShowSummary()
    {
        if (MatchSoFar() is not { } match)
            return;
        var figures = summaryOfLeg ? MatchFigures.OfLeg(match, Match.Leg) : MatchFigures.Of(match);
        var root = Context.Root;
        root.Get<Text>("titleSummary").Value = Localized(summaryOfLeg ? "Game_ThisLeg" : "Game_ThisGame") + " · " + GameTitle.Of(Context.Localization, gameData.gameName);
        root.Get<Text>("textbtnSummaryScope").Value = Localized(summaryOfLeg ? "Game_ThisGame" : "Game_ThisLeg");
        MatchSummary.Show(root, Context.Localization, figures, gameData.enumLanguage, LegFamily == GameFamily.HalveIt);
    }

    /// <summary>The statistics box's lines of this game's figures, above the lifetime ones, each block as tall as its lines.</summary>
    private void ShowGameFigures()
    {
        var root = Context.Root;
        var game = root.Get<Text>("StatisticsGameText");
        game.Value = MatchSoFar() is { } match ? MatchSummary.Lines(Context.Localization, MatchFigures.Of(match), gameData.enumLanguage, LegFamily == GameFamily.HalveIt) : "";
        var lifetime = controls.StatisticsText;
        static float Height(Text text) => (text.Value.TrimEnd('\r', '\n').Split('\n').Length * 1.15f + 0.3f) * text.FontSize;
        var y = game.Rect.Y;
        game.Rect = game.Rect with { Height = Height(game) };
        y += game.Rect.Height + 24;
        var title = root.Get<Text>("titleStatisticsLifetime");
        title.Rect = title.Rect with { Y = y };
        y += title.Rect.Height + 6;
        lifetime.Rect = lifetime.Rect with { Y = y, Height = Math.Min(Height(lifetime), 860 - y) };
    }

    /// <summary>After play on, the order the players finished in so far, one per rank; empty before play on.</summary>
    private string FinishingOrder()
    {
        if (!isPlayOn || currentRank < 2)
            return "";
        var names = Enumerable.Range(0, Math.Min(currentRank, Players)).Where(r => ranking[r] >= 0)
            .Select(r => (r + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ". " + gameData.playerName[ranking[r]]);
        return GameTexts.Format(Context.Localization, "Game_FinishingOrder", string.Join("   ", names));
    }

    /// <summary>The finishing order in the box just opened: its own line in the game's box, the first line of the leg's.</summary>
    private void ShowFinishingOrder(bool gameBox)
    {
        var order = FinishingOrder();
        Context.Root.Get<Text>("FinishingOrder").Value = gameBox ? order : "";
        if (!gameBox && order.Length > 0)
            controls.LegStatistics.Value = order + "\r\n" + controls.LegStatistics.Value;
    }
}
