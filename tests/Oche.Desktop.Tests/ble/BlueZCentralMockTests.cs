/*
 * Runs the radio against a mocked BlueZ on a private bus and compares both sides: the events the
 * radio reports and the D-Bus calls the mock receives. Each test starts its own mock and a Rig,
 * and brings the radio to ready before it scans or connects. RunUntilEvents counts from the start
 * of the test, so its number includes "initialized". WaitForCallsAsync waits for the radio's calls
 * to reach the mock.
 */
using Oche.Desktop.Tests.Services;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Tests.Ble.FakeBlueZ;

namespace Oche.Desktop.Tests.Ble;

/// <summary>The radio against dbusmock's BlueZ, a peer this project did not write.</summary>
public sealed class BlueZCentralMockTests(PrivateBus bus) : IClassFixture<PrivateBus>
{
    /// <summary>
    /// BlueZ names a device object after its address with underscores for colons, so 11:22 becomes
    /// dev_11_22.
    /// </summary>
    private static readonly string BoardPath = AdapterPath + "/dev_" + Rig.Board.Replace(':', '_');

    /// <summary>
    /// A D-Bus variant may hold another variant, so this peels layers until a plain value is left.
    /// </summary>
    private static VariantValue Unwrap(VariantValue value) =>
        value.Type == VariantValueType.Variant ? Unwrap(value.GetVariantValue()) : value;

    /// <summary>
    /// Both the dictionary and its entry may be wrapped. A missing option throws, which fails the
    /// test.
    /// </summary>
    private static string Option(VariantValue options, string name) =>
        Unwrap(Unwrap(options).GetDictionary<string, VariantValue>()[name]).GetString();

    /// <summary>
    /// The adapter is added before the mock is returned, so a radio started afterwards finds it.
    /// The caller disposes the mock.
    /// </summary>
    private async Task<MockBlueZ> StartMock()
    {
        var mock = await MockBlueZ.StartAsync(bus.Address);
        await mock.AddAdapterAsync("hci0", "oche-test");
        return mock;
    }

    [Fact]
    public async Task The_mock_adapter_initializes_and_a_device_it_adds_during_the_scan_is_reported()
    {
        using var mock = await StartMock();
        using var rig = new Rig(bus.Address);
        rig.Ready();

        rig.Scan();
        var filter = await mock.WaitForCallsAsync(AdapterPath, "SetDiscoveryFilter", 1);
        // The device must be added only once discovery runs, or it would not count as one that
        // appears during the scan.
        await mock.WaitForCallsAsync(AdapterPath, "StartDiscovery", 1);
        await mock.AddDeviceAsync("hci0", Rig.Board, "Oche Board");

        // The text ends in a space because the advertisement carries no data.
        Assert.Equal(["initialized", $"adv {Rig.Board} Oche Board -79 "], rig.Main.RunUntilEvents(2, () => rig.Log + "\n" + mock.Output));
        Assert.Equal("le", Option(filter[0][0], "Transport"));
        rig.Radio.StopScan();
        await mock.WaitForCallsAsync(AdapterPath, "StopDiscovery", 1);
        Assert.Empty(rig.Log.Read(l => l.Errors.ToList()));
    }

