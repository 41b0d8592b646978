/*
 * Runs a PulseAudio server as a child process and measures what is played into its null sink. The
 * constructor returns once the server's socket exists and the sink has been made the default, so
 * an app started with Environment can play at once. Record captures the sink's monitor with
 * parecord around an action, and Loudness has sox measure the resulting WAV. The server and its
 * helpers find each other through the same runtime directory, which also holds the recordings, so
 * these must be measured before Dispose deletes it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// A private PulseAudio server with one null sink, so the app's sound can be recorded from the
/// sink's monitor. The app finds it through XDG_RUNTIME_DIR.
/// </summary>
public sealed class PulseNullSink : IDisposable
{
    /// <summary>
    /// Used for loading the module, setting the default and, with ".monitor" added, naming the
    /// recording source.
    /// </summary>
    public const string Sink = "oche_test_sink";
    private readonly Process server;

    public PulseNullSink()
    {
        RuntimeDir = Directory.CreateTempSubdirectory("oche-pulse-").FullName;
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Staying in the foreground makes this process the server itself, so HasExited and Kill
        // apply to it. -n skips the default startup script, leaving only the modules loaded here,
        // and the idle time of -1 keeps the server up while no client is connected.
        foreach (var arg in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "-n", "--log-target=stderr",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=" + Sink, "--load=module-always-sink",
        })
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        server = Process.Start(start) ?? throw new InvalidOperationException("pulseaudio did not start");
        // The handlers discard the text, but reading must go on: a full pipe would block the
        // server.
        server.ErrorDataReceived += (_, _) => { };
        server.OutputDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        server.BeginOutputReadLine();
        var socket = Path.Combine(RuntimeDir, "pulse", "native");
        var end = DateTime.UtcNow.AddSeconds(15);
        while (!File.Exists(socket))
        {
            // Gives up at once if the process has ended, otherwise after 15 seconds.
            if (server.HasExited || DateTime.UtcNow > end)
                throw new InvalidOperationException("the PulseAudio server did not come up (is the pulseaudio package installed?)");
            Thread.Sleep(50);
        }
        // Clients that name no sink of their own now play into this one.
        Run("pactl", "set-default-sink", Sink);
    }

    public string RuntimeDir { get; }

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = RuntimeDir };

    /// <summary>Records the sink's monitor while the action runs and for the seconds after (the recording's length, which its loudness is taken over); gives the WAV's path.</summary>
    public string Record(string name, Action during, double secondsAfter)
    {
        // The name becomes a file name, so recording twice under one name uses the same path.
        var path = Path.Combine(RuntimeDir, name + ".wav");
        var start = new ProcessStartInfo("parecord") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "--device=" + Sink + ".monitor", "--file-format=wav", path })
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var recorder = Process.Start(start) ?? throw new InvalidOperationException("parecord did not start");
        recorder.ErrorDataReceived += (_, _) => { };
        recorder.BeginErrorReadLine();
        // recording once the server lists the recorder's stream on the monitor
        var end = DateTime.UtcNow.AddSeconds(15);
        // The quotes around the number keep process 432 from matching 4321.
        var id = "application.process.id = \"" + recorder.Id.ToString(CultureInfo.InvariantCulture) + "\"";
        while (!Output("pactl", "list", "source-outputs").Contains(id, StringComparison.Ordinal))
        {
            if (recorder.HasExited || DateTime.UtcNow > end)
                throw new InvalidOperationException("parecord did not begin recording " + Sink + ".monitor");
            Thread.Sleep(20);
        }
        // Runs only after the stream is listed, so the beginning of the sound is not missed.
        during();
        Thread.Sleep(TimeSpan.FromSeconds(secondsAfter));
        // An interrupt lets parecord end by itself and complete the file, where Process.Kill would
        // cut it off.
        using (var stop = Process.Start("kill", ["-INT", recorder.Id.ToString(CultureInfo.InvariantCulture)]))
            stop.WaitForExit();
        recorder.WaitForExit(5000);
        return path;
    }

    /// <summary>RMS and peak amplitude of a recording (0 to 1), as sox measures them.</summary>
    public static (double Rms, double Peak) Loudness(string wav)
    {
        var start = new ProcessStartInfo("sox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { wav, "-n", "stat" })
            start.ArgumentList.Add(arg);
        using var sox = Process.Start(start) ?? throw new InvalidOperationException("sox did not start");
        // The stat effect writes its report to standard error, and -n means no audio is written.
        var report = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        // Takes the number after the colon, so "Maximum amplitude:     0.250000" gives 0.25. The
        // label must match sox's spacing exactly; First throws if no line starts with it.
        double Value(string label) => double.Parse(
            report.Split('\n').First(l => l.StartsWith(label, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Value("RMS     amplitude"), Value("Maximum amplitude"));
    }

    private string Output(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var process = Process.Start(start)!;
        // Reads to the end before waiting, since a process blocked on a full output pipe would not
        // exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }

    /// <summary>
    /// For commands run for their effect, whose output the caller does not need.
    /// </summary>
    private void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = RuntimeDir;
        using var process = Process.Start(start)!;
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        // The server is stopped first, as it keeps its socket in the directory deleted below.
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
        // A directory that cannot be removed because of an I/O error is left behind without
        // failing the test.
        try
        {
            Directory.Delete(RuntimeDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
