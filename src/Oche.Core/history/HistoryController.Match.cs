/*
 * Fills the match page in two steps, since the match is read after the page opens. OpenMatch
 * empties the page and asks the reader; the answer goes to ShowMatch, which builds the leg buttons
 * and calls ShowLeg for the first selection. ShowLeg, also run by those buttons, redraws the
 * figures and visits from ShownMatch, so it has no effect until a match is there. Visit groups a
 * leg's darts by turn, takes the player from the first dart, and works out the score and what was
 * left.
 */
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>The match page's controls.</summary>
public sealed class MatchPageControls(Panel page)
{
    public readonly Text Title = page.Get<Text>("textMatchTitle");
    public readonly Text Result = page.Get<Text>("textMatchResult");
    public readonly ScrollView Legs = page.Get<ScrollView>("scrollLegs");
    public readonly Panel Heads = page.Get<Panel>("panelFigureHeads");
    public readonly ScrollView Figures = page.Get<ScrollView>("scrollFigures");
    public readonly ScrollView Visits = page.Get<ScrollView>("scrollVisits");
}

// The match page: the legs down the left, the figures of the leg chosen (or of the whole match) for
// every player, and every visit of it with its darts.
public sealed partial class HistoryController
{
    public readonly MatchPageControls match;

    /// <summary>The match shown, once it has been read.</summary>
    public MatchDetail? ShownMatch { get; private set; }

    /// <summary>The leg whose figures and visits are shown; 0 for the whole match.</summary>
    public int ShownLeg { get; private set; }

    /// <summary>
    /// Id of the match last asked for; an answer for a different id is dropped.
    /// </summary>
    private long matchAsked;

    /// <summary>
    /// Name prefixes of a visit row's cells, by column. Their order must match the cells array in
    /// ShowVisits.
    /// </summary>
    private static readonly string[] VisitCells = ["textVisitTurn_", "textVisitPlayer_", "textVisitDarts_", "textVisitScore_", "textVisitLeft_"];

    /// <summary>A row of the list was touched: the match page opens and fills when the match is read.</summary>
    public void OpenMatch(MatchRow row)
    {
        // Reset before asking, so that while the new match is being read ShowLeg returns early
        // instead of drawing the previous one under the new title.
        ShownMatch = null;
        matchAsked = row.Id;
        match.Title.Value = Title(row);
        match.Result.Value = HistoryTexts.Result(row, Context.Localization);
        Clear(match.Legs.Content);
        Clear(match.Heads);
        Clear(match.Figures.Content);
        Clear(match.Visits.Content);
        GoTo(HistoryPage.Match);
        Context.Log.Info("History opens match " + row.Id);
        // Taken once here, so the read uses the scope in force when the row was touched, even if
        // the list's scope changes before it runs.
        var scope = Scope;
        questions.Ask("match " + row.Id.ToString(CultureInfo.InvariantCulture), cancel => reader.Match(scope, row.Id, cancel), detail =>
        {
            // Opening match 7 and then 9 leaves matchAsked at 9, so a late answer for 7 is
            // ignored. When the match comes back null, the page keeps its title and result with
            // nothing below.
            if (matchAsked != row.Id || detail is null)
                return;
            ShowMatch(detail);
        });
    }

    private string Title(MatchRow row) => HistoryTexts.Date(row.StartedAtUtc, Language, TimeZoneInfo.Local) + "  ·  " + row.GameName
        + (reader.HasClub ? "  ·  " + row.TableName : "");

