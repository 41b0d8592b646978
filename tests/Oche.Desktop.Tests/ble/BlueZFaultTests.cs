/*
 * Puts a Rig in front of a BlueZ that breaks on a private bus, and checks that a scan asked for
 * afterwards hears the board again. A test brings the rig to ready, causes the fault, waits until
 * the rig has logged or reported it, undoes it and scans once more. These waits keep the repair
 * from overtaking the fault. Tests that need exact control use the in-process FakeBlueZ and finish
 * in ScanHears; the one where the service leaves the bus uses MockBlueZ.
 */
using Oche.Desktop.Tests.Services;
using static Oche.Desktop.Tests.Ble.FakeBlueZ;

namespace Oche.Desktop.Tests.Ble;

/// <summary>
/// BlueZ going away under the radio: the adapter powered off, removed, the service leaving the bus. A scan
/// asked for afterwards (the board link asks again when its scan stays silent) finds the board again.
/// </summary>
public sealed class BlueZFaultTests(PrivateBus bus) : IClassFixture<PrivateBus>
{
    /// <summary>
    /// Has to match the path AddDevice builds from the address, or Change in ScanHears finds no
    /// object there and throws.
    /// </summary>
    private static string BoardPath => AdapterPath + "/dev_" + Rig.Board.Replace(':', '_');

    private static string Heard(int rssi) => $"adv {Rig.Board} Oche Board {rssi} ";

    /// <summary>A new scan, then the board heard with this signal; waits for its report.</summary>
    private static void ScanHears(Rig rig, FakeBlueZ bluez, int startsBefore, int rssi)
    {
        rig.Scan();
        // The signal change must come after discovery has started. startsBefore is the number of
        // StartDiscovery calls already recorded, refused ones included, so only a new call ends
        // the wait.
        Poll.Until(() => bluez.CallsOf("StartDiscovery").Count > startsBefore, () => string.Join(" ", bluez.Members) + rig.Log.ToString());
        var before = rig.Events.Count;
        bluez.Change(BoardPath, Device, new() { ["RSSI"] = (short)rssi });
        Assert.Equal(Heard(rssi), rig.Main.RunUntilEvents(before + 1, rig.Log.ToString)[^1]);
    }

    [Fact]
    public async Task A_scan_refused_while_the_adapter_is_off_is_logged_and_the_next_scan_after_power_on_hears_the_board()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        bluez.AddBoardServices(bluez.AddDevice(Rig.Board, "Oche Board", -50));
        using var rig = new Rig(bus.Address);
        rig.Ready();

        bluez.Power(false);
        rig.Scan();
        Poll.Until(() => rig.Log.ToString().Contains("org.bluez.Error.NotReady", StringComparison.Ordinal), rig.Log.ToString);
        bluez.Power(true);

        ScanHears(rig, bluez, startsBefore: 1, rssi: -44);
    }

    [Fact]
    public async Task Powering_the_adapter_off_drops_the_link_once_and_the_board_is_found_after_power_on()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        bluez.AddBoardServices(bluez.AddDevice(Rig.Board, "Oche Board", -50));
        using var rig = new Rig(bus.Address);
        rig.Ready();
        rig.Connect();
        // Six events have to be in first, so that the seventh, read below, is the disconnect.
        rig.Main.RunUntilEvents(6, rig.Log.ToString);

        bluez.Power(false);
        Assert.Equal("disconnected " + Rig.Board, rig.Main.RunUntilEvents(7, rig.Log.ToString)[^1]);
        bluez.Power(true);

        ScanHears(rig, bluez, startsBefore: 0, rssi: -45);
        // Gives a second disconnect report time to arrive before the events are counted.
        rig.Main.RunFor(0.2);
        Assert.Single(rig.Events, e => e.StartsWith("disconnected", StringComparison.Ordinal));
    }

    [Fact]
    public async Task After_BlueZ_leaves_the_bus_and_comes_back_a_new_scan_hears_the_board()
    {
        var first = await MockBlueZ.StartAsync(bus.Address);
        await first.AddAdapterAsync("hci0", "oche-test");
        using var rig = new Rig(bus.Address);
        rig.Ready();

        first.Dispose();
        // The loss has to be noticed before a second service takes the name.
        Poll.Until(() => rig.Log.ToString().Contains("left the bus", StringComparison.Ordinal), rig.Log.ToString);
        using var second = await MockBlueZ.StartAsync(bus.Address);
        await second.AddAdapterAsync("hci0", "oche-test");
        rig.Radio.StopScan();
        rig.Scan();
        // The board is added only once discovery runs, so its appearance is what gets reported;
        // this test does not set the -79 itself.
        await second.WaitForCallsAsync(AdapterPath, "StartDiscovery", 1);
        await second.AddDeviceAsync("hci0", Rig.Board, "Oche Board");

        Assert.Equal($"adv {Rig.Board} Oche Board -79 ", rig.Main.RunUntilEvents(2, () => rig.Log + "\n" + second.Output)[^1]);
        Assert.Contains("again", rig.Log.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task After_the_adapter_is_removed_and_plugged_in_again_a_new_scan_uses_it()
    {
        using var bluez = await StartAsync(bus.Address);
        bluez.AddAdapter();
        bluez.AddDevice(Rig.Board, "Oche Board", -50);
        using var rig = new Rig(bus.Address);
        rig.Ready();

        bluez.Remove(AdapterPath);
        Poll.Until(() => rig.Log.ToString().Contains("adapter /org/bluez/hci0 is gone", StringComparison.Ordinal), rig.Log.ToString);
        rig.Scan();
        Poll.Until(() => rig.Log.ToString().Contains("cannot scan: no Bluetooth adapter", StringComparison.Ordinal), rig.Log.ToString);
        // Removing the adapter took the device below it along, so both are put back.
        bluez.AddAdapter();
        bluez.AddDevice(Rig.Board, "Oche Board", -50);

        // A start count of 0 relies on the scan without an adapter having ended in the log line,
        // with no StartDiscovery sent.
        ScanHears(rig, bluez, startsBefore: 0, rssi: -47);
        Assert.Contains("again", rig.Log.ToString(), StringComparison.Ordinal);
    }
}
