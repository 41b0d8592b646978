using System.Globalization;
using Oche.Core.I18n;

namespace Oche.Core.History;

/// <summary>How the history screen writes dates, darts, results and figures in the player's language.</summary>
public static class HistoryTexts
{
    /// <summary>How each language writes a short date, by language index (the app runs without culture data).</summary>
    private static readonly string[] DatePatterns = ["dd/MM/yyyy", "dd.MM.yyyy", "dd/MM/yyyy", "dd/MM/yyyy", "dd/MM/yyyy", "dd-MM-yyyy", "yyyy. MM. dd."];

    /// <summary>The mark between thousands: 10,000 in English and Korean, 10.000 in German, Spanish, Italian and Dutch, 10 000 in French.</summary>
    private static readonly char[] GroupMarks = [',', '.', ' ', '.', '.', '.', ','];

    private static int Known(int enumLanguage) => enumLanguage >= 0 && enumLanguage < DatePatterns.Length ? enumLanguage : 0;

    private static DateTime Local(DateTime utc, TimeZoneInfo zone) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);

    /// <summary>A match's start as the player's language writes a short date, and the time on the 24-hour clock, in the given time zone.</summary>
    public static string Date(DateTime utc, int enumLanguage, TimeZoneInfo zone) =>
        Local(utc, zone).ToString(DatePatterns[Known(enumLanguage)] + " HH:mm", CultureInfo.InvariantCulture);

    /// <summary>Just the day, for the chart's axis.</summary>
    public static string Day(DateTime utc, int enumLanguage, TimeZoneInfo zone) =>
        Local(utc, zone).ToString(DatePatterns[Known(enumLanguage)], CultureInfo.InvariantCulture);

    /// <summary>A figure with the given decimals and the language's decimal mark.</summary>
    public static string Number(double value, int decimals, int enumLanguage)
    {
        var text = Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return Oche.Core.Players.ProfileStatistics.UsesDecimalComma(enumLanguage) ? text.Replace('.', ',') : text;
    }

    /// <summary>"1 match" or "{n} matches", in the player's language.</summary>
    public static string Matches(int count, int enumLanguage, LocalizationManager localization) => count == 1
        ? localization.GetLocalizedValue("History_OneMatch")
        : Games.GameTexts.Fill(localization.GetLocalizedValue("History_MatchCount"), Count(count, enumLanguage));

    /// <summary>A count with the language's mark between thousands.</summary>
    public static string Count(int value, int enumLanguage) =>
        value.ToString("N0", CultureInfo.InvariantCulture).Replace(',', GroupMarks[Known(enumLanguage)]);

    /// <summary>A share as a percentage with one decimal ("38.5 %", "38,5 %").</summary>
    public static string Percent(double share, int enumLanguage) => Number(100 * share, 1, enumLanguage) + " %";

    /// <summary>
    /// A dart as players write it: "T20", "D16", "20", "25" and "50" for the bulls, the missed and
    /// bounced texts of the game screen; a dart that did not count is in brackets.
    /// </summary>
    public static string Dart(RecordedDart dart, LocalizationManager localization)
    {
        string text;
        if (dart.Bounced)
            text = localization.GetLocalizedValue("IndicatorBounced");
        else if (dart.Segment == 0 || dart.Multiplier == 0)
            text = localization.GetLocalizedValue("IndicatorMissed");
        else if (dart.Segment == 25)
            text = dart.Multiplier == 2 ? "50" : "25";
        else
            text = dart.Multiplier switch { 3 => "T", 2 => "D", _ => "" } + dart.Segment.ToString(CultureInfo.InvariantCulture);
        return dart.Counted ? text : "(" + text + ")";
    }

    /// <summary>The legs each player won, in slot order: "2 : 1".</summary>
    public static string Legs(MatchRow match) =>
        string.Join(" : ", match.Players.OrderBy(p => p.Slot).Select(p => p.LegsWon.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The players of a match in slot order, joined for a list row.</summary>
    public static string Players(MatchRow match) => string.Join(", ", match.Players.OrderBy(p => p.Slot).Select(p => p.PlayerName));

    /// <summary>Who won a finished match: the player (or the team's players) with the most legs.</summary>
    public static IReadOnlyList<MatchPlayerRow> Winners(MatchRow match)
    {
        if (!match.Finished || match.Players.Count == 0)
            return [];
        var most = match.Players.Max(p => p.LegsWon);
        return [.. match.Players.Where(p => p.LegsWon == most).OrderBy(p => p.Slot)];
    }

    /// <summary>Up to this many players, the result gives every player's legs; with more, the winner alone.</summary>
    public const int LegsShownPlayers = 4;

    /// <summary>The result column: the winner and the legs, or that the match was not played to its end.</summary>
    public static string Result(MatchRow match, LocalizationManager localization)
    {
        var winners = Winners(match);
        var head = winners.Count > 0
            ? Games.GameTexts.Fill(localization.GetLocalizedValue("History_Won"), string.Join(" & ", winners.Select(w => w.PlayerName)))
            : localization.GetLocalizedValue("History_Unfinished");
        return match.Players.Count > LegsShownPlayers ? head : head + "  " + Legs(match);
    }
}
