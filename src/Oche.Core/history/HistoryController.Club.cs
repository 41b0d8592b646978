using System.Globalization;
using Oche.Core.App;
using Oche.Core.Platform.Ui;

namespace Oche.Core.History;

/// <summary>A leaderboard's period: the days back from now, or every match.</summary>
public enum LeaderPeriod
{
    Week,
    Month,
    Year,
    AllTime,
}

/// <summary>What a leaderboard ranks players by.</summary>
public enum LeaderOrder
{
    Average,
    CheckoutRate,
    LegsWon,
}

/// <summary>The leaderboard page's controls.</summary>
public sealed class LeaderPageControls(Panel page)
{
    public readonly Toggle[] Periods = [.. Enumerable.Range(0, HistoryLayout.PeriodCount).Select(i => page.Get<Toggle>("togglePeriod_" + i))];
    public readonly Toggle[] Orders = [.. Enumerable.Range(0, HistoryLayout.LeaderOrderCount).Select(i => page.Get<Toggle>("toggleOrder_" + i))];
    public readonly ScrollView Rows = page.Get<ScrollView>("scrollLeaders");
    public readonly Text Empty = page.Get<Text>("textLeadersEmpty");
}

// The club's leaderboard: every player of the club's matches over a period, ranked by their average,
// their checkout rate or the legs they won; a player's row opens their page over the whole club.
public sealed partial class HistoryController
{
    public readonly LeaderPageControls leaders;

    public LeaderPeriod Period { get; private set; } = LeaderPeriod.Month;

    public LeaderOrder Order { get; private set; } = LeaderOrder.Average;

    /// <summary>The ranked players shown.</summary>
    public IReadOnlyList<PlayerTotals> Leaders { get; private set; } = [];

    private Dictionary<string, PlayerTotals> periodTotals = [];
    private int leadersAsked;

    private void StartLeaderboard()
    {
        Choice(leaders.Periods, (int)Period, i =>
        {
            Period = (LeaderPeriod)i;
            ReadLeaders();
        });
        Choice(leaders.Orders, (int)Order, i =>
        {
            Order = (LeaderOrder)i;
            ShowLeaders();
        });
    }

    private static void Choice(Toggle[] toggles, int chosen, Action<int> changed)
    {
        var group = new ToggleGroup();
        for (var i = 0; i < toggles.Length; i++)
        {
            var index = i;
            toggles[i].Group = group;
            toggles[i].IsOn = i == chosen;
            toggles[i].onValueChanged += on =>
            {
                Toggles.Look(toggles);
                if (on)
                    changed(index);
            };
        }
        Toggles.Look(toggles);
    }

    /// <summary>LEADERBOARD: the club's players over the period chosen, over the whole club whatever the list shows.</summary>
    public void OnLeaderboard()
    {
        if (!reader.HasClub)
            return;
        GoTo(HistoryPage.Leaderboard);
        ReadLeaders();
    }

    /// <summary>The first moment of the period, counted back from now.</summary>
    public static DateTime PeriodStart(LeaderPeriod period, DateTime nowUtc) => period switch
    {
        LeaderPeriod.Week => nowUtc.AddDays(-7),
        LeaderPeriod.Month => nowUtc.AddDays(-30),
        LeaderPeriod.Year => nowUtc.AddDays(-365),
        _ => DateTime.MinValue,
    };

    private void ReadLeaders()
    {
        var asking = ++leadersAsked;
        var now = Context.Platform.Clock.UtcNow;
        var from = PeriodStart(Period, now);
        periodTotals = [];
        ShowLeaders();
        questions.Ask("leaderboard", cancel => reader.MatchesBetween(HistoryScope.Club, from, DateTime.MaxValue, cancel), PlayerTotals.Of, totals =>
        {
            if (asking != leadersAsked)
                return;
            periodTotals = totals;
            ShowLeaders();
        });
    }

    /// <summary>The players ranked by the order chosen; a player without the figure is left out of that ranking.</summary>
    public static List<PlayerTotals> Ranked(IEnumerable<PlayerTotals> totals, LeaderOrder order) => order switch
    {
        LeaderOrder.Average => [.. totals.Where(t => t.Average is not null).OrderByDescending(t => t.Average).ThenBy(t => t.PlayerName, StringComparer.Ordinal)],
        LeaderOrder.CheckoutRate => [.. totals.Where(t => t.CheckoutRate is not null).OrderByDescending(t => t.CheckoutRate).ThenByDescending(t => t.CheckoutHits).ThenBy(t => t.PlayerName, StringComparer.Ordinal)],
        _ => [.. totals.OrderByDescending(t => t.LegsWon).ThenBy(t => t.PlayerName, StringComparer.Ordinal)],
    };

    private string LeaderValue(PlayerTotals totals) => Order switch
    {
        LeaderOrder.Average => HistoryTexts.Number(totals.Average ?? 0, 2, Language),
        LeaderOrder.CheckoutRate => HistoryTexts.Percent(totals.CheckoutRate ?? 0, Language),
        _ => totals.LegsWon.ToString(CultureInfo.InvariantCulture),
    };

    private void ShowLeaders()
    {
        Leaders = Ranked(periodTotals.Values, Order);
        var content = leaders.Rows.Content;
        Clear(content);
        leaders.Rows.VerticalNormalizedPosition = 1;
        leaders.Empty.Active = Leaders.Count == 0;
        var width = leaders.Rows.Rect.Width;
        for (var i = 0; i < Leaders.Count; i++)
        {
            var totals = Leaders[i];
            var row = content.Add(new Button("rowLeader_" + i) { Rect = new RectF(0, i * HistoryLayout.LeaderRowHeight, width, HistoryLayout.LeaderRowHeight - 6), Sprite = Theme.ButtonSprite, Color = Theme.Button });
            string[] cells =
            [
                (i + 1).ToString(CultureInfo.InvariantCulture),
                totals.PlayerName,
                LeaderValue(totals),
                HistoryTexts.Matches(totals.Matches, Language, Context.Localization),
            ];
            var place = i;
            HistoryLayout.Cells(row, c => "textLeader_" + place + "_" + c, cells, HistoryLayout.LeaderColumns, HistoryLayout.RowTextSize);
            var name = totals.PlayerName;
            Bind(row, () =>
            {
                // the player's page reads the club, as the leaderboard does; the list follows
                toggleClub.IsOn = true;
                OpenPlayer(name);
            });
        }
    }
}
