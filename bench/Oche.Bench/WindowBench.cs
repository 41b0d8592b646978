using System.Diagnostics;
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Board;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Bench;

/// <summary>What the window runs measured: latencies, CPU, memory, start-up, for the app and the bare window.</summary>
public sealed class WindowResults
{
    /// <summary>
    /// The samples start empty, and an empty one prints as "n/a", so each run fills in only the
    /// figures it measures. Those with a setter are replaced whole by a finished sample; the others
    /// are added to value by value.
    /// </summary>
    public Sample ClickToScore { get; } = new("ms");
    public Sample NotificationToScore { get; } = new("ms");
    public Sample KeyToSlot { get; } = new("ms");
    public Sample KeySeenToSlot { get; } = new("ms");
    public Sample DrawMs { get; } = new("ms");
    public Sample AllocatedKb { get; } = new("KB");

    /// <summary>How much of the window each redraw drew (partial frames draw only what changed).</summary>
    public Sample DrawnPercent { get; } = new("%");
    public Sample PollRate { get; } = new("Hz");
    public Sample IdleMenu { get; set; } = new("%");
    public Sample IdleX01 { get; set; } = new("%");
    public Sample IdleCricket { get; set; } = new("%");
    public Sample Celebration { get; } = new("%");

    /// <summary>How long each measured celebration played, from its first picture to its end.</summary>
    public Sample CelebrationSeconds { get; } = new("s");
    public Sample Memory { get; set; } = new("MB");
    public Sample MemoryMenu { get; set; } = new("MB");
    public Sample MemoryAfterLeg { get; set; } = new("MB");
    public List<(string Name, double Max)> MemoryPhases { get; } = [];
    public Sample StartSplash { get; } = new("ms");
    public Sample StartNoSplash { get; } = new("ms");

    /// <summary>CPU time of the whole process (llvmpipe's threads included) per dart of the measured leg, over 5 turns at a time.</summary>
    public Sample CpuPerDart { get; } = new("ms");
    public int Darts { get; set; }
    public int Legs { get; set; }
}

public sealed class WindowBench(string display, string benchFolder, int turns)
{
    private static readonly double TickMs = 1000.0 / Stopwatch.Frequency;
    private readonly string appDll = Path.Combine(benchFolder, "Oche.Desktop.dll");
    private readonly string benchDll = Path.Combine(benchFolder, "Oche.Bench.dll");

    /// <summary>The app's program compiled ahead of time; null starts the JIT build (Oche.Desktop.dll) with dotnet.</summary>
    public string? AppProgram { get; init; }

    /// <summary>Measures memory only: the idle CPU slices become short waits and the bare window takes no input.</summary>
    public bool MemoryOnly { get; init; }

    /// <summary>More environment for the app (not the bare window), to try a runtime setting.</summary>
    public IReadOnlyDictionary<string, string> AppEnvironment { get; init; } = new Dictionary<string, string>();

    /// <summary>When set, the folder where each process's smaps is written as each phase of memory ends.</summary>
    public string? Dumps { get; init; }

    private Sample Idle(int pid) => MemoryOnly ? Wait(3) : Proc.CpuPercent(pid, 15, 5);

    private static Sample Wait(double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return new Sample("%");
    }

