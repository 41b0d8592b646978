namespace Oche.Core.Platform;

/// <summary>
/// A peripheral of the simulated radio: a board with a name, an address and a signal strength, that
/// advertises while it is in range, takes connections and writes, and notifies the codes it is given.
/// </summary>
public sealed class SimulatedBoard(string? name, string address, int rssi)
{
    public const string KeyService = "0000FFE0-0000-1000-8000-00805f9b34fb";
    public const string KeyNotification = "0000FFE1-0000-1000-8000-00805f9b34fb";
    public const string AlertService = "00001802-0000-1000-8000-00805f9b34fb";
    public const string AlertLevel = "00002A06-0000-1000-8000-00805f9b34fb";

    private readonly List<(byte Value, double At)> received = [];

    public string? Name { get; set; } = name;

    public string Address { get; } = address;

    public int Rssi { get; set; } = rssi;

    /// <summary>While false the board neither advertises nor takes connections.</summary>
    public bool InRange { get; set; } = true;

    /// <summary>Seconds between two advertisements.</summary>
    public double AdvertiseEvery { get; set; } = 0.25;

    /// <summary>Seconds from the first advertisement of a scan until the board is heard at all.</summary>
    public double HeardAfter { get; set; }

    public double ConnectDelay { get; set; } = 0.2;

    public double SubscribeDelay { get; set; } = 0.1;

    /// <summary>The connect call is never answered (neither connected nor disconnected).</summary>
    public bool NeverAnswersConnect { get; set; }

    /// <summary>The subscribe call is never answered, though notifications flow.</summary>
    public bool NeverAnswersSubscribe { get; set; }

    /// <summary>
    /// A connect whose link comes up and drops at once, with the callbacks out of order: the drop is told
    /// first, the connect after it. The board is left disconnected; this happens to the next connect only.
    /// </summary>
    public bool DropBeforeConnectOnce { get; set; }

    /// <summary>Every connected and subscribed callback is told twice.</summary>
    public bool RepeatsCallbacks { get; set; }

    /// <summary>The link drops when the next subscription is asked for, before it is answered.</summary>
    public bool DropOnSubscribeOnce { get; set; }

    /// <summary>The services it offers; without the key service it is not a board the app can use.</summary>
    public List<(string Service, string Characteristic)> Characteristics { get; } =
        [(KeyService, KeyNotification), (AlertService, AlertLevel)];

    public bool IsConnected { get; internal set; }

    /// <summary>The key bytes written to the alert characteristic, and when.</summary>
    public IReadOnlyList<(byte Value, double At)> Received => received;

    public IEnumerable<byte> ReceivedBytes => received.Select(r => r.Value);

    internal SimulatedRadio? Radio { get; set; }

    /// <summary>Told of every key byte the board receives.</summary>
    public Action<byte>? KeyReceived { get; set; }

    internal void Receive(byte value, double at)
    {
        received.Add((value, at));
        KeyReceived?.Invoke(value);
    }

    public void ClearReceived() => received.Clear();

    /// <summary>
    /// A subscriber in the app itself (the virtual board's link): while set, the board's codes go to it at
    /// once instead of over the radio.
    /// </summary>
    public Action<byte[]>? Subscriber { get; set; }

    /// <summary>The board notifies one code (a dart, or a key) to its subscriber, if any.</summary>
    public void Notify(byte code) => NotifyRaw([code]);

    /// <summary>A notification with exactly these bytes.</summary>
    public void NotifyRaw(byte[] bytes)
    {
        if (Subscriber is { } subscriber)
            subscriber(bytes);
        else
            Radio?.Notify(this, bytes);
    }

    /// <summary>The link drops (the board is switched off or goes out of range).</summary>
    public void DropLink() => Radio?.Drop(this);
}

/// <summary>
/// A radio that hears only simulated boards. Its callbacks run on the main thread through the
/// scheduler, a little later than the call, as a real radio's do. It serves the tests and the
/// virtual board.
/// </summary>
public sealed class SimulatedRadio : IBleCentral
{
    private readonly TaskScope tasks;
    private readonly List<SimulatedBoard> boards = [];
    private readonly Dictionary<string, Link> links = new(StringComparer.Ordinal);
    private Action<string, string?, int, byte[]>? advertisement;
    private ScheduledTask? advertising;
    private double scanStarted;

    public SimulatedRadio(Scheduler scheduler, double callbackDelay = 0.02)
    {
        tasks = scheduler.CreateScope("simulated radio");
        CallbackDelay = callbackDelay;
    }

    /// <summary>Seconds before a callback follows its call.</summary>
    public double CallbackDelay { get; set; }

    /// <summary>
    /// A powered-off radio fails to initialise with "Bluetooth LE Not Enabled" and hears nothing. Switching
    /// it off ends the scan that runs (no callback tells of it, as on a real radio) and drops every link.
    /// </summary>
    public bool PoweredOn
    {
        get => poweredOn;
        set
        {
            if (poweredOn == value)
                return;
            poweredOn = value;
            if (value)
                return;
            StopScan();
            foreach (var board in boards)
                if (board.IsConnected || links.ContainsKey(board.Address))
                    Drop(board);
        }
    }

    private bool poweredOn = true;

    public int EnableRequests { get; private set; }

    public bool IsScanning => advertisement is not null;

    public IReadOnlyList<SimulatedBoard> Boards => boards;

    public List<string> LogLines { get; } = [];

    /// <summary>How many times notifications were subscribed, per address.</summary>
    public Dictionary<string, int> Subscriptions { get; } = new(StringComparer.Ordinal);

