/*
 * Runs two harnessed apps against one private PostgreSQL cluster and checks that stopping the
 * server, restarting an app and sending matches twice neither lose nor duplicate a match. Each app
 * records into its own data folder and keeps unsent matches in an outbox, whose length Waiting
 * reports. The test plays scripted matches, remembers them per table, and polls with Until for the
 * outboxes to empty. It then compares three views: the remembered matches, each app's local
 * history, and rows read from the server by SQL. The steps build on one another, so the expected
 * counts depend on their order.
 */
using System.Diagnostics;
using Npgsql;
using Oche.Core.History;
using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>
/// Two tables of a club, each an app with its own data folder, write their matches to one PostgreSQL
/// server (a private cluster started by the test) while one of them loses the server for a while and is
/// restarted in the dark; afterwards the server and both tables hold every match exactly once.
/// </summary>
public sealed class ClubServerTests : IDisposable
{
    private readonly PostgresCluster cluster = new();

    public void Dispose() => cluster.Dispose();

    /// <summary>A table's data folder set up as a club's table: the server in history.json, the password in a file only the user reads.</summary>
    private TempFolder Table(string name)
    {
        // The caller owns the folder and must dispose of it after the app that runs on it. The
        // name goes into the JSON as it stands, so it must need no escaping.
        var folder = new TempFolder();
        File.WriteAllText(folder.File(HistorySettings.FileName), $"{{\"tableName\": \"{name}\", \"server\": \"{cluster.Address}\"}}");
        var password = folder.File(HistorySettings.PasswordFileName);
        File.WriteAllText(password, cluster.Password + "\n");
        // Setting a Unix file mode throws on Windows, hence the guard.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(password, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return folder;
    }

    /// <summary>The app on the table's folder, its history from the folder's settings, trying an absent server again soon.</summary>
    private static OcheHarness App(TempFolder folder) => OcheHarness.Start(new HarnessOptions
    {
        DataFolder = folder.Path,
        History = (path, log) =>
        {
            // The last argument answers null whatever it is asked, so no setting comes in through
            // it.
            var read = HistorySettings.Read(path, log, _ => null);
            // The settings are copied over so that the retry delay can be cut to 200 ms, which
            // lets the apps catch up soon after the server returns.
            return new HistoryOptions { DataFolder = read.DataFolder, TableName = read.TableName, Club = read.Club, RetryAfter = TimeSpan.FromMilliseconds(200) };
        },
    });

    /// <summary>
    /// Numbers the matches across both apps. The number picks the start time and seeds the random
    /// darts, so a match is repeatable and can later be found by its start time.
    /// </summary>
    private static int played;

    private static PlayedMatch Play(OcheHarness app, MatchEnd? cut = null)
    {
        var n = Interlocked.Increment(ref played);
        var start = MatchScript.Start(MatchLoop.MatchLoop.StartOf(n), names: ["ANN", "BEN"]);
        // A cut match stops after 5 turns with the given ending; otherwise the script plays on to
        // a finish. The returned record is what the stored match is compared with later.
        return MatchScript.Play(app.App.Platform.History.Begin(start), start, new Random(n), turns: cut is null ? null : 5, end: cut ?? MatchEnd.Finished);
    }

    private static async Task Until(Func<Task<bool>> condition, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        // The condition is tried at least once, then about every 20 ms. The time limit is looked
        // at between tries, so it does not interrupt a slow one, and an exception from the
        // condition ends the wait.
        while (!await condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException(what + " did not happen within " + seconds + " s");
            await Task.Delay(20);
        }
    }

