/*
 * Translates between the D-Bus wire format and plain .NET values for talking to BlueZ, and keeps
 * no state of its own. Requests are built as message buffers that the caller sends on its
 * connection; replies and signals go through reader functions that the library calls with each
 * message. Properties arrive as variants in dictionaries keyed by interface and property name, and
 * the typed getters take them out, giving null when a value is absent or of another type. The
 * signature strings and the order of the writes or reads beside them describe the same layout, so
 * they have to change together.
 */
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Ble;

/// <summary>The properties of one object, by interface.</summary>
internal sealed class Interfaces : Dictionary<string, Dictionary<string, VariantValue>>
{
    /// <summary>
    /// Interface names are compared exactly, including case, as D-Bus treats them.
    /// </summary>
    public Interfaces()
        : base(StringComparer.Ordinal)
    {
    }
}

/// <summary>A PropertiesChanged signal: the object, the interface, the new values and the names that lost theirs.</summary>
internal sealed record PropertiesChange(string Path, string Interface, Dictionary<string, VariantValue> Changed, string[] Invalidated);

/// <summary>An InterfacesAdded signal.</summary>
internal sealed record InterfacesAdded(string Path, Interfaces Added);

/// <summary>An InterfacesRemoved signal.</summary>
internal sealed record InterfacesRemoved(string Path, string[] Removed);

/// <summary>A NameOwnerChanged signal; an empty new owner means the name has left the bus.</summary>
internal sealed record NameOwnerChange(string Name, string OldOwner, string NewOwner);

/// <summary>The BlueZ names, the messages this client sends and the readers of what it receives.</summary>
internal static class BlueZBus
{
    /// <summary>
    /// These names go on the wire and are compared with what BlueZ sends, so they must stay exactly
    /// as the daemon spells them.
    /// </summary>
    public const string Service = "org.bluez";
    public const string Adapter = "org.bluez.Adapter1";
    public const string Device = "org.bluez.Device1";
    public const string GattService = "org.bluez.GattService1";
    public const string GattCharacteristic = "org.bluez.GattCharacteristic1";
    public const string ObjectManager = "org.freedesktop.DBus.ObjectManager";
    public const string Properties = "org.freedesktop.DBus.Properties";

    /// <summary>
    /// An argument left null puts no condition on that field. For PropertiesChanged, arg0 is the
    /// interface whose properties changed, so passing GattCharacteristic narrows the rule to
    /// changes of that interface.
    /// </summary>
    public static MatchRule Signal(string? sender, string @interface, string member, string? path = null,
        string? pathNamespace = null, string? arg0 = null) => new()
        {
            Type = MessageType.Signal,
            Sender = sender,
            Interface = @interface,
            Member = member,
            Path = path,
            PathNamespace = pathNamespace,
            Arg0 = arg0,
        };

