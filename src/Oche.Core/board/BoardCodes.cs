using Oche.Core.Platform;

namespace Oche.Core.Board;

/// <summary>The board's special codes.</summary>
public enum specialKeyValue
{
    KEY_NEXT_PLAYER = 101,
    KEY_MISSED = 102,
    KEY_BOUNCE = 103,
}

/// <summary>The key bytes the app writes to the board.</summary>
public static class KeyByte
{
    /// <summary>A player's turn begins.</summary>
    public const byte TurnStart = 0x55;

    /// <summary>A game or leg begins, or the board has just been subscribed.</summary>
    public const byte GameStart = 0x5E;

    /// <summary>The current turn is over.</summary>
    public const byte TurnEnd = 0x60;
}

/// <summary>The board's identifiers and the forms they are compared in.</summary>
public static class BoardUuids
{
    public const string KeyService = "0000FFE0-0000-1000-8000-00805f9b34fb";
    public const string KeyNotification = "0000FFE1-0000-1000-8000-00805f9b34fb";
    public const string ProximityAlertService = "1802";
    public const string ProximityAlertProperty = "2A06";

    /// <summary>A 4-character identifier in its full form, keeping its letter case.</summary>
    public static string FullUUID(string uuid) => uuid.Length == 4 ? "0000" + uuid + "-0000-1000-8000-00805f9b34fb" : uuid;

    /// <summary>Equal after expansion, ignoring letter case.</summary>
    public static bool IsEqual(string uuid1, string uuid2) =>
        string.Equals(FullUUID(uuid1), FullUUID(uuid2), StringComparison.OrdinalIgnoreCase);
}

/// <summary>What a board code means.</summary>
public readonly record struct BoardEvent(BoardEventKind Kind, int Segment = 0, int Multiplier = 0);

public enum BoardEventKind
{
    None,
    Hit,
    NextPlayer,
    Missed,
    Bounce,
}

public static class BoardCodes
{
    /// <summary>Decodes one board code: 1–20 and 21–40 singles, 41–60 doubles, 61–80 trebles, 81/82 the bulls, 101–103 the keys.</summary>
    public static BoardEvent Decode(byte code) => code switch
    {
        >= 1 and <= 20 => new(BoardEventKind.Hit, code, 1),
        >= 21 and <= 40 => new(BoardEventKind.Hit, code - 20, 1),
        >= 41 and <= 60 => new(BoardEventKind.Hit, code - 40, 2),
        >= 61 and <= 80 => new(BoardEventKind.Hit, code - 60, 3),
        81 => new(BoardEventKind.Hit, 25, 1),
        82 => new(BoardEventKind.Hit, 25, 2),
        (byte)specialKeyValue.KEY_NEXT_PLAYER => new(BoardEventKind.NextPlayer),
        (byte)specialKeyValue.KEY_MISSED => new(BoardEventKind.Missed),
        (byte)specialKeyValue.KEY_BOUNCE => new(BoardEventKind.Bounce),
        _ => new(BoardEventKind.None),
    };

    /// <summary>The board code of a hit: the outer single, double, treble or bull code; 0 for no hit.</summary>
    public static byte Encode(int segment, int multiplier) => (segment, multiplier) switch
    {
        (25, 1) => 81,
        (25, 2) => 82,
        (>= 1 and <= 20, 1) => (byte)segment,
        (>= 1 and <= 20, 2) => (byte)(segment + 40),
        (>= 1 and <= 20, 3) => (byte)(segment + 60),
        _ => 0,
    };
}

/// <summary>The game screen a board's events go to, with the gates the dispatch reads.</summary>
public interface IBoardEventTarget
{
    bool acceptDart { get; }

    bool isWinningBoxActive { get; }

    /// <summary>The registry index of the player whose turn it is; 0 to 2 are computer opponents.</summary>
    int CurrentPlayerRegistryIndex { get; }

    void dartHandler(int segment, int multiply);

    void nextPlayerHandler();

    void dartMissedHandler();

    void dartBounceHandler();
}

/// <summary>Hands each board notification to the game screen by the dispatch rules both game screens share.</summary>
public sealed class BoardDispatcher(IBoardEventTarget screen, ILog log)
{
    public void OnCharacteristicNotificationWithAddress(string deviceAddress, string characteristicUUID, byte[] bytes)
    {
        if (bytes is not { Length: > 0 })
            return;
        var code = bytes[0];
        log.Info("BLE received from Dartboard : " + code);
        if (code == 0)
        {
            log.Info("ignore BLE NULL or Negative value received: " + code);
            return;
        }
        if (code > 82)
        {
            switch ((specialKeyValue)code)
            {
                case specialKeyValue.KEY_BOUNCE:
                    screen.dartBounceHandler();
                    break;
                case specialKeyValue.KEY_MISSED when !screen.isWinningBoxActive:
                    screen.dartMissedHandler();
                    break;
                case specialKeyValue.KEY_NEXT_PLAYER when screen.CurrentPlayerRegistryIndex >= 3:
                    screen.nextPlayerHandler();
                    break;
            }
            return;
        }
        if (!screen.acceptDart)
            return;
        var hit = BoardCodes.Decode(code);
        screen.dartHandler(hit.Segment, hit.Multiplier);
    }
}
