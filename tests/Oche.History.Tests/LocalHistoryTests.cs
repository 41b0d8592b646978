using Microsoft.Data.Sqlite;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>The history in a real history.sqlite3 in a temporary data folder, written as a game screen writes it.</summary>
public class LocalHistoryTests
{
    private static readonly DateTime At = MatchLoop.MatchLoop.StartOf(0);

    private static HistoryStore Open(TempFolder folder, RecordingLog log, ManualClock clock, string table = "TABLE 1") =>
        HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = table }, log, clock);

    [Fact]
    public async Task A_match_played_turn_by_turn_is_kept_as_its_legs_stood_at_their_ends_in_the_documented_tables()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        var clock = new ManualClock();
        PlayedMatch played;
        long id;
        using (var store = Open(folder, log, clock))
        {
            var start = MatchScript.Start(At, players: 3, legsToWin: 2, names: ["ÅSA", "BO'B; DROP TABLE matches", "CEE"]);
            var recorder = store.Begin(start);
            played = MatchScript.Play(recorder, start, new Random(7), afterTurn: _ => clock.Advance(10));
            await store.Flushed();
            var detail = Assert.Single(await store.MatchesBetween(HistoryScope.ThisTable, At, At.AddSeconds(1)));
            id = detail.Match.Id;
            Tables.AssertSame(played, detail);
            Tables.AssertSame(played, (await store.Match(id))!);
            Tables.AssertSame(played, Assert.Single(await store.PlayerMatches(HistoryScope.ThisTable, "BO'B; DROP TABLE matches")));
            Assert.Empty(await store.PlayerMatches(HistoryScope.ThisTable, "BOB"));
            Assert.Empty(await store.MatchesBetween(HistoryScope.ThisTable, At.AddSeconds(1), At.AddDays(1)));
            Assert.Equal(1, await store.CountMatches(HistoryScope.ThisTable));
            Assert.False(store.HasClub);
        }
        Assert.Contains(played.Legs.SelectMany(l => l.Darts), d => d.Bust);
        Assert.True(played.Legs.Count >= 2);

        var path = folder.File(HistoryStore.FileName);
        var ended = clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([$"{id}|TABLE 1|2026-03-01T18:00:00.000Z|{ended}|1|501|2|1|finished"],
            Tables.Rows(path, "SELECT id, table_name, started_at, ended_at, game_number, game_name, legs_to_win, finished, ending FROM matches"));
        Assert.Equal(played.Start.Seats.Select(s => $"{id}|{s.Slot}|{s.PlayerName}|0|{played.LegsWon[s.Slot - 1]}"),
            Tables.Rows(path, "SELECT match_id, slot, player_name, team, legs_won FROM match_players ORDER BY slot"));
        Assert.Equal(played.Legs.Select(l => $"{id}|{l.Number}|{l.Starter}|{l.Winner}"),
            Tables.Rows(path, "SELECT match_id, leg, starter_slot, winner_slot FROM legs ORDER BY leg"));
        Assert.Equal(Tables.DartRows(played), Tables.Rows(path, "SELECT leg, turn, slot, dart, code, points, counted FROM darts ORDER BY leg, turn, dart"));
        Assert.Equal(["1"], Tables.Rows(path, "PRAGMA user_version"));
        Assert.Equal(["wal"], Tables.Rows(path, "PRAGMA journal_mode"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task A_game_left_keeps_its_unfinished_leg_as_it_stood_after_an_undo_and_reads_as_left()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock();
        using var store = Open(folder, new RecordingLog(), clock);
        var start = MatchScript.Start(At);
        var recorder = store.Begin(start);
        RecordedDart D(int turn, int slot, int dart, int segment, int left) =>
            new(turn, slot, dart, Oche.Core.Board.BoardCodes.Encode(segment, 3), segment, 3, segment * 3, true, false, 0, left, false, false);
        // every column of a dart with a value of its own, so no two can be mixed up unseen
        var odd = new RecordedDart(3, 2, 2, 57, 17, 2, 34, Counted: false, Bounced: true, Marks: 5, LeftBefore: 99, Bust: true, Halved: false);
        List<RecordedDart> first = [D(1, 1, 1, 20, 501), D(1, 1, 2, 20, 441), D(1, 1, 3, 19, 381), odd, odd with { Dart = 3, Bust = false, Halved = true, Counted = true, Bounced = false }];
        recorder.LegChanged(1, 1, GameFamily.X01, first);
        recorder.LegChanged(1, 1, GameFamily.X01, [.. first, D(2, 2, 1, 20, 501)]);
        // the last dart undone: the leg as it stands has one dart fewer
        recorder.LegChanged(1, 1, GameFamily.X01, first);
        clock.Advance(60);
        recorder.Ended(MatchEnd.Left);
        // nothing is recorded after the end
        recorder.LegChanged(1, 1, GameFamily.X01, [.. first, D(2, 2, 1, 20, 501)]);
        recorder.Ended(MatchEnd.Finished);
        await store.Flushed();

        var path = folder.File(HistoryStore.FileName);
        Assert.Equal(["2026-01-01T12:01:00.000Z|0|left"], Tables.Rows(path, "SELECT ended_at, finished, ending FROM matches"));
        Assert.Equal(["1|1|null"], Tables.Rows(path, "SELECT leg, starter_slot, winner_slot FROM legs"));
        var kept = Assert.Single((await store.Match(Assert.Single(await store.Matches(HistoryScope.ThisTable, 0, 10)).Id))!.Legs);
        Assert.Equal(first, kept.Darts);
    }

    [Fact]
    public async Task A_change_the_database_refuses_loses_only_itself_and_the_statements_kept_go_on_writing_the_next()
    {
        using var folder = new TempFolder();
        var log = new RecordingLog();
        using var store = Open(folder, log, new ManualClock());
        var recorder = store.Begin(MatchScript.Start(At));
        RecordedDart D(int turn, int dart, int code) => new(turn, 1, dart, code, code, 1, code, true, false, 0, 501, false, false);
        recorder.LegChanged(1, 1, GameFamily.X01, [D(1, 1, 20), D(1, 2, 19)]);
        await store.Flushed();
        // a fourth dart in a turn breaks the table's rule: its change is refused, the other changes of its batch are kept
        recorder.LegChanged(1, 1, GameFamily.X01, [D(1, 1, 20), D(1, 2, 19), D(1, 4, 18)]);
        recorder.LegWon(1, 1, [1, 0]);
        await store.Flushed();
        recorder.LegChanged(1, 1, GameFamily.X01, [D(1, 1, 20), D(1, 2, 19), D(1, 3, 17), D(2, 1, 5)]);
        recorder.Ended(MatchEnd.Finished);
        await store.Flushed();

        var path = folder.File(HistoryStore.FileName);
        Assert.Equal(["1|1|20", "1|2|19", "1|3|17", "2|1|5"], Tables.Rows(path, "SELECT turn, dart, code FROM darts ORDER BY turn, dart"));
        Assert.Equal(["1|finished|1"], Tables.Rows(path, "SELECT winner_slot, ending, legs_won FROM legs, matches, match_players WHERE slot = 1"));
        Assert.Contains(log.Errors, e => e.Message.StartsWith("History: 1 change could not be kept: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Matches_list_newest_first_a_page_at_a_time_with_their_players()
    {
        using var folder = new TempFolder();
        using var store = Open(folder, new RecordingLog(), new ManualClock());
        for (var n = 0; n < 5; n++)
        {
            var start = MatchScript.Start(At.AddHours(n), names: ["P" + n, "Q"]);
            MatchScript.Play(store.Begin(start), start, new Random(n), turns: 2, end: MatchEnd.Left);
        }
        await store.Flushed();

        var page = await store.Matches(HistoryScope.ThisTable, 1, 2);
        Assert.Equal([At.AddHours(3), At.AddHours(2)], page.Select(m => m.StartedAtUtc));
        Assert.Equal(["P3", "Q"], page[0].Players.Select(p => p.PlayerName));
        Assert.Empty(await store.Matches(HistoryScope.ThisTable, 5, 2));
        Assert.Equal(5, await store.CountMatches(HistoryScope.ThisTable));
        Assert.Equal([At, At.AddHours(4)], (await store.PlayerMatches(HistoryScope.ThisTable, "Q")).Select(m => m.Match.StartedAtUtc).Where((_, i) => i is 0 or 4));
    }

    [Fact]
    public async Task A_match_still_open_when_the_history_closed_reads_as_cut_short_from_the_next_start_on()
    {
        using var folder = new TempFolder();
        var clock = new ManualClock();
        using (var store = Open(folder, new RecordingLog(), clock))
        {
            var start = MatchScript.Start(At);
            MatchScript.Play(store.Begin(start), start, new Random(3), turns: 4, afterTurn: _ => clock.Advance(30), end: MatchEnd.Left);
            var open = MatchScript.Start(At.AddHours(1));
            var recorder = store.Begin(open);
            MatchScript.Play(new WithoutEnd(recorder), open, new Random(4), turns: 3, afterTurn: _ => clock.Advance(30));
        }
        var log = new RecordingLog();
        using var again = Open(folder, log, clock);
        var rows = await again.Matches(HistoryScope.ThisTable, 0, 10);
        Assert.Equal([false, false], rows.Select(r => r.Finished));
        Assert.Equal(["left", "cut short"], Tables.Rows(again.Path, "SELECT ending FROM matches ORDER BY id"));
        // cut short when its last turn was kept (the clock moved on after it)
        Assert.Equal(clock.UtcNow.AddSeconds(-30), rows[0].EndedAtUtc);
        Assert.True(log.Has("History: 1 match left open when Oche last stopped is kept as cut short"), log.ToString());
    }

    /// <summary>A recorder whose match never hears its end, as when the app is killed.</summary>
    private sealed class WithoutEnd(IMatchRecorder inner) : IMatchRecorder
    {
        public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts) => inner.LegChanged(leg, starterSlot, family, darts);

        public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon) => inner.LegWon(leg, winnerSlot, legsWon);

        public void Ended(MatchEnd how) { }
    }

    public static TheoryData<string> Unreadable => ["text", "zeroed header", "torn in half"];

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_database_that_cannot_be_read_is_moved_aside_whole_and_a_new_one_started_with_a_notice_once(string damage)
    {
        using var folder = new TempFolder();
        var path = folder.File(HistoryStore.FileName);
        using (var store = Open(folder, new RecordingLog(), new ManualClock()))
        {
            for (var n = 0; n < 40; n++)
            {
                var start = MatchScript.Start(At.AddHours(n));
                MatchScript.Play(store.Begin(start), start, new Random(n));
            }
        }
        var bytes = File.ReadAllBytes(path);
        var damaged = damage switch
        {
            "text" => System.Text.Encoding.UTF8.GetBytes("{\"not\": \"a database\"}"),
            "zeroed header" => [.. new byte[100], .. bytes[100..]],
            _ => bytes[..(bytes.Length / 2)],
        };
        File.WriteAllBytes(path, damaged);

        var log = new RecordingLog();
        using var fresh = Open(folder, log, new ManualClock());
        Assert.True(await fresh.Opened);

        var aside = Assert.Single(Directory.GetFiles(folder.Path, "history.sqlite3.corrupt-*"));
        Assert.Equal("history.sqlite3.corrupt-20260101T120000Z", Path.GetFileName(aside));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Errors).Message;
        Assert.StartsWith("history.sqlite3 cannot be read (", line, StringComparison.Ordinal);
        Assert.EndsWith("); moved aside as history.sqlite3.corrupt-20260101T120000Z, a new one is started", line, StringComparison.Ordinal);
        Assert.Equal(HistoryStore.StartedAnewKey, fresh.TakeNotice());
        Assert.Null(fresh.TakeNotice());
        Assert.Equal(0, await fresh.CountMatches(HistoryScope.ThisTable));
        var start2 = MatchScript.Start(At);
        MatchScript.Play(fresh.Begin(start2), start2, new Random(1));
        await fresh.Flushed();
        Assert.Equal(1, await fresh.CountMatches(HistoryScope.ThisTable));
    }

    [Fact]
    public async Task A_database_of_a_later_version_is_left_as_it_is_and_nothing_is_kept()
    {
        using var folder = new TempFolder();
        var path = folder.File(HistoryStore.FileName);
        using (var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE later (x); PRAGMA user_version = 99";
            command.ExecuteNonQuery();
        }
        var bytes = File.ReadAllBytes(path);
        var log = new RecordingLog();

        using (var store = HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = "T" }, log, new ManualClock()))
        {
            Assert.False(await store.Opened);
            var start = MatchScript.Start(At);
            MatchScript.Play(store.Begin(start), start, new Random(1));
            await store.Flushed();
            Assert.Equal(0, await store.CountMatches(HistoryScope.ThisTable));
        }

        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.True(log.Has("history.sqlite3 is of a later version of Oche (version 99, this one knows 1); it is left as it is and no match is kept"), log.ToString());
    }

    [Fact]
    public async Task The_harness_on_a_folder_on_disk_keeps_its_history_there_under_the_table_name_of_its_settings()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(HistorySettings.FileName), "{\"tableName\": \"BOARD 3\"}");
        using (var app = OcheHarness.StartOnDisk(folder.Path))
        {
            Assert.Same(app.History, app.App.Platform.History);
            Assert.Same(app.History, app.App.Platform.HistoryReader);
            var start = MatchScript.Start(At);
            MatchScript.Play(app.App.Platform.History.Begin(start), start, new Random(5));
        }
        Assert.Equal(["BOARD 3|finished"], Tables.Rows(folder.File(HistoryStore.FileName), "SELECT table_name, ending FROM matches"));
        using var memory = OcheHarness.Start();
        Assert.Null(memory.History);
        Assert.Same(memory.MemoryHistory, memory.App.Platform.History);
        await Task.CompletedTask;
    }

    [Fact]
    public void An_unreadable_history_is_told_on_the_main_menu_once()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(HistoryStore.FileName), "not a database");
        using (var app = OcheHarness.StartOnDisk(folder.Path))
        {
            app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
            Assert.True(app.IsShown("panelMessage"));
            Assert.Equal("The match history could not be read: it was put aside and a new one started.", app.TextOf("textMessage"));
        }
        using var again = OcheHarness.StartOnDisk(folder.Path);
        again.AdvanceUntil(() => again.Screen == ScreenNumbers.MainMenu, 12, "the main menu");
        Assert.False(again.IsShown("panelMessage"));
    }
}
