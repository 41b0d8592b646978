/*
 * Runs python3-dbusmock as a child process and drives it over one D-Bus connection. StartAsync
 * launches it, connects, and polls the bus until org.bluez has an owner, so a caller gets the mock
 * once it can be reached. Requests are built by Message, then sent either for their completion
 * alone or with a reader that decodes the reply. What the child prints is gathered in a locked
 * buffer and quoted when a wait fails. Dispose ends both the connection and the process.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using Tmds.DBus.Protocol;

namespace Oche.Desktop.Tests.Ble;

/// <summary>
/// Debian's python3-dbusmock with its bluez5 template, on the test's bus: a BlueZ written by others, driven
/// through its mock interfaces. The template has adapters and devices but no GATT: the test adds those objects
/// with the generic AddObject and plays notifications with EmitSignal.
/// </summary>
public sealed class MockBlueZ : IDisposable
{
    public const string Python = "/usr/bin/python3";
    private const string BlueZMock = "org.bluez.Mock";
    private const string Mock = "org.freedesktop.DBus.Mock";

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly DBusConnection connection;

    private MockBlueZ(Process process, DBusConnection connection)
    {
        this.process = process;
        this.connection = connection;
        // Both handlers are attached before reading begins, so no line is lost. Reading both pipes
        // also keeps the child from blocking on a full one.
        process.OutputDataReceived += (_, line) => Keep(line.Data);
        process.ErrorDataReceived += (_, line) => Keep(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// A bus must already answer at the address: the connection is tried once, and just the mock's
    /// name is polled for.
    /// </summary>
    public static async Task<MockBlueZ> StartAsync(string address)
    {
        var start = new ProcessStartInfo(Python)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-m", "dbusmock", "--template", "bluez5" })
            start.ArgumentList.Add(argument);
        // the template asks for the system bus; both point at the test's own
        start.Environment["DBUS_SYSTEM_BUS_ADDRESS"] = address;
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = address;
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("python3 did not start");
        }
        catch (Win32Exception e)
        {
            // Reached when the interpreter cannot be launched. A missing dbusmock module lets
            // python start and then exit, which the loop below reports with the child's output.
            throw new InvalidOperationException(Python + " is missing (Debian packages python3 and python3-dbusmock)", e);
        }
        var connection = new DBusConnection(address);
        // From here the mock owns process and connection, so the catch below can release both with
        // one Dispose, even when connecting fails.
        var mock = new MockBlueZ(process, connection);
        try
        {
            await connection.ConnectAsync();
            var end = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            while (!await mock.OwnsNameAsync())
            {
                // The exit check gives up at once on a dead child instead of waiting out the ten
                // seconds.
                if (process.HasExited || DateTime.UtcNow > end)
                    throw new InvalidOperationException("dbusmock did not take org.bluez (Debian package python3-dbusmock): " + mock.Output);
                await Task.Delay(20);
            }
        }
        catch
        {
            mock.Dispose();
            throw;
        }
        return mock;
    }

    /// <summary>What the mock printed: its log of calls and signals, and any error.</summary>
    public string Output
    {
        get
        {
            // The output handlers run on other threads than the test, and StringBuilder does not
            // lock by itself.
            lock (output)
                return output.ToString();
        }
    }

    private void Keep(string? line)
    {
        // Null marks the end of the stream, not an empty line.
        if (line is null)
            return;
        lock (output)
            output.AppendLine(line);
    }

    /// <summary>
    /// Action cannot declare a ref parameter, and a writer passed by value would leave the caller's
    /// copy at its old position.
    /// </summary>
    private delegate void Body(ref MessageWriter writer);

    /// <summary>
    /// The body must write its values in the order and types of the signature; nothing here
    /// compares the two. The writer is disposed even when the body throws.
    /// </summary>
    private MessageBuffer Message(string destination, string path, string @interface, string member, string signature, Body body)
    {
        var writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination, path, @interface, member, signature);
            body(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private Task CallAsync(string path, string @interface, string member, string signature, Body body) =>
        connection.CallMethodAsync(Message("org.bluez", path, @interface, member, signature, body));

    /// <summary>
    /// Asks the bus itself rather than the mock, so it gets a plain false while org.bluez has no
    /// owner yet.
    /// </summary>
    private Task<bool> OwnsNameAsync() => connection.CallMethodAsync(
        Message("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "NameHasOwner", "s",
            (ref MessageWriter w) => w.WriteString("org.bluez")),
        (m, _) => m.GetBodyReader().ReadBool());

    public Task<string> AddAdapterAsync(string name, string systemName) =>
        CallForStringAsync("AddAdapter", "ss", name, systemName);

    public Task<string> AddDeviceAsync(string adapter, string address, string alias) =>
        CallForStringAsync("AddDevice", "sss", adapter, address, alias);

    /// <summary>
    /// For methods that take strings alone: the signature needs one "s" per argument, as "sss" for
    /// the three of AddDevice.
    /// </summary>
    private Task<string> CallForStringAsync(string member, string signature, params string[] args) =>
        connection.CallMethodAsync(
            Message("org.bluez", "/", BlueZMock, member, signature, (ref MessageWriter w) =>
            {
                foreach (var arg in args)
                    w.WriteString(arg);
            }),
            (m, _) => m.GetBodyReader().ReadString());

    /// <summary>A new object with one interface; each method is (name, in signature, out signature, Python code).</summary>
    public Task AddObjectAsync(string path, string @interface, Dictionary<string, VariantValue> properties,
        params (string Name, string In, string Out, string Code)[] methods) =>
        CallAsync("/", Mock, "AddObject", "ssa{sv}a(ssss)", (ref MessageWriter w) =>
        {
            w.WriteString(path);
            w.WriteString(@interface);
            w.WriteDictionary(properties);
            // The array's length is known only at WriteArrayEnd, which needs this start marker.
            // With no methods an empty array is still written, as the signature demands it.
            var list = w.WriteArrayStart(DBusType.Struct);
            foreach (var (name, inSignature, outSignature, code) in methods)
            {
                w.WriteStructureStart();
                w.WriteString(name);
                w.WriteString(inSignature);
                w.WriteString(outSignature);
                w.WriteString(code);
            }
            w.WriteArrayEnd(list);
        });

    /// <summary>New values of existing properties, with their PropertiesChanged signal.</summary>
    public Task UpdatePropertiesAsync(string path, string @interface, Dictionary<string, VariantValue> properties) =>
        CallAsync(path, Mock, "UpdateProperties", "sa{sv}", (ref MessageWriter w) =>
        {
            w.WriteString(@interface);
            w.WriteDictionary(properties);
        });

    /// <summary>A PropertiesChanged signal from the object, through the mock's EmitSignal, without touching its properties.</summary>
    public Task EmitPropertiesChangedAsync(string path, string @interface, Dictionary<string, VariantValue> changed) =>
        CallAsync(path, Mock, "EmitSignal", "sssav", (ref MessageWriter w) =>
        {
            // EmitSignal takes the signal's interface, name and signature first, then its
            // arguments as an array of variants.
            w.WriteString("org.freedesktop.DBus.Properties");
            w.WriteString("PropertiesChanged");
            w.WriteString("sa{sv}as");
            // One variant per part of "sa{sv}as": the interface, the changed values, and an empty
            // list of invalidated names.
            w.WriteArray(new[]
            {
                VariantValue.String(@interface),
                new Dict<string, VariantValue>(changed).AsVariantValue(),
                VariantValue.Array(Array.Empty<string>()),
            });
        });

    /// <summary>The arguments of each logged call of the method on the object.</summary>
    public Task<List<VariantValue[]>> MethodCallsAsync(string path, string method) => connection.CallMethodAsync(
        Message("org.bluez", path, Mock, "GetMethodCalls", "s", (ref MessageWriter w) => w.WriteString(method)),
        (m, _) =>
        {
            var reader = m.GetBodyReader();
            var calls = new List<VariantValue[]>();
            var end = reader.ReadArrayStart(DBusType.Struct);
            while (reader.HasNext(end))
            {
                reader.AlignStruct();
                // Each entry is a timestamp followed by the arguments; the timestamp is read and
                // dropped to bring the reader to the arguments.
                reader.ReadUInt64();
                calls.Add(reader.ReadArrayOfVariantValue());
            }
            return calls;
        });

    /// <summary>Waits until the object has logged this many calls of the method.</summary>
    public async Task<List<VariantValue[]>> WaitForCallsAsync(string path, string method, int count)
    {
        // The deadline is checked after a query, so the log is read at least once and a call that
        // came just in time still counts.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            var calls = await MethodCallsAsync(path, method);
            // The count covers the whole log, which this class does not clear: to wait for a
            // second call, pass 2. The list may hold more than was asked for.
            if (calls.Count >= count)
                return calls;
            if (DateTime.UtcNow > end)
                Assert.Fail($"not within 5 s: {count} call(s) of {method} on {path}\n{Output}");
            await Task.Delay(20);
        }
    }

    public void Dispose()
    {
        connection.Dispose();
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                // Kill does not wait for the process to end; the wait is bounded so that a stuck
                // child cannot hang the test run.
                process.WaitForExit(2000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        process.Dispose();
    }
}
