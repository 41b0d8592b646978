using Microsoft.Data.Sqlite;

namespace Oche.Testing;

/// <summary>The history's tables read straight from a database file, read-only, as a club player's query reads them.</summary>
public static class HistoryTables
{
    /// <summary>The rows the query gives, each row's columns joined by "|", null as "null", numbers in the invariant culture.</summary>
    public static List<string> Rows(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => reader.IsDBNull(i) ? "null" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }
}
