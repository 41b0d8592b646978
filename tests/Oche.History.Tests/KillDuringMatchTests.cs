using System.Diagnostics;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Testing;

namespace Oche.History.Tests;

/// <summary>
/// A child process plays matches into a history and is killed (SIGKILL) at a random moment, again and
/// again on the same data folder. After every kill the database opens without a problem, the match the
/// kill cut reads as cut short, and every match holds its legs exactly as they stood after one of its
/// closed turns: no later than the last one the child was told was kept, and nothing torn.
/// OCHE_HISTORY_KILLS sets the number of kills (30 by default).
/// </summary>
public class KillDuringMatchTests
{
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("OCHE_HISTORY_KILLS"), out var kills) && kills > 0 ? kills : 30;

    /// <summary>Every state a match's legs pass through as the script plays it: after each call the screen makes.</summary>
    private static List<List<(int Leg, int? Winner, RecordedDart[] Darts)>> States(int seed)
    {
        var recorder = new Snapshots();
        var start = MatchScript.Start(MatchLoop.MatchLoop.StartOf(seed));
        MatchScript.Play(recorder, start, new Random(seed));
        return recorder.States;
    }

    private sealed class Snapshots : IMatchRecorder
    {
        private readonly SortedDictionary<int, (int? Winner, RecordedDart[] Darts)> legs = [];

        public List<List<(int Leg, int? Winner, RecordedDart[] Darts)>> States { get; } = [[]];

        public void LegChanged(int leg, int starterSlot, GameFamily family, IReadOnlyList<RecordedDart> darts)
        {
            legs[leg] = (legs.TryGetValue(leg, out var was) ? was.Winner : null, [.. darts]);
            Snap();
        }

        public void LegWon(int leg, int winnerSlot, IReadOnlyList<int> legsWon)
        {
            legs[leg] = (winnerSlot, legs[leg].Darts);
            Snap();
        }

        public void Ended(MatchEnd how) { }

        private void Snap() => States.Add([.. legs.Select(l => (l.Key, l.Value.Winner, l.Value.Darts))]);
    }

    private static bool Same(List<(int Leg, int? Winner, RecordedDart[] Darts)> state, MatchDetail kept) =>
        state.Count == kept.Legs.Count
        && state.Zip(kept.Legs).All(p => p.First.Leg == p.Second.Leg && p.First.Winner == p.Second.WinnerSlot && p.First.Darts.SequenceEqual(p.Second.Darts));

    [Fact]
    public async Task Every_kill_during_a_match_leaves_a_readable_history_with_the_cut_match_as_it_stood_after_a_closed_turn()
    {
        using var folder = new TempFolder();
        var random = new Random(2027);
        var child = Path.Combine(AppContext.BaseDirectory, "Oche.MatchLoop.dll");
        var seed = 0;
        var matchesKept = 0;
        var turnsPastConfirmed = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(child);
            start.ArgumentList.Add(folder.Path);
            start.ArgumentList.Add(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var lines = new List<string>();
            using (var process = Process.Start(start)!)
            {
                var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                if (first != "match " + seed)
                {
                    process.Kill();
                    Assert.Fail("the match loop did not start: " + first + await process.StandardError.ReadToEndAsync());
                }
                lines.Add(first);
                // the kill comes after a random number of the child's lines (turns it was told were kept,
                // matches begun), at once as the line is read, so it falls while the next turn is written
                var killAfter = random.Next(0, 40);
                for (var read = 0; read < killAfter; read++)
                {
                    if (await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is not { } line)
                        break;
                    lines.Add(line);
                }
                process.Kill();
                await process.WaitForExitAsync();
                lines.AddRange((await process.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }

            // the matches this run began, and how many turns of the last one it was told were kept
            var seeds = lines.Where(l => l.StartsWith("match ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            var confirmed = lines.AsEnumerable().Reverse().TakeWhile(l => !l.StartsWith("match ", StringComparison.Ordinal)).Count();

            var log = new RecordingLog();
            using (var store = HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = "kill test" }, log, new ManualClock()))
            {
                Assert.True(await store.Opened);
                Assert.DoesNotContain(log.Errors, e => true);
                var kept = await store.Matches(HistoryScope.ThisTable, 0, 1_000);
                Assert.Equal(["kill test"], kept.Select(m => m.TableName).Distinct());
                foreach (var s in seeds)
                {
                    var row = kept.SingleOrDefault(m => m.StartedAtUtc == MatchLoop.MatchLoop.StartOf(s));
                    if (row is null)
                    {
                        // only the last match's start may have been handed over but not yet written
                        Assert.True(s == seeds[^1] && confirmed == 0, $"kill {kill}: match {s} is missing");
                        continue;
                    }
                    var detail = (await store.Match(row.Id))!;
                    var states = States(s);
                    var at = states.FindIndex(state => Same(state, detail));
                    Assert.True(at >= 0, $"kill {kill}: match {s} holds legs it never had");
                    if (s != seeds[^1])
                    {
                        Assert.Equal(states.Count - 1, at);
                        Assert.True(row.Finished);
                    }
                    else
                    {
                        var turnsKept = detail.Legs.Sum(l => l.Darts.Select(d => d.Turn).Distinct().Count());
                        Assert.True(turnsKept >= confirmed, $"kill {kill}: match {s} keeps {turnsKept} turns, {confirmed} were written");
                        turnsPastConfirmed = Math.Max(turnsPastConfirmed, turnsKept - confirmed);
                        Assert.False(row.Finished && at < states.Count - 1);
                        Assert.Equal(row.Finished ? "finished" : "cut short", Tables.Rows(store.Path, "SELECT ending FROM matches WHERE id = " + row.Id)[0]);
                    }
                }
                matchesKept = kept.Count;
            }
            seed = seeds[^1] + 1;
        }
        Console.WriteLine($"{Kills} kills during matches: {matchesKept} matches kept, each whole or cut after a closed turn; at most {turnsPastConfirmed} turns beyond the last confirmed one were kept");
    }
}
