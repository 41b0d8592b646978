/*
 * Checks the Linux Bluetooth central from outside: a Rig drives it through Radio calls while a
 * FakeBlueZ plays the BlueZ service on a private D-Bus bus. Each callback is recorded as one line
 * of text in rig.Events, and the tests compare those lines, the D-Bus calls the fake received and
 * the log. RunUntilEvents takes the total number of events since the rig was made, not the number
 * still to come, so the counts in a test build on each other. Where nothing more may arrive, the
 * test lets the main loop run a little longer and checks that the count stays put.
 */
using Oche.Desktop.Ble;
using Oche.Desktop.Tests.Services;
using Tmds.DBus.Protocol;
using static Oche.Desktop.Tests.Ble.FakeBlueZ;

namespace Oche.Desktop.Tests.Ble;

/// <summary>
/// The fixture gives the tests of this class one shared bus, so each test starts its own fake on it
/// and disposes that fake before it ends.
/// </summary>
public sealed class BlueZCentralTests(PrivateBus bus) : IClassFixture<PrivateBus>
{
    /// <summary>
    /// The address that is not the board's. The scan tests add a device under it; the connect and
    /// write tests never do, so there it stands for a device BlueZ does not know.
    /// </summary>
    private const string Other = "11:22:33:44:55:66";
    /// <summary>
    /// These three spellings differ from the reported ones only in letter case. They must lead to
    /// the same characteristics as KeyNotification and AlertLevel, which the subscribe and write
    /// tests check by object path.
    /// </summary>
    private const string UpperKeyService = "0000FFE0-0000-1000-8000-00805f9b34fb";
    private const string UpperKeyNotification = "0000FFE1-0000-1000-8000-00805f9b34fb";
    private const string UpperAlertLevel = "00002A06-0000-1000-8000-00805f9b34fb";

    /// <summary>
    /// The line expected for one advertisement. Without data bytes it ends in a space after the
    /// signal strength, and the comparison is exact, so that space matters.
    /// </summary>
    private static string Adv(string address, string name, int rssi, string hex = "") => $"adv {address} {name} {rssi} {hex}";

    /// <summary>
    /// D-Bus object paths allow no colons, so 11:22:33:44:55:66 would become dev_11_22_33_44_55_66.
    /// </summary>
    private static string BoardPath => AdapterPath + "/dev_" + Rig.Board.Replace(':', '_');

    /// <summary>A stand-in with a powered adapter and the board, with its services, in BlueZ's tree.</summary>
    private async Task<FakeBlueZ> StartBoard()
    {
        var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        bluez.AddBoardServices(bluez.AddDevice(Rig.Board, "Oche Board", -50));
        // The caller owns the fake and has to dispose it.
        return bluez;
    }

    /// <summary>Ready, connected, and the board's services and characteristics reported.</summary>
    private static void Connected(Rig rig)
    {
        rig.Ready();
        // Five events follow a connect to the board: the link, then two services with one
        // characteristic each. With "initialized" before them a connected rig stands at six, which
        // is why later tests wait for event 7 onwards or skip 6.
        var before = rig.Events.Count;
        rig.Connect();
        rig.Main.RunUntilEvents(before + 5, rig.Log.ToString);
    }

