/*
 * Runs the benchmark from the command line and prints its figures as Markdown tables on standard
 * output, with progress on standard error. Main picks one path by the flags: a single-subject run
 * that returns early, or the full run, which goes through headless rates, in-process save
 * benchmarks, the bare window, then the app's JIT build and, when there is one, the build compiled
 * ahead of time. The window runs share one Xvfb display and hand back WindowResults, whose Samples
 * are compared with the bare window's. Each budget verdict is worked out here and only printed: a
 * missed budget does not change the exit code, which is 0 on the paths written out in this class.
 */
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Oche.Bench;

/// <summary>
/// Measures the app beside a bare raylib window in one run and prints every figure with its ratio to
/// that reference. Usage: dotnet run -c Release --project bench/Oche.Bench [-- --turns N --starts N]
/// [--lists [--profiles 11,500]] (only the players screen's allocation per redraw) [--history-screen [--matches N]]
/// (only the history screen's own time over N kept matches, headless)
/// [--memory] (only the memory figures: the bare window and the scripted game) [--celebration [--games N]]
/// (only the celebration's CPU beside the bare window's) [--smaps FOLDER]
/// (each process's smaps as each phase ends) [--env NAME=VALUE ...] (more environment for the app)
/// [--aot FOLDER] (the build compiled ahead of time in FOLDER, e.g. dist/oche-VERSION-linux-x64; without
/// it the benchmark compiles one into a temporary folder) [--no-aot] (only the JIT build) [--aot-only]
/// (with --memory: only the build compiled ahead of time) [--history] (only the match history's figures).
/// </summary>
public static class Program
{
    /// <summary>
    /// One frame at 60 Hz in milliseconds, about 16.7; twice this gives the 33.3 ms budget of a
    /// click.
    /// </summary>
    private const double Frame = 1000.0 / 60;

    /// <summary>
    /// The flags are tested from top to bottom and the first match wins, so the order of these
    /// checks decides what runs when several are given. The cheaper single-subject runs come before
    /// the step that may compile a build ahead of time.
    /// </summary>
    public static int Main(string[] args)
    {
        // WindowBench starts this same program with --bare as the child process that is the
        // reference window. This test has to come before the others, or the child would start
        // measuring instead of drawing.
        if (args.Contains("--bare"))
            return Bare.Run();
        if (args.Contains("--history") || args.Contains("--history-child"))
            return HistoryBench.Run(args, s => Console.Error.WriteLine("[bench] " + s));
        // A turn is three darts, two clicks and a key, so the default of 150 turns gives a
        // measured leg of 450 darts.
        var turns = Option(args, "--turns", 150);
        // Each of these runs starts the app twice, without and with the splash, so 5 means ten
        // starts of each build and five of the bare window.
        var starts = Option(args, "--starts", 5);
        // Progress goes to standard error so that standard output holds only the report and can be
        // redirected to a file.
        void Say(string s) => Console.Error.WriteLine("[bench] " + s);
        // WindowBench looks for Oche.Desktop.dll and Oche.Bench.dll in this folder, so both must
        // lie beside the running program.
        var folder = AppContext.BaseDirectory;

        var smaps = Text(args, "--smaps");
        var environment = new Dictionary<string, string>();
        // Each --env takes the word after it, cut at the first equals sign only: A=B=C sets A to
        // B=C. A word without an equals sign is skipped, and a name given twice keeps its last
        // value. WindowBench applies these after its own data folder and the launch profile, so
        // they override those.
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [var key, var value])
                environment[key] = value;
        if (args.Contains("--lists"))
            return ListsBench.Run(args, Say);
        if (args.Contains("--history-screen"))
            return HistoryScreenBench.Run(args, Say);
        // This returns before any build is compiled ahead of time, so the celebration is measured
        // on the JIT build only.
        if (args.Contains("--celebration"))
            return Celebration(Option(args, "--games", 5), environment, Say, folder);
        // Held until Main returns, because the window runs below start the program it names. With
        // --no-aot it is null, and everything about that build is then left out of the runs and
        // the tables.
        using var aot = args.Contains("--no-aot") ? null : AotBuild.For(Text(args, "--aot"), Say);
        // --aot-only drops the JIT build here and in the memory run; the full run further down
        // does not look at it.
        if (args.Contains("--start-up"))
            return StartUps(starts, environment, Say, folder, aot?.Program, jit: !args.Contains("--aot-only"));
        if (args.Contains("--memory"))
            return Memory(turns, smaps, environment, Say, folder, aot?.Program, jit: !args.Contains("--aot-only"));
        Say("headless darts");
        var (flowRate, flowDarts) = Headless.FullFlow(10);
        // Stops after the rules have been played without a window, before the saves are timed and
        // an X server is started.
        if (args.Contains("--headless"))
        {
            Console.WriteLine(flowRate + " darts/s, " + flowDarts);
            return 0;
        }
        Say("saves (BenchmarkDotNet, in process)");
        // The saves and the bare rules loop finish before Xvfb and the windows start, so they do
        // not compete with them for the processor.
        var saves = Saves();
        var bareRate = Headless.BareLoop(3);

