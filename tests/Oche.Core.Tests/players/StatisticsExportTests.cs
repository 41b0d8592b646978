/*
 * Exports the player statistics through the profiles screen and checks the file written to the
 * in-memory documents. ParseCsv reads it back with an independent CSV parser, so quoting, encoding
 * and columns are judged by what a reader would get. Profiles are added straight to the registry,
 * which lets names through that the name field would clean. In a parsed export, row 0 is the
 * header, rows 1 to 11 are the default profiles and added ones follow.
 */
using System.Text;
using Microsoft.VisualBasic.FileIO;
using Oche.Core.Data;
using Oche.Core.Players;
using Oche.Testing;

namespace Oche.Core.Tests.Players;

public class StatisticsExportTests
{
    /// <summary>
    /// The decoder throws on invalid UTF-8 instead of putting in replacement characters, and blanks
    /// are not trimmed, so damaged text or a lost space fails the test.
    /// </summary>
    internal static List<string[]> ParseCsv(byte[] bytes)
    {
        using var parser = new TextFieldParser(new MemoryStream(bytes), new UTF8Encoding(false, throwOnInvalidBytes: true))
        {
            TextFieldType = FieldType.Delimited,
            HasFieldsEnclosedInQuotes = true,
            TrimWhiteSpace = false,
        };
        parser.SetDelimiters(",");
        var rows = new List<string[]>();
        while (!parser.EndOfData)
            rows.Add(parser.ReadFields()!);
        return rows;
    }

    [Fact]
    public void The_export_writes_every_profile_to_a_new_csv_that_a_parser_reads_back_whole()
    {
        using var app = ProfileEditorTests.AtProfiles();
        // A comma with quotes, letters outside ASCII, a line break inside a field and blanks at
        // the ends: each would come back changed if quoting or encoding went wrong.
        string[] names = ["Smith, \"Big\" John", "Łukasz Żółć", "김민지", "Ærøskøbing\nTwo", " spaced "];
        foreach (var name in names)
            app.Registry.addRecord(new PlayerProfileData(name) { gameWonTotal = 3, cricketAverageMarkPerRound = 2.1333334f });
        // Taken from the app's own clock, so that it matches the name the export gives its file.
        var file = StatisticsExport.FileName(app.Clock.UtcNow);
        Assert.Matches(@"^Oche-statistics-\d{8}T\d{6}Z\.csv$", file);

        app.Click("btnExport");

        Assert.Equal([file], app.Documents.Written);
        var bytes = app.Documents.Bytes(file);
        // These three bytes are the UTF-8 byte order mark, which the file must not begin with.
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }));
        var rows = ParseCsv(bytes);
        Assert.Equal(1 + 11 + names.Length, rows.Count);
        Assert.Equal(27, rows[0].Length);
        Assert.Equal(["playerName", "nationality", "dominantHand", "gamePlayedTotal", "gameWonTotal", "gameLostTota"], rows[0].Take(6));
        Assert.Equal("cricketAverageMarkPerRound", rows[0][^1]);
        Assert.All(rows, r => Assert.Equal(27, r.Length));
        // The header and eleven defaults take up rows 0 to 11, so the added names start at row 12.
        Assert.Equal(names, rows.Skip(12).Select(r => r[0]));
        Assert.Equal(("3", "2.1333334"), (rows[12][4], rows[12][^1]));
        Assert.Equal(("CYBER BOT - BEGINNER", "10"), (rows[1][0], rows[1][11]));
        Assert.Contains("\r\n", Encoding.UTF8.GetString(bytes));

        Assert.True(app.IsShown("panelExportDone"));
        Assert.EndsWith("\n" + MemoryDocuments.Folder + "/\n" + file, app.TextOf("textExportDone"));
        Assert.StartsWith("The statistics of every player were saved", app.TextOf("textExportDone"));
        app.Click("btnExportOK");
        Assert.False(app.IsShown("panelExportDone"));
    }

    [Fact]
    public void A_second_export_in_the_same_second_gets_its_own_file_and_a_failed_one_says_so()
    {
        using var app = ProfileEditorTests.AtProfiles();
        Assert.Equal("Oche-statistics-20261223T140501Z.csv", StatisticsExport.FileName(new DateTime(2026, 12, 23, 14, 5, 1, DateTimeKind.Utc)));
        var file = StatisticsExport.FileName(app.Clock.UtcNow);
        // Takes the name this second would give, so the export has to move on to "-2" and leave
        // the existing content alone.
        app.Documents.Put(file, "kept");

        app.Click("btnExport");
        app.Click("btnExportOK");
        Assert.Equal([file.Replace(".csv", "-2.csv", StringComparison.Ordinal)], app.Documents.Written);
        Assert.Equal("kept", app.Documents.Text(file));

        app.Documents.FailWrites = true;
        app.Click("btnExport");
        Assert.StartsWith("The statistics could not be saved:", app.TextOf("textExportDone"));
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("Statistics export to Oche-statistics-", StringComparison.Ordinal));
        // Still only the first export's file: the failed write left none behind.
        Assert.Single(app.Documents.Written);
    }

    /// <summary>
    /// An apostrophe goes in front when the first character is =, +, -, @, a tab or a carriage
    /// return. The same signs further in, as in "Jean-Luc", change nothing.
    /// </summary>
    [Theory]
    [InlineData("=cmd|' /C calc'!A0", "'=cmd|' /C calc'!A0")]
    [InlineData("+1+1", "'+1+1")]
    [InlineData("-2+3", "'-2+3")]
    [InlineData("@SUM(A1)", "'@SUM(A1)")]
    [InlineData("=HYPERLINK(\"http://x\",\"a,b\")", "'=HYPERLINK(\"http://x\",\"a,b\")")]
    [InlineData("\t=1+1", "'\t=1+1")]
    [InlineData("\r=1+1", "'\r=1+1")]
    [InlineData("ANNA = 1", "ANNA = 1")]
    [InlineData("'quoted", "'quoted")]
    [InlineData("Jean-Luc", "Jean-Luc")]
    public void A_text_a_spreadsheet_would_run_as_a_formula_is_written_to_read_as_text(string name, string cell)
    {
        using var app = ProfileEditorTests.AtProfiles();
        // The same text goes into the nationality, so both text columns are checked.
        app.Registry.addRecord(new PlayerProfileData(name) { nationality = name, gameWonTotal = 3 });

        app.Click("btnExport");

        var row = ParseCsv(app.Documents.Bytes(Assert.Single(app.Documents.Written)))[^1];
        Assert.Equal((cell, cell), (row[0], row[1]));
        // the figures stay numbers, the header as it is
        Assert.Equal("3", row[4]);
        Assert.Equal("playerName", ParseCsv(app.Documents.Bytes(app.Documents.Written[0]))[0][0]);
    }

    /// <summary>
    /// A comma, a quote or a line break calls for quotes, and quotes inside are doubled. An empty
    /// field stays empty, without a pair of quotes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\r\nlines", "\"two\r\nlines\"")]
    [InlineData("", "")]
    public void Fields_are_quoted_only_when_they_must_be(string field, string written) =>
        Assert.Equal(written, StatisticsExport.Quoted(field));
}