    /// <summary>
    /// The first value picks the set-up by its exact text in the test below; the second is the
    /// reason expected, where null means that initializing succeeds.
    /// </summary>
    public static TheoryData<string, string?> Starts => new()
    {
        { "powered", null },
        { "powered off", BlueZCentral.NotEnabledText },
        { "no adapter", BlueZCentral.NoAdapterText },
        { "no BlueZ", BlueZCentral.NoServiceText },
        { "no bus", BlueZCentral.NoBusText },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public async Task Initialize_reports_ready_or_a_clear_reason_that_is_logged_once_as_information(string start, string? error)
    {
        // "no BlueZ" and "no bus" both run without a fake, so bluez is null there; using accepts
        // null.
        using var bluez = start is "no BlueZ" or "no bus" ? null : await StartAsync(bus.Address);
        // "no adapter" falls through here: the service answers, but its tree stays empty.
        if (start is "powered" or "powered off")
            bluez!.AddAdapter(powered: start == "powered");
        // Only "no bus" gets an address where no bus is to be reached. "no BlueZ" reaches the real
        // private bus and finds the service missing, which must give a different reason.
        using var rig = new Rig(start == "no bus" ? bus.Nowhere : bus.Address);

        rig.Initialize();

        Assert.Equal([error is null ? "initialized" : "error " + error], rig.Main.RunUntilEvents(1, rig.Log.ToString));
        // a machine without Bluetooth is no fault: no error line, and the reason in one line
        Assert.Empty(rig.Log.Read(l => l.Errors.ToList()));
        if (error is not null)
            Assert.Single(rig.Log.Read(l => l.Entries.ToList()), e => e.Message.Contains(error, StringComparison.Ordinal) && e.Message.Contains(": ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task EnableBluetooth_powers_the_adapter_and_a_second_initialize_then_succeeds()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter(powered: false);
        using var rig = new Rig(bus.Address);
        rig.Initialize();
        // Waits for the first answer, so that the failure is certain to come from the adapter
        // while it is still off.
        rig.Main.RunUntilEvents(1);

        // Nothing is awaited between these two calls: the second initialize has to take the power
        // change into account by itself.
        rig.Radio.EnableBluetooth();
        rig.Initialize();

        Assert.Equal(["error " + BlueZCentral.NotEnabledText, "initialized"], rig.Main.RunUntilEvents(2, rig.Log.ToString));
        var set = Assert.Single(bluez.CallsOf("Set"));
        // The arguments of the standard property Set call are interface, property name and value,
        // in that order.
        Assert.Equal([Adapter, "Powered"], set.Args.Take(2));
        Assert.Equal(VariantValue.Bool(true), set.Args[2]);
        Assert.True(bluez.Property(AdapterPath, Adapter, "Powered").GetBool());
    }

    [Fact]
    public async Task Scan_asks_for_le_with_duplicates_then_reports_devices_as_they_appear_and_every_signal_change()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        // known to BlueZ from an earlier scan: not reported until it is heard again
        var known = bluez.AddDevice(Other, "Kettle", -70);
        using var rig = new Rig(bus.Address);
        rig.Ready();

        rig.Scan();
        // The board may only be added once discovery runs, or it would count as a device known
        // from before, like the kettle.
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count == 1, () => string.Join(" ", bluez.Members));
        var board = bluez.AddDevice(Rig.Board, "Oche Board", -50, [1, 2, 3]);
        bluez.Change(board, Device, new() { ["RSSI"] = (short)-48 });
        // One change with two properties gives one report. The next change carries TxPower alone
        // and gives none, so four changes and one new device make four reports.
        bluez.Change(board, Device, new() { ["RSSI"] = (short)-47, ["TxPower"] = (short)4 });
        bluez.Change(board, Device, new() { ["TxPower"] = (short)0 });
        bluez.Change(known, Device, new() { ["RSSI"] = (short)-65 });

        // The changes carry only the signal strength, yet the name and the data 010203 appear in
        // each report of the board: they have to be kept from when it was added.
        Assert.Equal(
            [
                "initialized",
                Adv(Rig.Board, "Oche Board", -50, "010203"),
                Adv(Rig.Board, "Oche Board", -48, "010203"),
                Adv(Rig.Board, "Oche Board", -47, "010203"),
                Adv(Other, "Kettle", -65),
            ],
            rig.Main.RunUntilEvents(5, rig.Log.ToString));
        var filter = (Dictionary<string, VariantValue>)Assert.Single(bluez.CallsOf("SetDiscoveryFilter")).Args[0];
        Assert.Equal("le", filter["Transport"].GetString());
        Assert.True(filter["DuplicateData"].GetBool());
        // The filter has to be set before discovery starts, so the order of the two calls is
        // checked as well.
        Assert.Equal(["SetDiscoveryFilter", "StartDiscovery"], bluez.Members.Where(m => m.Contains("Discovery", StringComparison.Ordinal)));
        rig.Main.RunFor(0.2);
        Assert.Equal(5, rig.Events.Count);
    }

    [Fact]
    public async Task A_device_without_a_name_is_reported_nameless_never_by_its_alias_and_again_when_its_name_arrives()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        using var rig = new Rig(bus.Address);
        rig.Ready();
        rig.Scan();
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count == 1, () => string.Join(" ", bluez.Members));

        var board = bluez.AddDevice(Rig.Board, null, -80);
        // This change has no RSSI. The arrival of the name alone causes a second report, with the
        // earlier strength of -80.
        bluez.Change(board, Device, new() { ["Name"] = "Oche Board", ["Alias"] = "Oche Board" });
        // Neither name nor strength is known here; the missing strength is reported as -127.
        bluez.AddDevice(Other, null, null);