    private List<string> ServerRows(string sql)
    {
        using var connection = cluster.Open();
        using var command = new NpgsqlCommand(sql, connection);
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        // A row becomes one culture-independent string, such as "TABLE A|9", so that whole results
        // can be compared as lists.
        while (reader.Read())
            rows.Add(string.Join("|", Enumerable.Range(0, reader.FieldCount).Select(i => Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    /// <summary>The matches on the server; 0 before the first table made the tables.</summary>
    private int ServerMatches()
    {
        try
        {
            return int.Parse(ServerRows("SELECT count(*) FROM matches")[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UndefinedTable)
        {
            // Zero lets a polling caller go on waiting while the tables are still to be created;
            // other database errors pass through.
            return 0;
        }
    }

    [Fact]
    public async Task Two_tables_keep_every_match_once_on_the_server_while_one_loses_it_for_a_while_and_restarts()
    {
        using var folderA = Table("TABLE A");
        using var folderB = Table("TABLE B");
        // These are not using declarations because a is replaced at the restart; the finally block
        // disposes of whichever apps are current, before the folders go.
        var a = App(folderA);
        var b = App(folderB);
        var matches = new Dictionary<string, List<PlayedMatch>> { ["TABLE A"] = [], ["TABLE B"] = [] };
        try
        {
            Assert.True(a.History!.HasClub && b.History!.HasClub);
            for (var i = 0; i < 3; i++)
            {
                matches["TABLE A"].Add(Play(a));
                matches["TABLE B"].Add(Play(b));
            }
            // Both sides are checked because a match can be on the server while its outbox entry
            // is still there.
            await Until(async () => ServerMatches() == 6 && await a.History.Waiting() == 0 && await b.History.Waiting() == 0, "the first six matches on the server");

            // the server goes away: A plays on and is restarted with a match open, B plays too
            cluster.Stop();
            var away = Stopwatch.StartNew();
            for (var i = 0; i < 4; i++)
                matches["TABLE A"].Add(Play(a));
            matches["TABLE B"].Add(Play(b));
            // Both apps must have met the failure before the test goes on, so that what follows
            // happens with the outage known to them.
            await Until(() => Task.FromResult(a.Log.HasContaining("History: the club's server oche@") && b.Log.HasContaining("History: the club's server oche@")), "both tables noticing the server is away");
            Play(a, cut: MatchEnd.Left);
            // A null stands for a match that is counted but not compared dart by dart.
            matches["TABLE A"].Add(null!);
            // The number 1000 keeps this start time apart from those of the counter, which stays
            // below 20 here. The match is begun and never ended, so the restart finds it open.
            var start = MatchScript.Start(MatchLoop.MatchLoop.StartOf(1000), names: ["ANN", "BEN"]);
            a.App.Platform.History.Begin(start).LegChanged(1, 1, Oche.Core.Data.GameFamily.X01, []);
            await a.History.Flushed();
            var waitingA = await a.History.Waiting();
            // Four finished matches and the one that was left; the open match is not in the outbox
            // yet.
            Assert.Equal(5, waitingA);
            // The log goes with this app instance, so its text is saved before the restart for the
            // checks at the end.
            var logA = a.Log.ToString();
            a.Dispose();
            a = App(folderA);
            Assert.True(a.Log.Has("History: 1 match left open when Oche last stopped is kept as cut short"), a.Log.ToString());
            matches["TABLE A"].Add(null!);
            matches["TABLE B"].Add(Play(b));
            // The match cut short by the restart has joined the five. This has to be read before
            // the server starts, as the outbox would begin to drain.
            Assert.Equal(6, await a.History!.Waiting());

            cluster.Start();
            var offline = away.Elapsed;
            var back = Stopwatch.StartNew();
            await Until(async () => await a.History.Waiting() == 0 && await b.History.Waiting() == 0, "both tables catching up");
            var catchUp = back.Elapsed;

            // every match once: on the server, per table, as each table keeps it
            Assert.Equal(["TABLE A|9", "TABLE B|5"], ServerRows("SELECT table_name, count(*) FROM matches GROUP BY table_name ORDER BY table_name"));
            // Local ids are counted per table, so a match is identified by table and id together;
            // a duplicate would make the distinct count smaller.
            Assert.Equal(ServerRows("SELECT count(*) FROM matches"), ServerRows("SELECT count(DISTINCT (table_name, local_id)) FROM matches"));
            foreach (var (app, table) in new[] { (a, "TABLE A"), (b, "TABLE B") })
            {
                var local = await app.History!.Matches(HistoryScope.ThisTable, 0, 100);
                Assert.Equal(matches[table].Count, local.Count);
                // Both sides are brought to "id|start in UTC|1 or 0" and sorted, so neither date
                // formatting nor row order can cause a difference.
                Assert.Equal(local.Select(m => $"{m.Id}|{m.StartedAtUtc:O}|{(m.Finished ? 1 : 0)}").Order(StringComparer.Ordinal),
                    ServerRows($"SELECT local_id, started_at, finished FROM matches WHERE table_name = '{table}'")
                        .Select(r => r.Split('|')).Select(r => $"{r[0]}|{DateTime.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal):O}|{r[2]}").Order(StringComparer.Ordinal));
                foreach (var played in matches[table].Where(m => m is not null))
                {
                    // The remembered match has no local id, so its start time finds the row;
                    // Single throws if it is missing or stored twice.
                    var row = local.Single(m => m.StartedAtUtc == played.Start.StartedAtUtc);
                    Tables.AssertSame(played, (await app.History.Match(row.Id))!);
                }
            }
            Assert.Equal(["1|cut short", "1|left"], ServerRows("SELECT count(*), ending FROM matches WHERE ending <> 'finished' GROUP BY ending ORDER BY ending"));
            // A dart without its match, or filed under another table's name, would drop out of the
            // join and make the first count smaller.
            Assert.Equal(ServerRows("SELECT count(*) FROM darts d JOIN matches m ON m.id = d.match_id AND m.table_name = d.table_name"), ServerRows("SELECT count(*) FROM darts"));

            // the whole club through either table's reader
            Assert.Equal(14, await b.History!.CountMatches(HistoryScope.Club));
            var club = await b.History.Matches(HistoryScope.Club, 0, 100);
            Assert.Equal(["TABLE A", "TABLE B"], club.Select(m => m.TableName).Distinct().Order());
            var first = matches["TABLE A"][0];
            // Ids in the club scope come from the club's own list, so the match is looked up there
            // by table and start time first.
            var onServer = club.Single(m => m.TableName == "TABLE A" && m.StartedAtUtc == first.Start.StartedAtUtc);
            Tables.AssertSame(first, (await b.History.Match(HistoryScope.Club, onServer.Id))!);
            Assert.Equal(14, (await a.History.PlayerMatches(HistoryScope.Club, "ANN")).Count);

            // a match sent again (a kill between the server's commit and the outbox's) is still kept once
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + a.History.Path + ";Pooling=False"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                // Puts all nine of A's matches back in the outbox. With the new one below, the
                // server must end at 10, where storing repeats would give 19.
                command.CommandText = "INSERT INTO outbox (match_id) SELECT id FROM matches";
                command.ExecuteNonQuery();
            }
            matches["TABLE A"].Add(Play(a));
            await Until(async () => await a.History.Waiting() == 0, "A sending again");
            Assert.Equal(["TABLE A|10", "TABLE B|5"], ServerRows("SELECT table_name, count(*) FROM matches GROUP BY table_name ORDER BY table_name"));

            foreach (var log in new[] { logA, a.Log.ToString(), b.Log.ToString() })
                Assert.DoesNotContain(cluster.Password, log, StringComparison.Ordinal);
            // The log may say that a password is in use, while the loop above makes sure its text
            // appears in none of the three logs.
            Assert.Contains("History: this table (TABLE A) sends its matches to the club's server oche@" + cluster.SocketFolder + ":5432/oche (with a password)", logA, StringComparison.Ordinal);
            Assert.True(b.Log.HasContaining("History: the club's server answers again; "), b.Log.ToString());
            Console.WriteLine($"two tables, one server: A played 11 matches (1 left, 1 cut short by a restart), B 5; A kept {waitingA} in its outbox while the server was away for {offline.TotalSeconds:0.0} s and was restarted in the dark;"
                + $" both caught up {catchUp.TotalSeconds:0.00} s after the server came back; the server holds {ServerMatches()} matches and {ServerRows("SELECT count(*) FROM darts")[0]} darts, each once");
        }
        finally
        {
            a.Dispose();
            b.Dispose();
        }
    }
}
