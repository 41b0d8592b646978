using System.Diagnostics;

// Window test classes run side by side, each on an Xvfb of its own; the software renderer draws every
// window on the processor, so only a few at once.
[assembly: CollectionBehavior(MaxParallelThreads = 4)]

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// An X display for the window tests: a private Xvfb started here (1920×1080, 24-bit) and stopped when
/// its tests end, one for each test class that takes it as its fixture, so classes run side by side
/// without sharing the keyboard's focus or its map. With DISPLAY set, that display serves instead, and
/// the classes take it one after another.
/// </summary>
public sealed class XDisplay : IDisposable
{
    private static readonly SemaphoreSlim Given = new(1, 1);
    private readonly Process? xvfb;
    private readonly bool holdsGiven;

    public XDisplay()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given))
        {
            Name = given;
            Given.Wait();
            holdsGiven = true;
            return;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // keys are held until the app has taken them in, which a busy machine may make long: no key repeats by itself
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset", "-ardelay", "60000" })
            start.ArgumentList.Add(arg);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + number.Trim();
    }

    public string Name { get; }

    public void Dispose()
    {
        if (holdsGiven)
            Given.Release();
        if (xvfb is null || xvfb.HasExited)
            return;
        xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}

/// <summary>
/// The tests that open a raylib window or sound device in this process: raylib keeps one of each for
/// the whole process, so they run one after another, on one display.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}
