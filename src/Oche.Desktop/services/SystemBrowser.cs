using System.ComponentModel;
using System.Diagnostics;
using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>
/// Opens web pages with the system's opener (xdg-open on Linux, open on macOS, explorer on Windows).
/// Only absolute http and https addresses go out, each in its parsed, escaped form as one argument of a
/// process started without a shell.
/// </summary>
public sealed class SystemBrowser(ILog log, string? command = null) : IBrowser
{
    private readonly string command = command ?? DefaultCommand();

    public static string DefaultCommand() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenUrl(Uri address)
    {
        if (!WebAddress.Check(address, out var refusal))
        {
            log.Error("Browser: refused " + refusal);
            return false;
        }
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        start.ArgumentList.Add(WebAddress.Escaped(address));
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                log.Error("Browser: " + command + " did not start");
                return false;
            }
            log.Info("Browser: opening an " + address.Scheme + " address with " + command);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Error("Browser: " + command + " did not start (" + e.Message + ")");
            return false;
        }
    }
}
