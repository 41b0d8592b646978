/*
 * Drives the real app on a private display with simulated pointer input and reads the cost of its
 * redraws from the trace file it leaves. Run calls Measure once per profile count, all on one
 * Xvfb. Measure has DataHome write a registry of that size, starts the app on it, opens the
 * players screen, plays a fixed series of moves, wheel turns and clicks, ends the app, and only
 * then reads the trace. The waits between steps are real time, so the order and the pauses are
 * part of the measurement.
 */
using System.Diagnostics;
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Platform.Files;
using Oche.Core.Players;
using Oche.Testing;

namespace Oche.Bench;

/// <summary>
/// What a redraw of the players screen allocates as the list grows: the app on a registry of a few and
/// of many profiles, the pointer moved over the rows (each move changes the hovered row), the list
/// turned by the wheel and a row chosen, and the allocation of every redraw of that screen read from the
/// app's frame trace. Usage: dotnet run -c Release --project bench/Oche.Bench -- --lists [--profiles 11,500].
/// </summary>
public static class ListsBench
{
    private static readonly double TickMs = 1000.0 / Stopwatch.Frequency;

    public static int Run(string[] args, Action<string> say)
    {
        var counts = Counts(args);
        // The app's assembly has to lie beside the benchmark's own.
        var appDll = Path.Combine(AppContext.BaseDirectory, "Oche.Desktop.dll");
        using var xvfb = new Xvfb();
        say("Xvfb on " + xvfb.Name);
        var rows = new List<(int Profiles, Sample Allocated, Sample DrawMs, Sample Drawn)>();
        foreach (var count in counts)
        {
            say("players screen with " + count + " profiles");
            rows.Add(Measure(xvfb.Name, appDll, count));
        }
        Console.WriteLine();
        Console.WriteLine("Oche players screen, " + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC, Xvfb 1920×1080, Mesa llvmpipe");
        Console.WriteLine("values: median (5th–95th percentile, redraws) | max");
        Console.WriteLine();
        Console.WriteLine("| Profiles | Allocated per redraw | Redraw, begin to shown | Share of the window drawn |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var (profiles, allocated, drawMs, drawn) in rows)
            Console.WriteLine("| " + profiles + " | " + allocated.Describe("0.0") + ", max " + Format.N(allocated.Max, "0.0") + " | "
                + drawMs.Describe("0.00") + " | " + drawn.Describe("0.0") + " |");
        // Compares the last count with the first in the order given, so "--profiles 500,11" sets
        // 11 against 500. A single count has nothing to compare.
        if (rows.Count >= 2)
            Console.WriteLine("allocation per redraw, " + rows[^1].Profiles + " profiles against " + rows[0].Profiles + ": "
                + Format.Ratio(rows[^1].Allocated.Median, rows[0].Allocated.Median) + " (median), " + Format.Ratio(rows[^1].Allocated.Max, rows[0].Allocated.Max) + " (max)");
        return 0;
    }

    /// <summary>
    /// The comma separates counts: "11,500" means two measurements, of 11 and of 500 profiles. A
    /// part that isn't a whole number throws.
    /// </summary>
    private static int[] Counts(string[] args)
    {
        var at = Array.IndexOf(args, "--profiles");
        if (at < 0 || at + 1 >= args.Length)
            return [11, 500];
        return [.. args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
    }

    /// <summary>A data folder whose registry holds the computer opponents and players up to the count.</summary>
    private static string DataHome(int profiles)
    {
        var home = Directory.CreateTempSubdirectory("oche-bench-lists-").FullName;
        var data = Path.Combine(home, "Oche");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "gamedata.json"), "{\"musicON\":false}");
        var registry = new PlayerRegistryController(new FolderStorage(data), new RecordingLog(), new ManualClock());
        registry.Start();
        // Copied to a list of its own before the registry is cleared; a lazy Take would find
        // nothing afterwards.
        var computers = registry.playerRegistryData.Take(UserProfileController.FirstHumanIndex).ToList();
        registry.playerRegistryData.Clear();
        registry.playerRegistryData.AddRange(computers);
        // Starts after the computer opponents, so they count towards the total, and a count no
        // larger than theirs adds no players. The figures grow with the index: index 10 gets 300
        // darts and 7000 points.
        for (var i = registry.playerRegistryData.Count; i < profiles; i++)
            registry.playerRegistryData.Add(new PlayerProfileData("PLAYER " + (i - computers.Count + 1)) { gamePlayedTotal = (uint)i, x01TotalDartThrown = (uint)i * 30, x01TotalScore = (uint)i * 700 });
        registry.saveRegistry();
        return home;
    }

    private static (int, Sample, Sample, Sample) Measure(string display, string appDll, int profiles)
    {
        var home = DataHome(profiles);
        var trace = Path.Combine(home, "frames.txt");
        using var x = new X11(display);
        using var app = Launched.Start(display, new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = home,
            ["OCHE_FRAME_TRACE"] = trace,
            ["OCHE_SKIP_CLIPS"] = "splash",
        }, appDll);
        app.WaitForLine("Opening screen 1 (MainMenu)", 60);
        nint window = 0;
        // The condition also stores the handle it finds; zero means that the window isn't there
        // yet.
        app.WaitFor(() => (window = x.WindowOf(app.Pid)) != 0, 20, "the window");
        // Asks again until the window has the full size, for about 5 seconds at most. The clicks
        // below use layout coordinates as window pixels, and the drawn share is worked out against
        // 1920×1080.
        for (var i = 0; i < 50 && x.SizeOf(window) != (1920, 1080); i++)
        {
            x.MoveResize(window, 0, 0, 1920, 1080);
            Thread.Sleep(100);
        }
        x.Focus(window);
        Thread.Sleep(1000);
        // The menu's layout is built here as well, only to learn where the button lies.
        var menu = MainMenuLayout.Build().Get<Oche.Core.Platform.Ui.Control>("btnProfile").ScreenRect;
        Click(x, menu.X + menu.Width / 2, menu.Y + menu.Height / 2);
        // The space after the number keeps it from matching a longer number that starts with the
        // same digits.
        app.WaitForLine("Opening screen " + ScreenNumbers.PlayerProfiles + " ", 30);
        // the screen's first frames lay its texts out; the figure is the redraws after them
        Thread.Sleep(1500);
        // Redraws that began before this moment are left out when the trace is read.
        var from = Stopwatch.GetTimestamp();
        var view = ProfilesLayout.ListRect;
        var left = view.X + 20 + 200;
        // A fixed seed, so each profile count gets the same pointer path.
        var random = new Random(5);
        for (var step = 0; step < 60; step++)
        {
            // Keeps 40 pixels clear of the list's top and bottom edges, so the pointer stays over
            // the rows.
            x.Move((int)left, (int)(view.Y + 40 + random.Next((int)view.Height - 80)));
            Thread.Sleep(70);
            if (step % 6 == 5)
            {
                // The wheel turns at every sixth step, by 3 at steps 5, 17, 29 and so on and by -1
                // at steps 11, 23, 35, so the list moves both ways but gains 2 notches per pair.
                x.Wheel(step % 12 == 5 ? 3 : -1);
                Thread.Sleep(90);
            }
            if (step % 15 == 14)
            {
                // A click at steps 14, 29, 44 and 59, wherever the pointer then is.
                x.Button(true);
                Thread.Sleep(40);
                x.Button(false);
                Thread.Sleep(150);
            }
        }
        Thread.Sleep(300);
        // The app has to end before its trace is read, so that it is no longer writing to the
        // file.
        app.Terminate();
        var allocated = new Sample("KB");
        var drawMs = new Sample("ms");
        var drawn = new Sample("%");
        var screen = ScreenNumbers.PlayerProfiles.ToString(CultureInfo.InvariantCulture);
        foreach (var line in File.ReadLines(trace))
        {
            var f = line.Split(' ');
            // The word and the length are tested first, so that other or shorter lines are skipped
            // before their fields are parsed. The start tick can be compared with this process's
            // own because Stopwatch reads a clock shared by the whole machine on Linux.
            if (f[0] != "drawn" || f.Length < 6 || f[4] != screen || long.Parse(f[1], CultureInfo.InvariantCulture) < from)
                continue;
            // Fields 1 and 2 are the redraw's first and last tick, 3 the bytes allocated, 5 the
            // pixels drawn. For example, 2048 bytes count as 2 KB, and 207,360 pixels as 10% of
            // the window.
            drawMs.Add((long.Parse(f[2], CultureInfo.InvariantCulture) - long.Parse(f[1], CultureInfo.InvariantCulture)) * TickMs);
            allocated.Add(long.Parse(f[3], CultureInfo.InvariantCulture) / 1024.0);
            drawn.Add(long.Parse(f[5], CultureInfo.InvariantCulture) * 100.0 / (1920 * 1080));
        }
        Directory.Delete(home, recursive: true);
        return (profiles, allocated, drawMs, drawn);
    }

    /// <summary>
    /// The pauses separate the move, the press and the release, giving the app time to see each of
    /// them.
    /// </summary>
    private static void Click(X11 x, float cx, float cy)
    {
        x.Move((int)cx, (int)cy);
        Thread.Sleep(40);
        x.Button(true);
        Thread.Sleep(60);
        x.Button(false);
    }
}
