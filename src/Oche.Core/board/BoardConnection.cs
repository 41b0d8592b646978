using Oche.Core.App;
using Oche.Core.Platform;

namespace Oche.Core.Board;

/// <summary>One device heard during a scan.</summary>
public sealed class BleScannedDeviceList(string deviceName, string address, int rssi)
{
    public string deviceName = deviceName;
    public string address = address;
    public int rssi = rssi;
}

/// <summary>The scan list of one game screen, and the choice of the nearest board.</summary>
public sealed class BleScanner(IBleCentral radio, ILog log)
{
    public const string Tag = LogExtensions.AppTag;

    public readonly List<BleScannedDeviceList> bleScannedDeviceLists = [];
    public readonly List<BleScannedDeviceList> foundDartboardList = [];
    private long scanGeneration;

    /// <summary>Advertisements heard from the scan running now; a scan that hears nothing at all may never have started.</summary>
    public int heardInScan;

    public void BleInit()
    {
        bleScannedDeviceLists.Clear();
        foundDartboardList.Clear();
        radio.Initialize(
            () => log.Info("Initializing BLE Hardware Interface"),
            error =>
            {
                radio.Log("Error: " + error);
                log.Error("Bluetooth: " + error);
                if (error.Contains("Bluetooth LE Not Enabled", StringComparison.Ordinal))
                    radio.EnableBluetooth();
            });
    }

    public void BleDeinitialize() => radio.DeInitialize(() => { });

    public void StartScan()
    {
        radio.StopScan();
        var generation = ++scanGeneration;
        heardInScan = 0;
        radio.ScanForPeripherals((address, name, rssi, _) =>
        {
            // advertisements of a stopped scan that were already on their way are dropped
            if (generation == scanGeneration)
                OnAdvertisement(address, name, rssi);
        });
    }

    public void StopScan()
    {
        scanGeneration++;
        radio.StopScan();
    }

    private void OnAdvertisement(string address, string? name, int rssi)
    {
        heardInScan++;
        log.Info("item scanned: " + address);
        var known = bleScannedDeviceLists.Find(d => d.address == address);
        if (known is not null)
        {
            known.rssi = rssi;
            // a name heard later than the device itself is taken: a board first heard without one matches once it arrives
            if (known.deviceName.Length == 0 && !string.IsNullOrEmpty(name))
                known.deviceName = name;
            log.Info("already in list : " + address + " Name=" + known.deviceName + " Updated rssi: " + rssi);
            return;
        }
        log.Info("Create new BLE Device : " + address + " name = " + name + " rssi = " + rssi);
        // a device without a name is kept with an empty one, which no board name is found in
        bleScannedDeviceLists.Add(new BleScannedDeviceList(name ?? "", address, rssi));
    }

    /// <summary>The devices whose name contains the board's name (exact letter case), in the order they were first heard.</summary>
    public bool LookupDartboard(string deviceName)
    {
        foundDartboardList.Clear();
        foundDartboardList.AddRange(bleScannedDeviceLists.Where(d => d.deviceName.Contains(deviceName, StringComparison.Ordinal)));
        if (foundDartboardList.Count == 0)
        {
            log.Info("No Dartboard detected!");
            return false;
        }
        foreach (var board in foundDartboardList)
            log.Info("Dartboard Found! Name : " + board.deviceName + " Address : " + board.address + " rssi : " + board.rssi);
        return true;
    }

    /// <summary>The strongest signal; the first heard among equals; −1 for none.</summary>
    public int FindClosestDartboard()
    {
        if (foundDartboardList.Count == 0)
            return -1;
        var best = 0;
        for (var i = 1; i < foundDartboardList.Count; i++)
            if (foundDartboardList[i].rssi > foundDartboardList[best].rssi)
                best = i;
        return best;
    }
}

/// <summary>
/// A game screen's link to the board: a poll once a second finds the nearest board, connects,
/// subscribes to its codes and, after a drop, starts over by itself. A scan that hears nothing for a
/// few seconds is started again (a scan asked for while the radio was off never ran), and a connect or
/// a subscription that is not answered in time starts over. Every connection attempt has its own
/// generation: a callback of an attempt that is over (a late connect after its drop) changes nothing.
/// </summary>
public sealed class BoardConnection : IBoardLink
{
    public const string Tag = LogExtensions.AppTag;
    public const double PollPeriod = 1.0;

    /// <summary>Polls in a row in which the scan hears no advertisement at all before it is started again.</summary>
    public const int ScanRestartPolls = 5;

    /// <summary>Polls a connect or a subscription may take before the attempt starts over.</summary>
    public const int AttemptTimeoutPolls = 15;

    public readonly BleScanner bleScanner;
    public BleScannedDeviceList? connectedDevice;
    public int bleState;
    public bool isBleScanning;
    public bool isKeyServiceEnabled;
    public bool isExitGame;
    public int bleScanTime = 5;
    public string dartboardName = "Vantrel1";
    public readonly string bleKeyServiceUUID = BoardUuids.KeyService;
    public readonly string bleKeyNotificationUUID = BoardUuids.KeyNotification;
    public readonly string bleProximityAlertServiceUUID = BoardUuids.ProximityAlertService;
    public readonly string bleProximityAlertPropertyUUID = BoardUuids.ProximityAlertProperty;