        // Every window run below uses this one display, one after another; it is disposed when
        // Main returns.
        using var xvfb = new Xvfb();
        Say("Xvfb on " + xvfb.Name);
        var bench = new WindowBench(xvfb.Name, folder, turns) { Dumps = smaps, AppEnvironment = environment };
        Say("bare window");
        // 150 is the number of samples, each one click and one key press on the bare window;
        // starts is the number of separate launches timed before that.
        var bare = bench.BareWindow(150, starts);
        Say("app: start-up");
        // Start-ups and the scripted game fill different samples, so they are kept in two results:
        // app holds only the two start times, game holds everything else.
        var app = new WindowResults();
        bench.StartUp(app, starts, Say);
        Say("app: the scripted game");
        var game = bench.App(Say);
        // Both stay null when there is no build compiled ahead of time, and the rows that need
        // them are then skipped.
        WindowResults? aotApp = null, aotGame = null;
        if (aot is not null)
        {
            // The same display, turns and environment as the first bench, with only the program
            // changed, so both builds can be set against the same bare window figures.
            var aotBench = new WindowBench(xvfb.Name, folder, turns) { Dumps = smaps, AppEnvironment = environment, AppProgram = aot.Program };
            Say("app compiled ahead of time: start-up");
            aotApp = new WindowResults();
            aotBench.StartUp(aotApp, starts, Say);
            Say("app compiled ahead of time: the scripted game");
            aotGame = aotBench.App(Say);
        }

