/*
 * Turns a connect request into a Link that follows one BlueZ device object until it goes down.
 * StartConnectAsync finds the object, registers the link in links and watches its properties
 * before it sends Connect. OnLinkProperties takes the signals and one read of the properties,
 * moves the link to Up and queues WalkAsync, which turns the GATT objects into callbacks. Drop
 * ends a link and tells the caller, Close ends it silently; both go through Shut. The gate guards
 * this state, while watches are disposed and callbacks posted outside it.
 */
using Oche.Core.Platform;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Ble.BlueZBus;

namespace Oche.Desktop.Ble;

// Connecting: a link per device, its state as BlueZ reports it, the service walk, drops and disconnects.
public sealed partial class BlueZCentral
{
    private async Task ConnectAsync(Link link)
    {
        try
        {
            await StartConnectAsync(link);
        }
        catch (Exception e)
        {
            Drop(link, "connecting failed (" + Describe(e) + ")");
        }
    }

    private async Task StartConnectAsync(Link link)
    {
        var (bus, adapter) = Current();
        if (bus is null || adapter is null)
        {
            Drop(link, "not initialized");
            return;
        }
        var path = await DevicePathAsync(bus, adapter, link.Address);
        if (path is null)
        {
            Drop(link, "no such device under " + adapter);
            return;
        }
        link.Path = path;
        Link? earlier;
        lock (gate)
        {
            // The newer link takes over the address in one step under the gate; the earlier one is
            // then closed without a Disconnected callback.
            links.TryGetValue(link.Address, out earlier);
            links[link.Address] = link;
        }
        if (earlier is not null)
            Close(earlier);
        // The watch goes in before Connect is sent, so a Connected or ServicesResolved change that
        // follows the call can't slip by unseen.
        var watch = await bus.AddMatchAsync(Signal(Service, Properties, "PropertiesChanged", path: path, arg0: Device),
            ReadPropertiesChanged, Guard<PropertiesChange>(change =>
            {
                if (change.Interface == Device)
                    OnLinkProperties(link, change.Changed, fromSignal: true);
            }), emitOnCapturedContext: false);
        // The link may have been shut while AddMatchAsync was awaited; Hold then disposes the new
        // watch and Connect is not sent.
        if (!link.Hold(gate, watch))
            return;
        log.Info(Prefix + "connecting to " + link.Address + " at " + path);
        // sent now, in turn; the answer may take as long as the radio needs
        var call = bus.CallMethodAsync(Call(bus, path, Device, "Connect"));
        // Not awaited, because queued calls run one after another: waiting for the radio here
        // would hold up the later ones, even a disconnect that could end this attempt.
        _ = FinishConnectAsync(bus, link, call);
    }

    private async Task FinishConnectAsync(DBusConnection bus, Link link, Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.AlreadyConnected"))
        {
            // the device is connected already: what its properties say below
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.InProgress"))
        {
            // The link stays Connecting with its watch in place, so a later signal can still bring
            // it up or drop it.
            log.Info(Prefix + "a connect to " + link.Address + " is under way already; waiting for it");
            return;
        }
        catch (Exception e)
        {
            Drop(link, "Connect failed (" + Describe(e) + ")");
            return;
        }
        // what held before the watch was in place, such as services resolved by an earlier connection
        try
        {
            var properties = await bus.CallMethodAsync(GetAll(bus, link.Path, Device), ReadProperties).WaitAsync(CallTimeout);
            OnLinkProperties(link, properties, fromSignal: false);
        }
        catch (Exception e)
        {
            log.Error(Prefix + "reading device " + link.Path + " failed (" + Describe(e) + ")");
        }
    }

    /// <summary>
    /// Connected and ServicesResolved of the link's device. Only a signal can say the link is down: properties
    /// read once may lag behind the signals already handled.
    /// </summary>
    private void OnLinkProperties(Link link, Dictionary<string, VariantValue> properties, bool fromSignal)
    {
        // A signal carries only what changed, so connected is null when it isn't mentioned, and
        // that alone neither drops the link nor brings it up.
        var connected = GetBool(properties, "Connected");
        var resolved = GetBool(properties, "ServicesResolved") == true;
        if (connected == false && fromSignal)
        {
            Drop(link, "the link dropped");
            return;
        }
        // Decided under the gate and acted on after it, so a signal and the read arriving together
        // give one Connected callback and one walk. For example, Connected=true alone moves
        // Connecting to Up and reports it; a later ServicesResolved=true only starts the walk;
        // both in one read do both, Connected first.
        bool reportUp = false, walk = false;
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            if ((connected == true || resolved) && link.State == LinkState.Connecting)
            {
                link.State = LinkState.Up;
                reportUp = true;
            }
            if (resolved && !link.Walked)
            {
                link.Walked = true;
                walk = true;
            }
        }
        if (reportUp)
        {
            log.Info(Prefix + "connected to " + link.Address);
            Post(() => link.Connected(link.Address));
        }
        if (walk)
            Enqueue("reading the services of " + link.Address, () => WalkAsync(link));
    }

