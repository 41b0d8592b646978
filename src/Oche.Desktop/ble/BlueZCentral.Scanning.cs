/*
 * Runs one scan at a time and turns BlueZ's device objects and their property changes into
 * advertisement callbacks. ScanAsync makes a Scan the current one, watches the devices below the
 * adapter, loads what BlueZ already knows and then starts discovery. Signals arrive through
 * OnInterfacesAdded and OnScanPropertiesChanged, which update a Heard per device path and pass a
 * snapshot to Report. The scan field, guarded by the gate, decides what counts: work for a Scan
 * that is no longer in it is discarded.
 */
using Oche.Core.Platform;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Ble.BlueZBus;

namespace Oche.Desktop.Ble;

// Scanning: discovery on the adapter, what BlueZ reports of the devices heard, and stopping.
public sealed partial class BlueZCentral
{
    /// <summary>
    /// Starts discovery. A scan that cannot start (no adapter, the adapter powered off: NotReady) is
    /// logged and hears nothing; the board link asks again when its scan stays silent.
    /// </summary>
    private async Task ScanAsync(Action<string, string?, int, byte[]> advertisement)
    {
        var (bus, adapter) = await ReadyAsync();
        if (bus is null || adapter is null)
        {
            log.Error(Prefix + "cannot scan: no Bluetooth adapter");
            return;
        }
        var current = new Scan(adapter, advertisement);
        Scan? earlier;
        lock (gate)
        {
            // Made current before its watch exists, so signals of the earlier scan are ignored
            // from here on and Keep can tell whether this one was replaced or stopped during the
            // wait below.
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
                // TryAdd, because signals handled since the watch was placed may have stored a
                // newer entry, which this older reading must not overwrite.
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
            // Only InvalidArguments leads to this second try. Another error, or a failure of this
            // call, ends the method before StartDiscovery and is logged by RunAsync.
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
            // A new object brings its full properties, so it replaces whatever was stored under
            // the path and is reported at once, without asking Apply whether something was heard.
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
            // The watch is tied to the Scan it was made for; a signal still on its way after a
            // replacement or stop ends here.
            if (scan != current)
                return;
            if (!current.Devices.TryGetValue(change.Path, out var device))
            {
                // a device that appeared between the watch and the look at what BlueZ knew
                _ = LearnAsync(current, change);
                return;
            }
            // Changes that don't tell of an advertisement, such as Connected alone, are merged but
            // not reported.
            if (!device.Apply(change.Changed, change.Invalidated))
                return;
            heard = device.Advertisement;
        }
        Report(current, heard);
    }

    /// <summary>
    /// Reads all the properties, because a change holds only what changed and may lack the address.
    /// It is started under the gate and not awaited: its call to Current can take the gate again on
    /// the same thread, and a failed read is logged here since no caller observes the task.
    /// </summary>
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
            // The scan may have ended or been replaced during the read; its result is then
            // dropped.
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
        // Address, name, signal strength and data come from a snapshot taken under the gate. Apply
        // replaces the data array rather than writing into it, so a queued callback keeps the
        // bytes it was made with.
        if (heard.Address is null)
            return;
        Post(() => current.Report(heard.Address, heard.Name, heard.Rssi, heard.Data));
    }

    private async Task StopScanAsync()
    {
        Scan? stopped;
        lock (gate)
        {
            // Cleared before StopDiscovery is sent, so signals that arrive in the meantime are no
            // longer reported. Without a current scan nothing is sent.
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

    /// <summary>
    /// Errors other than these two names, timeouts included, go to the caller: DeInitializeAsync
    /// catches them itself, while StopScanAsync leaves them to RunAsync.
    /// </summary>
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


    private readonly record struct Advertisement(string? Address, string? Name, int Rssi, byte[] Data);

    /// <summary>What is known of one device during a scan.</summary>
    private sealed class Heard
    {
        /// <summary>
        /// Reported as the signal strength until an RSSI has been read, and again once BlueZ
        /// invalidates it.
        /// </summary>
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
            // Properties missing from the change keep their old value. An RSSI counts as heard
            // even when unchanged, a name only when it differs: with name "A" and -60 stored,
            // {Name "A"} returns false and {RSSI -60} returns true.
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
            // Comes after the changed values, so a property named in both ends up cleared.
            // Clearing alone doesn't count as heard.
            if (invalidated.Contains("RSSI", StringComparer.Ordinal))
                rssi = UnknownRssi;
            if (invalidated.Contains("Name", StringComparer.Ordinal))
                name = null;
            return heard;
        }
    }

    /// <summary>
    /// Devices and Watch change only under the gate. Watch is null until Keep sets it, and Keep
    /// refuses a Scan that is no longer current, so whoever takes a Scan out of the field can
    /// dispose its Watch outside the gate.
    /// </summary>
    private sealed class Scan(string adapter, Action<string, string?, int, byte[]> report)
    {
        public string Adapter { get; } = adapter;
        public Action<string, string?, int, byte[]> Report { get; } = report;
        public Dictionary<string, Heard> Devices { get; } = new(StringComparer.Ordinal);
        public IDisposable? Watch { get; set; }
    }
}