        var rows = new List<Figure>();
        // Collects one line of the table. The function pick chooses the statistic compared in the
        // ratio, for both samples alike; the verdict comes ready from the caller, who must test
        // the same statistic. A null reference sample gives dashes for reference and ratio, and a
        // null verdict gives a dash for a figure without a budget.
        void Row(string name, Sample a, Sample? b, Func<Sample, double> pick, string budget, bool? met, string format = "0.0")
        {
            var value = pick(a);
            rows.Add(new Figure(name, a.Describe(format) + " | p99 " + Format.N(a.P99, format) + " | max " + Format.N(a.Max, format),
                b is null ? "—" : b.Describe(format),
                b is null ? "—" : Format.Ratio(value, pick(b)), budget, met is null ? "—" : met.Value ? "met" : "NOT met"));
        }
        // Judged on the 99th percentile, so up to about one click in a hundred may be slower
        // without breaking the budget.
        Row("click → big score changed (XTest → pixels)", game.ClickToScore, bare.ClickToScore, s => s.P99, "p99 ≤ 33.3 ms (2 frames)", game.ClickToScore.P99 <= 2 * Frame);
        // Measured from the time the app's own trace gives for the notification, or the press if
        // there was none. The bare window has no such trace, hence no reference.
        Row("  the app's part: notification due (or press seen) → pixels", game.NotificationToScore, null, s => s.P99, "p99 ≤ 16.7 ms", game.NotificationToScore.P99 <= Frame);
        Row("key M → dart slot changed (XTest → pixels)", game.KeyToSlot, bare.KeyToSlot, s => s.P99, "p99 ≤ 16.7 ms", game.KeyToSlot.P99 <= Frame);
        Row("  the app's part: key seen → pixels", game.KeySeenToSlot, null, s => s.P99, "—", null);
        Row("idle CPU, main menu (% of a core)", game.IdleMenu, bare.IdleMenu, s => s.Median, "≤ 1 %", game.IdleMenu.Median <= 1, "0.00");
        // The bare window has only one idle figure, so it is the reference for the menu, both
        // games and the celebration.
        Row("idle CPU, X01", game.IdleX01, bare.IdleMenu, s => s.Median, "≤ 1 %", game.IdleX01.Median <= 1, "0.00");
        Row("idle CPU, Cricket", game.IdleCricket, bare.IdleMenu, s => s.Median, "≤ 1 %", game.IdleCricket.Median <= 1, "0.00");
        // This budget moves with the machine: if the bare window takes 8 % of a core, the
        // celebration may take 4 %.
        Row("CPU while the celebration plays, full screen (first picture to end)", game.Celebration, bare.IdleMenu, s => s.Median, "≤ 0.5× bare", game.Celebration.Median <= 0.5 * bare.IdleMenu.Median, "0.0");
        // Memory is judged by its peak, so both the ratio and the verdict use Max: with a bare
        // window peaking at 100 MB, the limit is 130 MB.
        Row("resident memory, whole game (max is the figure)", game.Memory, bare.Memory, s => s.Max, "max ≤ 1.3× bare", game.Memory.Max <= JitMemory * bare.Memory.Max, "0");
        Row("  resident memory, main menu", game.MemoryMenu, bare.Memory, s => s.Max, "≤ 1.3× bare", game.MemoryMenu.Max <= JitMemory * bare.Memory.Max, "0");
        Row("  resident memory, after a leg", game.MemoryAfterLeg, bare.Memory, s => s.Max, "≤ 1.3× bare", game.MemoryAfterLeg.Max <= JitMemory * bare.Memory.Max, "0");
        if (aotGame is not null)
        {
            // The tighter factor applies to this build: 105 MB against a bare window peaking at
            // 100 MB.
            Row("resident memory, whole game, compiled ahead of time", aotGame.Memory, bare.Memory, s => s.Max, "max ≤ 1.05× bare", aotGame.Memory.Max <= AotMemory * bare.Memory.Max, "0");
            Row("  resident memory, main menu, compiled ahead of time", aotGame.MemoryMenu, bare.Memory, s => s.Max, "≤ 1.05× bare", aotGame.MemoryMenu.Max <= AotMemory * bare.Memory.Max, "0");
            Row("  resident memory, after a leg, compiled ahead of time", aotGame.MemoryAfterLeg, bare.Memory, s => s.Max, "≤ 1.05× bare", aotGame.MemoryAfterLeg.Max <= AotMemory * bare.Memory.Max, "0");
        }
        Row("start → main menu drawn, without the splash", app.StartNoSplash, bare.StartNoSplash, s => s.Median, "≤ 1000 ms", app.StartNoSplash.Median <= 1000, "0");
        // The bare window has no splash, so its plain start-up is the reference here too, and the
        // ratio includes the time the splash takes.
        Row("start → main menu drawn, with the splash", app.StartSplash, bare.StartNoSplash, s => s.Median, "—", null, "0");
        if (aotApp is not null)
            Row("start → main menu drawn, without the splash, compiled ahead of time", aotApp.StartNoSplash, bare.StartNoSplash, s => s.Median, "≤ 1.25× bare", aotApp.StartNoSplash.Median <= 1.25 * bare.StartNoSplash.Median, "0");
        Row("process CPU per dart (all threads)", game.CpuPerDart, null, s => s.Median, "—", null, "0.0");
        if (aotGame is not null)
        {
            Row("process CPU per dart, compiled ahead of time", aotGame.CpuPerDart, null, s => s.Median, "—", null, "0.0");
            Row("click → big score changed, compiled ahead of time", aotGame.ClickToScore, bare.ClickToScore, s => s.P99, "p99 ≤ 33.3 ms (2 frames)", aotGame.ClickToScore.P99 <= 2 * Frame);
        }
        // The app's redraws are those that began between the first measured click and the last
        // one's change, taken from its frame trace. The bare window's come from the lines it
        // prints itself, without the first five.
        Row("1080p redraw, begin to shown (Oche: while darts are thrown)", game.DrawMs, bare.DrawMs, s => s.Median, "—", null, "0.00");
        Row("allocated per redraw (X01)", game.AllocatedKb, null, s => s.Median, "—", null, "0.0");
        Row("share of the window drawn per redraw (X01)", game.DrawnPercent, null, s => s.Median, "—", null, "0.0");
        // Checks the measuring itself: a latency is only as fine as the gap between two pixel
        // reads, and 1000 reads per second keep that gap near 1 ms.
        Row("pixel reads while waiting (XShm)", game.PollRate, bare.PollRate, s => s.Median, "≥ 1 kHz", game.PollRate.Median >= 1000, "0");

