using Oche.Core.Platform;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Ble.BlueZBus;

namespace Oche.Desktop.Ble;

/// <summary>
/// The Bluetooth LE central role on BlueZ, over the system D-Bus. Every call returns at once; its work runs in
/// the background, each call's start after the previous one's, so the bus sees them in the order they were
/// made. Replies and signals become callbacks, each handed to the main-thread queue. Nothing here throws to
/// the caller: every D-Bus failure goes to the log with its reason.
/// </summary>
public sealed class BlueZCentral : IBleCentral, IDisposable
{
    public const string NotEnabledText = "Bluetooth LE Not Enabled";
    public const string NoBusText = "Bluetooth unavailable: no system bus";
    public const string NoServiceText = "Bluetooth unavailable: the Bluetooth service (BlueZ) is not running";
    public const string NoAdapterText = "Bluetooth unavailable: no Bluetooth adapter";

    private const string Prefix = "BlueZ: ";

    /// <summary>How long a call that BlueZ answers at once may take; connects, subscriptions and writes wait for the radio instead.</summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly ILog log;
    private readonly Action<Action> post;
    private readonly string? busAddress;
    private readonly object gate = new();
    private readonly Dictionary<string, Link> links = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<IDisposable> busWatches = [];
    private Task tail = Task.CompletedTask;
    private bool disposed;
    private DBusConnection? connection;
    private string? adapterPath;
    private Scan? scan;

    /// <param name="log">Where every outcome is written.</param>
    /// <param name="postToMainThread">Runs an action on the main thread; every callback goes through it.</param>
    /// <param name="busAddress">The bus BlueZ is on; null for the system bus.</param>
    public BlueZCentral(ILog log, Action<Action> postToMainThread, string? busAddress = null)
    {
        this.log = log;
        post = postToMainThread;
        this.busAddress = busAddress ?? SystemAddress();
    }

    public void Initialize(Action initialized, Action<string> error) =>
        Enqueue("initializing", () => InitializeAsync(initialized, error));

    public void EnableBluetooth() => Enqueue("switching the adapter on", EnableAsync);

    public void Log(string text) => log.Info(text);

    public void ScanForPeripherals(Action<string, string?, int, byte[]> advertisement) =>
        Enqueue("starting the scan", () => ScanAsync(advertisement));

    public void StopScan() => Enqueue("stopping the scan", StopScanAsync);

    public void ConnectToPeripheral(string address, Action<string> connected, Action<string, string> service,
        Action<string, string, string> characteristic, Action<string> disconnected) =>
        Enqueue("connecting to " + address, () => ConnectAsync(new Link(address, connected, service, characteristic, disconnected)));

    public void SubscribeCharacteristicWithDeviceAddress(string address, string service, string characteristic,
        Action<string, string> subscribed, Action<string, string, byte[]> notification) =>
        Enqueue("subscribing to " + characteristic + " of " + address,
            () => SubscribeAsync(address, service, characteristic, subscribed, notification));

    public void WriteCharacteristic(string address, string service, string characteristic, byte[] data, int length,
        bool withResponse, Action<string>? done)
    {
        // copied now: the caller may reuse its buffer once the call returns
        var bytes = data ?? [];
        var value = bytes.AsSpan(0, Math.Clamp(length, 0, bytes.Length)).ToArray();
        Enqueue("writing to " + characteristic + " of " + address,
            () => WriteAsync(address, service, characteristic, value, withResponse, done));
    }

    public void DisconnectPeripheral(string address, Action<string>? done) =>
        Enqueue("disconnecting " + address, () => DisconnectAsync(address, done));

    public void DeInitialize(Action? done) => Enqueue("releasing the radio", () => DeInitializeAsync(done));

