using System.Globalization;
using Oche.Core.I18n;

namespace Oche.Core.History;

/// <summary>How the history screen writes dates, darts, results and figures in the player's language.</summary>
public static class HistoryTexts
{
    /// <summary>The culture of each language index, as the language files are ordered.</summary>
    private static readonly string[] Cultures = ["en-GB", "de-DE", "fr-FR", "es-ES", "it-IT", "nl-NL", "ko-KR"];

    public static CultureInfo CultureOf(int enumLanguage) =>
        CultureInfo.GetCultureInfo(enumLanguage >= 0 && enumLanguage < Cultures.Length ? Cultures[enumLanguage] : Cultures[0]);

    /// <summary>A match's start as the player's locale writes a short date and time, in the given time zone.</summary>
    public static string Date(DateTime utc, int enumLanguage, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
        var culture = CultureOf(enumLanguage);
        return local.ToString("d", culture) + " " + local.ToString("t", culture);
    }

    /// <summary>Just the day, for the chart's axis.</summary>
    public static string Day(DateTime utc, int enumLanguage, TimeZoneInfo zone) =>
        TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone).ToString("d", CultureOf(enumLanguage));

    /// <summary>A figure with the given decimals and the language's decimal mark.</summary>
    public static string Number(double value, int decimals, int enumLanguage) =>
        Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("F" + decimals, CultureOf(enumLanguage).NumberFormat);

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

    /// <summary>The result column: the winner and the legs, or that the match was not played to its end.</summary>
    public static string Result(MatchRow match, LocalizationManager localization)
    {
        var winners = Winners(match);
        var head = winners.Count > 0
            ? Games.GameTexts.Fill(localization.GetLocalizedValue("History_Won"), string.Join(" & ", winners.Select(w => w.PlayerName)))
            : localization.GetLocalizedValue("History_Unfinished");
        return head + "  " + Legs(match);
    }
}