    private async Task WalkAsync(Link link)
    {
        var (bus, _) = Current();
        if (bus is null)
            return;
        var objects = await ManagedObjectsAsync(bus);
        var services = objects
            .Where(o => IsBelow(o.Key, link.Path) && o.Value.ContainsKey(GattService))
            .OrderBy(o => o.Key, StringComparer.Ordinal)
            .Select(o => (Path: o.Key, Uuid: GetString(o.Value[GattService], "UUID")))
            .Where(s => s.Uuid is not null)
            .ToList();
        var found = new List<(string Service, List<(string Path, string Uuid)> Characteristics)>();
        foreach (var service in services)
        {
            // A characteristic belongs to the service its Service property names or, without that
            // property, to the object one level up: ".../service0010/char0011" falls to
            // ".../service0010".
            var characteristics = objects
                .Where(o => o.Value.TryGetValue(GattCharacteristic, out var properties)
                    && (GetObjectPath(properties, "Service") ?? ParentOf(o.Key)) == service.Path)
                .OrderBy(o => o.Key, StringComparer.Ordinal)
                .Select(o => (Path: o.Key, Uuid: GetString(o.Value[GattCharacteristic], "UUID")!))
                .Where(c => c.Uuid is not null)
                .ToList();
            found.Add((service.Uuid!, characteristics));
        }
        lock (gate)
        {
            // The link may have gone down while the objects were read; then nothing is stored or
            // reported. Otherwise the paths are stored before the callbacks are posted. If two
            // characteristics share both identifiers, the later path replaces the earlier, though
            // each is reported.
            if (link.State == LinkState.Down)
                return;
            foreach (var (service, characteristics) in found)
            {
                foreach (var (path, uuid) in characteristics)
                    link.Characteristics[Key(service, uuid)] = path;
            }
        }
        log.Info(Prefix + found.Count + " service(s) on " + link.Address);
        foreach (var (service, characteristics) in found)
        {
            Post(() => link.Service(link.Address, service));
            foreach (var (_, uuid) in characteristics)
                Post(() => link.Characteristic(link.Address, service, uuid));
        }
    }

    /// <summary>
    /// "/a/b/c" gives "/a/b". Without a slash LastIndexOf returns -1, which Math.Max raises to 0 so
    /// that the slice doesn't throw.
    /// </summary>
    private static string ParentOf(string path) => path[..Math.Max(0, path.LastIndexOf('/'))];

    /// <summary>
    /// Upper-casing makes lookups ignore case although the dictionary compares ordinally: "180f"
    /// and "2a19" give "180F 2A19".
    /// </summary>
    private static string Key(string service, string characteristic) =>
        service.ToUpperInvariant() + " " + characteristic.ToUpperInvariant();

    private async Task<string?> DevicePathAsync(DBusConnection bus, string adapter, string address)
    {
        var objects = await ManagedObjectsAsync(bus);
        return objects
            .Where(o => IsBelow(o.Key, adapter) && o.Value.TryGetValue(Device, out var properties)
                && string.Equals(GetString(properties, "Address"), address, StringComparison.OrdinalIgnoreCase))
            .Select(o => o.Key)
            .FirstOrDefault();
    }

    private void OnInterfacesRemoved(InterfacesRemoved removed)
    {
        var device = removed.Removed.Contains(Device, StringComparer.Ordinal);
        var adapter = removed.Removed.Contains(Adapter, StringComparer.Ordinal);
        if (!device && !adapter)
            return;
        List<Link> gone;
        Scan? stale = null;
        lock (gate)
        {
            if (device)
                scan?.Devices.Remove(removed.Path);
            if (adapter && adapterPath == removed.Path)
            {
                // a later scan looks the adapter up again
                adapterPath = null;
                stale = scan;
                scan = null;
            }
            // && binds tighter than ||: this takes the link whose own object went and, only when
            // an adapter went, the links below it. It is a copy because Drop removes entries from
            // links during the loop below.
            gone = [.. links.Values.Where(l => l.Path == removed.Path || adapter && IsBelow(l.Path, removed.Path))];
        }
        stale?.Watch?.Dispose();
        if (adapter)
            log.Error(Prefix + "adapter " + removed.Path + " is gone");
        foreach (var link in gone)
            Drop(link, device ? "the device is gone" : "the adapter is gone");
    }

