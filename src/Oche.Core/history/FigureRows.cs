/*
 * Turns the players' computed figures into rows of text for a table. Each game has a table of its
 * own that pairs a text key with a function formatting one figure, where null means the player has
 * none. For checks which sets of figures are present, and Add then walks the matching table, looks
 * up each label and collects one value per player. A row's values follow the order of the list
 * passed in, so a value and its player share the same index.
 */
using System.Globalization;
using Oche.Core.I18n;

namespace Oche.Core.History;

/// <summary>
/// The figures of a leg or a match as the match page's table shows them: one row per figure, one value
/// per player in slot order ("–" where the player has none), only the rows of the games that were played.
/// </summary>
public static class FigureRows
{
    private const string None = "–";

    /// <summary>With more players than this, the checkout rate is shown as its percentage alone, so it fits its narrower column.</summary>
    public const int FullCheckoutPlayers = 4;

    /// <summary>
    /// Built on each call because the checkout cell depends on compact: 3 hits from 8 darts read
    /// "3/8" with the percentage in brackets, or the percentage alone.
    /// </summary>
    private static (string Key, Func<X01Figures, int, string?> Value)[] X01(bool compact) =>
    [
        ("History_Average", (f, l) => Num(f.Average, l)),
        ("History_First9", (f, l) => Num(f.First9Average, l)),
        ("History_Darts", (f, _) => Int(f.Darts)),
        ("History_BestLeg", (f, _) => f.BestLeg is { } best ? Int(best) : null),
        ("History_Checkout", (f, l) => f.CheckoutRate is not { } rate ? null
            : compact ? HistoryTexts.Percent(rate, l) : Int(f.CheckoutHits) + "/" + Int(f.CheckoutDarts) + " (" + HistoryTexts.Percent(rate, l) + ")"),
        ("History_HighestFinish", (f, _) => f.HighestFinish is { } high ? Int(high) : null),
        ("History_180", (f, _) => Int(f.Visits180)),
        ("History_140", (f, _) => Int(f.Visits140)),
        ("History_100", (f, _) => Int(f.Visits100)),
        ("History_60", (f, _) => Int(f.Visits60)),
    ];

    private static readonly (string Key, Func<CricketFigures, int, string?> Value)[] Cricket =
    [
        ("History_MarksPerRound", (f, l) => Num(f.MarksPerRound, l)),
        ("History_Marks", (f, _) => Int(f.Marks)),
        ("History_Rounds5", (f, _) => Int(f.Rounds5)),
        ("History_Rounds6", (f, _) => Int(f.Rounds6)),
        ("History_Rounds7", (f, _) => Int(f.Rounds7)),
        ("History_Rounds8", (f, _) => Int(f.Rounds8)),
        ("History_Rounds9", (f, _) => Int(f.Rounds9)),
        ("History_Points", (f, _) => Int(f.Points)),
    ];

    private static readonly (string Key, Func<CountUpFigures, int, string?> Value)[] CountUp =
    [
        ("History_PointsPerRound", (f, l) => Num(f.PointsPerRound, l)),
        ("History_Points", (f, _) => Int(f.Points)),
        ("History_Halvings", (f, _) => Int(f.Halvings)),
    ];

    public static List<(string Label, IReadOnlyList<string> Values)> For(IReadOnlyList<PlayerFigures> players, int language, LocalizationManager localization)
    {
        var rows = new List<(string, IReadOnlyList<string>)>();
        // The three checks are independent, so players holding figures of several games get
        // several blocks, X01 first. Four players still see the full checkout cell; with five, 5 >
        // 4 makes it compact.
        if (players.Any(p => p.X01 is not null))
            Add(rows, X01(players.Count > FullCheckoutPlayers), players, p => p.X01, language, localization);
        if (players.Any(p => p.Cricket is not null))
            Add(rows, Cricket, players, p => p.Cricket, language, localization);
        if (players.Any(p => p.CountUp is not null))
            Add(rows, CountUp, players, p => p.CountUp, language, localization);
        return rows;
    }

    private static void Add<T>(List<(string, IReadOnlyList<string>)> rows, (string Key, Func<T, int, string?> Value)[] figures, IReadOnlyList<PlayerFigures> players,
        Func<PlayerFigures, T?> of, int language, LocalizationManager localization) where T : class
    {
        // A dash appears in two cases: the player has no figures of this game, or the function
        // returned null. A count of zero is neither, and shows as 0.
        foreach (var (key, value) in figures)
            rows.Add((localization.GetLocalizedValue(key), [.. players.Select(p => of(p) is { } f ? value(f, language) ?? None : None)]));
    }

    /// <summary>
    /// Null passes through so that Add can put the dash.
    /// </summary>
    private static string? Num(double? value, int language) => value is { } v ? HistoryTexts.Number(v, 2, language) : null;

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
