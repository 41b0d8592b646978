using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Oche.Desktop.Tests.Window;

/// <summary>The built app run as a user runs it, on its own data folder and the test display.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private AppProcess(Process process, string dataHome)
    {
        this.process = process;
        DataFolder = Path.Combine(dataHome, "Oche");
        LogFile = Path.Combine(DataFolder, "Oche.log");
        TraceFile = Path.Combine(dataHome, "frames.trace");
        process.ErrorDataReceived += (_, e) =>
        {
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

    /// <summary>
    /// Starts the app with XDG_DATA_HOME set, so its data folder is dataHome/Oche; F12 writes its control
    /// tree there (<see cref="WindowDriver.Tree"/>), and the frames it draws are traced to dataHome/frames.trace.
    /// </summary>
    /// <param name="assembly">The app's assembly to run, when not the one built beside the tests.</param>
    public static AppProcess Start(XDisplay display, string dataHome, IReadOnlyDictionary<string, string>? environment = null, string? assembly = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly ?? DesktopAssembly());
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["OCHE_CONTROL_DUMP"] = "1";
        start.Environment["OCHE_FRAME_TRACE"] = Path.Combine(dataHome, "frames.trace");
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        // a tree an app before this one wrote in the same folder is not this app's
        var staleTree = Path.Combine(dataHome, "Oche", "controls.json");
        if (File.Exists(staleTree))
            File.Delete(staleTree);
        return new AppProcess(Process.Start(start) ?? throw new InvalidOperationException("the app did not start"), dataHome);
    }

    /// <summary>The app's assembly as built beside the tests.</summary>
    public static string DesktopAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Oche.Desktop.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException("Oche.Desktop.dll is not beside the tests", path);
    }

    public int Id => process.Id;

    /// <summary>The app's log file in its data folder.</summary>
    public string LogFile { get; }

    /// <summary>The app's data folder.</summary>
    public string DataFolder { get; }

    /// <summary>The trace of the frames the window drew: one line a frame, with when it began and how many pixels it drew.</summary>
    public string TraceFile { get; }

    /// <summary>What the window's trace holds so far, line by line: the frames drawn and what made it draw (input, a due task, a clip beginning or ending).</summary>
    public IReadOnlyList<TraceEvent> Trace()
    {
        if (!File.Exists(TraceFile))
            return [];
        string text;
        using (var stream = new FileStream(TraceFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var reader = new StreamReader(stream))
            text = reader.ReadToEnd();
        var events = new List<TraceEvent>();
        // the last line may still be being written
        foreach (var line in text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            long Number(int i) => parts.Length > i ? long.Parse(parts[i], CultureInfo.InvariantCulture) : 0;
            events.Add(new TraceEvent(parts[0], Number(1), Number(2), Number(5)));
        }
        return events;
    }

    /// <summary>The frames drawn so far.</summary>
    public IReadOnlyList<TraceEvent> Frames() => [.. Trace().Where(e => e.What == "drawn")];

    /// <summary>The log file's lines so far (none before the app made it).</summary>
    public IReadOnlyList<string> LogLines()
    {
        if (!File.Exists(LogFile))
            return [];
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public IReadOnlyCollection<string> Lines => lines;

    public string Output => string.Join(Environment.NewLine, lines);

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>Waits for a log line containing the text; fails with the output so far.</summary>
    public void WaitForLine(string part, TimeSpan timeout) =>
        WaitFor(() => lines.Any(l => l.Contains(part, StringComparison.Ordinal)), timeout, $"a line with \"{part}\"");

    /// <summary>Waits until the condition holds, checking often; fails naming what was awaited, with the app's output.</summary>
    public void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (process.HasExited && !condition())
                throw new InvalidOperationException($"the app ended (code {process.ExitCode}) before {what}:\n{Output}");
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"no {what} within {timeout.TotalSeconds} s:\n{Output}");
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// What the libraries warned of, and the app's own complaints about its fonts and pictures: each is a
    /// defect a player would see (a glyph left out, a picture or clip not loaded). raylib's messages go
    /// to the log file, so the file is read as well as the output. A machine without a sound device is
    /// told as information, in the app's own line, and is no complaint.
    /// </summary>
    public IReadOnlyList<string> Complaints() => [.. lines.Concat(LogLines()).Distinct().Where(l =>
        l.StartsWith("WARNING:", StringComparison.Ordinal) || l.Contains(" E raylib: ", StringComparison.Ordinal)
        || l.Contains(" E DartApp: Fonts:", StringComparison.Ordinal)
        || l.Contains(" E DartApp: Sprites:", StringComparison.Ordinal)
        || l.Contains(" E DartApp: Clips:", StringComparison.Ordinal)
        || l.Contains(" E DartApp: Audio: no sound clip", StringComparison.Ordinal))];

    /// <summary>Asks the app to end as the system does at log-out, waits for it, and fails on anything the libraries warned of.</summary>
    public int Terminate(TimeSpan timeout)
    {
        var complaints = Complaints();
        Assert.True(complaints.Count == 0, "the app's output holds warnings:\n" + string.Join("\n", complaints));
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            kill.WaitForExit();
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
            throw new TimeoutException("the app did not end after SIGTERM:\n" + Output);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}

/// <summary>
/// A line of the window's trace: what happened ("drawn" for a frame, "input", "due", "clip", "clipend"),
/// when (for a frame, when it began and ended) in the monotonic clock's ticks (<see cref="Stopwatch.GetTimestamp"/>),
/// and for a frame how many pixels it drew.
/// </summary>
public readonly record struct TraceEvent(string What, long Start, long End, long Pixels);

/// <summary>Runs a command and gives its standard output.</summary>
public static class Command
{
    /// <summary>Runs an X client on the test display.</summary>
    public static (int Code, string Output) OnDisplay(XDisplay display, string file, params string[] args) =>
        Run(new Dictionary<string, string> { ["DISPLAY"] = display.Name }, file, args);

    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string>? environment, string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