    private readonly IBleCentral radio;
    private readonly IBoardLinkHost host;
    private readonly ScreenContext context;
    private readonly ILog log;
    private ScheduledTask? poll;
    private bool shutDown;
    private long attempt;
    private int quietPolls;
    private int heardAtLastPoll;
    private int statePolls;
    private int lastState = -1;

    public BoardConnection(ScreenContext context, IBoardLinkHost host, IBleCentral radio)
    {
        this.context = context;
        this.host = host;
        this.radio = radio;
        log = context.Log;
        bleScanner = new BleScanner(radio, log);
    }

    public bool isBleConnected { get; private set; }

    public void Start()
    {
        host.ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
        ShowBleConnectionStatus(0);
        bleScanner.BleInit();
        poll = context.Tasks.Every(host.FirstPollDelay, PollPeriod, BleCheckConnection);
    }

    public void BleInit() => bleScanner.BleInit();

    public void StartScan() => bleScanner.StartScan();

    public void StopScan() => bleScanner.StopScan();

    /// <summary>The poll: one step of finding, connecting and subscribing, by the link state.</summary>
    public void BleCheckConnection()
    {
        if (shutDown)
            return;
        statePolls = bleState == lastState ? statePolls + 1 : 0;
        lastState = bleState;
        if (bleState is 1 or 2 && statePolls >= AttemptTimeoutPolls)
        {
            log.Error("Bluetooth: the board did not answer within " + AttemptTimeoutPolls + " s " + (bleState == 1 ? "of connecting" : "of subscribing") + "; starting over");
            EndAttempt();
            return;
        }
        if (bleState == 0 && isBleScanning && !isExitGame)
        {
            quietPolls = bleScanner.heardInScan == heardAtLastPoll ? quietPolls + 1 : 0;
            heardAtLastPoll = bleScanner.heardInScan;
            if (quietPolls >= ScanRestartPolls)
            {
                log.Info("The scan has heard no device for " + ScanRestartPolls + " s; scanning again");
                isBleScanning = false;
            }
        }
        switch (bleState)
        {
            case 0 when !isBleScanning && !isExitGame:
                host.ShowConnectionPanel(Localized("BLE_FindingDartBoard"));
                bleScanner.StopScan();
                bleScanner.foundDartboardList.Clear();
                bleScanner.bleScannedDeviceLists.Clear();
                bleScanner.StartScan();
                isBleScanning = true;
                bleScanTime = 3;
                quietPolls = 0;
                heardAtLastPoll = 0;
                break;
            case 0:
                if (bleScanTime > 0)
                    bleScanTime--;
                if (bleScanner.LookupDartboard(dartboardName) && bleScanTime <= 0)
                {
                    bleScanner.StopScan();
                    isBleScanning = false;
                    connectedDevice = bleScanner.foundDartboardList[bleScanner.FindClosestDartboard()];
                    log.Info("Dartboard Found : Name = " + connectedDevice.deviceName + " Address = " + connectedDevice.address + " RSSI = " + connectedDevice.rssi);
                    bleState = 1;
                    ShowBleConnectionStatus(1);
                    host.ShowConnectionPanel(Localized("BLE_ConnectingDartBoard"));
                    BleConnect();
                }
                break;
            case 1:
                log.Info("Looking up BLE Key Notification Service .....");
                host.ShowConnectionPanel(Localized("BLE_PairingDartBoard"));
                break;
            case 2 when isKeyServiceEnabled && connectedDevice is { } board:
                log.Info("Registering to Key Notification service");
                var subscribing = attempt;
                radio.SubscribeCharacteristicWithDeviceAddress(board.address, bleKeyServiceUUID, bleKeyNotificationUUID,
                    (address, characteristic) => OnSubscribed(subscribing, address, characteristic),
                    (address, characteristic, bytes) => OnNotification(subscribing, address, characteristic, bytes));
                DelayedKey(KeyByte.GameStart, 0.3);
                DelayedKey(KeyByte.TurnStart, 0.6);
                host.OnBoardSubscribing();
                break;
        }
    }

    private void DelayedKey(byte key, double delay) => context.Tasks.After(delay, () =>
    {
        if (isBleConnected)
            SendByte(bleProximityAlertServiceUUID, bleProximityAlertPropertyUUID, key, null);
    });