        Console.WriteLine();
        Console.WriteLine("Oche performance, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, " + Environment.ProcessorCount + " cores, Xvfb 1920×1080, Mesa llvmpipe");
        Console.WriteLine("reference: a bare raylib window that clears and draws a line of text every frame (60 Hz)");
        // The clicks and keys counted here can be fewer than the darts, since an input that
        // changes no pixels before the timeout adds no sample.
        Console.WriteLine(game.Darts + " darts in the measured leg (" + game.ClickToScore.Count + " clicks, " + game.KeyToSlot.Count + " keys), " + game.Legs + " legs in the game");
        Console.WriteLine("values: median (5th–95th percentile, samples) | p99 | max");
        Console.WriteLine();
        Console.WriteLine("| Figure | Oche | Bare window | Ratio | Budget | |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows)
            Console.WriteLine("| " + r.Name + " | " + r.Oche + " | " + r.Bare + " | " + r.Ratio + " | " + r.Budget + " | " + r.Verdict + " |");
        // Written by hand because the headless rates are single numbers, without the percentiles
        // that a Row needs.
        Console.WriteLine("| headless darts per second, full flow | " + Format.N(flowRate, "0") + " (" + flowDarts + " darts) | bare X01 rules loop: " + Format.N(bareRate, "0")
            + " | " + Format.Ratio(flowRate, bareRate) + " | — | — |");
        // BenchmarkDotNet reports nanoseconds and bytes; dividing by 1000 and 1024 gives the µs
        // and KB printed.
        foreach (var (name, median, spread, allocated) in saves)
            Console.WriteLine("| " + name + " | " + Format.N(median / 1000, "0.0") + " µs (± " + Format.N(spread / 1000, "0.0") + " µs), " + Format.N(allocated / 1024.0, "0.0") + " KB allocated | — | — | — | — |");
        return 0;
    }

    /// <summary>The budget of resident memory against the bare window's: the JIT build (dotnet run), the build compiled ahead of time.</summary>
    private const double JitMemory = 1.3, AotMemory = 1.05;

