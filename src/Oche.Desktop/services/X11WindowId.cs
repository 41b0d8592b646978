using System.Diagnostics;
using System.Globalization;

namespace Oche.Desktop.Services;

/// <summary>
/// The X11 id of this process's window, for tools that want one (xdg-screensaver). raylib does not
/// give it, so xdotool is asked when it is installed; 0 when it cannot be found.
/// </summary>
public static class X11WindowId
{
    public static ulong Find()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return 0;
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { "search", "--pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Oche$" })
                start.ArgumentList.Add(arg);
            using var process = Process.Start(start);
            if (process is null)
                return 0;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            var first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            return ulong.TryParse(first, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}