    public void BleConnect()
    {
        isKeyServiceEnabled = false;
        if (isBleConnected)
        {
            EndAttempt();
            return;
        }
        if (connectedDevice is not { } board)
            return;
        var connecting = ++attempt;
        radio.ConnectToPeripheral(
            board.address,
            address =>
            {
                // a late or repeated answer: the attempt is over, or already past its connect
                if (!IsCurrent(connecting) || bleState != 1)
                    return;
                board.address = address;
                bleState = 2;
                log.Info("Connected to Dartboard with address : " + address + "Looking up service UUID");
            },
            (_, service) => log.Info("Service Discovered : UUID = " + service),
            (_, service, characteristic) =>
            {
                if (!IsCurrent(connecting))
                    return;
                log.Info("Service : " + service + " Characteristic : " + characteristic);
                if (!BoardUuids.IsEqual(service, bleKeyServiceUUID))
                    return;
                log.Info("Dartboard Key Notification Service Found !");
                if (BoardUuids.IsEqual(characteristic, bleKeyNotificationUUID))
                {
                    log.Info("Dartboard Key Notification Characteristic Found !");
                    isKeyServiceEnabled = true;
                }
            },
            _ =>
            {
                if (!IsCurrent(connecting))
                    return;
                if (host.LogsDisconnects)
                    log.Info("Disconnecting : BLE is disconnecting while attempting connect to peripheral");
                EndAttempt();
            });
    }

    /// <summary>Whether a callback belongs to the connection attempt running now.</summary>
    private bool IsCurrent(long generation) => !shutDown && generation == attempt;

    /// <summary>The attempt running now is over: its later callbacks are dropped, the link goes down and the poll starts over.</summary>
    private void EndAttempt()
    {
        var ended = ++attempt;
        BleDisconnect(_ =>
        {
            // a newer attempt may have begun before this disconnect was answered
            if (IsCurrent(ended))
                Reset("");
        });
        ShowBleConnectionStatus(0);
    }

    private void OnSubscribed(long generation, string address, string characteristic)
    {
        if (!IsCurrent(generation) || bleState != 2)
            return;
        log.Info("Subscribed to Service : " + bleKeyServiceUUID + " Characteristic : " + characteristic + " at address : " + address);
        bleState = 3;
        isBleConnected = true;
        ShowBleConnectionStatus(3);
        host.ShowConnectionPanel(null);
    }

    // Repeated subscriptions (a late subscribed callback makes the poll subscribe again) each hand the
    // same handler to the radio; a notification is only passed on while the link stands.
    private void OnNotification(long generation, string address, string characteristic, byte[] bytes)
    {
        if (!IsCurrent(generation) || bleState != 3 && !isBleConnected)
            return;
        host.OnCharacteristicNotificationWithAddress(address, characteristic, bytes);
    }

    private void Reset(string _)
    {
        isBleScanning = false;
        isBleConnected = false;
        isKeyServiceEnabled = false;
        isExitGame = false;
        bleState = 0;
        ShowBleConnectionStatus(0);
    }

    public void BleDisconnect(Action<string>? action)
    {
        isBleScanning = false;
        isBleConnected = false;
        isKeyServiceEnabled = false;
        bleState = 0;
        if (connectedDevice is { } board)
            radio.DisconnectPeripheral(board.address, action);
    }

    /// <summary>Drops the link before the screen is reloaded or left.</summary>
    public void BleDeInit()
    {
        isExitGame = true;
        BleDisconnect(_ =>
        {
            isBleConnected = false;
            bleState = 0;
            isExitGame = true;
        });
        bleScanner.StopScan();
        bleScanner.BleDeinitialize();
    }

    public void Shutdown()
    {
        if (shutDown)
            return;
        TaskScope.Cancel(poll);
        BleDeInit();
        shutDown = true;
    }

    public void SendByte(byte value) => SendByte(bleProximityAlertServiceUUID, bleProximityAlertPropertyUUID, value, null);

    public void SendByte(string serviceUUID, string characteristicUUID, byte value, Action<string>? action)
    {
        if (connectedDevice is not { } board)
            return;
        log.Info("sending bytes : " + value + " to Device Name : " + board.deviceName + " Address : " + board.address);
        radio.WriteCharacteristic(board.address, FullUUID(serviceUUID), FullUUID(characteristicUUID), [value], 1, action is not null, action);
    }

    public void SendBytes(string serviceUUID, string characteristicUUID, byte[] data, Action<string>? action)
    {
        if (connectedDevice is not { } board)
            return;
        log.Info("sending bytes : " + Convert.ToHexString(data));
        radio.WriteCharacteristic(board.address, FullUUID(serviceUUID), FullUUID(characteristicUUID), data, data.Length, action is not null, action);
    }

    public void EnableFeature(string serviceUUID, string configurationUUID, byte configValue, Action<string>? action) =>
        SendByte(serviceUUID, configurationUUID, configValue, action);

    public static string FullUUID(string uuid) => BoardUuids.FullUUID(uuid);

    public static bool IsEqual(string uuid1, string uuid2) => BoardUuids.IsEqual(uuid1, uuid2);

    /// <summary>The link indicator for states 0 (finding), 1 (pairing) and 3 (connected); other states change nothing.</summary>
    public void ShowBleConnectionStatus(int state)
    {
        switch (state)
        {
            case 0:
                host.ShowLinkIndicator(false, 1f, Localized("BLE_FindingDartBoard"));
                break;
            case 1:
                host.ShowLinkIndicator(true, 1f, Localized("BLE_PairingDartBoard"));
                break;
            case 3:
                host.ShowLinkIndicator(true, 1f, Localized("BLE_Connected"));
                break;
        }
    }

    private string Localized(string key) => context.Localization.GetLocalizedValue(key);
}
