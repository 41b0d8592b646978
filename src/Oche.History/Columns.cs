using System.Globalization;
using Oche.Core.Data;
using Oche.Core.History;

namespace Oche.History;

/// <summary>How values are written in the history's columns, the same in the local database and on a club's server.</summary>
internal static class Columns
{
    /// <summary>ISO 8601 in UTC with milliseconds, fixed width, so the text sorts as the time does.</summary>
    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Time(DateTime utc) =>
        (utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc).ToString(TimeFormat, CultureInfo.InvariantCulture);

    public static DateTime ParseTime(string text) =>
        DateTime.ParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    public static string Family(GameFamily family) => family.ToString();

    public static GameFamily ParseFamily(string text) => Enum.TryParse<GameFamily>(text, out var family) ? family : GameFamily.None;

    /// <summary>The `ending` column: how the match ended; null while it is played.</summary>
    public static string Ending(MatchEnd how) => how switch
    {
        MatchEnd.Finished => "finished",
        MatchEnd.Left => "left",
        _ => "cut short",
    };

    public static int Flag(bool value) => value ? 1 : 0;
}