    private void ShowMatch(MatchDetail detail)
    {
        ShownMatch = detail;
        var legs = match.Legs.Content;
        Clear(legs);
        // ToDictionary throws on a repeated key, so each slot may occur only once among the
        // match's players.
        var names = detail.Match.Players.ToDictionary(p => p.Slot, p => p.PlayerName);
        // Leg 0 stands for the whole match here and in ShowLeg, so a real leg can't be numbered 0.
        var entries = new List<(int Leg, string Label)> { (0, Text("History_WholeMatch")) };
        foreach (var leg in detail.Legs)
        {
            var label = Games.GameTexts.Fill(Text("History_Leg"), leg.Leg);
            // A leg without a winner, or whose winner's slot isn't among the players, keeps its
            // number alone as the label.
            if (leg.WinnerSlot is { } winner && names.TryGetValue(winner, out var name))
                label += "\n" + name;
            entries.Add((leg.Leg, label));
        }
        for (var i = 0; i < entries.Count; i++)
        {
            // Declared inside the loop, so each button's handler keeps its own leg.
            var (leg, label) = entries[i];
            var button = legs.Add(new Button("btnLeg_" + leg) { Rect = new RectF(0, i * 112, match.Legs.Rect.Width, 102), Sprite = Theme.ButtonSprite, Color = Theme.Button });
            button.Add(new Text("textLeg_" + leg, label) { Rect = new RectF(16, 0, button.Rect.Width - 32, 102), FontSize = HistoryLayout.SmallTextSize, Bold = true, Color = Theme.Text });
            Bind(button, () => ShowLeg(leg));
        }
        // A match of one leg opens on that leg by its own number, which highlights its button;
        // with several legs, or none, the whole match is shown.
        ShowLeg(detail.Legs.Count == 1 ? detail.Legs[0].Leg : 0);
    }

    /// <summary>Shows the figures and visits of a leg, or with 0 of the whole match.</summary>
    public void ShowLeg(int leg)
    {
        if (ShownMatch is not { } detail)
            return;
        ShownLeg = leg;
        // The chosen button is found by name, so the "btnLeg_" prefix must stay the same as in
        // ShowMatch.
        foreach (var button in match.Legs.Content.Children.OfType<Button>())
            button.Color = button.Name == "btnLeg_" + leg ? Theme.ButtonPrimary : Theme.Button;
        var figures = leg == 0 ? MatchFigures.Of(detail) : MatchFigures.OfLeg(detail, leg);
        ShowFigures(figures);
        ShowVisits(detail, leg == 0 ? detail.Legs : [.. detail.Legs.Where(l => l.Leg == leg)]);
    }

    private void ShowFigures(IReadOnlyList<PlayerFigures> figures)
    {
        Clear(match.Heads);
        Clear(match.Figures.Content);
        var width = HistoryLayout.FiguresRect.Width;
        // The players share evenly what the name column and a margin of 20 leave over. With no
        // players the width is 0, which avoids dividing by zero.
        var column = figures.Count == 0 ? 0 : (width - HistoryLayout.FigureNameWidth - 20) / figures.Count;
        for (var i = 0; i < figures.Count; i++)
        {
            var who = figures[i];
            var head = match.Heads.Add(new Button("btnFigurePlayer_" + who.Slot) { Rect = new RectF(HistoryLayout.FigureNameWidth + i * column, 6, column - 6, 56), Sprite = Theme.ButtonSprite, Color = Theme.Button });
            head.Add(new Text("textFigurePlayer_" + who.Slot, who.PlayerName) { Rect = new RectF(3, 0, column - 12, 56), FontSize = HistoryLayout.SmallTextSize, Bold = true, Color = Theme.LightBlue });
            var name = who.PlayerName;
            Bind(head, () => OpenPlayer(name));
        }
        // The rows hold their values in the order of figures, so index i below means the same
        // player in the heads, the values and the control names.
        var rows = FigureRows.For(figures, Language, Context.Localization);
        for (var r = 0; r < rows.Count; r++)
        {
            var (label, values) = rows[r];
            var row = match.Figures.Content.Add(new Panel("rowFigure_" + r)
            {
                Rect = new RectF(0, r * HistoryLayout.FigureRowHeight, width, HistoryLayout.FigureRowHeight - 4),
                Color = r % 2 == 0 ? Theme.Button.WithAlpha(0.55f) : Rgba.Clear,
                CornerRadius = 10,
            });
            row.Add(new Text("textFigureName_" + r, label) { Rect = new RectF(20, 0, HistoryLayout.FigureNameWidth - 30, row.Rect.Height), FontSize = HistoryLayout.SmallTextSize, Align = TextAlign.Left, Color = Theme.TextDim });
            for (var i = 0; i < values.Count; i++)
                row.Add(new Text("textFigure_" + r + "_" + figures[i].Slot, values[i]) { Rect = new RectF(HistoryLayout.FigureNameWidth + i * column, 0, column - 8, row.Rect.Height), FontSize = HistoryLayout.RowTextSize, Bold = true, Color = Theme.Text });
        }
    }

