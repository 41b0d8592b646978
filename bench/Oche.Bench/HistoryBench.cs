/*
 * Measures the match history in two parts, both driven by Run. For memory, Peak starts this same
 * program again with --history-child, which sends Run into Child; the child plays the games and
 * prints one number, its peak, for Peak to parse. For speed, Run fills one database in a temporary
 * folder, closes it, then opens it seven times and times the opening, the first page and one
 * match. Each match is seeded by its index, so the on and off runs play from the same seeds.
 */
using System.Diagnostics;
using Oche.Core.History;
using Oche.History;
using Oche.Testing;

namespace Oche.Bench;

/// <summary>
/// The match history's figures: what keeping the matches adds to a process's memory over an evening of
/// games (each way in a fresh process of its own: history on, history off), and how long a history of
/// 10,000 matches takes to open and to give its first page. Usage: dotnet run -c Release --project
/// bench/Oche.Bench -- --history [--matches 10000] [--games 20].
/// </summary>
internal static class HistoryBench
{
    private const int PageSize = 30;

    public static int Run(string[] args, Action<string> say)
    {
        // Tested before anything else, or the child would start children of its own. Only the
        // exact word "on" turns the history on.
        if (args.Contains("--history-child"))
            return Child(args[Array.IndexOf(args, "--history-child") + 1] == "on", Option(args, "--games", 20));
        var matches = Option(args, "--matches", 10_000);
        var games = Option(args, "--games", 20);

        say($"memory: {games} games with the history on, then off, each in a process of its own");
        var on = Peak("on", games);
        var off = Peak("off", games);
        Console.WriteLine($"history on vs off, {games} 501 games of two players: peak resident {on / 1e6:0.0} vs {off / 1e6:0.0} MB, {(on - off) / 1e6:+0.0;-0.0} MB");

        using var folder = new Folder();
        say($"writing {matches} matches");
        var written = Stopwatch.StartNew();
        using (var store = HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = "BENCH" }, new RecordingLog(), new ManualClock()))
        {
            for (var n = 0; n < matches; n++)
            {
                var start = MatchScript.Start(new DateTime(2026, 1, 1, 18, 0, 0, DateTimeKind.Utc).AddMinutes(n * 20));
                MatchScript.Play(store.Begin(start), start, new Random(n));
            }
            // Waits until the store reports its writes flushed, so the time printed below covers
            // them too.
            store.Flushed().Wait();
        }
        var size = new FileInfo(Path.Combine(folder.Path, HistoryStore.FileName)).Length;
        Console.WriteLine($"{matches} matches written in {written.Elapsed.TotalSeconds:0.0} s ({matches / written.Elapsed.TotalSeconds:0} matches/s, the turns batched as they come); history.sqlite3 {size / 1e6:0.0} MB");

        var calls = new List<double>();
        var opens = new List<double>();
        var pages = new List<double>();
        var details = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            var clock = Stopwatch.StartNew();
            // Disposed at the end of each round, so every round pays for opening the database
            // again.
            using var store = HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = "BENCH" }, new RecordingLog(), new ManualClock());
            calls.Add(clock.Elapsed.TotalMilliseconds);
            store.Opened.Wait();
            opens.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            var count = store.CountMatches(HistoryScope.ThisTable).Result;
            var page = store.Matches(HistoryScope.ThisTable, 0, PageSize).Result;
            pages.Add(clock.Elapsed.TotalMilliseconds);
            // Keeps timings of an incomplete database from being reported. It also means --matches
            // must be at least 30, as a shorter history can't fill the page.
            if (count != matches || page.Count != PageSize)
                throw new InvalidOperationException($"the history holds {count} matches, its first page {page.Count}");
            clock.Restart();
            _ = store.Match(page[0].Id).Result;
            details.Add(clock.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"{matches} matches: the call that opens the history returns in {Median(calls):0.00} ms (first run {calls[0]:0.00} ms); its writer has the database open and checked {Median(opens):0.0} ms later (first run {opens[0]:0.0} ms); count and first page of {PageSize} {Median(pages):0.0} ms (first {pages[0]:0.0} ms), a match with its darts {Median(details):0.0} ms; medians of {opens.Count}");
        return 0;
    }

    /// <summary>
    /// Sorts and takes the middle: of seven values index 3, the fourth smallest; of an even number,
    /// the upper of the two middle ones. An empty list throws.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Plays the games in a fresh process, with or without the history, and returns its peak resident memory.</summary>
    private static long Peak(string history, int games)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host, the process path is dotnet itself, so the assembly has to
        // come first among the arguments.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(typeof(HistoryBench).Assembly.Location);
        foreach (var a in new[] { "--history-child", history, "--games", games.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The child may print nothing but the number: other text on its standard output makes this
        // parse throw.
        return long.Parse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Child(bool on, int games)
    {
        using var folder = new Folder();
        var store = on ? HistoryStore.Open(new HistoryOptions { DataFolder = folder.Path, TableName = "BENCH" }, new RecordingLog(), new ManualClock()) : null;
        // The cast gives both sides of ?? a common type, so the loop below is the same with and
        // without a store.
        IMatchHistory history = (IMatchHistory?)store ?? NoMatchHistory.Instance;
        for (var n = 0; n < games; n++)
        {
            var start = MatchScript.Start(new DateTime(2026, 1, 1, 18, 0, 0, DateTimeKind.Utc).AddMinutes(n * 20));
            MatchScript.Play(history.Begin(start), start, new Random(n));
        }
        store?.Flushed().Wait();
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        // The peak is a high-water mark of the whole process and doesn't fall again, which is why
        // each way needs its own process.
        Console.WriteLine(self.PeakWorkingSet64);
        // Closed before the method ends, because the folder's disposal then deletes the database.
        store?.Dispose();
        return 0;
    }

    /// <summary>
    /// A missing option, a missing value or one that isn't a whole number gives the fallback:
    /// "--games x" plays 20.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out var value) ? value : fallback;
    }

    private sealed class Folder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("oche-bench-history-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
