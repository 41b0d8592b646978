/*
 * Takes the connection, its watches, the links and the scan in one step under the gate, then does
 * the slow work outside it. TakeEverything empties the shared fields, so later signals and calls
 * find no scan or link; DeInitializeAsync and Dispose both rely on it. Links are shut without a
 * Disconnected callback.
 */
using Oche.Core.Platform;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Ble.BlueZBus;

namespace Oche.Desktop.Ble;

// Releasing the radio: everything this client holds on the bus is given back.
public sealed partial class BlueZCentral
{
    private async Task DeInitializeAsync(Action? done)
    {
        Scan? stopped;
        DBusConnection? bus;
        List<IDisposable> watches;
        lock (gate)
        {
            // Read before TakeEverything clears the field, as the scan's adapter path is needed to
            // stop discovery.
            stopped = scan;
            (bus, watches) = TakeEverything();
        }
        DisposeAll(watches);
        if (bus is not null)
        {
            // StopDiscovery needs the open connection, so it comes before bus.Dispose; a failure
            // is logged and the release goes on.
            if (stopped is not null)
            {
                try
                {
                    await StopDiscoveryAsync(bus, stopped.Adapter);
                }
                catch (Exception e)
                {
                    log.Error(Prefix + "stopping the scan failed (" + Describe(e) + ")");
                }
            }
            bus.Dispose();
            log.Info(Prefix + "released");
        }
        if (done is not null)
            Post(done);
    }

    /// <summary>Empties this radio's state (under the gate); what it returns is disposed outside.</summary>
    private (DBusConnection? Bus, List<IDisposable> Watches) TakeEverything()
    {
        var watches = new List<IDisposable>(busWatches);
        busWatches.Clear();
        if (scan?.Watch is { } scanWatch)
            watches.Add(scanWatch);
        scan = null;
        foreach (var link in links.Values)
            watches.AddRange(link.Shut());
        links.Clear();
        var bus = connection;
        connection = null;
        adapterPath = null;
        return (bus, watches);
    }

    private static void DisposeAll(List<IDisposable> watches)
    {
        foreach (var watch in watches)
            watch.Dispose();
    }
}
