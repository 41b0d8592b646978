using Oche.Core.App;
using Oche.Core.History;
using Oche.Core.I18n;

namespace Oche.Core.Players;

/// <summary>
/// The figures the kept matches give of a player, shown on the statistics list after the eight lifetime
/// counters once the player's matches are read: the averages, the checkout rate, the best leg and the
/// highest finish, each only when the matches have it.
/// </summary>
public sealed class HistoryStatistics(ScreenContext context, StatisticListController list)
{
    public static readonly IReadOnlyList<(string Key, Func<PlayerTotals, float?> Value)> Shown =
    [
        ("Stat_HistoryAverage", t => Rounded(t.Average)),
        ("Stat_HistoryFirst9", t => Rounded(t.First9Average)),
        ("Stat_HistoryCheckout", t => Rounded(t.CheckoutRate * 100)),
        ("Stat_HistoryBestLeg", t => t.BestLeg),
        ("Stat_HistoryHighestFinish", t => t.HighestFinish),
    ];

    private readonly HistoryQuestions questions = new(context.Screens.MainThread, context.Log);
    private int asked;

    /// <summary>The items of a player's kept matches, named in the language loaded; none for a figure the matches lack.</summary>
    public static List<StatItem> Items(LocalizationManager localization, PlayerTotals totals) =>
        [.. Shown.Where(s => s.Value(totals) is not null).Select(s => new StatItem(localization.GetLocalizedValue(s.Key), s.Value(totals)!.Value))];

    /// <summary>Reads the player's matches and, unless another player was chosen meanwhile, adds their figures to the list.</summary>
    public void Show(string playerName, List<StatItem> lifetime)
    {
        var asking = ++asked;
        var reader = context.Platform.HistoryReader;
        questions.Ask("statistics of a player", cancel => reader.PlayerMatches(HistoryScope.ThisTable, playerName, cancel), matches =>
        {
            var totals = new PlayerTotals(playerName);
            foreach (var match in matches)
                totals.Add(match);
            return totals;
        }, totals =>
        {
            if (asking != asked || totals.Matches == 0)
                return;
            list.RenewStatList([.. lifetime, .. Items(context.Localization, totals)]);
            list.ClearAllItems();
            list.AddItem();
        });
    }

    public void Close() => questions.Close();

    private static float? Rounded(double? value) => value is { } v ? (float)Math.Round(v, 2, MidpointRounding.AwayFromZero) : null;
}
