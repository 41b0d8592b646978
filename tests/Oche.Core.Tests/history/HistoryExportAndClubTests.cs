/*
 * Checks what the match history gives out beyond its own list: the CSV export, the figures added
 * to the players screen, and the club's shared list and leaderboard. Each test fills an in-memory
 * history, starts the app on it and compares files, rows and texts with figures worked out by
 * hand. TwoLegs is an unfinished 1 : 1 match of ANNA and BEN, and Plain is a single leg won in
 * nine darts by its first player. Reads are answered later, so Settle or a few frames must run
 * before a result is checked.
 */
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform.Ui;
using Oche.Core.Players;
using Oche.Core.Tests.Players;
using Oche.Testing;
using static Oche.Core.Tests.History.HistoryScreenTests;
using static Oche.Testing.KeptMatches;

namespace Oche.Core.Tests.History;

public class HistoryExportAndClubTests
{
    private static MemoryHistory History(bool club, params MatchDetail[] matches)
    {
        var history = new MemoryHistory(new ManualClock()) { HasClub = club };
        foreach (var match in matches)
            history.Add(match);
        return history;
    }

    [Fact]
    public void EXPORT_writes_the_matches_legs_and_darts_as_three_csv_files_with_formula_like_names_read_as_text()
    {
        // The name starts with = and also holds quotes and a comma, so it needs both the
        // apostrophe that makes it text and the CSV quoting.
        var formula = "=HYPERLINK(\"http://x\",\"a,b\")";
        var history = History(false, TwoLegs(Evening), Plain(Evening.AddDays(1), formula, "@SUM(A1)"));
        using var app = AtHistory(history);
        app.Click("btnExport");
        Settle(app);

        // File names carry the time to the second, so this reading has to fall in the same second
        // as the export's.
        var stamp = app.Clock.UtcNow;
        string[] files = [HistoryExport.FileName("matches", stamp), HistoryExport.FileName("legs", stamp), HistoryExport.FileName("darts", stamp)];
        Assert.Equal(files, app.Documents.Written);
        Assert.Matches(@"^Oche-history-matches-\d{8}T\d{6}Z\.csv$", files[0]);
        var matches = StatisticsExportTests.ParseCsv(app.Documents.Bytes(files[0]));
        var legs = StatisticsExportTests.ParseCsv(app.Documents.Bytes(files[1]));
        var darts = StatisticsExportTests.ParseCsv(app.Documents.Bytes(files[2]));

        // one row per player of each match, oldest match first
        Assert.Equal(HistoryExport.MatchColumns, matches[0]);
        // A header, and two players for each of two matches. TwoLegs has no end time because it
        // stands unfinished; the player's name is at index 9.
        Assert.Equal(1 + 4, matches.Count);
        Assert.Equal(["1", "2026-03-06T19:00:00Z", "", "Oche", "2", "501", "2", "0", "1", "ANNA", "0", "1"], matches[1]);
        Assert.Equal(["2", "2026-03-07T19:00:00Z", "2026-03-07T19:20:00Z", "Oche", "2", "501", "1", "1", "1", "'" + formula, "0", "1"], matches[3]);
        Assert.Equal("'@SUM(A1)", matches[4][9]);
        // Checked on the raw text because parsing undoes the quoting: the field is wrapped in
        // quotes, the inner ones are doubled, and the apostrophe stands inside.
        Assert.Contains("\"'=HYPERLINK(\"\"http://x\"\",\"\"a,b\"\")\"", app.Documents.Text(files[0]), StringComparison.Ordinal);

        Assert.Equal(HistoryExport.LegColumns, legs[0]);
        Assert.Equal([["1", "1", "1", "1"], ["1", "2", "2", "2"], ["2", "1", "1", "1"]], legs.Skip(1));

        // every dart as thrown, the bust's dart kept as not counted
        Assert.Equal(HistoryExport.DartColumns, darts[0]);
        // 38 darts of TwoLegs (21 by ANNA, 17 by BEN) and 15 of Plain (9 and 6) make 53, so 54
        // rows with the header.
        var thrown = TwoLegs(Evening).Legs.Sum(l => l.Darts.Count) + Plain(Evening).Legs.Sum(l => l.Darts.Count);
        Assert.Equal(1 + thrown, darts.Count);
        // BEN stands on 20 and hits 19; the 1 left cannot be finished on a double, so the visit is
        // bust and the dart's last column is 0.
        Assert.Contains(["1", "2", "7", "2", "BEN", "1", "19", "19", "0"], darts);
        // The last row is the winner's ninth dart: the third of visit 5, worth 24 and counted.
        Assert.Equal(["2", "1", "5", "1", "'" + formula, "3", "52", "24", "1"], darts[^1]);

        Assert.True(app.IsShown("panelExportDone"));
        Assert.Equal("The kept matches were saved as CSV files:\n" + MemoryDocuments.Folder + "/\n" + string.Join("\n", files), app.TextOf("textExportDone"));
        app.Click("btnExportOK");
        Assert.False(app.IsShown("panelExportDone"));

        // a full disk is said, and nothing is claimed written
        app.Documents.FailWrites = true;
        app.Click("btnExport");
        Settle(app);
        Assert.StartsWith("The history could not be saved:\n", app.TextOf("textExportDone"));
        Assert.Contains(app.Log.Errors, e => e.Message.StartsWith("History export failed: ", StringComparison.Ordinal));
        Assert.Equal(3, app.Documents.Written.Count);
    }

