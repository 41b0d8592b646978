/*
 * Plays the BlueZ service on a private bus from a table of objects, interfaces and properties held
 * in memory. StartAsync connects, registers the instance as handler for the whole path tree and
 * takes the bus name; the test then adds an adapter, devices and services. Incoming calls pass
 * from HandleMethodAsync to Handle, which records them, looks up the object and answers. State
 * changes from either side, test or client, go through Change, which stores the values and then
 * signals them. The table is shared between the test and the bus handler, so it is read and
 * written under one lock, while signals are sent outside it.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Tests.Ble;

/// <summary>One method call as the stand-in received it; arguments of types s, b, o, v, ay and a{sv}.</summary>
public sealed record BlueZCall(string Path, string Interface, string Member, IReadOnlyList<object> Args);

/// <summary>
/// A BlueZ of the test's own on a private bus: owns org.bluez, serves an object manager at / with an adapter,
/// devices and GATT objects, answers the calls a central makes and emits the signals BlueZ emits. Its faults
/// are set through its properties; <see cref="Change"/>, <see cref="Remove"/> and <see cref="Notify"/> play
/// what the radio would report.
/// </summary>
public sealed class FakeBlueZ : IPathMethodHandler, IDisposable
{
    public const string AdapterPath = "/org/bluez/hci0";
    public const string Adapter = "org.bluez.Adapter1";
    public const string Device = "org.bluez.Device1";
    public const string GattService = "org.bluez.GattService1";
    public const string GattCharacteristic = "org.bluez.GattCharacteristic1";
    public const string KeyService = "0000ffe0-0000-1000-8000-00805f9b34fb";
    public const string KeyNotification = "0000ffe1-0000-1000-8000-00805f9b34fb";
    public const string AlertService = "00001802-0000-1000-8000-00805f9b34fb";
    public const string AlertLevel = "00002a06-0000-1000-8000-00805f9b34fb";

    private const string ObjectManager = "org.freedesktop.DBus.ObjectManager";
    private const string Properties = "org.freedesktop.DBus.Properties";

    private readonly DBusConnection connection;
    /// <summary>
    /// Guards objects and the property dictionaries inside it, because a test may change them while
    /// a bus call is being answered. It is held for table access only, not while sending.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Path, then interface name, then property name. Ordinal sorting puts a parent before its
    /// children, since a path that is a prefix of another sorts first; ReplyManagedObjects lists
    /// the objects in that order.
    /// </summary>
    private readonly SortedDictionary<string, Dictionary<string, Dictionary<string, VariantValue>>> objects = new(StringComparer.Ordinal);
    /// <summary>
    /// Calls in order of arrival. The queue is concurrent, so tests can poll it during handling
    /// without taking the gate.
    /// </summary>
    private readonly ConcurrentQueue<BlueZCall> calls = new();
    private bool disposed;

    private FakeBlueZ(DBusConnection connection) => this.connection = connection;

    public static async Task<FakeBlueZ> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var bluez = new FakeBlueZ(connection);
        // The handler is in place before the name is requested, so a client that sees org.bluez
        // appear gets answers from its first call on.
        connection.AddMethodHandler(bluez);
        await connection.RequestNameAsync("org.bluez", RequestNameOptions.None);
        return bluez;
    }

    public string Path => "/";

    /// <summary>
    /// Together with the root path this routes calls for every object to this one handler; Handle
    /// tells them apart by the path in the request.
    /// </summary>
    public bool HandlesChildPaths => true;

    /// <summary>When set, Connect fails with this error name.</summary>
    public string? ConnectError { get; set; }

    /// <summary>When set, Connect brings the link up, drops it, then fails (the radio lost the board mid-connect).</summary>
    public bool DropDuringConnect { get; set; }

    /// <summary>When false, a connect leaves ServicesResolved false until the test changes it.</summary>
    public bool ResolveServicesOnConnect { get; set; } = true;

    /// <summary>When set, StartNotify emits this value before it answers.</summary>
    public byte[]? NotifyOnStart { get; set; }

    /// <summary>
    /// A snapshot of the calls so far, including those answered with an error, because Handle
    /// records before it decides.
    /// </summary>
    public IReadOnlyList<BlueZCall> CallsOf(string member) => [.. calls.Where(c => c.Member == member)];

    public IReadOnlyList<string> Members => [.. calls.Select(c => c.Member)];

    public string AddAdapter(bool powered = true)
    {
        Add(AdapterPath, Adapter, new()
        {
            ["Address"] = "00:1A:7D:DA:71:13",
            ["Name"] = "oche-test",
            ["Powered"] = powered,
            ["Discovering"] = false,
        });
        return AdapterPath;
    }

    /// <summary>A device as BlueZ makes it: Alias is always there, from the address when no name is known.</summary>
    public string AddDevice(string address, string? name, short? rssi, byte[]? manufacturerData = null)
    {
        // Colons become underscores because a D-Bus path element may hold only letters, digits and
        // underscores. Remove and Power rely on the device path starting with the adapter's.
        var path = AdapterPath + "/dev_" + address.Replace(':', '_');
        var properties = new Dictionary<string, VariantValue>
        {
            ["Address"] = address,
            ["AddressType"] = "random",
            ["Alias"] = name ?? address.Replace(':', '-'),
            ["Adapter"] = new ObjectPath(AdapterPath),
            ["Connected"] = false,
            ["ServicesResolved"] = false,
        };
        if (name is not null)
            properties["Name"] = name;
        // Without a value the property is left out altogether, so a client finds no RSSI rather
        // than a zero. A later Change can still add it.
        if (rssi is { } r)
            properties["RSSI"] = r;
        // The bytes are stored as a variant under the fixed key 0x5A5A, in a dictionary from
        // 16-bit number to variant.
        if (manufacturerData is not null)
            properties["ManufacturerData"] = new Dict<ushort, VariantValue> { [0x5A5A] = VariantValue.Array(manufacturerData) }.AsVariantValue();
        Add(path, Device, properties);
        return path;
    }

    /// <summary>The board's two services; returns the paths of the notifying and the written characteristic.</summary>
    public (string Notifying, string Written) AddBoardServices(string device)
    {
        // Each object's path extends its parent's, which is how Remove finds services and
        // characteristics below a device. All four are announced at once, whether or not the
        // device is connected.
        var key = AddService(device, "service000a", KeyService);
        var notifying = AddCharacteristic(key, "char000b", KeyNotification, "notify");
        var alert = AddService(device, "service0010", AlertService);
        var written = AddCharacteristic(alert, "char0011", AlertLevel, "write-without-response");
        return (notifying, written);
    }

    private string AddService(string device, string name, string uuid)
    {
        var path = device + "/" + name;
        Add(path, GattService, new() { ["UUID"] = uuid, ["Primary"] = true, ["Device"] = new ObjectPath(device) });
        return path;
    }

    private string AddCharacteristic(string service, string name, string uuid, string flag)
    {
        var path = service + "/" + name;
        Add(path, GattCharacteristic, new()
        {
            ["UUID"] = uuid,
            ["Service"] = new ObjectPath(service),
            ["Flags"] = VariantValue.Array(new[] { flag }),
            ["Notifying"] = false,
            ["Value"] = VariantValue.Array(Array.Empty<byte>()),
        });
        return path;
    }

    /// <summary>
    /// Throws when the path, interface or property is missing. Inside Handle that turns into a
    /// StandInFault error reply.
    /// </summary>
    public VariantValue Property(string path, string @interface, string name)
    {
        lock (gate)
            return objects[path][@interface][name];
    }

    /// <summary>New property values and their PropertiesChanged signal.</summary>
    public void Change(string path, string @interface, Dictionary<string, VariantValue> changed)
    {
        // The object and interface must exist, or the lookup throws and nothing is signalled; a
        // property name may be new. Values are stored before the signal goes out, so a client that
        // reacts with a Get reads the new ones. Nothing is compared with the old value, so setting
        // the same value again signals again.
        lock (gate)
        {
            foreach (var (name, value) in changed)
                objects[path][@interface][name] = value;
        }
        EmitPropertiesChanged(path, @interface, changed);
    }

    /// <summary>
    /// The adapter switched off or on, as BlueZ does it: switched off, it stops discovering and every
    /// connected device below it disconnects.
    /// </summary>
    public void Power(bool on)
    {
        if (!on)
        {
            // The paths are collected first, so the signals go out after the gate is released. The
            // slash in the prefix leaves out the adapter itself, and services and characteristics
            // drop out because they lack the Device interface.
            List<string> connected;
            lock (gate)
                connected = [.. objects.Where(o => o.Key.StartsWith(AdapterPath + "/", StringComparison.Ordinal)
                    && o.Value.TryGetValue(Device, out var d) && d["Connected"].GetBool()).Select(o => o.Key)];
            // Devices are reported as disconnected before the adapter is reported as off.
            foreach (var device in connected)
                Change(device, Device, new() { ["Connected"] = false, ["ServicesResolved"] = false });
            Change(AdapterPath, Adapter, new() { ["Powered"] = false, ["Discovering"] = false });
        }
        else
            Change(AdapterPath, Adapter, new() { ["Powered"] = true });
    }

    /// <summary>The object and those below it vanish, each with its InterfacesRemoved, deepest first.</summary>
    public void Remove(string path)
    {
        List<(string Path, string[] Interfaces)> removed;
        lock (gate)
        {
            // Matching on the path plus a slash keeps siblings apart: removing /org/bluez/hci0
            // would leave /org/bluez/hci01 alone. A child's path is longer than its parent's, so
            // ordering by length, longest first, puts children ahead. An unknown path gives an
            // empty list and no signal.
            removed = [.. objects.Where(o => o.Key == path || o.Key.StartsWith(path + "/", StringComparison.Ordinal))
                .OrderByDescending(o => o.Key.Length)
                .Select(o => (o.Key, o.Value.Keys.ToArray()))];
            // The entries are gone before the first signal, so a client that asks about a removed
            // object in response gets UnknownObject.
            foreach (var (gone, _) in removed)
                objects.Remove(gone);
        }
        foreach (var (gone, interfaces) in removed)
        {
            using var writer = connection.GetMessageWriter();
            // Sent from the root, where the object manager lives; the removed path travels in the
            // body.
            writer.WriteSignalHeader(null, "/", ObjectManager, "InterfacesRemoved", "oas");
            writer.WriteObjectPath(gone);
            writer.WriteArray(interfaces);
            connection.TrySendMessage(writer.CreateMessage());
        }
    }

    /// <summary>Notifications as BlueZ passes them on: one PropertiesChanged of Value each, back to back.</summary>
    public void Notify(string characteristic, IEnumerable<byte[]> values)
    {
        // Two equal values in a row still make two signals, as Change does not compare. The last
        // one stays behind as the stored Value.
        foreach (var value in values)
            Change(characteristic, GattCharacteristic, new() { ["Value"] = VariantValue.Array(value) });
    }

    public void Dispose()
    {
        // A second call does nothing. Closing the connection also gives up org.bluez, since the
        // bus releases the names of a connection that ends.
        if (disposed)
            return;
        disposed = true;
        connection.Dispose();
    }

    private void Add(string path, string @interface, Dictionary<string, VariantValue> properties)
    {
        // Replaces whatever was stored at this path, so an object carries exactly one interface.
        // The dictionary passed in becomes the live state that Change edits, so callers hand over
        // a fresh one.
        lock (gate)
            objects[path] = new Dictionary<string, Dictionary<string, VariantValue>>(StringComparer.Ordinal) { [@interface] = properties };
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, "/", ObjectManager, "InterfacesAdded", "oa{sa{sv}}");
        writer.WriteObjectPath(path);
        // The signal carries a dictionary of interfaces, here with a single entry: the interface
        // name and its properties.
        var interfaces = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString(@interface);
        writer.WriteDictionary(properties);
        writer.WriteDictionaryEnd(interfaces);
        connection.TrySendMessage(writer.CreateMessage());
    }

    private void EmitPropertiesChanged(string path, string @interface, Dictionary<string, VariantValue> changed)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteSignalHeader(null, path, Properties, "PropertiesChanged", "sa{sv}as");
        writer.WriteString(@interface);
        writer.WriteDictionary(changed);
        // This array names properties that changed without their value being sent. It is empty
        // because the values are in the dictionary above.
        writer.WriteArray(Array.Empty<string>());
        connection.TrySendMessage(writer.CreateMessage());
    }

    /// <summary>
    /// Handles the call to its end before returning a completed task, so signals caused by a call
    /// are sent ahead of its reply.
    /// </summary>
    public ValueTask HandleMethodAsync(MethodContext context)
    {
        try
        {
            Handle(context);
        }
        catch (Exception e)
        {
            // a fault of the stand-in itself, told to the caller instead of closing its connection
            context.ReplyError("org.oche.Test.StandInFault", e.ToString());
        }
        return ValueTask.CompletedTask;
    }

    private void Handle(MethodContext context)
    {
        var request = context.Request;
        // The arguments are read in full here, before the call is recorded. A signature ReadArgs
        // cannot read throws, so such a call gets a StandInFault reply and does not show up in
        // CallsOf.
        var call = new BlueZCall(request.PathAsString ?? "", request.InterfaceAsString ?? "", request.MemberAsString ?? "", ReadArgs(request));
        calls.Enqueue(call);
        Dictionary<string, Dictionary<string, VariantValue>>? target;
        lock (gate)
            objects.TryGetValue(call.Path, out target);
        // The root has no entry in the table but is let through, because GetManagedObjects is
        // asked there.
        if (target is null && call.Path != "/")
        {
            context.ReplyError("org.freedesktop.DBus.Error.UnknownObject", "no object at " + call.Path);
            return;
        }
        // A case whose guard fails falls on to the next match, so guarded cases stand before the
        // plain one for the same member. A Get for an unknown interface or property ends in the
        // default and is answered as an unknown method.
        switch (call.Interface, call.Member)
        {
            case (ObjectManager, "GetManagedObjects") when call.Path == "/":
                ReplyManagedObjects(context);
                break;
            case (Properties, "GetAll") when target!.TryGetValue((string)call.Args[0], out var all):
                Reply(context, "a{sv}", (ref MessageWriter w) => w.WriteDictionary(Copy(all)));
                break;
            case (Properties, "Get") when target!.TryGetValue((string)call.Args[0], out var all)
                && all.TryGetValue((string)call.Args[1], out var value):
                Reply(context, "v", (ref MessageWriter w) => w.WriteVariant(value));
                break;
            // Only a property that already exists can be set. This changes that one value: Powered
            // set to false here leaves Discovering and the devices as they are, unlike
            // Power(false).
            case (Properties, "Set") when target!.TryGetValue((string)call.Args[0], out var all)
                && all.ContainsKey((string)call.Args[1]):
                Change(call.Path, (string)call.Args[0], new() { [(string)call.Args[1]] = (VariantValue)call.Args[2] });
                Reply(context);
                break;
            case (Adapter, "SetDiscoveryFilter"):
                Reply(context);
                break;
            // Refused with no change of state, so Discovering stays as it was and no signal is
            // sent.
            case (Adapter, "StartDiscovery") when !Property(call.Path, Adapter, "Powered").GetBool():
                context.ReplyError("org.bluez.Error.NotReady", "Resource Not Ready");
                break;
            case (Adapter, "StartDiscovery"):
                Change(call.Path, Adapter, new() { ["Discovering"] = true });
                Reply(context);
                break;
            // Succeeds only while discovery is on. After Power(false) has cleared Discovering, a
            // stop lands in the next case and fails.
            case (Adapter, "StopDiscovery") when Property(call.Path, Adapter, "Discovering").GetBool():
                Change(call.Path, Adapter, new() { ["Discovering"] = false });
                Reply(context);
                break;
            case (Adapter, "StopDiscovery"):
                context.ReplyError("org.bluez.Error.Failed", "No discovery started");
                break;
            // DropDuringConnect is looked at only in this case, so it has no effect unless
            // ConnectError is set too. With both, the client gets Connected true, then false, then
            // the error.
            case (Device, "Connect") when ConnectError is { } error:
                if (DropDuringConnect)
                {
                    Change(call.Path, Device, new() { ["Connected"] = true });
                    Change(call.Path, Device, new() { ["Connected"] = false });
                }
                context.ReplyError(error, "le-connection-abort-by-local");
                break;
            case (Device, "Connect"):
                // Each property is changed only if still false, so connecting twice sends no
                // repeated signals. Connected is signalled before ServicesResolved, and the reply
                // follows both. With ResolveServicesOnConnect off, the reply comes while services
                // are still unresolved, and the test resolves them through Change.
                if (!Property(call.Path, Device, "Connected").GetBool())
                    Change(call.Path, Device, new() { ["Connected"] = true });
                if (ResolveServicesOnConnect && !Property(call.Path, Device, "ServicesResolved").GetBool())
                    Change(call.Path, Device, new() { ["ServicesResolved"] = true });
                Reply(context);
                break;
            case (Device, "Disconnect"):
                Change(call.Path, Device, new() { ["Connected"] = false, ["ServicesResolved"] = false });
                Reply(context);
                break;
            case (GattCharacteristic, "StartNotify"):
                // The early value goes out before Notifying turns true and before the reply, so
                // the client has to cope with a notification while its StartNotify is still
                // pending.
                if (NotifyOnStart is { } early)
                    Notify(call.Path, [early]);
                Change(call.Path, GattCharacteristic, new() { ["Notifying"] = true });
                Reply(context);
                break;
            // The write is only acknowledged; the stored Value stays unchanged. Tests see the
            // written bytes in the arguments of the recorded call.
            case (GattCharacteristic, "WriteValue"):
                Reply(context);
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
    }

    /// <summary>
    /// A delegate of its own because the writer is passed by reference, which Action cannot
    /// express.
    /// </summary>
    private delegate void Body(ref MessageWriter writer);

    private static void Reply(MethodContext context, string? signature = null, Body? body = null)
    {
        // A caller that asked for no reply gets none, and the body is not run.
        if (context.NoReplyExpected)
            return;
        // Without a signature and body this makes an empty reply. The writer is disposed in a
        // finally block because a using variable cannot be passed by ref to the body.
        var writer = context.CreateReplyWriter(signature!);
        try
        {
            body?.Invoke(ref writer);
            context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    private void ReplyManagedObjects(MethodContext context)
    {
        List<KeyValuePair<string, Dictionary<string, Dictionary<string, VariantValue>>>> all;
        // The snapshot is taken under the gate and written after it is released. Copy takes the
        // gate again, which works because the lock is re-entrant on the same thread.
        lock (gate)
            all = [.. objects.Select(o => KeyValuePair.Create(o.Key, o.Value.ToDictionary(i => i.Key, i => Copy(i.Value))))];
        Reply(context, "a{oa{sa{sv}}}", (ref MessageWriter writer) =>
        {
            // Dictionaries nest three deep: path, interface, property. The outer two are opened
            // and closed by hand, and each end must be given the start it belongs to.
            var paths = writer.WriteDictionaryStart();
            foreach (var (path, interfaces) in all)
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteObjectPath(path);
                var names = writer.WriteDictionaryStart();
                foreach (var (name, properties) in interfaces)
                {
                    writer.WriteDictionaryEntryStart();
                    writer.WriteString(name);
                    writer.WriteDictionary(properties);
                }
                writer.WriteDictionaryEnd(names);
            }
            writer.WriteDictionaryEnd(paths);
        });
    }

    private Dictionary<string, VariantValue> Copy(Dictionary<string, VariantValue> properties)
    {
        // Gives the message writer a dictionary of its own, so a Change from the test cannot alter
        // it during the walk.
        lock (gate)
            return new Dictionary<string, VariantValue>(properties);
    }

    private static List<object> ReadArgs(Message request)
    {
        var reader = request.GetBodyReader();
        var args = new List<object>();
        var signature = request.SignatureAsString ?? "";
        // Walks the signature and the body in step, reading one argument per type. For "aya{sv}",
        // index 0 matches "ay" and the index moves on to 2; there "a{sv}" matches, adding 4 and
        // then the loop's 1 gives 7, the length, and the loop ends.
        for (var i = 0; i < signature.Length; i++)
        {
            var rest = signature.AsSpan(i);
            if (rest.StartsWith("a{sv}", StringComparison.Ordinal))
            {
                args.Add(reader.ReadDictionaryOfStringToVariantValue());
                // Skips the four characters after the first; the loop itself steps over the last
                // one.
                i += 4;
            }
            else if (rest.StartsWith("ay", StringComparison.Ordinal))
            {
                args.Add(reader.ReadArrayOfByte());
                i++;
            }
            else
            {
                // Single-character types. Anything else throws rather than being skipped, since
                // the reader would then be out of step with the signature for the arguments that
                // follow.
                args.Add(signature[i] switch
                {
                    's' => (object)reader.ReadString(),
                    'b' => reader.ReadBool(),
                    'o' => reader.ReadObjectPathAsString(),
                    'v' => reader.ReadVariantValue(),
                    _ => throw new NotSupportedException("the stand-in reads no " + signature),
                });
            }
        }
        return args;
    }
}
