using System.ComponentModel;
using System.Diagnostics;
using Oche.Core.Platform;

namespace Oche.Desktop.Services;

/// <summary>
/// Opens web pages with the system's opener (xdg-open on Linux, open on macOS, explorer on Windows).
/// Only absolute http and https addresses go out, each as one argument of a process started without a shell.
/// </summary>
public sealed class SystemBrowser(ILog log, string? command = null) : IBrowser
{
    private readonly string command = command ?? DefaultCommand();

    public static string DefaultCommand() =>
        OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool OpenUrl(Uri address)
    {
        if (!address.IsAbsoluteUri)
        {
            log.Error("Browser: refused a relative address (no scheme)");
            return false;
        }
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            log.Error("Browser: refused an address with scheme \"" + address.Scheme + "\"");
            return false;
        }
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        start.ArgumentList.Add(Text(address));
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

    /// <summary>The address as the caller wrote it, when that starts with its scheme; else its canonical form.</summary>
    private static string Text(Uri address)
    {
        var original = address.OriginalString.Trim();
        return original.StartsWith(address.Scheme + ":", StringComparison.OrdinalIgnoreCase) ? original : address.AbsoluteUri;
    }
}
