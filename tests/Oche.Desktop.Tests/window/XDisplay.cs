/*
 * Gives the window tests one X server to share, through an xUnit collection fixture. The
 * constructor settles on a display name, which the helpers pass to the programs they run, and
 * Dispose ends only a server started here.
 */
using System.Diagnostics;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// An X display for the window tests: the one set in DISPLAY, or a private Xvfb started here
/// (1920×1080, 24-bit) and stopped when the tests end.
/// </summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>
    /// Stays null when DISPLAY was set, which tells Dispose to leave that server running.
    /// </summary>
    private readonly Process? xvfb;

    public XDisplay()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(given))
        {
            Name = given;
            return;
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(arg);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        // Standard error is redirected, so it must be drained or a full pipe could block Xvfb.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // Blocks until Xvfb writes its chosen number to descriptor 1, as -displayfd asks; "99"
        // becomes ":99".
        var number = xvfb.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb gave no display number");
        Name = ":" + number.Trim();
    }

    public string Name { get; }

    public void Dispose()
    {
        if (xvfb is null || xvfb.HasExited)
            return;
        xvfb.Kill();
        xvfb.WaitForExit(5000);
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XDisplay>
{
    public const string Name = "window";
}
