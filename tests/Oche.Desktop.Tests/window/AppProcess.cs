using System.Collections.Concurrent;
using System.Diagnostics;

namespace Oche.Desktop.Tests.Window;

/// <summary>The built app run as a user runs it, on its own data folder and the test display.</summary>
public sealed class AppProcess : IDisposable
{
    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();

    private AppProcess(Process process, string logFile)
    {
        this.process = process;
        LogFile = logFile;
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

    /// <summary>Starts the app with XDG_DATA_HOME set, so its data folder is dataHome/Oche.</summary>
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
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
            start.Environment[key] = value;
        return new AppProcess(Process.Start(start) ?? throw new InvalidOperationException("the app did not start"), Path.Combine(dataHome, "Oche", "Oche.log"));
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

    public void WaitFor(Func<bool> condition, TimeSpan timeout, string what)
    {
        var end = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (process.HasExited && !condition())
                throw new InvalidOperationException($"the app ended (code {process.ExitCode}) before {what}:\n{Output}");
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"no {what} within {timeout.TotalSeconds} s:\n{Output}");
            Thread.Sleep(50);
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