        Assert.Equal(
            [Adv(Rig.Board, "(none)", -80), Adv(Rig.Board, "Oche Board", -80), Adv(Other, "(none)", -127)],
            rig.Main.RunUntilEvents(4, rig.Log.ToString).Skip(1));
    }

    [Fact]
    public async Task StopScan_stops_discovery_and_reports_and_a_new_scan_hears_the_devices_of_the_earlier_one()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        using var rig = new Rig(bus.Address);
        rig.Ready();
        // Stopping with no scan running must do no harm: the scan that follows still starts, and
        // the log holds no error at the end.
        rig.Radio.StopScan();
        rig.Scan();
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count == 1, () => string.Join(" ", bluez.Members));
        var board = bluez.AddDevice(Rig.Board, "Oche Board", -50);
        rig.Main.RunUntilEvents(2);

        rig.Radio.StopScan();
        Poll.Until(() => bluez.CallsOf("StopDiscovery").Count == 1, () => string.Join(" ", bluez.Members));
        // The device still changes in BlueZ's tree after the stop, but the count must stay at two:
        // "initialized" and the one advertisement.
        bluez.Change(board, Device, new() { ["RSSI"] = (short)-60 });
        rig.Main.RunFor(0.2);
        Assert.Equal(2, rig.Events.Count);

        rig.Scan();
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count == 2, () => string.Join(" ", bluez.Members));
        // The board is not added again, only changed. A new scan must therefore still recognise
        // devices that were in the tree before it began.
        bluez.Change(board, Device, new() { ["RSSI"] = (short)-55 });

        Assert.Equal(Adv(Rig.Board, "Oche Board", -55), rig.Main.RunUntilEvents(3)[^1]);
        Assert.Empty(rig.Log.Read(l => l.Errors.ToList()));
    }

    [Theory]
    [InlineData("on connect")]
    [InlineData("late")]
    [InlineData("before the connect")]
    public async Task Connect_reports_the_link_then_every_service_and_characteristic_once_services_are_resolved(string resolved)
    {
        using var bluez = await StartBoard();
        bluez.ResolveServicesOnConnect = resolved == "on connect";
        // The link is up and the services are resolved before the central starts, so it cannot
        // count on seeing them change and has to read their present state.
        if (resolved == "before the connect")
            bluez.Change(BoardPath, Device, new() { ["Connected"] = true, ["ServicesResolved"] = true });
        using var rig = new Rig(bus.Address);
        rig.Ready();

        rig.Connect();
        if (resolved == "late")
        {
            // Only "initialized" and "connected" may come so far. Services reported before BlueZ
            // has resolved them could be incomplete, so the count must hold at two until the
            // change below.
            rig.Main.RunUntilEvents(2, rig.Log.ToString);
            rig.Main.RunFor(0.3);
            Assert.Equal(2, rig.Events.Count);
            bluez.Change(BoardPath, Device, new() { ["ServicesResolved"] = true });
        }

        Assert.Equal(
            [
                "connected " + Rig.Board,
                $"service {Rig.Board} {KeyService}",
                $"characteristic {Rig.Board} {KeyService} {KeyNotification}",
                $"service {Rig.Board} {AlertService}",
                $"characteristic {Rig.Board} {AlertService} {AlertLevel}",
            ],
            rig.Main.RunUntilEvents(6, rig.Log.ToString).Skip(1));
        // a second resolution (the board's services changed) reports nothing twice
        bluez.Change(BoardPath, Device, new() { ["ServicesResolved"] = false });
        bluez.Change(BoardPath, Device, new() { ["ServicesResolved"] = true });
        // Both changes are given time to arrive; the total of six shows that the repeated
        // resolution added no line.
        rig.Main.RunFor(0.3);
        Assert.Equal(6, rig.Events.Count);
    }

    [Theory]
    [InlineData("Connect fails")]
    [InlineData("the link drops, then Connect fails")]
    [InlineData("unknown device")]
    public async Task A_connect_that_cannot_succeed_reports_disconnected_once_and_logs_why(string fault)
    {
        using var bluez = await StartBoard();
        bluez.ConnectError = "org.bluez.Error.Failed";
        // In this case the link comes up and is lost while the Connect call is still open, so the
        // central hears of the failure twice: from the property and from the call's error.
        bluez.DropDuringConnect = fault.StartsWith("the link drops", StringComparison.Ordinal);
        using var rig = new Rig(bus.Address);
        rig.Ready();

        // The other address is not in the tree, so the attempt has to end with "no such device"
        // and not with the error set for Connect above.
        var address = fault == "unknown device" ? Other : Rig.Board;
        rig.Connect(address);

        // "connected" is expected only where the link was really up for a moment; "disconnected"
        // comes exactly once in each case, whichever way the failure was noticed.
        string[] expected = bluez.DropDuringConnect
            ? ["initialized", "connected " + address, "disconnected " + address]
            : ["initialized", "disconnected " + address];
        Assert.Equal(expected, rig.Main.RunUntilEvents(expected.Length, rig.Log.ToString));
        var why = fault switch
        {
            "unknown device" => "no such device",
            "Connect fails" => "org.bluez.Error.Failed: le-connection-abort-by-local",
            _ => "the link dropped",
        };
        Assert.Contains(rig.Log.Read(l => l.Errors.ToList()), e => e.Message.Contains(why, StringComparison.Ordinal));
        rig.Main.RunFor(0.3);
        Assert.Equal(expected.Length, rig.Events.Count);
    }

    [Theory]
    [InlineData("Connected false")]
    [InlineData("device vanishes")]
    [InlineData("BlueZ leaves the bus")]
    public async Task A_link_that_drops_reports_disconnected_once(string drop)
    {
        // Not a using declaration, because one case disposes the fake in the middle of the test.
        // The finally block then disposes it a second time, so Dispose has to bear being called
        // twice.
        var bluez = await StartBoard();
        try
        {
            using var rig = new Rig(bus.Address);
            Connected(rig);

            switch (drop)
            {
                case "Connected false":
                    bluez.Change(BoardPath, Device, new() { ["Connected"] = false, ["ServicesResolved"] = false });
                    // Repeats the value already set; a second "disconnected" from it would push
                    // the count past seven.
                    bluez.Change(BoardPath, Device, new() { ["Connected"] = false });
                    break;
                case "device vanishes":
                    bluez.Remove(BoardPath);
                    break;
                default:
                    bluez.Dispose();
                    break;
            }

            Assert.Equal("disconnected " + Rig.Board, rig.Main.RunUntilEvents(7, rig.Log.ToString)[^1]);
            rig.Main.RunFor(0.3);
            Assert.Equal(7, rig.Events.Count);
        }
        finally
        {
            bluez.Dispose();
        }
    }

    [Fact]
    public async Task Subscribe_turns_notifications_on_and_delivers_each_of_a_burst_in_order_including_one_before_the_answer()
    {
        using var bluez = await StartBoard();
        var notifying = BoardPath + "/service000a/char000b";
        // The fake sends this value as part of starting notifications, before it answers the call.
        // It must not be lost, and so it is expected ahead of the "subscribed" line.
        bluez.NotifyOnStart = [0x00];
        using var rig = new Rig(bus.Address);
        Connected(rig);

        // letter case as the app writes it; BlueZ reports lower case
        rig.Subscribe(UpperKeyService, UpperKeyNotification);
        // Six events from connecting, the early value and "subscribed" make eight; the burst of
        // twenty brings the total to 28.
        rig.Main.RunUntilEvents(8, rig.Log.ToString);
        var values = Enumerable.Range(1, 20).Select(i => new[] { (byte)i }).ToList();
        bluez.Notify(notifying, values);

        // The callbacks name the characteristic in the caller's spelling, not in BlueZ's lower
        // case. The values 01 to 14 in hex must arrive in the order sent.
        var expected = new[] { $"notified {Rig.Board} {UpperKeyNotification} 00", $"subscribed {Rig.Board} {UpperKeyNotification}" }
            .Concat(values.Select(v => $"notified {Rig.Board} {UpperKeyNotification} {Rig.Hex(v)}"));
        Assert.Equal(expected, rig.Main.RunUntilEvents(28, rig.Log.ToString).Skip(6));
        Assert.Equal(notifying, Assert.Single(bluez.CallsOf("StartNotify")).Path);
    }

    [Fact]
    public async Task Subscribing_again_replaces_the_callbacks_so_no_notification_arrives_twice()
    {
        using var bluez = await StartBoard();
        using var rig = new Rig(bus.Address);
        Connected(rig);
        rig.Subscribe(KeyService, KeyNotification, handler: "first ");
        // The first subscription has to be complete before the second is made, so that a
        // replacement is tested and not two requests in flight.
        rig.Main.RunUntilEvents(7);

        rig.Subscribe(KeyService, KeyNotification, handler: "second ");
        rig.Main.RunUntilEvents(8);
        bluez.Notify(BoardPath + "/service000a/char000b", [[0x31], [0x32]]);

        // Both subscriptions are confirmed, but each of the two values reaches only the second
        // handler, which gives 6 + 2 + 2 = 10 events.
        Assert.Equal(
            [
                $"first subscribed {Rig.Board} {KeyNotification}",
                $"second subscribed {Rig.Board} {KeyNotification}",
                $"second notified {Rig.Board} {KeyNotification} 31",
                $"second notified {Rig.Board} {KeyNotification} 32",
            ],
            rig.Main.RunUntilEvents(10).Skip(6));
        rig.Main.RunFor(0.2);
        Assert.Equal(10, rig.Events.Count);
    }

    [Fact]
    public async Task Writes_send_the_given_length_as_a_command_or_a_request_and_a_bad_one_is_only_logged()
    {
        using var bluez = await StartBoard();
        var written = BoardPath + "/service0010/char0011";
        using var rig = new Rig(bus.Address);
        Connected(rig);

        var data = new byte[] { 0x65, 0x66, 0x67 };
        // The length is 2 for an array of three bytes, so only 65 66 may be sent. Without a
        // response asked for, the write goes out as a "command", and there is no callback to call.
        rig.Radio.WriteCharacteristic(Rig.Board, "00001802-0000-1000-8000-00805f9b34fb", UpperAlertLevel, data, 2, false, null);
        // Overwrites the caller's array straight after the call. The write is still expected to
        // start with 65, so the bytes must have been taken before WriteCharacteristic returned.
        data[0] = 0;
        rig.Radio.WriteCharacteristic(Rig.Board, AlertService, AlertLevel, [0x67], 1, true, a => rig.Main.Record("written " + a));
        // This characteristic does not belong to the alert service, and the device of the next
        // write is unknown. Each must leave one error in the log, send no WriteValue and never
        // call back.
        rig.Radio.WriteCharacteristic(Rig.Board, AlertService, KeyNotification, [0x01], 1, true, a => rig.Main.Record("written " + a));
        rig.Radio.WriteCharacteristic(Other, AlertService, AlertLevel, [0x01], 1, true, a => rig.Main.Record("written " + a));

        Assert.Equal("written " + Rig.Board, rig.Main.RunUntilEvents(7, rig.Log.ToString)[^1]);
        Poll.Until(() => rig.Log.Read(l => l.Errors.Count()) == 2, rig.Log.ToString);
        var writes = bluez.CallsOf("WriteValue");
        Assert.Equal([written, written], writes.Select(w => w.Path));
        Assert.Equal([[0x65, 0x66], [0x67]], writes.Select(w => (byte[])w.Args[0]));
        // BlueZ takes the kind of write from the "type" option: "command" for a write without
        // response, "request" for one with.
        Assert.Equal(["command", "request"], writes.Select(w => ((Dictionary<string, VariantValue>)w.Args[1])["type"].GetString()));
        rig.Main.RunFor(0.2);
        Assert.Equal(7, rig.Events.Count);
    }

    [Fact]
    public async Task Disconnecting_on_purpose_reports_done_not_a_drop_and_deinitialize_stops_the_scan_and_all_callbacks()
    {
        using var bluez = await StartBoard();
        using var rig = new Rig(bus.Address);
        Connected(rig);

        rig.Radio.DisconnectPeripheral(Rig.Board, a => rig.Main.Record("down " + a));
        rig.Main.RunUntilEvents(7, rig.Log.ToString);
        rig.Scan();
        // Discovery has to be running before the release, because the test never calls StopScan:
        // the single StopDiscovery checked below can only come from DeInitialize.
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count == 1, () => string.Join(" ", bluez.Members));
        rig.Radio.DeInitialize(() => rig.Main.Record("released"));
        rig.Main.RunUntilEvents(8, rig.Log.ToString);
        // Once released, neither the advertisement nor the lost link in this change may reach a
        // callback.
        bluez.Change(BoardPath, Device, new() { ["RSSI"] = (short)-40, ["Connected"] = false });
        rig.Main.RunFor(0.3);

        // A disconnect that was asked for answers through its own callback, so no "disconnected"
        // line may stand beside "down".
        Assert.Equal(["down " + Rig.Board, "released"], rig.Events.Skip(6));
        Assert.Equal(BoardPath, Assert.Single(bluez.CallsOf("Disconnect")).Path);
        Assert.Single(bluez.CallsOf("StopDiscovery"));
        Assert.Empty(rig.Log.Read(l => l.Errors.ToList()));
    }
}