    private void OnNameOwnerChanged(NameOwnerChange change)
    {
        // A non-empty new owner means BlueZ has started or changed hands, not left. When it has
        // left, the connection field is kept, since the bus itself is still up; ReadyAsync then
        // only has to find the adapter again.
        if (change.Name != Service || change.NewOwner.Length > 0)
            return;
        List<Link> gone;
        Scan? stale;
        lock (gate)
        {
            gone = [.. links.Values];
            // its objects are gone with it: a later scan looks the adapter up again
            adapterPath = null;
            stale = scan;
            scan = null;
        }
        stale?.Watch?.Dispose();
        log.Error(Prefix + Service + " left the bus");
        foreach (var link in gone)
            Drop(link, Service + " left the bus");
    }

    /// <summary>The link is down: its watches end and, once, the caller hears of it.</summary>
    private void Drop(Link link, string reason)
    {
        List<IDisposable> watches;
        lock (gate)
        {
            // Keeps the callback to one when several causes meet, such as Connected=false and the
            // removal of the device. A link that Close has shut is Down too, so late signals stay
            // silent.
            if (link.State == LinkState.Down)
                return;
            watches = link.Shut();
            // A newer link may hold this address by now; removing by address alone would throw
            // that one out.
            if (links.TryGetValue(link.Address, out var current) && current == link)
                links.Remove(link.Address);
        }
        DisposeAll(watches);
        log.Error(Prefix + "disconnected from " + link.Address + ": " + reason);
        Post(() => link.Disconnected(link.Address));
    }

    /// <summary>The link is left behind without a callback: replaced, or deliberately disconnected.</summary>
    private void Close(Link link)
    {
        List<IDisposable> watches;
        lock (gate)
            watches = link.Shut();
        DisposeAll(watches);
    }

    private async Task DisconnectAsync(string address, Action<string>? done)
    {
        Link? link;
        // With the link removed and closed first, the Connected=false signal that follows the call
        // finds it Down, so the caller gets done and not Disconnected as well.
        lock (gate)
            links.Remove(address, out link);
        if (link is not null)
            Close(link);
        var (bus, adapter) = Current();
        try
        {
            var path = link?.Path;
            if (bus is not null && path is null && adapter is not null)
                path = await DevicePathAsync(bus, adapter, address);
            if (bus is not null && path is not null)
            {
                await bus.CallMethodAsync(Call(bus, path, Device, "Disconnect")).WaitAsync(CallTimeout);
                log.Info(Prefix + "disconnected from " + address);
            }
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.NotConnected"))
        {
            log.Info(Prefix + address + " was not connected");
        }
        catch (Exception e)
        {
            log.Error(Prefix + "disconnecting " + address + " failed (" + Describe(e) + ")");
        }
        // Reached after success, after a failure and when there was nothing to disconnect, so done
        // tells that the attempt is over, not that it worked.
        if (done is not null)
            Post(() => done(address));
    }


    /// <summary>
    /// A link goes from Connecting to Up to Down, or straight to Down. Down is final: a new attempt
    /// makes a new Link.
    /// </summary>
    private enum LinkState
    {
        Connecting,
        Up,
        Down,
    }

    private sealed class Subscription
    {
        public string? Characteristic { get; set; }
        public Action<string, string>? Subscribed { get; set; }
        public Action<string, string, byte[]>? Notification { get; set; }
    }

    /// <summary>One ConnectToPeripheral: its callbacks, its device, its watches. Guarded by the radio's gate.</summary>
    private sealed class Link(string address, Action<string> connected, Action<string, string> service,
        Action<string, string, string> characteristic, Action<string> disconnected)
    {
        private readonly List<IDisposable> watches = [];

        public string Address { get; } = address;
        public Action<string> Connected { get; } = connected;
        public Action<string, string> Service { get; } = service;
        public Action<string, string, string> Characteristic { get; } = characteristic;
        public Action<string> Disconnected { get; } = disconnected;
        public string Path { get; set; } = "";
        public LinkState State { get; set; } = LinkState.Connecting;
        public bool Walked { get; set; }

        /// <summary>Characteristic object paths by service and characteristic identifier.</summary>
        public Dictionary<string, string> Characteristics { get; } = new(StringComparer.Ordinal);

        /// <summary>Subscriptions by characteristic object path.</summary>
        public Dictionary<string, Subscription> Subscriptions { get; } = new(StringComparer.Ordinal);

        /// <summary>Keeps a watch for the link's life; false (and the watch disposed) when the link is down already.</summary>
        public bool Hold(object gate, IDisposable watch)
        {
            // Checking and adding under one lock leaves no gap: either Shut hands this watch over,
            // or it is disposed here.
            lock (gate)
            {
                if (State != LinkState.Down)
                {
                    watches.Add(watch);
                    return true;
                }
            }
            watch.Dispose();
            return false;
        }

        /// <summary>Marks the link down and hands over its watches.</summary>
        public List<IDisposable> Shut()
        {
            // Must be called under the gate. Copying and clearing the list hands each watch over
            // once; a second call returns an empty list.
            State = LinkState.Down;
            var taken = new List<IDisposable>(watches);
            watches.Clear();
            Subscriptions.Clear();
            return taken;
        }
    }
}
