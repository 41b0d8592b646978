/*
 * Runs the programs under test on a display of their own and follows them through their output. An
 * Xvfb is created first and its Name passed to Launched.Start or StartProgram, which sets up the
 * environment and starts the process. Background readers then collect both output streams in one
 * queue, and the waiting methods poll that queue from the caller's thread. Dispose the programs
 * before the Xvfb, as they draw on its display.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Oche.Bench;

/// <summary>A private Xvfb, 1920×1080 at 24 bits, stopped with the benchmark.</summary>
public sealed class Xvfb : IDisposable
{
    private readonly Process process;

    public Xvfb()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output; -noreset keeps it from resetting when its last client leaves.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(arg);
        process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        // The errors are read and dropped, since a pipe that nobody empties could fill and block
        // the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // Blocks until the number arrives, so the display can be used once the constructor
        // returns: "99" becomes ":99". If the server ends first, the line is null and this throws.
        Name = ":" + (process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display")).Trim();
    }

    public string Name { get; }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }
}

/// <summary>A program the benchmark started (the app or the bare window), with its output lines.</summary>
public sealed class Launched : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled by the readers' threads while the caller searches it, hence a concurrent queue. Lines
    /// stay in it, so later searches see the earlier ones too.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    private Launched(Process process, long startedAt)
    {
        this.process = process;
        StartedAt = startedAt;
        process.ErrorDataReceived += (_, e) =>
        {
            // A null marks the end of the stream and isn't a line.
            if (e.Data is not null)
                lines.Enqueue(e.Data);
        };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lines.Enqueue(e.Data);
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    /// <summary>Timer ticks just before the process was started.</summary>
    public long StartedAt { get; }

    public int Pid => process.Id;

    public IEnumerable<string> Lines => lines;

    /// <summary>Starts an assembly with dotnet (the JIT build).</summary>
    public static Launched Start(string display, IReadOnlyDictionary<string, string> environment, params string[] args) =>
        StartProgram("dotnet", display, environment, args);

    /// <summary>Starts a program file (a build compiled ahead of time).</summary>
    public static Launched StartProgram(string program, string display, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        // Applied last, so the caller's values win over the two set above.
        foreach (var (key, value) in environment)
            start.Environment[key] = value;
        var at = Stopwatch.GetTimestamp();
        return new Launched(Process.Start(start) ?? throw new InvalidOperationException(program + " did not start"), at);
    }

    public int Count(string part) => lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Polls every 5 ms, testing the condition before the exit and the time limit. Both failures
    /// carry the last 30 lines of output.
    /// </summary>
    public void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited)
                throw new InvalidOperationException("the program ended while waiting for " + what + ":\n" + string.Join("\n", lines.TakeLast(30)));
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException(what + " did not happen within " + seconds + " s:\n" + string.Join("\n", lines.TakeLast(30)));
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Counts from the program's start, so a line printed before the call satisfies it at once; to
    /// wait for a second one, pass a count of 2.
    /// </summary>
    public void WaitForLine(string part, double seconds, int count = 1) => WaitFor(() => Count(part) >= count, seconds, "\"" + part + "\"");

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10000);
        }
        process.Dispose();
    }

    /// <summary>Asks the program to end as a user closing it would (SIGTERM), and waits.</summary>
    public void Terminate()
    {
        if (process.HasExited)
            return;
        // Process.Kill would end the program at once without letting it clean up, so the kill
        // command sends the signal; force follows only after 10 seconds.
        Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!process.WaitForExit(10000))
            process.Kill(entireProcessTree: true);
    }
}