    /// <summary>
    /// The average is 1425 / 30 × 3 = 142.5 and the first nine 1422 / 27 × 3 = 158. If the bar's
    /// nine-darter were counted, the average would be 1926 / 39 × 3 = 148.15.
    /// </summary>
    [Fact]
    public void The_players_screen_adds_the_figures_of_their_kept_matches_at_this_table_after_the_eight()
    {
        // at this table ANNA threw a nine-darter and the two legs; at the bar's table another nine-darter
        var history = History(true, Plain(Evening), TwoLegs(Evening.AddDays(1)), Plain(Evening.AddDays(2), table: "BAR"));
        using var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history });
        app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
        app.Registry.addRecord(new PlayerProfileData("ANNA"));
        app.Registry.addRecord(new PlayerProfileData("ZOE"));
        app.Click("btnProfile");
        app.Frame();
        // Read after both records are in; they stand last, ANNA at count - 2 and ZOE at count - 1.
        var count = app.Registry.playerRegistryData.Count;

        app.Click(ProfileListController.RowName(count - 2));
        // The eight rows show at once; the history's answer takes frames to arrive and then adds
        // five more.
        Assert.Equal(8, app.Get<ScrollView>("scrollStatistics").Content.Children.Count);
        app.Frame();
        app.Frame();
        var rows = app.Get<ScrollView>("scrollStatistics").Content.Children;
        Assert.Equal(13, rows.Count);
        string[] names = ["3-dart average (kept games)", "First 9 average", "Checkout rate (%)", "Best leg (darts)", "Highest finish"];
        Assert.Equal(names, Enumerable.Range(8, 5).Select(i => app.TextOf("textStatDescription_" + i)));
        // 1425 points in 30 darts; the first nines 501, 501 and 420 in 27 darts; two finishes at two darts at a double
        Assert.Equal(["142.5", "158", "100", "9", "141"], Enumerable.Range(8, 5).Select(i => app.TextOf("textStatValue_" + i)));

        // a player without kept matches keeps the eight alone
        app.Click(ProfileListController.RowName(count - 1));
        app.Frame();
        app.Frame();
        Assert.Equal(8, app.Get<ScrollView>("scrollStatistics").Content.Children.Count);
    }

    [Fact]
    public void A_club_switches_between_this_table_and_the_whole_club_and_ranks_its_players_over_a_period()
    {
        // Days are counted back from the clock's start, so the month takes in the matches 2 and 3
        // days old and leaves out those of 40 and 400.
        var now = new ManualClock().UtcNow;
        // this table: ANNA beats BEN twice (167 and 132 averages); the bar: CARL beats ANNA last week and long ago
        var history = History(true,
            Plain(now.AddDays(-40)),
            TwoLegs(now.AddDays(-3)),
            Plain(now.AddDays(-2), "CARL", "ANNA", table: "BAR"),
            Plain(now.AddDays(-400), "CARL", "DORA", table: "BAR"));
        using var app = AtHistory(history);
        Assert.True(app.IsShown("toggleClub"));
        Assert.Equal("2 matches", app.TextOf("textMatchCount"));

        app.Toggle("toggleClub");
        Settle(app);
        Assert.Equal("4 matches", app.TextOf("textMatchCount"));
        Assert.Equal("CARL, ANNA", app.TextOf("textPlayers_0"));
        // a match of another table opens from the club's list
        app.Click("rowMatch_0");
        Settle(app);
        Assert.Equal("BAR", app.ControllerAs<HistoryController>().ShownMatch?.Match.TableName);
        Assert.EndsWith("  ·  BAR", app.TextOf("textMatchTitle"), StringComparison.Ordinal);
        app.Click("btnBack");

        app.Click("btnLeaderboard");
        Settle(app);
        var screen = app.ControllerAs<HistoryController>();
        Assert.Equal((LeaderPeriod.Month, LeaderOrder.Average), (screen.Period, screen.Order));
        // the last 30 days: CARL 167 over one match; ANNA 924 + 26·2 = 976 in 21 + 6 darts; BEN 553 in 17
        Assert.Equal(["CARL", "ANNA", "BEN"], screen.Leaders.Select(l => l.PlayerName));
        Assert.Equal(["1", "CARL", "167.00", "1 match"], app.Get<Button>("rowLeader_0").Children.OfType<Text>().Select(t => t.Value));
        // 976 / 27 × 3 = 108.44: ANNA's two visits of 26 at the bar pull down the 132.00 made at
        // this table.
        Assert.Equal("108.44", app.TextOf("textLeader_1_2"));

        // Orders by legs won: one each in the month, and equals stand in name order. The check
        // follows without Settle because a new order works on leaders already read, while a new
        // period has to read again.
        app.Toggle("toggleOrder_2");
        Assert.Equal(["ANNA", "BEN", "CARL"], screen.Leaders.Select(l => l.PlayerName));
        Assert.Equal(["1", "1", "1"], Enumerable.Range(0, 3).Select(i => app.TextOf("textLeader_" + i + "_2")));

        // every match: ANNA's nine-darter at this table and CARL's second at the bar come in
        app.Toggle("togglePeriod_3");
        Settle(app);
        Assert.Equal(["ANNA", "CARL", "BEN", "DORA"], screen.Leaders.Select(l => l.PlayerName));
        Assert.Equal(["2", "2", "1", "0"], Enumerable.Range(0, 4).Select(i => app.TextOf("textLeader_" + i + "_2")));

        app.Toggle("toggleOrder_1");
        // DORA, who stood last with 0 legs won, has no place in this order.
        Assert.Equal(["ANNA", "CARL", "BEN"], screen.Leaders.Select(l => l.PlayerName));

        // a leader's row opens the player's page over the whole club
        app.Click("rowLeader_1");
        Settle(app);
        // CARL's two matches were both played at the bar, so finding them here shows that the page
        // covers the whole club.
        Assert.Equal((HistoryPage.Player, "CARL", 2), (screen.Page, screen.ShownPlayer, screen.PlayerMatches.Count));
        AssertLegible(app.Get<Panel>("panelPlayer"));
    }

    [Fact]
    public void A_table_without_a_club_offers_no_switch_and_no_leaderboard()
    {
        using var app = AtHistory(History(false, Plain(Evening)));
        Assert.False(app.IsShown("toggleClub"));
        Assert.False(app.IsShown("btnLeaderboard"));
        Assert.Equal("1 match", app.TextOf("textMatchCount"));
    }
}
