using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Platform;

namespace Oche.Desktop.Ble;

/// <summary>
/// The radio the game screens use: BlueZ when the machine has a Bluetooth adapter, else the virtual
/// board. The choice is made once, while the splash plays: BlueZ is asked for an adapter, and when there
/// is none (or no BlueZ, or no system bus) the virtual board takes over and is drawn on the game screens,
/// each linked to it from its first frame (no radio is asked then). OCHE_VIRTUAL_BOARD=1 chooses the
/// virtual board from the start.
/// </summary>
public sealed class RadioChoice : IBleCentral, IDisposable
{
    public const string VirtualBoardVariable = "OCHE_VIRTUAL_BOARD";

    private readonly BlueZCentral? blueZ;
    private readonly SimulatedRadio simulated;
    private readonly SimulatedBoard board;
    private readonly ILog log;
    private IBleCentral current;

    public RadioChoice(OcheApp app, ILog log, bool virtualBoardAsked)
    {
        this.log = log;
        board = VirtualBoard.Create();
        simulated = new SimulatedRadio(app.Scheduler);
        simulated.Add(board);
        if (virtualBoardAsked)
        {
            current = simulated;
            log.Info("Playing with the virtual board \"" + board.Name + "\" (" + VirtualBoardVariable + " is set)");
            return;
        }
        blueZ = new BlueZCentral(log, app.MainThread.Post);
        current = blueZ;
    }

    /// <summary>The virtual board, once it has been chosen.</summary>
    public SimulatedBoard? VirtualBoardInUse => current == simulated ? board : null;

    /// <summary>Asks BlueZ for an adapter; without one the virtual board is used and shown on the screens.</summary>
    public void Choose(ScreenHost screens)
    {
        if (blueZ is null)
        {
            screens.VirtualBoard = board;
            return;
        }
        // the reason and what is done about it are one line of the log
        blueZ.Consequence = error => error.Contains(BlueZCentral.NotEnabledText, StringComparison.Ordinal)
            ? "the game screens switch it on"
            : "playing with the virtual board \"" + board.Name + "\"";
        blueZ.Initialize(
            () =>
            {
                blueZ.Consequence = null;
                log.Info("Bluetooth adapter found; playing with the dartboard over BlueZ");
            },
            error =>
            {
                blueZ.Consequence = null;
                if (error.Contains(BlueZCentral.NotEnabledText, StringComparison.Ordinal))
                    return;
                current = simulated;
                screens.VirtualBoard = board;
            });
    }

    public void Initialize(Action initialized, Action<string> error) => current.Initialize(initialized, error);

    public void EnableBluetooth() => current.EnableBluetooth();

    public void Log(string text) => current.Log(text);

    public void ScanForPeripherals(Action<string, string?, int, byte[]> advertisement) => current.ScanForPeripherals(advertisement);

    public void StopScan() => current.StopScan();

    public void ConnectToPeripheral(string address, Action<string> connected, Action<string, string> service, Action<string, string, string> characteristic, Action<string> disconnected) =>
        current.ConnectToPeripheral(address, connected, service, characteristic, disconnected);

    public void SubscribeCharacteristicWithDeviceAddress(string address, string service, string characteristic, Action<string, string> subscribed, Action<string, string, byte[]> notification) =>
        current.SubscribeCharacteristicWithDeviceAddress(address, service, characteristic, subscribed, notification);

    public void WriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse, Action<string>? done) =>
        current.WriteCharacteristic(address, service, characteristic, data, length, withResponse, done);

    public void DisconnectPeripheral(string address, Action<string>? done) => current.DisconnectPeripheral(address, done);

    public void DeInitialize(Action? done) => current.DeInitialize(done);

    public void Dispose() => blueZ?.Dispose();
}
