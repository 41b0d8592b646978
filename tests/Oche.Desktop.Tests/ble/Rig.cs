/*
 * Joins a BlueZCentral to a log and a main queue, and turns each of its callbacks into a line of
 * text that tests can compare. The radio posts to Main, so lines appear while a test runs that
 * queue, for example through Main.RunUntilEvents.
 */
using Oche.Desktop.Ble;
using Oche.Desktop.Tests.Services;

namespace Oche.Desktop.Tests.Ble;

/// <summary>A radio on a test bus whose callbacks write their events, one line each, to the main queue.</summary>
public sealed class Rig : IDisposable
{
    public const string Board = "AA:BB:CC:DD:EE:01";

    /// <summary>
    /// Property initializers run before the constructor's body, so Main and Log exist when they are
    /// passed on.
    /// </summary>
    public Rig(string busAddress) => Radio = new BlueZCentral(Log, Main.Post, busAddress);

    public MainQueue Main { get; } = new();

    public LockedLog Log { get; } = new();

    public BlueZCentral Radio { get; }

    public IReadOnlyList<string> Events => Main.Events;

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    public void Initialize() =>
        Radio.Initialize(() => Main.Record("initialized"), error => Main.Record("error " + error));

    /// <summary>Initializes and waits until the radio is ready.</summary>
    public void Ready()
    {
        // Counting from the events already there lets this work on a queue that has been used
        // before.
        var before = Events.Count;
        Initialize();
        Main.RunUntilEvents(before + 1, Log.ToString);
        // An error event ends the wait too; this comparison then fails and shows its text.
        Assert.Equal("initialized", Events[^1]);
    }

    public void Scan() =>
        Radio.ScanForPeripherals((address, name, rssi, data) => Main.Record($"adv {address} {name ?? "(none)"} {rssi} {Hex(data)}"));

    public void Connect(string address = Board) =>
        Radio.ConnectToPeripheral(address,
            a => Main.Record("connected " + a),
            (a, service) => Main.Record($"service {a} {service}"),
            (a, service, characteristic) => Main.Record($"characteristic {a} {service} {characteristic}"),
            a => Main.Record("disconnected " + a));

    /// <summary>
    /// The handler text is put before each line, so two subscriptions to one characteristic can be
    /// told apart.
    /// </summary>
    public void Subscribe(string service, string characteristic, string address = Board, string handler = "") =>
        Radio.SubscribeCharacteristicWithDeviceAddress(address, service, characteristic,
            (a, c) => Main.Record($"{handler}subscribed {a} {c}"),
            (a, c, bytes) => Main.Record($"{handler}notified {a} {c} {Hex(bytes)}"));

    public void Dispose() => Radio.Dispose();
}
