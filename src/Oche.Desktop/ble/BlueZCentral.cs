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
public sealed partial class BlueZCentral : IBleCentral, IDisposable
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

    // initialising: the bus connection, its watches and the adapter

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

    /// <summary>
    /// What the caller does when Bluetooth is not there to use, given the reason's text, said in the same
    /// log line as the reason (so a machine without Bluetooth says so once); null says nothing more.
    /// </summary>
    public Func<string, string?>? Consequence { get; set; }

    /// <summary>
    /// Bluetooth is not there to use (no bus, no BlueZ, no adapter, or the adapter off): what a machine
    /// without Bluetooth always says, so it is information, and the caller is told what to do about it.
    /// </summary>
    private void Fail(Action<string> error, string text, string reason)
    {
        var consequence = Consequence?.Invoke(text);
        log.Info(Prefix + text + ": " + reason + (consequence is null ? "" : "; " + consequence));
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
        // a connection that fails is told once, with its reason, where it is opened or where its end is watched
        if (context.Source is DBusConnection.ExceptionSource.ConnectionFailed)
            return;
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

    /// <summary>
    /// The bus and the adapter for a new scan. After BlueZ left the bus and came back, the bus connection
    /// closed or the adapter was removed, the connection is opened again and the adapter looked up anew,
    /// so a scan asked for later works without a new initialisation.
    /// </summary>
    private async Task<(DBusConnection? Bus, string? Adapter)> ReadyAsync()
    {
        var (bus, adapter) = Current();
        if (bus is not null && adapter is not null)
            return (bus, adapter);
        bus = await OpenAsync(null);
        if (bus is null)
            return (null, null);
        var objects = await ManagedObjectsAsync(bus);
        var found = objects.Where(o => o.Value.ContainsKey(Adapter)).OrderBy(o => o.Key, StringComparer.Ordinal).FirstOrDefault();
        if (found.Key is null)
            return (bus, null);
        lock (gate)
            adapterPath = found.Key;
        log.Info(Prefix + "using adapter " + found.Key + " (" + (GetString(found.Value[Adapter], "Address") ?? "address unknown") + ") again");
        return (bus, found.Key);
    }

    private (DBusConnection? Bus, string? Adapter) Current()
    {
        lock (gate)
            return (connection, adapterPath);
    }
}