    private void ShowVisits(MatchDetail detail, IReadOnlyList<LegRow> legs)
    {
        var content = match.Visits.Content;
        Clear(content);
        match.Visits.VerticalNormalizedPosition = 1;
        var names = detail.Match.Players.ToDictionary(p => p.Slot, p => p.PlayerName);
        var width = HistoryLayout.VisitsRect.Width;
        // y and n run on across legs, which keeps rows from overlapping and their names unique.
        // They differ because headings move only y: with two legs of three visits each, the second
        // leg's first visit is rowVisit_3, five row heights down.
        var y = 0f;
        var n = 0;
        foreach (var leg in legs)
        {
            // A leg shown by itself gets no heading.
            if (legs.Count > 1)
            {
                content.Add(new Text("textVisitLeg_" + leg.Leg, Games.GameTexts.Fill(Text("History_Leg"), leg.Leg))
                {
                    Rect = new RectF(20, y, width - 40, HistoryLayout.VisitRowHeight),
                    FontSize = HistoryLayout.SmallTextSize,
                    Bold = true,
                    Align = TextAlign.Left,
                    Color = Theme.LightBlue,
                });
                y += HistoryLayout.VisitRowHeight;
            }
            foreach (var visit in Visit.Of(leg))
            {
                var row = content.Add(new Panel("rowVisit_" + n) { Rect = new RectF(0, y, width, HistoryLayout.VisitRowHeight - 4), Color = Rgba.Clear });
                string[] cells =
                [
                    visit.Turn.ToString(CultureInfo.InvariantCulture),
                    names.GetValueOrDefault(visit.Slot, "?"),
                    string.Join("  ", visit.Darts.Select(d => HistoryTexts.Dart(d, Context.Localization))),
                    visit.Score(leg.Family, Context.Localization),
                    visit.Left(leg.Family)?.ToString(CultureInfo.InvariantCulture) ?? "",
                ];
                // A copy for the naming function, because n changes as the loop goes on.
                var place = n;
                HistoryLayout.Cells(row, c => VisitCells[c] + place, cells, HistoryLayout.VisitColumns, HistoryLayout.RowTextSize);
                y += HistoryLayout.VisitRowHeight;
                n++;
            }
        }
    }

    private static void Clear(Control parent)
    {
        // Loops over a copy, because Remove changes the children while they are being walked.
        foreach (var child in parent.Children.ToList())
            parent.Remove(child);
    }
}

/// <summary>One player's turn of a leg: its darts as they stand.</summary>
public sealed record Visit(int Turn, int Slot, IReadOnlyList<RecordedDart> Darts)
{
    /// <summary>The leg's visits in order of their turns.</summary>
    public static IEnumerable<Visit> Of(LegRow leg) =>
        leg.Darts.GroupBy(d => d.Turn).OrderBy(g => g.Key).Select(g => new Visit(g.Key, g.First().Slot, [.. g.OrderBy(d => d.Dart)]));

    /// <summary>
    /// One dart marked as bust makes the whole visit bust.
    /// </summary>
    public bool Bust => Darts.Any(d => d.Bust);

    /// <summary>What the visit scored: points, BUST, or the cricket marks.</summary>
    public string Score(GameFamily family, I18n.LocalizationManager localization)
    {
        if (family == GameFamily.X01 && Bust)
            return localization.GetLocalizedValue("History_Bust");
        if (family == GameFamily.Cricket)
            return Games.GameTexts.Fill(localization.GetLocalizedValue("History_MarksCount"), Darts.Sum(d => d.Marks));
        // Darts that don't count add nothing: 20, 20 and an uncounted 5 give 40. A single halved
        // dart is enough to add the ½ mark.
        var points = Darts.Sum(d => d.Counted ? d.Points : 0).ToString(CultureInfo.InvariantCulture);
        return Darts.Any(d => d.Halved) ? points + " ½" : points;
    }

    /// <summary>X01: what was left after the visit; null for the other games.</summary>
    public int? Left(GameFamily family)
    {
        if (family != GameFamily.X01 || Darts.Count == 0)
            return null;
        // Needs the darts in throwing order, as Of sorts them, since the first one holds the score
        // before the visit. From 100, counted darts of 20, 20 and 10 leave 50; a bust leaves 100.
        var before = Darts[0].LeftBefore;
        return Bust ? before : before - Darts.Sum(d => d.Counted ? d.Points : 0);
    }
}