    private static string DataHome()
    {
        var home = Directory.CreateTempSubdirectory("oche-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(home, "Oche"));
        File.WriteAllText(Path.Combine(home, "Oche", "gamedata.json"), "{\"musicON\":false}");
        return home;
    }

    private Launched StartApp(string home, string? trace = null, bool splash = true)
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = home,
            ["OCHE_VIRTUAL_BOARD"] = "1",
        };
        // the JIT build runs with what dotnet run gives it: the app's launch profile's environment
        if (AppProgram is null)
            foreach (var (key, value) in LaunchProfile.Environment(benchFolder))
                environment[key] = value;
        foreach (var (key, value) in AppEnvironment)
            environment[key] = value;
        if (trace is not null)
            environment["OCHE_FRAME_TRACE"] = trace;
        if (!splash)
            environment["OCHE_SKIP_CLIPS"] = "splash";
        return AppProgram is null ? Launched.Start(display, environment, appDll) : Launched.StartProgram(AppProgram, display, environment);
    }

    private static nint WindowOf(X11 x, Launched program, double seconds = 20)
    {
        nint window = 0;
        program.WaitFor(() => (window = x.WindowOf(program.Pid)) != 0, seconds, "the window");
        return window;
    }

    private static void FullSize(X11 x, nint window)
    {
        for (var i = 0; i < 50 && x.SizeOf(window) != (1920, 1080); i++)
        {
            x.MoveResize(window, 0, 0, 1920, 1080);
            Thread.Sleep(100);
        }
        if (x.SizeOf(window) != (1920, 1080))
            throw new InvalidOperationException("the window did not take the full screen");
    }

    /// <summary>A click at a point of the 1920×1080 canvas (the window fills the screen).</summary>
    private static void Click(X11 x, float cx, float cy)
    {
        x.Move((int)cx, (int)cy);
        Thread.Sleep(40);
        x.Button(true);
        Thread.Sleep(60);
        x.Button(false);
    }

    private static void Click(X11 x, Control layout, string name)
    {
        var r = layout.Get<Control>(name).ScreenRect;
        Click(x, r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static X11.Grabber Grab(X11 x, nint window, RectF r) =>
        x.Grab(window, (int)r.X, (int)r.Y, Math.Max(1, (int)r.Width), Math.Max(1, (int)r.Height));

    /// <summary>Waits until the rectangle has not changed for the given time.</summary>
    private static void Settle(X11.Grabber grab, double quietMs = 120, double maxMs = 3000)
    {
        var last = grab.Snapshot();
        var quietSince = Stopwatch.GetTimestamp();
        var start = quietSince;
        while ((Stopwatch.GetTimestamp() - quietSince) * TickMs < quietMs && (Stopwatch.GetTimestamp() - start) * TickMs < maxMs)
        {
            Thread.Sleep(5);
            grab.Read();
            if (!grab.Pixels.SequenceEqual(last))
            {
                last = grab.Pixels.ToArray();
                quietSince = Stopwatch.GetTimestamp();
            }
        }
    }

    /// <summary>
    /// Sends the input and reads the rectangle as fast as the X server answers until it changes:
    /// the time from the input to the changed pixels, when it changed, and how often it was read.
    /// </summary>
    private static (double Ms, long ChangedAt, double Rate)? Measure(X11.Grabber grab, Action input, Action after, double timeoutMs = 1500)
    {
        var baseline = grab.Snapshot();
        var sent = Stopwatch.GetTimestamp();
        input();
        var reads = 0;
        while (true)
        {
            grab.Read();
            reads++;
            var now = Stopwatch.GetTimestamp();
            if (!grab.Pixels.SequenceEqual(baseline))
            {
                after();
                var ms = (now - sent) * TickMs;
                return (ms, now, reads / Math.Max(ms, 0.001) * 1000);
            }
            if ((now - sent) * TickMs > timeoutMs)
            {
                after();
                return null;
            }
        }
    }

    private static PointF Bed(BoardView board, int segment, int ring)
    {
        var r = board.ScreenRect;
        var centre = new PointF(r.X + r.Width / 2, r.Y + r.Height / 2);
        var index = Array.IndexOf(DartboardGeometry.SegmentOrder, segment);
        var angle = (-90 + index * 18) * Math.PI / 180;
        var radius = board.BoardRadius * ring switch
        {
            3 => (DartboardGeometry.TrebleInner + DartboardGeometry.TrebleOuter) / 2,
            2 => (DartboardGeometry.DoubleInner + 1) / 2,
            _ => (DartboardGeometry.TrebleOuter + DartboardGeometry.DoubleInner) / 2,
        };
        return new PointF(centre.X + (float)(Math.Cos(angle) * radius), centre.Y + (float)(Math.Sin(angle) * radius));
    }

    public readonly record struct PointF(float X, float Y);

    /// <summary>
    /// A dart on the bed under the pointer, waiting for the score to settle before and after; the dart
    /// that ends a leg does not wait after it, since the celebration then keeps changing the score's pixels.
    /// </summary>
    private static void Throw(X11 x, X11.Grabber score, BoardView board, int segment, int ring, bool last = false)
    {
        var p = Bed(board, segment, ring);
        x.Move((int)p.X, (int)p.Y);
        Settle(score, 80);
        x.Button(true);
        Thread.Sleep(40);
        x.Button(false);
        if (!last)
            Settle(score, 150);
    }

    private static void PassTurn(X11 x, X11.Grabber score)
    {
        Thread.Sleep(100);
        x.Key("n", true);
        Thread.Sleep(30);
        x.Key("n", false);
        Settle(score, 200);
    }

    /// <summary>The whole scripted game with the app: menus, a long measured leg, more legs to the end, then Cricket.</summary>
    public WindowResults App(Action<string> say)
    {
        var results = new WindowResults();
        var home = DataHome();
        var trace = Path.Combine(home, "frames.txt");
        using var x = new X11(display);
        using var app = StartApp(home, trace);
        using var memory = new MemoryWatch(app.Pid, Dumps);
        app.WaitForLine("Opening screen 1 (MainMenu)", 60);
        var window = WindowOf(x, app);
        FullSize(x, window);
        Thread.Sleep(2000);
        memory.Phase = "menu";
        say("idle CPU, main menu");
        results.IdleMenu = Idle(app.Pid);
        memory.Dump("menu-idle");

        var menu = MainMenuLayout.Build();
        Click(x, menu, "btnQuickPlay");
        Thread.Sleep(500);
        Click(x, menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", 30);
        app.WaitForLine("Subscribed to Service", 30);
        Thread.Sleep(2500);
        memory.Phase = "x01";
        say("idle CPU, X01");
        results.IdleX01 = Idle(app.Pid);
        memory.Dump("x01-idle");

        var layout = X01GameLayout.Build();
        var board = layout.Get<BoardView>("boardVirtual");
        using var score = Grab(x, window, layout.Get<Control>("textCurrentPlayerScore").ScreenRect);
        using var slot = Grab(x, window, layout.Get<Control>("imageDartScore_3").ScreenRect);
        x.Focus(window);
        var clicks = new List<(long Sent, long Changed)>();
        var keys = new List<(long Sent, long Changed)>();
        var random = new Random(7);
        say("latency: " + turns + " turns of two clicks on single 1 and a key M");
        memory.Phase = "darts";
        var (cpuSince, dartsSince) = (Proc.CpuSeconds(app.Pid), 0);
        for (var turn = 0; turn < turns; turn++)
        {
            for (var d = 0; d < 2; d++)
            {
                var p = Bed(board, 1, 1);
                x.Move((int)p.X, (int)p.Y);
                Settle(score, 60 + random.Next(40));
                var sent = 0L;
                var m = Measure(score, () => { sent = Stopwatch.GetTimestamp(); x.Button(true); }, () => { Thread.Sleep(15); x.Button(false); });
                if (m is { } got)
                {
                    results.ClickToScore.Add(got.Ms);
                    results.PollRate.Add(got.Rate);
                    clicks.Add((sent, got.ChangedAt));
                }
                results.Darts++;
            }
            Settle(slot, 60 + random.Next(40));
            var keySent = 0L;
            var k = Measure(slot, () => { keySent = Stopwatch.GetTimestamp(); x.Key("m", true); }, () => { Thread.Sleep(15); x.Key("m", false); });
            if (k is { } key)
            {
                results.KeyToSlot.Add(key.Ms);
                keys.Add((keySent, key.ChangedAt));
            }
            results.Darts++;
            PassTurn(x, score);
            if (turn % 5 == 4)
            {
                var cpu = Proc.CpuSeconds(app.Pid);
                results.CpuPerDart.Add((cpu - cpuSince) * 1000 / (results.Darts - dartsSince));
                (cpuSince, dartsSince) = (cpu, results.Darts);
            }
            if (turn % 25 == 24)
                say("  " + (turn + 1) + " turns");
        }

        // the first player is at 301 - 2 × turns/2: finish with treble 20, treble 17, double 20 from 151
        say("finishing the legs; CPU while the celebration plays");
        // each turn took 2 from its thrower: the first player throws next after an even number of turns
        if (turns % 2 == 1)
            PassTurn(x, score);
        var left = 301 - 2 * ((turns + 1) / 2);
        memory.Phase = "finish";
        var celebrations = Clips(trace);
        var tail = new TraceTail(trace);
        var plan = Finish(left);
        foreach (var turn in plan)
        {
            for (var d = 0; d < turn.Count; d++)
                Throw(x, score, board, turn[d].Segment, turn[d].Ring, last: turn == plan[^1] && d == turn.Count - 1);
            if (turn != plan[^1])
            {
                // the other player passes
                PassTurn(x, score);
                PassTurn(x, score);
            }
        }
        results.Legs = 1;
        CelebrationCpu(app, tail, results, celebrations + 1, memory);
        memory.Dump("leg-end");
        memory.Phase = "afterleg";
        for (var leg = 2; leg <= 6 && app.Count("Opening screen 1 (MainMenu)") < 2; leg++)
        {
            // the celebration plays under the game's box: its main menu, found by name as the box lays it out
            Click(x, layout, "btnMainMenu");
            Thread.Sleep(1500);
            if (app.Count("Opening screen 1 (MainMenu)") >= 2)
                break;
            x.Focus(window);
            Settle(score);
            celebrations = Clips(trace);
            tail.Dispose();
            tail = new TraceTail(trace);
            for (var t = 0; t < 2; t++)
            {
                for (var d = 0; d < 3; d++)
                    Throw(x, score, board, 20, 3);
                PassTurn(x, score);
            }
            Throw(x, score, board, 20, 3);
            Throw(x, score, board, 20, 3);
            Throw(x, score, board, 1, 1, last: true);
            results.Legs++;
            CelebrationCpu(app, tail, results, celebrations + 1);
        }
        tail.Dispose();
        app.WaitForLine("Opening screen 1 (MainMenu)", 20, 2);
        Thread.Sleep(1000);
        memory.Phase = "menu2";
        Click(x, menu, "btnQuickPlay");
        Thread.Sleep(500);
        Click(x, menu, "btnQuickCricket");
        app.WaitForLine("(CricketGame)", 30);
        app.WaitForLine("Subscribed to Service", 30, 2);
        Thread.Sleep(2500);
        memory.Phase = "cricket";
        say("idle CPU, Cricket");
        results.IdleCricket = Idle(app.Pid);
        memory.Dump("cricket-idle");
        _ = CricketGameLayout.Build();
        memory.Phase = "end";
        results.Memory = memory.All();
        results.MemoryMenu = memory.In("menu");
        results.MemoryAfterLeg = memory.In("afterleg");
        foreach (var phase in new[] { "start", "menu", "x01", "darts", "finish", "afterleg", "menu2", "cricket" })
            results.MemoryPhases.Add((phase, memory.In(phase).Max));
        app.Terminate();
        ReadTrace(trace, clicks, keys, results);
        return results;
    }

    /// <summary>
    /// Only the celebration: quick 301 games won from 301 one after another (play again in the winner
    /// box), the CPU measured over each celebration from its first picture to its end.
    /// </summary>
    public WindowResults Celebrations(int games, Action<string> say)
    {
        var results = new WindowResults();
        var home = DataHome();
        var trace = Path.Combine(home, "frames.txt");
        using var x = new X11(display);
        using var app = StartApp(home, trace, splash: false);
        app.WaitForLine("Opening screen 1 (MainMenu)", 60);
        var window = WindowOf(x, app);
        FullSize(x, window);
        Thread.Sleep(1000);
        var menu = MainMenuLayout.Build();
        Click(x, menu, "btnQuickPlay");
        Thread.Sleep(500);
        Click(x, menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", 30);
        app.WaitForLine("Subscribed to Service", 30);
        Thread.Sleep(1500);
        var layout = X01GameLayout.Build();
        var board = layout.Get<BoardView>("boardVirtual");
        using var score = Grab(x, window, layout.Get<Control>("textCurrentPlayerScore").ScreenRect);
        x.Focus(window);
        for (var game = 0; game < games; game++)
        {
            var count = Clips(trace) + 1;
            using var tail = new TraceTail(trace);
            var plan = Finish(301);
            foreach (var turn in plan)
            {
                for (var d = 0; d < turn.Count; d++)
                    Throw(x, score, board, turn[d].Segment, turn[d].Ring, last: turn == plan[^1] && d == turn.Count - 1);
                if (turn != plan[^1])
                {
                    PassTurn(x, score);
                    PassTurn(x, score);
                }
            }
            var percent = CelebrationCpu(app, tail, results, count);
            say("  celebration " + (game + 1) + ": " + Format.N(percent, "0.0") + " % of a core");
            Click(x, layout, "btnPlayAgain");
            Thread.Sleep(1500);
            Settle(score);
        }
        app.Terminate();
        return results;
    }

    /// <summary>The bare window's CPU on the full screen, idle, in the same slices as the app's idle figures.</summary>
    public Sample BareCpu()
    {
        using var x = new X11(display);
        using var bare = Launched.Start(display, new Dictionary<string, string>(), benchDll, "--bare");
        var window = WindowOf(x, bare, 30);
        FullSize(x, window);
        Thread.Sleep(2000);
        var cpu = Proc.CpuPercent(bare.Pid, 15, 5);
        bare.Terminate();
        return cpu;
    }

    /// <summary>The turns that take a score to 0 with single out: trebles of 20, then an exact single, double or treble.</summary>
    private static List<List<(int Segment, int Ring)>> Finish(int left)
    {
        var turns = new List<List<(int, int)>>();
        while (left > 0)
        {
            var turn = new List<(int, int)>();
            while (turn.Count < 3 && left > 0)
            {
                if (left > 60)
                {
                    turn.Add((20, 3));
                    left -= 60;
                }
                else if (left <= 20)
                {
                    turn.Add((left, 1));
                    left = 0;
                }
                else if (left <= 40 && left % 2 == 0)
                {
                    turn.Add((left / 2, 2));
                    left = 0;
                }
                else if (left % 3 == 0)
                {
                    turn.Add((left / 3, 3));
                    left = 0;
                }
                else
                {
                    // a single that leaves an even score a double takes out
                    var single = left > 40 ? left - 40 : 1;
                    turn.Add((single, 1));
                    left -= single;
                }
            }
            turns.Add(turn);
        }
        return turns;
    }

    /// <summary>
    /// The CPU taken while the celebration plays, from its first picture to its end: the frame trace
    /// says when the clip began to play (written just before its first picture is drawn) and when it
    /// ended (the frame after its last picture); the process's CPU time is read as each line appears.
    /// </summary>
    private static double CelebrationCpu(Launched app, TraceTail tail, WindowResults results, int count, MemoryWatch? memory = null)
    {
        var (cpu0, wall0) = tail.WaitFor("clip", count, 10, app.Pid);
        // the mappings halfway through the clip, where the most is held
        if (memory is { Dumping: true })
        {
            Thread.Sleep(2000);
            memory.Dump("celebration");
        }
        var (cpu1, wall1) = tail.WaitFor("clipend", count, 10, app.Pid);
        var seconds = (wall1 - wall0) * TickMs / 1000;
        var percent = 100 * (cpu1 - cpu0) / seconds;
        results.Celebration.Add(percent);
        results.CelebrationSeconds.Add(seconds);
        Thread.Sleep(500);
        return percent;
    }

    /// <summary>Reads the lines the app adds to its frame trace as they are written, counting each kind.</summary>
    private sealed class TraceTail : IDisposable
    {
        private readonly StreamReader reader;
        private readonly Dictionary<string, int> seen = [];

        /// <summary>Counts the lines the trace holds already, so that what follows is read as it comes.</summary>
        public TraceTail(string path)
        {
            reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            while (Next()) { }
        }

        private bool Next()
        {
            if (reader.ReadLine() is not { } line)
                return false;
            var at = line.IndexOf(' ', StringComparison.Ordinal);
            var kind = at > 0 ? line[..at] : line;
            seen[kind] = seen.GetValueOrDefault(kind) + 1;
            return true;
        }

        /// <summary>Waits until the trace holds <paramref name="count"/> lines of that kind; then the process's CPU seconds and the time.</summary>
        public (double Cpu, long At) WaitFor(string what, int count, double seconds, int pid)
        {
            var start = Stopwatch.GetTimestamp();
            while (seen.GetValueOrDefault(what) < count)
            {
                if (Next())
                    continue;
                if ((Stopwatch.GetTimestamp() - start) * TickMs > seconds * 1000)
                    throw new TimeoutException("no \"" + what + "\" line " + count + " in the frame trace");
                Thread.Sleep(1);
            }
            return (Proc.CpuSeconds(pid), Stopwatch.GetTimestamp());
        }

        public void Dispose() => reader.Dispose();
    }

    /// <summary>The app's own part of each latency from its frame trace: from the notification, or the press or key seen, to the changed pixels.</summary>
    private static void ReadTrace(string path, List<(long Sent, long Changed)> clicks, List<(long Sent, long Changed)> keys, WindowResults results)
    {
        var due = new List<long>();
        var input = new List<long>();
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split(' ');
            switch (f[0])
            {
                case "due":
                    due.Add(long.Parse(f[1], CultureInfo.InvariantCulture));
                    break;
                case "input":
                    input.Add(long.Parse(f[1], CultureInfo.InvariantCulture));
                    break;
                case "drawn":
                    var start = long.Parse(f[1], CultureInfo.InvariantCulture);
                    var end = long.Parse(f[2], CultureInfo.InvariantCulture);
                    if (clicks.Count > 0 && start > clicks[0].Sent && start < clicks[^1].Changed)
                    {
                        results.DrawMs.Add((end - start) * TickMs);
                        results.AllocatedKb.Add(long.Parse(f[3], CultureInfo.InvariantCulture) / 1024.0);
                        if (f.Length >= 6)
                            results.DrawnPercent.Add(long.Parse(f[5], CultureInfo.InvariantCulture) * 100.0 / (1920 * 1080));
                    }
                    break;
            }
        }
        foreach (var (sent, changed) in clicks)
        {
            // a radio's notification falls due after the press; the virtual board in the app takes the press itself
            var notified = due.Where(t => t > sent && t < changed).DefaultIfEmpty(0).Max();
            if (notified == 0)
                notified = input.Where(t => t > sent && t < changed).DefaultIfEmpty(0).Min();
            if (notified != 0)
                results.NotificationToScore.Add((changed - notified) * TickMs);
        }
        foreach (var (sent, changed) in keys)
        {
            var seen = input.Where(t => t > sent && t < changed).DefaultIfEmpty(0).Min();
            if (seen != 0)
                results.KeySeenToSlot.Add((changed - seen) * TickMs);
        }
    }

    /// <summary>
    /// Start-up to a drawn, interactive main menu, with and without the splash: from just before the
    /// process starts to the end of the first frame the window draws of the main menu (from its frame trace).
    /// </summary>
    public void StartUp(WindowResults results, int runs, Action<string> say)
    {
        for (var run = 0; run < runs; run++)
        {
            foreach (var splash in new[] { false, true })
            {
                var home = DataHome();
                var trace = Path.Combine(home, "frames.txt");
                using var app = StartApp(home, trace, splash);
                long drawn = 0;
                app.WaitFor(() => (drawn = FirstDrawn(trace, ScreenNumbers.MainMenu)) != 0, 60, "the main menu drawn");
                (splash ? results.StartSplash : results.StartNoSplash).Add((drawn - app.StartedAt) * TickMs);
                app.Terminate();
            }
        }
        say("start-up: " + runs + " runs each");
    }

    /// <summary>How many times a clip began to play, from the app's frame trace.</summary>
    private static int Clips(string trace)
    {
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var count = 0;
        while (reader.ReadLine() is { } line)
            if (line.StartsWith("clip ", StringComparison.Ordinal))
                count++;
        return count;
    }

    /// <summary>The end of the first frame drawn of the screen, or 0 while there is none.</summary>
    private static long FirstDrawn(string trace, int screen)
    {
        if (!File.Exists(trace))
            return 0;
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            var f = line.Split(' ');
            if (f.Length >= 5 && f[0] == "drawn" && f[4] == screen.ToString(CultureInfo.InvariantCulture))
                return long.Parse(f[2], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    /// <summary>How many bytes differ by more than a little (the text's smoothing may vary by a step).</summary>
    private static int Differing(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var count = 0;
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (Math.Abs(a[i] - b[i]) > 8)
                count++;
        return count;
    }

    /// <summary>The bare window: the same measures where they apply.</summary>
    /// <summary>The bare window's start-ups: from just before the process starts to its first drawn picture (ms).</summary>
    public List<double> BareStartUps(int runs)
    {
        var times = new List<double>();
        using var x = new X11(display);
        var square = new RectF(Bare.Square.X, Bare.Square.Y, Bare.Square.Size, Bare.Square.Size);
        for (var run = 0; run < runs; run++)
        {
            using var start = Launched.Start(display, new Dictionary<string, string>(), benchDll, "--bare");
            var w = WindowOf(x, start, 30);
            using var g = Grab(x, w, square);
            while (true)
            {
                g.Read();
                var p = g.Pixels;
                if (p.Length >= 4 && p[0] == Bare.First.B && p[1] == Bare.First.G && p[2] == Bare.First.R && p[^4] == Bare.First.B)
                    break;
                if ((Stopwatch.GetTimestamp() - start.StartedAt) * TickMs > 30000)
                    throw new TimeoutException("the bare window did not draw");
                Thread.Sleep(1);
            }
            times.Add((Stopwatch.GetTimestamp() - start.StartedAt) * TickMs);
            start.Terminate();
        }
        return times;
    }

    public WindowResults BareWindow(int samples, int startRuns)
    {
        var results = new WindowResults();
        using var x = new X11(display);
        var square = new RectF(Bare.Square.X, Bare.Square.Y, Bare.Square.Size, Bare.Square.Size);
        foreach (var value in BareStartUps(MemoryOnly ? 0 : startRuns))
            results.StartNoSplash.Add(value);
        using var bare = Launched.Start(display, new Dictionary<string, string>(), benchDll, "--bare");
        using var memory = new MemoryWatch(bare.Pid, Dumps);
        var window = WindowOf(x, bare, 30);
        FullSize(x, window);
        Thread.Sleep(2000);
        memory.Phase = "bare";
        results.IdleMenu = MemoryOnly ? Wait(10) : Proc.CpuPercent(bare.Pid, 15, 5);
        using var grab = Grab(x, window, square);
        x.Move(1000, 600);
        x.Focus(window);
        for (var i = 0; i < (MemoryOnly ? 0 : samples); i++)
        {
            Thread.Sleep(40 + i % 17);
            var m = Measure(grab, () => x.Button(true), () => { Thread.Sleep(15); x.Button(false); });
            if (m is { } got)
            {
                results.ClickToScore.Add(got.Ms);
                results.PollRate.Add(got.Rate);
            }
            Thread.Sleep(40 + i % 13);
            var k = Measure(grab, () => x.Key("m", true), () => { Thread.Sleep(15); x.Key("m", false); });
            if (k is { } key)
                results.KeyToSlot.Add(key.Ms);
        }
        memory.Phase = "end";
        results.Memory = memory.All();
        foreach (var line in bare.Lines.Where(l => l.StartsWith("drawn ", StringComparison.Ordinal)).Skip(5))
            results.DrawMs.Add(double.Parse(line[6..], CultureInfo.InvariantCulture));
        bare.Terminate();
        return results;
    }
}

public static class SampleExtensions
{
    /// <summary>
    /// Gives the stored values back in ascending order: with n samples, the quantile at i / (n - 1)
    /// falls on the i-th sorted value, so three samples are read at 0, 0.5 and 1. A single sample
    /// is read at 0 to avoid dividing by zero, and an empty one yields nothing.
    /// </summary>
    public static IEnumerable<double> Quantiles(this Sample s) => Enumerable.Range(0, s.Count).Select(i => s.Quantile(s.Count == 1 ? 0 : (double)i / (s.Count - 1)));
}