    public SimulatedBoard Add(SimulatedBoard board)
    {
        board.Radio = this;
        boards.Add(board);
        return board;
    }

    private void Later(double delay, Action action) => tasks.After(delay, action);

    public void Initialize(Action initialized, Action<string> error) =>
        Later(CallbackDelay, () =>
        {
            if (PoweredOn)
                initialized();
            else
                error("Bluetooth LE Not Enabled");
        });

    public void EnableBluetooth()
    {
        EnableRequests++;
        PoweredOn = true;
    }

    public void Log(string text) => LogLines.Add(text);

    public void ScanForPeripherals(Action<string, string?, int, byte[]> onAdvertisement)
    {
        StopScan();
        if (!PoweredOn)
            return;
        advertisement = onAdvertisement;
        scanStarted = tasks.Now;
        var next = new Dictionary<SimulatedBoard, double>();
        advertising = tasks.Every(CallbackDelay, 0.05, () =>
        {
            foreach (var board in boards.ToArray())
            {
                if (!PoweredOn || !board.InRange || board.IsConnected || tasks.Now - scanStarted < board.HeardAfter)
                    continue;
                if (next.TryGetValue(board, out var due) && tasks.Now < due)
                    continue;
                next[board] = tasks.Now + board.AdvertiseEvery;
                advertisement?.Invoke(board.Address, board.Name, board.Rssi, []);
            }
        });
    }

    public void StopScan()
    {
        TaskScope.Cancel(advertising);
        advertising = null;
        advertisement = null;
    }

    public void ConnectToPeripheral(string address, Action<string> connected, Action<string, string> service, Action<string, string, string> characteristic, Action<string> disconnected)
    {
        var board = boards.Find(b => b.Address == address);
        var link = new Link(disconnected);
        links[address] = link;
        if (board is null || !board.InRange || !PoweredOn)
        {
            Later(CallbackDelay, () => disconnected(address));
            return;
        }
        if (board.NeverAnswersConnect)
            return;
        if (board.DropBeforeConnectOnce)
        {
            board.DropBeforeConnectOnce = false;
            links.Remove(address);
            Later(board.ConnectDelay, () => disconnected(address));
            Later(board.ConnectDelay + CallbackDelay, () => connected(address));
            return;
        }
        Later(board.ConnectDelay, () =>
        {
            if (links.GetValueOrDefault(address) != link || !board.InRange || !PoweredOn)
                return;
            board.IsConnected = true;
            connected(address);
            if (board.RepeatsCallbacks)
                Later(CallbackDelay, () => connected(address));
            foreach (var group in board.Characteristics.GroupBy(c => c.Service))
            {
                service(address, group.Key);
                foreach (var (svc, chr) in group)
                    characteristic(address, svc, chr);
            }
        });
    }

    public void SubscribeCharacteristicWithDeviceAddress(string address, string service, string characteristic, Action<string, string> subscribed, Action<string, string, byte[]> notification)
    {
        if (!links.TryGetValue(address, out var link) || boards.Find(b => b.Address == address) is not { IsConnected: true } board)
            return;
        Subscriptions[address] = Subscriptions.GetValueOrDefault(address) + 1;
        if (board.DropOnSubscribeOnce)
        {
            board.DropOnSubscribeOnce = false;
            Drop(board);
            return;
        }
        // a second subscription replaces the first: nothing is delivered twice
        link.Notification = notification;
        link.Characteristic = characteristic;
        if (!board.NeverAnswersSubscribe)
            Later(board.SubscribeDelay, () =>
            {
                if (links.GetValueOrDefault(address) != link || !board.IsConnected)
                    return;
                subscribed(address, characteristic);
                if (board.RepeatsCallbacks)
                    subscribed(address, characteristic);
            });
    }

    public void WriteCharacteristic(string address, string service, string characteristic, byte[] data, int length, bool withResponse, Action<string>? done)
    {
        if (boards.Find(b => b.Address == address) is not { IsConnected: true } board)
            return;
        if (string.Equals(characteristic, SimulatedBoard.AlertLevel, StringComparison.OrdinalIgnoreCase))
            foreach (var b in data.Take(length))
                board.Receive(b, tasks.Now);
        if (done is not null)
            Later(CallbackDelay, () => done(address));
    }

    public void DisconnectPeripheral(string address, Action<string>? done)
    {
        if (links.Remove(address, out _) && boards.Find(b => b.Address == address) is { } board)
            board.IsConnected = false;
        if (done is not null)
            Later(CallbackDelay, () => done(address));
    }

    public void DeInitialize(Action? done)
    {
        StopScan();
        if (done is not null)
            Later(CallbackDelay, done);
    }

    internal void Notify(SimulatedBoard board, byte[] bytes)
    {
        if (!board.IsConnected || !links.TryGetValue(board.Address, out var link) || link.Notification is not { } notify)
            return;
        var characteristic = link.Characteristic ?? SimulatedBoard.KeyNotification;
        Later(CallbackDelay, () =>
        {
            if (links.GetValueOrDefault(board.Address) == link)
                notify(board.Address, characteristic, bytes);
        });
    }

    internal void Drop(SimulatedBoard board)
    {
        board.IsConnected = false;
        if (links.Remove(board.Address, out var link))
            Later(CallbackDelay, () => link.Disconnected(board.Address));
    }

    private sealed class Link(Action<string> disconnected)
    {
        public Action<string> Disconnected { get; } = disconnected;
        public Action<string, string, byte[]>? Notification { get; set; }
        public string? Characteristic { get; set; }
    }
}
