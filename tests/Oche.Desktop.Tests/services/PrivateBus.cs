using System.ComponentModel;
using System.Diagnostics;
using System.Security;

namespace Oche.Desktop.Tests.Services;

/// <summary>
/// A D-Bus daemon of the test's own, on a socket in a temporary folder. Its configuration names no
/// service folders, so nothing on it is started on demand: only the fakes a test puts there answer.
/// </summary>
public sealed class PrivateBus : IDisposable
{
    private readonly Process daemon;
    private readonly string folder;

    public PrivateBus()
    {
        folder = Directory.CreateTempSubdirectory("oche-bus-").FullName;
        var config = Path.Combine(folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
              "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={SecurityElement.Escape(folder)}</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var start = new ProcessStartInfo("dbus-daemon")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--config-file=" + config);
        start.ArgumentList.Add("--nofork");
        start.ArgumentList.Add("--print-address=1");
        try
        {
            daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (Win32Exception e)
        {
            throw new InvalidOperationException("dbus-daemon is missing (Debian package dbus-daemon)", e);
        }
        var line = daemon.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(5)) || string.IsNullOrEmpty(line.Result))
        {
            var errors = daemon.HasExited ? daemon.StandardError.ReadToEnd() : "";
            Dispose();
            throw new InvalidOperationException("dbus-daemon gave no address: " + errors);
        }
        Address = line.Result.Trim();
    }

    /// <summary>The bus's address, for instance "unix:path=…,guid=…".</summary>
    public string Address { get; } = "";

    /// <summary>An address of the same kind where no bus listens.</summary>
    public string Nowhere => "unix:path=" + Path.Combine(folder, "none", "bus");

    public void Dispose()
    {
        try
        {
            if (!daemon.HasExited)
            {
                daemon.Kill();
                daemon.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        daemon.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // a socket the daemon still holds; the temporary folder is swept later
        }
    }
}