    [Fact]
    public async Task Connect_walks_the_gatt_objects_added_under_the_mock_device_then_notifications_and_writes_pass()
    {
        using var mock = await StartMock();
        await mock.AddDeviceAsync("hci0", Rig.Board, "Oche Board");
        var (notifying, written) = await AddBoardServicesAsync(mock, BoardPath);
        using var rig = new Rig(bus.Address);
        rig.Ready();

        rig.Connect();
        Assert.Equal("connected " + Rig.Board, rig.Main.RunUntilEvents(2, () => rig.Log + "\n" + mock.Output)[^1]);
        // the template's Connect never resolves services: the radio waits for them
        rig.Main.RunFor(0.2);
        // Still only "initialized" and "connected": no service may be reported before
        // ServicesResolved turns true.
        Assert.Equal(2, rig.Events.Count);
        await mock.UpdatePropertiesAsync(BoardPath, Device, new() { ["ServicesResolved"] = VariantValue.Bool(true) });
        Assert.Equal(
            [
                $"service {Rig.Board} {KeyService}",
                $"characteristic {Rig.Board} {KeyService} {KeyNotification}",
                $"service {Rig.Board} {AlertService}",
                $"characteristic {Rig.Board} {AlertService} {AlertLevel}",
            ],
            rig.Main.RunUntilEvents(6, () => rig.Log + "\n" + mock.Output).Skip(2));

        rig.Subscribe(KeyService, KeyNotification);
        rig.Main.RunUntilEvents(7, () => rig.Log + "\n" + mock.Output);
        // The mock's StartNotify has no behaviour of its own, so the test sends the value change
        // that a real board would cause.
        await mock.EmitPropertiesChangedAsync(notifying, GattCharacteristic, new() { ["Value"] = VariantValue.Array(new byte[] { 0x14, 0x3C }) });
        // No callback is passed, so the write adds no event, and the count of 8 below is made up
        // of the subscription and the notification.
        rig.Radio.WriteCharacteristic(Rig.Board, AlertService, AlertLevel, [0x66], 1, false, null);

        Assert.Equal(
            [$"subscribed {Rig.Board} {KeyNotification}", $"notified {Rig.Board} {KeyNotification} 143C"],
            rig.Main.RunUntilEvents(8, () => rig.Log + "\n" + mock.Output).Skip(6));
        Assert.Single(await mock.WaitForCallsAsync(notifying, "StartNotify", 1));
        var write = Assert.Single(await mock.WaitForCallsAsync(written, "WriteValue", 1));
        // WriteValue takes the bytes first and the options second; a write without response must
        // carry the type "command".
        Assert.Equal([0x66], Unwrap(write[0]).GetArray<byte>());
        Assert.Equal("command", Option(write[1], "type"));
        Assert.Empty(rig.Log.Read(l => l.Errors.ToList()));
    }

    /// <summary>The board's GATT objects as BlueZ lays them out, added through the mock's generic AddObject.</summary>
    private static async Task<(string Notifying, string Written)> AddBoardServicesAsync(MockBlueZ mock, string device)
    {
        var key = device + "/service000a";
        var alert = device + "/service0010";
        await mock.AddObjectAsync(key, GattService, Service(KeyService, device));
        // Each tuple gives a method's name, its input and output signatures and its body. An empty
        // body accepts the call and does nothing.
        await mock.AddObjectAsync(key + "/char000b", GattCharacteristic, Characteristic(KeyNotification, key, "notify"),
            ("StartNotify", "", "", ""), ("StopNotify", "", "", ""));
        await mock.AddObjectAsync(alert, GattService, Service(AlertService, device));
        await mock.AddObjectAsync(alert + "/char0011", GattCharacteristic, Characteristic(AlertLevel, alert, "write-without-response"),
            ("WriteValue", "aya{sv}", "", ""));
        return (key + "/char000b", alert + "/char0011");
    }

    /// <summary>
    /// The Device path ties the service to its device, as the Service path below ties a
    /// characteristic to its service.
    /// </summary>
    private static Dictionary<string, VariantValue> Service(string uuid, string device) => new()
    {
        ["UUID"] = VariantValue.String(uuid),
        ["Primary"] = VariantValue.Bool(true),
        ["Device"] = VariantValue.ObjectPath(new ObjectPath(device)),
    };

    private static Dictionary<string, VariantValue> Characteristic(string uuid, string service, string flag) => new()
    {
        ["UUID"] = VariantValue.String(uuid),
        ["Service"] = VariantValue.ObjectPath(new ObjectPath(service)),
        ["Flags"] = VariantValue.Array(new[] { flag }),
        ["Notifying"] = VariantValue.Bool(false),
        ["Value"] = VariantValue.Array(Array.Empty<byte>()),
    };
}
