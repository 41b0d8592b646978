/*
 * Times the history screen inside this process through the test harness, so no window or display
 * is needed. Each of five runs fills a new in-memory history, starts the app on it, and then
 * measures three things in order: opening the screen, scrolling through the list, and jumping to
 * random places. The samples of the five runs are pooled and printed as one table. The budgets in
 * it are only text: nothing compares them with the results.
 */
using System.Diagnostics;
using System.Globalization;
using Oche.Core.Data;
using Oche.Core.History;
using Oche.Core.Platform.Ui;
using Oche.Testing;

namespace Oche.Bench;

/// <summary>
/// The history screen's own cost over ten thousand kept matches, headless and with the history in memory
/// (so without the database's reading time): from HISTORY touched to the list's first rows filled, and each
/// frame as the list is scrolled from its start to its end and jumped about in it.
/// Usage: dotnet run -c Release --project bench/Oche.Bench -- --history-screen [--matches 10000].
/// </summary>
public static class HistoryScreenBench
{
    /// <summary>
    /// Milliseconds per Stopwatch tick, to turn differences of raw timestamps into time.
    /// </summary>
    private static readonly double TickMs = 1000.0 / Stopwatch.Frequency;

    public static int Run(string[] args, Action<string> say)
    {
        var at = Array.IndexOf(args, "--matches");
        var count = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 10_000;
        var open = new Sample("ms");
        var scroll = new Sample("ms");
        var jump = new Sample("ms");
        for (var run = 0; run < 5; run++)
        {
            say("history of " + count + " matches, run " + (run + 1));
            var history = new MemoryHistory(new ManualClock());
            for (var i = 0; i < count; i++)
                history.Add(KeptMatches.Plain(KeptMatches.Evening.AddMinutes(i), "PLAYER " + i));
            using var app = OcheHarness.Start(new HarnessOptions { MemoryHistory = history });
            app.AdvanceUntil(() => app.Screen == ScreenNumbers.MainMenu, 5, "the main menu");
            // Taken once the main menu is up, so starting the app isn't counted, but the click
            // itself is.
            var started = Stopwatch.GetTimestamp();
            app.Click("btnHistory");
            var frames = 0;
            // Filled means that the history screen is active and its first row's label is neither
            // empty nor the "…" placeholder. Frames are run by hand until then, and the 101st
            // without success throws.
            while (app.Controller is not HistoryController { matchList.Rows: [{ Label.Value: not "…" and not "" }, ..] })
            {
                app.Frame();
                if (++frames > 100)
                    throw new InvalidOperationException("the list did not fill");
            }
            open.Add((Stopwatch.GetTimestamp() - started) * TickMs);
            var view = app.Get<ScrollView>("scrollMatches");
            // How far the list can move: the content's height less the part in view.
            var range = view.ContentHeight - view.Rect.Height;
            // a wheel's notch moves 120 reference pixels
            for (var offset = 0f; offset <= range; offset += 120)
            {
                var begin = Stopwatch.GetTimestamp();
                // Position 1 is the start of the list and 0 its end. With a range of 1000, offset
                // 120 gives 0.88, and the last step, offset 960, gives 0.04.
                view.VerticalNormalizedPosition = 1 - offset / range;
                app.Frame();
                scroll.Add((Stopwatch.GetTimestamp() - begin) * TickMs);
            }
            // Seeded by the run's number, so the same jumps are made each time the benchmark is
            // started.
            var random = new Random(run);
            for (var i = 0; i < 500; i++)
            {
                var begin = Stopwatch.GetTimestamp();
                view.VerticalNormalizedPosition = (float)random.NextDouble();
                app.Frame();
                app.Frame();
                jump.Add((Stopwatch.GetTimestamp() - begin) * TickMs);
            }
        }
        Console.WriteLine();
        Console.WriteLine("Oche history screen, " + count + " matches in memory, headless, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC");
        Console.WriteLine("values: median (5th–95th percentile) | max");
        Console.WriteLine();
        Console.WriteLine("| What | Time | Budget |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine("| HISTORY touched to the first rows filled | " + open.Describe("0.0") + ", max " + Format.N(open.Max, "0.0") + " | 200 ms |");
        Console.WriteLine("| a frame of scrolling by a wheel's notch | " + scroll.Describe("0.000") + ", max " + Format.N(scroll.Max, "0.000") + " | 16.7 ms |");
        Console.WriteLine("| a jump anywhere, to its rows filled (two frames) | " + jump.Describe("0.000") + ", max " + Format.N(jump.Max, "0.000") + " | 16.7 ms |");
        return 0;
    }
}