    /// <summary>Closes the bus connection; no callback runs afterwards. BlueZ ends this client's discovery and notifications with it.</summary>
    public void Dispose()
    {
        DBusConnection? bus;
        List<IDisposable> watches;
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            (bus, watches) = TakeEverything();
        }
        DisposeAll(watches);
        bus?.Dispose();
    }

    private void Enqueue(string what, Func<Task> work)
    {
        lock (gate)
        {
            if (disposed)
                return;
            tail = tail.ContinueWith(_ => RunAsync(what, work), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    private async Task RunAsync(string what, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            if (!IsDisposed)
                log.Error(Prefix + what + " failed (" + Describe(e) + ")");
        }
    }

    private bool IsDisposed
    {
        get
        {
            lock (gate)
                return disposed;
        }
    }

    /// <summary>Hands a callback to the main thread, unless this radio has been disposed.</summary>
    private void Post(Action callback)
    {
        if (IsDisposed)
            return;
        try
        {
            post(callback);
        }
        catch (Exception e)
        {
            log.Error(Prefix + "the main-thread queue refused a callback (" + e.Message + ")");
        }
    }

    private string? SystemAddress()
    {
        try
        {
            return DBusAddress.System;
        }
        catch (Exception e)
        {
            log.Error(Prefix + "system bus address unreadable (" + e.Message + ")");
            return null;
        }
    }

    // ---- initialising

    private async Task InitializeAsync(Action initialized, Action<string> error)
    {
        var bus = await OpenAsync(error);
        if (bus is null)
            return;
        Dictionary<string, Interfaces> objects;
        try
        {
            objects = await ManagedObjectsAsync(bus);
        }
        catch (Exception e)
        {
            Fail(error, NoServiceText, "no answer from " + Service + " (" + Describe(e) + ")");
            return;
        }
        var adapter = objects.Where(o => o.Value.ContainsKey(Adapter)).OrderBy(o => o.Key, StringComparer.Ordinal).FirstOrDefault();
        if (adapter.Key is null)
        {
            Fail(error, NoAdapterText, "no object with " + Adapter);
            return;
        }
        lock (gate)
            adapterPath = adapter.Key;
        var properties = adapter.Value[Adapter];
        var named = adapter.Key + " (" + (GetString(properties, "Address") ?? "address unknown") + ")";
        if (GetBool(properties, "Powered") != true)
        {
            Fail(error, NotEnabledText, "adapter " + named + " is powered off");
            return;
        }
        log.Info(Prefix + "using adapter " + named);
        Post(initialized);
    }

    private void Fail(Action<string> error, string text, string reason)
    {
        log.Error(Prefix + text + ": " + reason);
        Post(() => error(text));
    }

    /// <summary>The open connection, or a new one with the object-manager and name-owner watches in place.</summary>
    private async Task<DBusConnection?> OpenAsync(Action<string>? error)
    {
        lock (gate)
        {
            if (connection is not null)
                return connection;
        }
        if (string.IsNullOrEmpty(busAddress))
        {
            if (error is not null)
                Fail(error, NoBusText, "no address known");
            return null;
        }
        DBusConnection bus;
        try
        {
            bus = new DBusConnection(new DBusConnectionOptions(busAddress) { OnException = OnBusException });
        }
        catch (ArgumentException e)
        {
            if (error is not null)
                Fail(error, NoBusText, "bad address (" + e.Message + ")");
            return null;
        }
        try
        {
            await bus.ConnectAsync().AsTask().WaitAsync(CallTimeout);
            var watches = new List<IDisposable>
            {
                await bus.AddMatchAsync(Signal(Service, ObjectManager, "InterfacesAdded", path: "/"),
                    ReadInterfacesAdded, Guard<InterfacesAdded>(OnInterfacesAdded), emitOnCapturedContext: false),
                await bus.AddMatchAsync(Signal(Service, ObjectManager, "InterfacesRemoved", path: "/"),
                    ReadInterfacesRemoved, Guard<InterfacesRemoved>(OnInterfacesRemoved), emitOnCapturedContext: false),
                await bus.AddMatchAsync(Signal("org.freedesktop.DBus", "org.freedesktop.DBus", "NameOwnerChanged", arg0: Service),
                    ReadNameOwnerChanged, Guard<NameOwnerChange>(OnNameOwnerChanged), emitOnCapturedContext: false),
            };
            lock (gate)
            {
                if (disposed)
                {
                    DisposeAll(watches);
                    bus.Dispose();
                    return null;
                }
                connection = bus;
                busWatches.AddRange(watches);
            }
        }
        catch (Exception e)
        {
            bus.Dispose();
            if (error is not null)
                Fail(error, NoBusText, Describe(e));
            return null;
        }
        _ = WatchDisconnectAsync(bus);
        return bus;
    }

    private void OnBusException(DBusConnection.ExceptionContext context)
    {
        if (context.Source is DBusConnection.ExceptionSource.SignalReader or DBusConnection.ExceptionSource.SignalHandler)
            context.DisconnectConnection = false;
        log.Error(Prefix + "bus fault in " + context.Source + " (" + Describe(context.Exception) + ")");
    }

    /// <summary>A signal handler that skips unreadable signals and logs, instead of throwing, what goes wrong in it.</summary>
    private Action<Notification<T?>> Guard<T>(Action<T> handle) where T : class =>
        notification =>
        {
            if (!notification.HasValue || notification.Value is not { } value)
                return;
            try
            {
                handle(value);
            }
            catch (Exception e)
            {
                log.Error(Prefix + "a signal could not be handled (" + Describe(e) + ")");
            }
        };

    private async Task WatchDisconnectAsync(DBusConnection bus)
    {
        Exception? reason;
        try
        {
            reason = await bus.DisconnectedAsync();
        }
        catch (Exception e)
        {
            reason = e;
        }
        List<Link> dropped;
        lock (gate)
        {
            if (connection != bus)
                return;
            connection = null;
            scan = null;
            dropped = [.. links.Values];
            DisposeAll(busWatches);
            busWatches.Clear();
        }
        log.Error(Prefix + "the bus connection closed (" + (reason is null ? "no reason given" : Describe(reason)) + ")");
        foreach (var link in dropped)
            Drop(link, "the bus connection closed");
    }

    private async Task EnableAsync()
    {
        var bus = await OpenAsync(null);
        string? adapter;
        lock (gate)
            adapter = adapterPath;
        if (bus is null || adapter is null)
        {
            log.Error(Prefix + "cannot switch Bluetooth on: no adapter known (initialize first)");
            return;
        }
        try
        {
            await bus.CallMethodAsync(SetBool(bus, adapter, Adapter, "Powered", true)).WaitAsync(CallTimeout);
            log.Info(Prefix + "adapter " + adapter + " switched on");
        }
        catch (Exception e)
        {
            log.Error(Prefix + "switching adapter " + adapter + " on failed (" + Describe(e) + ")");
        }
    }

    private async Task<Dictionary<string, Interfaces>> ManagedObjectsAsync(DBusConnection bus) =>
        await bus.CallMethodAsync(GetManagedObjects(bus), ReadManagedObjects).WaitAsync(CallTimeout);

    private (DBusConnection? Bus, string? Adapter) Current()
    {
        lock (gate)
            return (connection, adapterPath);
    }

    // ---- scanning

    private async Task ScanAsync(Action<string, string?, int, byte[]> advertisement)
    {
        var (bus, adapter) = Current();
        if (bus is null || adapter is null)
        {
            log.Error(Prefix + "cannot scan: not initialized");
            return;
        }
        var current = new Scan(adapter, advertisement);
        Scan? earlier;
        lock (gate)
        {
            earlier = scan;
            scan = current;
        }
        earlier?.Watch?.Dispose();
        var watch = await bus.AddMatchAsync(
            Signal(Service, Properties, "PropertiesChanged", pathNamespace: adapter, arg0: Device),
            ReadPropertiesChanged, Guard<PropertiesChange>(change => OnScanPropertiesChanged(current, change)), emitOnCapturedContext: false);
        if (!Keep(current, watch))
            return;

        // what BlueZ already knows from earlier scans: kept to make sense of later changes, not reported
        var objects = await ManagedObjectsAsync(bus);
        lock (gate)
        {
            foreach (var (path, interfaces) in objects)
            {
                if (IsBelow(path, adapter) && interfaces.TryGetValue(Device, out var properties))
                    current.Devices.TryAdd(path, Heard.From(properties));
            }
        }

        try
        {
            await bus.CallMethodAsync(SetLeDiscoveryFilter(bus, adapter, duplicates: true)).WaitAsync(CallTimeout);
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.InvalidArguments"))
        {
            // a BlueZ older than DuplicateData: it then reports a device's changes, not each advertisement
            log.Info(Prefix + "discovery filter without DuplicateData (" + Describe(e) + ")");
            await bus.CallMethodAsync(SetLeDiscoveryFilter(bus, adapter, duplicates: false)).WaitAsync(CallTimeout);
        }
        try
        {
            await bus.CallMethodAsync(Call(bus, adapter, Adapter, "StartDiscovery")).WaitAsync(CallTimeout);
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.InProgress"))
        {
            // this client's discovery is running already
        }
        log.Info(Prefix + "scanning on " + adapter);
    }

    /// <summary>Keeps the scan's watch, or drops it when the scan was replaced or stopped meanwhile.</summary>
    private bool Keep(Scan current, IDisposable watch)
    {
        lock (gate)
        {
            if (scan == current)
            {
                current.Watch = watch;
                return true;
            }
        }
        watch.Dispose();
        return false;
    }

    private void OnInterfacesAdded(InterfacesAdded added)
    {
        if (!added.Added.TryGetValue(Device, out var properties))
            return;
        Scan? current;
        Advertisement heard;
        lock (gate)
        {
            current = scan;
            if (current is null || !IsBelow(added.Path, current.Adapter))
                return;
            var device = Heard.From(properties);
            current.Devices[added.Path] = device;
            heard = device.Advertisement;
        }
        Report(current, heard);
    }

    private void OnScanPropertiesChanged(Scan current, PropertiesChange change)
    {
        if (change.Interface != Device)
            return;
        Advertisement heard;
        lock (gate)
        {
            if (scan != current)
                return;
            if (!current.Devices.TryGetValue(change.Path, out var device))
            {
                // a device that appeared between the watch and the look at what BlueZ knew
                _ = LearnAsync(current, change);
                return;
            }
            if (!device.Apply(change.Changed, change.Invalidated))
                return;
            heard = device.Advertisement;
        }
        Report(current, heard);
    }

    private async Task LearnAsync(Scan current, PropertiesChange change)
    {
        var (bus, _) = Current();
        if (bus is null)
            return;
        Dictionary<string, VariantValue> properties;
        try
        {
            properties = await bus.CallMethodAsync(GetAll(bus, change.Path, Device), ReadProperties).WaitAsync(CallTimeout);
        }
        catch (Exception e)
        {
            log.Error(Prefix + "reading device " + change.Path + " failed (" + Describe(e) + ")");
            return;
        }
        Advertisement heard;
        lock (gate)
        {
            if (scan != current)
                return;
            var device = Heard.From(properties);
            current.Devices[change.Path] = device;
            heard = device.Advertisement;
        }
        Report(current, heard);
    }

    private void Report(Scan current, Advertisement heard)
    {
        if (heard.Address is null)
            return;
        Post(() => current.Report(heard.Address, heard.Name, heard.Rssi, heard.Data));
    }

    private async Task StopScanAsync()
    {
        Scan? stopped;
        lock (gate)
        {
            stopped = scan;
            scan = null;
        }
        if (stopped is null)
            return;
        stopped.Watch?.Dispose();
        var (bus, _) = Current();
        if (bus is not null)
            await StopDiscoveryAsync(bus, stopped.Adapter);
    }

    private async Task StopDiscoveryAsync(DBusConnection bus, string adapter)
    {
        try
        {
            await bus.CallMethodAsync(Call(bus, adapter, Adapter, "StopDiscovery")).WaitAsync(CallTimeout);
            log.Info(Prefix + "scan stopped");
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.Failed", "org.bluez.Error.NotReady"))
        {
            // not discovering (any more): what stopping asks for
            log.Info(Prefix + "scan stopped (" + Describe(e) + ")");
        }
    }

    // ---- connecting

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
            links.TryGetValue(link.Address, out earlier);
            links[link.Address] = link;
        }
        if (earlier is not null)
            Close(earlier);
        var watch = await bus.AddMatchAsync(Signal(Service, Properties, "PropertiesChanged", path: path, arg0: Device),
            ReadPropertiesChanged, Guard<PropertiesChange>(change =>
            {
                if (change.Interface == Device)
                    OnLinkProperties(link, change.Changed, fromSignal: true);
            }), emitOnCapturedContext: false);
        if (!link.Hold(gate, watch))
            return;
        log.Info(Prefix + "connecting to " + link.Address + " at " + path);
        // sent now, in turn; the answer may take as long as the radio needs
        var call = bus.CallMethodAsync(Call(bus, path, Device, "Connect"));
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
        var connected = GetBool(properties, "Connected");
        var resolved = GetBool(properties, "ServicesResolved") == true;
        if (connected == false && fromSignal)
        {
            Drop(link, "the link dropped");
            return;
        }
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

    private static string ParentOf(string path) => path[..Math.Max(0, path.LastIndexOf('/'))];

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
        lock (gate)
        {
            if (device)
                scan?.Devices.Remove(removed.Path);
            gone = [.. links.Values.Where(l => l.Path == removed.Path || adapter && IsBelow(l.Path, removed.Path))];
        }
        foreach (var link in gone)
            Drop(link, device ? "the device is gone" : "the adapter is gone");
    }

    private void OnNameOwnerChanged(NameOwnerChange change)
    {
        if (change.Name != Service || change.NewOwner.Length > 0)
            return;
        List<Link> gone;
        lock (gate)
            gone = [.. links.Values];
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
            if (link.State == LinkState.Down)
                return;
            watches = link.Shut();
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
        if (done is not null)
            Post(() => done(address));
    }

    // ---- characteristics

    private Link? UpLink(string address, string what)
    {
        lock (gate)
        {
            if (links.TryGetValue(address, out var link) && link.State == LinkState.Up)
                return link;
        }
        log.Error(Prefix + "cannot " + what + ": " + address + " is not connected");
        return null;
    }

    private async Task<string?> CharacteristicPathAsync(DBusConnection bus, Link link, string service, string characteristic)
    {
        var key = Key(service, characteristic);
        lock (gate)
        {
            if (link.Characteristics.TryGetValue(key, out var known))
                return known;
        }
        var objects = await ManagedObjectsAsync(bus);
        foreach (var (path, interfaces) in objects.OrderBy(o => o.Key, StringComparer.Ordinal))
        {
            if (!IsBelow(path, link.Path) || !interfaces.TryGetValue(GattCharacteristic, out var properties)
                || !string.Equals(GetString(properties, "UUID"), characteristic, StringComparison.OrdinalIgnoreCase))
                continue;
            var servicePath = GetObjectPath(properties, "Service") ?? ParentOf(path);
            if (objects.TryGetValue(servicePath, out var owner) && owner.TryGetValue(GattService, out var serviceProperties)
                && string.Equals(GetString(serviceProperties, "UUID"), service, StringComparison.OrdinalIgnoreCase))
            {
                lock (gate)
                    link.Characteristics[key] = path;
                return path;
            }
        }
        log.Error(Prefix + "no characteristic " + characteristic + " of service " + service + " on " + link.Address);
        return null;
    }

    private async Task SubscribeAsync(string address, string service, string characteristic,
        Action<string, string> subscribed, Action<string, string, byte[]> notification)
    {
        var (bus, _) = Current();
        var link = UpLink(address, "subscribe to " + characteristic);
        if (bus is null || link is null)
            return;
        var path = await CharacteristicPathAsync(bus, link, service, characteristic);
        if (path is null)
            return;
        Subscription subscription;
        bool fresh;
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            fresh = !link.Subscriptions.TryGetValue(path, out var existing);
            subscription = existing ?? new Subscription();
            // a second subscription takes the place of the first: each notification reaches one handler
            subscription.Characteristic = characteristic;
            subscription.Subscribed = subscribed;
            subscription.Notification = notification;
            link.Subscriptions[path] = subscription;
        }
        if (fresh)
        {
            // in place before StartNotify, so that no early notification is missed
            var watch = await bus.AddMatchAsync(
                Signal(Service, Properties, "PropertiesChanged", path: path, arg0: GattCharacteristic),
                ReadPropertiesChanged, Guard<PropertiesChange>(change => OnCharacteristicChanged(link, subscription, change)),
                emitOnCapturedContext: false);
            if (!link.Hold(gate, watch))
                return;
        }
        var call = bus.CallMethodAsync(Call(bus, path, GattCharacteristic, "StartNotify"));
        _ = FinishSubscribeAsync(link, subscription, call);
    }

    private async Task FinishSubscribeAsync(Link link, Subscription subscription, Task call)
    {
        try
        {
            await call;
        }
        catch (Exception e) when (IsError(e, "org.bluez.Error.InProgress"))
        {
            // the earlier StartNotify still runs; its answer reports to the latest callbacks
            return;
        }
        catch (Exception e)
        {
            log.Error(Prefix + "StartNotify on " + link.Address + " failed (" + Describe(e) + ")");
            return;
        }
        Action<string, string> subscribed;
        string characteristic;
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            subscribed = subscription.Subscribed!;
            characteristic = subscription.Characteristic!;
        }
        log.Info(Prefix + "notifications on for " + characteristic + " of " + link.Address);
        Post(() => subscribed(link.Address, characteristic));
    }

    private void OnCharacteristicChanged(Link link, Subscription subscription, PropertiesChange change)
    {
        if (change.Interface != GattCharacteristic || GetBytes(change.Changed, "Value") is not { } value)
            return;
        Action<string, string, byte[]> notification;
        string characteristic;
        lock (gate)
        {
            if (link.State == LinkState.Down)
                return;
            notification = subscription.Notification!;
            characteristic = subscription.Characteristic!;
        }
        Post(() => notification(link.Address, characteristic, value));
    }

    private async Task WriteAsync(string address, string service, string characteristic, byte[] value, bool withResponse, Action<string>? done)
    {
        var (bus, _) = Current();
        var link = UpLink(address, "write to " + characteristic);
        if (bus is null || link is null)
            return;
        var path = await CharacteristicPathAsync(bus, link, service, characteristic);
        if (path is null)
            return;
        var call = bus.CallMethodAsync(WriteValue(bus, path, value, withResponse ? "request" : "command"));
        _ = FinishWriteAsync(address, characteristic, call, done);
    }

    private async Task FinishWriteAsync(string address, string characteristic, Task call, Action<string>? done)
    {
        try
        {
            await call;
        }
        catch (Exception e)
        {
            log.Error(Prefix + "write to " + characteristic + " of " + address + " failed (" + Describe(e) + ")");
            return;
        }
        if (done is not null)
            Post(() => done(address));
    }

    // ---- releasing

    private async Task DeInitializeAsync(Action? done)
    {
        Scan? stopped;
        DBusConnection? bus;
        List<IDisposable> watches;
        lock (gate)
        {
            stopped = scan;
            (bus, watches) = TakeEverything();
        }
        DisposeAll(watches);
        if (bus is not null)
        {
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

    private readonly record struct Advertisement(string? Address, string? Name, int Rssi, byte[] Data);

    /// <summary>What is known of one device during a scan.</summary>
    private sealed class Heard
    {
        private const int UnknownRssi = -127;

        private string? address;
        private string? name;
        private int rssi = UnknownRssi;
        private byte[] data = [];

        public static Heard From(Dictionary<string, VariantValue> properties)
        {
            var heard = new Heard();
            heard.Apply(properties, []);
            return heard;
        }

        public Advertisement Advertisement => new(address, name, rssi, data);

        /// <summary>Takes the changes; true when they tell of an advertisement heard (new signal strength, name or data).</summary>
        public bool Apply(Dictionary<string, VariantValue> changed, string[] invalidated)
        {
            address = GetString(changed, "Address") ?? address;
            var heard = false;
            if (GetString(changed, "Name") is { } newName)
            {
                heard |= newName != name;
                name = newName;
            }
            if (GetInt16(changed, "RSSI") is { } newRssi)
            {
                rssi = newRssi;
                heard = true;
            }
            if (changed.ContainsKey("ManufacturerData"))
            {
                data = GetFirstEntryBytes(changed, "ManufacturerData") ?? [];
                heard = true;
            }
            if (invalidated.Contains("RSSI", StringComparer.Ordinal))
                rssi = UnknownRssi;
            if (invalidated.Contains("Name", StringComparer.Ordinal))
                name = null;
            return heard;
        }
    }

    private sealed class Scan(string adapter, Action<string, string?, int, byte[]> report)
    {
        public string Adapter { get; } = adapter;
        public Action<string, string?, int, byte[]> Report { get; } = report;
        public Dictionary<string, Heard> Devices { get; } = new(StringComparer.Ordinal);
        public IDisposable? Watch { get; set; }
    }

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
            State = LinkState.Down;
            var taken = new List<IDisposable>(watches);
            watches.Clear();
            Subscriptions.Clear();
            return taken;
        }
    }
}