    /// <summary>
    /// For methods without arguments: no signature is given and no body is written.
    /// </summary>
    public static MessageBuffer Call(DBusConnection bus, string path, string @interface, string member)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, @interface, member);
        return writer.CreateMessage();
    }

    /// <summary>
    /// BlueZ serves its object manager at the root path; the reply lists its objects with their
    /// interfaces and properties, in the nesting that ReadManagedObjects walks.
    /// </summary>
    public static MessageBuffer GetManagedObjects(DBusConnection bus) => Call(bus, "/", ObjectManager, "GetManagedObjects");

    /// <summary>
    /// The single "s" argument names the interface whose properties are wanted; ReadProperties fits
    /// the reply.
    /// </summary>
    public static MessageBuffer GetAll(DBusConnection bus, string path, string @interface)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, Properties, "GetAll", "s");
        writer.WriteString(@interface);
        return writer.CreateMessage();
    }

    /// <summary>
    /// The "ssv" body is interface, property name, then the value wrapped in a variant, which the
    /// Set method requires whatever the property's type.
    /// </summary>
    public static MessageBuffer SetBool(DBusConnection bus, string path, string @interface, string name, bool value)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, path, Properties, "Set", "ssv");
        writer.WriteString(@interface);
        writer.WriteString(name);
        writer.WriteVariantBool(value);
        return writer.CreateMessage();
    }

    /// <summary>LE devices only; with <paramref name="duplicates"/>, every advertisement reported, not only changes.</summary>
    public static MessageBuffer SetLeDiscoveryFilter(DBusConnection bus, string adapter, bool duplicates)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, adapter, Adapter, "SetDiscoveryFilter", "a{sv}");
        // Each entry is opened, then given its key and a variant value. The token returned here
        // goes to WriteDictionaryEnd, which closes the dictionary, so the entries have to lie
        // between the two calls.
        var filter = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("Transport");
        writer.WriteVariantString("le");
        // Without duplicates the key is left out of the filter instead of being sent as false.
        if (duplicates)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("DuplicateData");
            writer.WriteVariantBool(true);
        }
        writer.WriteDictionaryEnd(filter);
        return writer.CreateMessage();
    }

    /// <summary>A write; <paramref name="type"/> is "command" (without response) or "request" (with).</summary>
    public static MessageBuffer WriteValue(DBusConnection bus, string characteristic, byte[] value, string type)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, characteristic, GattCharacteristic, "WriteValue", "aya{sv}");
        // The bytes come first ("ay"), then the options dictionary ("a{sv}"), which holds the one
        // entry "type".
        writer.WriteArray(value);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("type");
        writer.WriteVariantString(type);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Walks a{oa{sa{sv}}}: object path, then interface, then property. The result is a snapshot
    /// keyed by path with exact comparison. The state parameter is unused and is there to fit the
    /// library's reader delegate.
    /// </summary>
    public static Dictionary<string, Interfaces> ReadManagedObjects(Message message, object? state)
    {
        var reader = message.GetBodyReader();
        var objects = new Dictionary<string, Interfaces>(StringComparer.Ordinal);
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var path = reader.ReadObjectPathAsString();
            // The reader is passed by reference because it is a struct that holds the read
            // position; with a copy, the next HasNext would start from the wrong place.
            objects[path] = ReadInterfaces(ref reader);
        }
        return objects;
    }

    /// <summary>
    /// Reads a bare a{sv} body, the shape of a GetAll reply.
    /// </summary>
    public static Dictionary<string, VariantValue> ReadProperties(Message message, object? state) =>
        message.GetBodyReader().ReadDictionaryOfStringToVariantValue();

    // Signal readers return null for a body of another shape: a reader that throws closes the connection.

    public static PropertiesChange? ReadPropertiesChanged(Message message, object? state)
    {
        // The expected body is a string, a dictionary of variants and an array of strings; the
        // check comes before any read.
        if (message.SignatureAsString != "sa{sv}as")
            return null;
        var reader = message.GetBodyReader();
        // The object's path comes from the message header, not the body. Arguments are evaluated
        // left to right, so the three reads follow the wire order: interface, changed values,
        // invalidated names.
        return new PropertiesChange(message.PathAsString ?? "", reader.ReadString(),
            reader.ReadDictionaryOfStringToVariantValue(), reader.ReadArrayOfString());
    }

    public static InterfacesAdded? ReadInterfacesAdded(Message message, object? state)
    {
        // An object path followed by its interfaces, each with its properties.
        if (message.SignatureAsString != "oa{sa{sv}}")
            return null;
        var reader = message.GetBodyReader();
        var path = reader.ReadObjectPathAsString();
        return new InterfacesAdded(path, ReadInterfaces(ref reader));
    }

    public static InterfacesRemoved? ReadInterfacesRemoved(Message message, object? state)
    {
        // An object path followed by the names of the interfaces it lost.
        if (message.SignatureAsString != "oas")
            return null;
        var reader = message.GetBodyReader();
        return new InterfacesRemoved(reader.ReadObjectPathAsString(), reader.ReadArrayOfString());
    }

    public static NameOwnerChange? ReadNameOwnerChanged(Message message, object? state)
    {
        if (message.SignatureAsString != "sss")
            return null;
        var reader = message.GetBodyReader();
        // Three strings in a row with nothing to tell them apart but their order: name, old owner,
        // new owner.
        return new NameOwnerChange(reader.ReadString(), reader.ReadString(), reader.ReadString());
    }

    /// <summary>
    /// Reads one a{sa{sv}} and leaves the caller's reader just behind it, so it serves both a whole
    /// signal and one entry of the managed objects.
    /// </summary>
    private static Interfaces ReadInterfaces(ref Reader reader)
    {
        var interfaces = new Interfaces();
        var end = reader.ReadDictionaryStart();
        while (reader.HasNext(end))
        {
            var name = reader.ReadString();
            interfaces[name] = reader.ReadDictionaryOfStringToVariantValue();
        }
        return interfaces;
    }

    /// <summary>
    /// Nothing is converted: a property of another type, even an object path, gives null.
    /// </summary>
    public static string? GetString(Dictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out var value) && Unwrap(value) is { Type: VariantValueType.String } text ? text.GetString() : null;

    /// <summary>
    /// Object paths have a variant type of their own, so GetString would give null for a property
    /// such as a characteristic's "Service".
    /// </summary>
    public static string? GetObjectPath(Dictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out var value) && Unwrap(value) is { Type: VariantValueType.ObjectPath } path
            ? path.GetObjectPathAsString()
            : null;

    public static bool? GetBool(Dictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out var value) && Unwrap(value) is { Type: VariantValueType.Bool } flag ? flag.GetBool() : null;

    /// <summary>
    /// Only a 16-bit signed value is accepted; a wider integer gives null.
    /// </summary>
    public static short? GetInt16(Dictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out var value) && Unwrap(value) is { Type: VariantValueType.Int16 } number ? number.GetInt16() : null;

    /// <summary>An ay value, or null when the property is absent or of another type.</summary>
    public static byte[]? GetBytes(Dictionary<string, VariantValue> properties, string name) =>
        properties.TryGetValue(name, out var value) ? Bytes(value) : null;

    /// <summary>The bytes of the first entry of an a{qv} of byte arrays (ManufacturerData); null when there is none.</summary>
    public static byte[]? GetFirstEntryBytes(Dictionary<string, VariantValue> properties, string name)
    {
        // The count is checked because GetDictionaryEntry(0) needs an entry to be there.
        if (!properties.TryGetValue(name, out var value) || Unwrap(value) is not { Type: VariantValueType.Dictionary } entries || entries.Count == 0)
            return null;
        // The entry's 16-bit key is dropped and only its bytes are returned; if the value is no
        // byte array, the result is null.
        return Bytes(entries.GetDictionaryEntry(0).Value);
    }

    /// <summary>
    /// Both the array type and its item type are checked, so an array of strings gives null instead
    /// of reaching GetArray with the wrong element type.
    /// </summary>
    private static byte[]? Bytes(VariantValue value) =>
        Unwrap(value) is { Type: VariantValueType.Array, ItemType: VariantValueType.Byte } array ? array.GetArray<byte>() : null;

    /// <summary>
    /// Loops because a variant can hold another variant; the getters test the type of the innermost
    /// value.
    /// </summary>
    private static VariantValue Unwrap(VariantValue value)
    {
        while (value.Type == VariantValueType.Variant)
            value = value.GetVariantValue();
        return value;
    }

    /// <summary>
    /// Text for the log. A D-Bus error reply gives its name and message, such as
    /// "org.bluez.Error.Failed: " and the text; an aggregate is described by its inner exception,
    /// however deeply nested.
    /// </summary>
    public static string Describe(Exception e) => e switch
    {
        DBusErrorReplyException reply => reply.ErrorName + ": " + reply.ErrorMessage,
        AggregateException { InnerException: { } inner } => Describe(inner),
        _ => e.Message,
    };

    /// <summary>
    /// Compares the whole error name exactly and looks at the exception itself only, not at an
    /// inner one, so it suits exceptions caught from an await.
    /// </summary>
    public static bool IsError(Exception e, params string[] names) =>
        e is DBusErrorReplyException reply && names.Contains(reply.ErrorName, StringComparer.Ordinal);

    /// <summary>True for a path below <paramref name="parent"/> (not the parent itself).</summary>
    public static bool IsBelow(string path, string parent) =>
        path.Length > parent.Length + 1 && path.StartsWith(parent, StringComparison.Ordinal) && path[parent.Length] == '/';
}