    /// <summary>Only the memory figures: the bare window on the full screen, then the scripted game with each build.</summary>
    private static int Memory(int turns, string? smaps, Dictionary<string, string> environment, Action<string> say, string folder, string? aotProgram, bool jit)
    {
        using var xvfb = new Xvfb();
        say("Xvfb on " + xvfb.Name);
        // MemoryOnly replaces the 15 s idle measurements by short waits, but the game is still
        // played in full, since the peak depends on what it has drawn and loaded.
        var bench = new WindowBench(xvfb.Name, folder, turns) { MemoryOnly = true, Dumps = smaps, AppEnvironment = environment };
        say("bare window");
        // No samples and no start-ups are wanted; only the bare window's memory and the wait that
        // lets it settle matter.
        var bare = bench.BareWindow(0, 0);
        var builds = new List<(string Name, double Budget, WindowResults Game)>();
        if (jit)
        {
            say("app: the scripted game (the launch profile's environment: " + string.Join(", ", LaunchProfile.Environment(folder).Select(v => v.Key + "=" + v.Value)) + ")");
            // App plays the whole game before it returns, so the two builds run one after the
            // other and never share the display.
            builds.Add(("JIT", JitMemory, bench.App(say)));
        }
        if (aotProgram is not null)
        {
            say("app compiled ahead of time: the scripted game");
            builds.Add(("compiled ahead of time", AotMemory, new WindowBench(xvfb.Name, folder, turns) { MemoryOnly = true, Dumps = smaps, AppEnvironment = environment, AppProgram = aotProgram }.App(say)));
        }
        Console.WriteLine();
        Console.WriteLine("Oche memory, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, Xvfb 1920×1080, Mesa llvmpipe, " + turns * 3 + " darts in the measured leg");
        Console.WriteLine();
        Console.WriteLine("| Figure | Oche | Bare window | Ratio | Budget | |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (build, budget, game) in builds)
        {
            // Judges the peak against this build's own budget and always the same bare window
            // peak, whatever phase the row is about.
            void Row(string name, Sample a)
            {
                var met = a.Max <= budget * bare.Memory.Max;
                Console.WriteLine("| " + name + ", " + build + " | " + a.Describe("0") + " | p99 " + Format.N(a.P99, "0") + " | max " + Format.N(a.Max, "0") + " | " + bare.Memory.Describe("0")
                    + " | " + Format.Ratio(a.Max, bare.Memory.Max) + " | ≤ " + Format.N(budget, "0.0#") + "× bare | " + (met ? "met" : "NOT met") + " |");
            }
            Row("resident memory, whole game (max is the figure)", game.Memory);
            Row("  resident memory, main menu", game.MemoryMenu);
            Row("  resident memory, after a leg", game.MemoryAfterLeg);
        }
        Console.WriteLine();
        // The second part breaks the peak down by phase, to show where it was reached, and repeats
        // speed figures so that a saving in memory paid for in time can be seen.
        foreach (var (build, _, game) in builds)
            Console.WriteLine(build + ", by phase (max MB): " + string.Join(", ", game.MemoryPhases.Select(p => p.Name + " " + Format.N(p.Max, "0")))
                + "; CPU per dart " + game.CpuPerDart.Describe("0.0") + ", click → score p99 " + Format.N(game.ClickToScore.P99, "0.0") + " ms"
                + ", key M → slot p99 " + Format.N(game.KeyToSlot.P99, "0.0") + " ms"
                + ", redraw while darts are thrown " + game.DrawMs.Describe("0.0") + " max " + Format.N(game.DrawMs.Max, "0.0"));
        return 0;
    }

    /// <summary>Only the start-ups: the bare window's, then each build's to the main menu, one kind after another.</summary>
    private static int StartUps(int starts, Dictionary<string, string> environment, Action<string> say, string folder, string? aotProgram, bool jit)
    {
        using var xvfb = new Xvfb();
        say("Xvfb on " + xvfb.Name);
        // Zero turns, because a start-up run ends at the main menu and plays no darts.
        var bench = new WindowBench(xvfb.Name, folder, 0) { AppEnvironment = environment };
        var bare = new Sample("ms");
        // Each build keeps one result through all rounds, and every StartUp call below adds to it.
        var builds = new List<(string Name, WindowResults Results)>();
        if (jit)
            builds.Add(("JIT", new WindowResults()));
        if (aotProgram is not null)
            builds.Add(("compiled ahead of time", new WindowResults()));
        // the kinds take turns, so a change in the machine's load falls on each of them
        for (var run = 0; run < starts; run++)
        {
            foreach (var value in bench.BareStartUps(1))
                bare.Add(value);
            // One call makes one start without and one with the splash, though only the first kind
            // is printed below. The empty action silences StartUp's own summary, which would
            // otherwise appear once per build and round.
            foreach (var (name, results) in builds)
                (name == "JIT" ? bench : new WindowBench(xvfb.Name, folder, 0) { AppEnvironment = environment, AppProgram = aotProgram }).StartUp(results, 1, _ => { });
        }
        say("start-up: " + starts + " runs each");
        Console.WriteLine();
        Console.WriteLine("Oche start-up, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, " + Environment.ProcessorCount + " cores, Xvfb 1920×1080, Mesa llvmpipe");
        Console.WriteLine();
        Console.WriteLine("| Figure | Oche | Bare window | Ratio | Budget | |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var (name, results) in builds)
        {
            var budget = name == "JIT" ? "≤ 1000 ms" : "≤ 1.25× bare";
            // The JIT build has a fixed limit of 1000 ms; the other build is tied to the bare
            // window's median, so 400 ms there allows 500 ms. This must agree with the budget text
            // chosen above.
            var met = name == "JIT" ? results.StartNoSplash.Median <= 1000 : results.StartNoSplash.Median <= 1.25 * bare.Median;
            Console.WriteLine("| start → main menu drawn, without the splash, " + name + " | " + results.StartNoSplash.Describe("0") + " | max " + Format.N(results.StartNoSplash.Max, "0") + " | "
                + bare.Describe("0") + " | " + Format.Ratio(results.StartNoSplash.Median, bare.Median) + " | " + budget + " | " + (met ? "met" : "NOT met") + " |");
        }
        return 0;
    }

    /// <summary>Only the celebration's CPU beside the bare window's: quick 301 games won one after another.</summary>
    private static int Celebration(int games, Dictionary<string, string> environment, Action<string> say, string folder)
    {
        using var xvfb = new Xvfb();
        say("Xvfb on " + xvfb.Name);
        var bench = new WindowBench(xvfb.Name, folder, 0) { AppEnvironment = environment };
        say("bare window");
        // Measured on its own, before the app starts, so that the two do not take processor time
        // from each other.
        var bare = bench.BareCpu();
        say("app: " + games + " celebrations");
        var game = bench.Celebrations(games, say);
        Console.WriteLine();
        Console.WriteLine("Oche celebration, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, " + Environment.ProcessorCount + " cores, Xvfb 1920×1080, Mesa llvmpipe");
        Console.WriteLine();
        Console.WriteLine("| Figure | Oche | Bare window | Ratio | Budget | |");
        Console.WriteLine("|---|---|---|---|---|---|");
        Console.WriteLine("| CPU while the celebration plays, full screen (first picture to end) | " + game.Celebration.Describe() + " | max " + Format.N(game.Celebration.Max) + " | "
            + bare.Describe() + " | " + Format.Ratio(game.Celebration.Median, bare.Median) + " | ≤ 0.5× bare | " + (game.Celebration.Median <= 0.5 * bare.Median ? "met" : "NOT met") + " |");
        Console.WriteLine();
        // Shows how long the CPU share was averaged over; a celebration cut short would show up
        // here.
        Console.WriteLine("each celebration measured over " + game.CelebrationSeconds.Describe("0.00"));
        return 0;
    }

    /// <summary>
    /// The word after an option as a full path, resolved against the current directory, so it suits
    /// only options that name a file or folder. Null when the option is absent or is the last word.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
    }

    /// <summary>
    /// The whole number after an option, or the fallback when the option is absent, is the last
    /// word or is not followed by a number: "--turns abc" gives 150. With a repeated option the
    /// first one counts.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }

    /// <summary>
    /// Times the two saves with BenchmarkDotNet and returns the median and spread in nanoseconds
    /// and the bytes allocated per call.
    /// </summary>
    private static List<(string Name, double MedianNs, double StdDevNs, double Allocated)> Saves()
    {
        // An empty configuration has no logger, job or columns of its own, so nothing but the
        // report reaches standard output. The in-process toolchain runs the benchmarks inside this
        // program rather than building and starting another one; three warm-up rounds come before
        // fifteen measured ones.
        var config = ManualConfig.CreateEmpty()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(3).WithIterationCount(15))
            .AddDiagnoser(MemoryDiagnoser.Default)
            .AddLogger(NullLogger.Instance)
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "oche-bench-artifacts"))
            .WithOptions(ConfigOptions.DisableLogFile);
        var summary = BenchmarkRunner.Run<Saves>(config);
        var list = new List<(string, double, double, double)>();
        foreach (var report in summary.Reports)
        {
            var stats = report.ResultStatistics;
            // Inside this class the plain name Saves in an expression means this method, so the
            // benchmark class needs its namespace in front. Any method other than SaveGameData
            // gets the registry label, so a further benchmark needs its own case here.
            var name = report.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(Bench.Saves.SaveGameData) ? "one saveGameData (BenchmarkDotNet)" : "one saveRegistry, 100 profiles (BenchmarkDotNet)";
            // A benchmark without statistics or an allocation figure is kept as NaN, so its row
            // still appears in the table.
            list.Add((name, stats?.Median ?? double.NaN, stats?.StandardDeviation ?? double.NaN, report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? double.NaN));
        }
        return list;
    }
}
