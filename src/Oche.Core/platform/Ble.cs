namespace Oche.Core.Platform;

/// <summary>
/// The Bluetooth LE central role the board link relies on. Every callback runs on the main thread
/// (implementations hand them over through the main-thread queue). Identifiers are passed in their
/// full 128-bit text form; implementations compare them without regard to letter case.
/// </summary>
public interface IBleCentral
{
    /// <summary>Central role on, peripheral role off. <paramref name="initialized"/> runs once the radio is ready;
    /// <paramref name="error"/> gets a text, containing "Bluetooth LE Not Enabled" when the radio is switched off.</summary>
    void Initialize(Action initialized, Action<string> error);

    /// <summary>Asks the system to switch the radio on.</summary>
    void EnableBluetooth();

    /// <summary>Writes to the interface's own log.</summary>
    void Log(string text);

    /// <summary>
    /// Scans for every peripheral (no service filter), forgetting devices of earlier scans, and reports
    /// every advertisement, repeated ones included: address, name (null when none is advertised),
    /// signal strength in dBm, advertising bytes.
    /// </summary>
    void ScanForPeripherals(Action<string, string?, int, byte[]> advertisement);

    void StopScan();

    /// <summary>
    /// Connects; <paramref name="connected"/> once the link is up, <paramref name="characteristic"/> once per
    /// characteristic of every service found, <paramref name="disconnected"/> whenever the link drops, during the connect or later.
    /// </summary>
    void ConnectToPeripheral(
        string address,
        Action<string> connected,
        Action<string, string> service,
        Action<string, string, string> characteristic,
        Action<string> disconnected);

    /// <summary>
    /// Turns on notifications; <paramref name="subscribed"/> once they are on, <paramref name="notification"/> for
    /// each one. Subscribing again to the same characteristic replaces the earlier callbacks: a notification
    /// is never delivered twice.
    /// </summary>
    void SubscribeCharacteristicWithDeviceAddress(
        string address,
        string service,
        string characteristic,
        Action<string, string> subscribed,
        Action<string, string, byte[]> notification);

    /// <summary>Writes the first <paramref name="length"/> bytes, with response when <paramref name="withResponse"/>.</summary>
    void WriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse, Action<string>? done);

    /// <summary>Drops the link; <paramref name="done"/> runs when it is down.</summary>
    void DisconnectPeripheral(string address, Action<string>? done);

    /// <summary>Releases the radio.</summary>
    void DeInitialize(Action? done);
}
