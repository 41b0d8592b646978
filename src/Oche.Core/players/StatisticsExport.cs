using System.Globalization;
using System.Text;
using System.Text.Json;
using Oche.Core.Data;

namespace Oche.Core.Players;

/// <summary>
/// Every profile's statistics as CSV: a header of the profile record's field names in their stored order,
/// then one row per profile in registry order. Fields that hold a comma, a quote or a line break are quoted,
/// quotes doubled; lines end with CR LF; numbers are written as they are stored. A text that a spreadsheet
/// would run as a formula (a name such as "=1+1" or "@SUM(A1)") gets a leading apostrophe, so it reads as text.
/// </summary>
public static class StatisticsExport
{
    public const string FilePrefix = "Oche-statistics-";

    /// <summary>The file's name for an export made at the given time: "Oche-statistics-20261223T140501Z.csv".</summary>
    public static string FileName(DateTime utc) =>
        FilePrefix + utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture) + ".csv";

    public static string Csv(IEnumerable<PlayerProfileData> profiles)
    {
        var text = new StringBuilder();
        var header = Fields(new PlayerProfileData()).Select(f => f.Name);
        AppendRow(text, header);
        foreach (var profile in profiles)
            AppendRow(text, Fields(profile).Select(f => f.Value));
        return text.ToString();
    }

    /// <summary>The profile's fields as the stored form has them: name and value text, in order.</summary>
    private static IEnumerable<(string Name, string Value)> Fields(PlayerProfileData profile)
    {
        using var document = JsonDocument.Parse(JsonSerializer.Serialize(profile, StoredJson.Stored.PlayerProfileData));
        var fields = new List<(string, string)>();
        foreach (var property in document.RootElement.EnumerateObject())
        {
            var value = property.Value.ValueKind == JsonValueKind.String ? AsText(property.Value.GetString() ?? "") : property.Value.GetRawText();
            fields.Add((property.Name, value));
        }
        return fields;
    }

    private static void AppendRow(StringBuilder text, IEnumerable<string> fields)
    {
        var first = true;
        foreach (var field in fields)
        {
            if (!first)
                text.Append(',');
            first = false;
            text.Append(Quoted(field));
        }
        text.Append("\r\n");
    }

    /// <summary>
    /// A text as a cell that a spreadsheet shows as it stands: one that starts with =, +, -, @, a tab or a
    /// carriage return, which a spreadsheet takes for a formula, is written with an apostrophe in front.
    /// </summary>
    public static string AsText(string text) =>
        text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r' ? "'" + text : text;

    /// <summary>A field as CSV writes it: quoted when it holds a comma, a quote, a line break or blanks at an end.</summary>
    public static string Quoted(string field)
    {
        var needs = field.AsSpan().IndexOfAny(",\"\r\n") >= 0 || (field.Length > 0 && (field[0] == ' ' || field[^1] == ' '));
        return needs ? "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : field;
    }
}
