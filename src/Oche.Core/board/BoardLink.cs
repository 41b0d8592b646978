using Oche.Core.Platform;

namespace Oche.Core.Board;

/// <summary>What the board link gives a game screen back, and the screen's parts it shows the link on.</summary>
public interface IBoardLinkHost
{
    /// <summary>Seconds from the screen's start to the link's first poll.</summary>
    double FirstPollDelay { get; }

    /// <summary>One notification of the board-code characteristic.</summary>
    void OnCharacteristicNotificationWithAddress(string deviceAddress, string characteristicUUID, byte[] bytes);

    /// <summary>Shows the connection panel with the text, or hides it for null.</summary>
    void ShowConnectionPanel(string? text);

    /// <summary>The link indicator: the connected or disconnected picture, its opacity and the text beside it.</summary>
    void ShowLinkIndicator(bool connected, float alpha, string text);

    /// <summary>The board's codes are being subscribed: a computer opponent to throw may start.</summary>
    void OnBoardSubscribing();

    /// <summary>Whether a drop of the link is logged (the X01 screen does, the Cricket screen does not).</summary>
    bool LogsDisconnects => true;
}

/// <summary>A game screen's link to the board: started with the screen, shut down on every way out.</summary>
public interface IBoardLink
{
    /// <summary>The board codes are subscribed; key bytes are written only while this holds.</summary>
    bool isBleConnected { get; }

    void Start();

    /// <summary>Writes one key byte to the board's alert characteristic, without response.</summary>
    void SendByte(byte value);

    void Shutdown();
}

/// <summary>A link with no radio behind it: never connected, every key byte dropped.</summary>
public sealed class OfflineBoardLink : IBoardLink
{
    public bool isBleConnected => false;

    public void Start()
    {
    }

    public void SendByte(byte value)
    {
    }

    public void Shutdown()
    {
    }
}

/// <summary>The key bytes of a game screen: written at once or after a delay, and only while the board is connected.</summary>
public sealed class KeyBytes(IBoardLink link, TaskScope tasks)
{
    public void bleSendKey(byte key)
    {
        if (link.isBleConnected)
            link.SendByte(key);
    }

    /// <summary>Writes the key after the delay; whether the board is connected is asked then.</summary>
    public void delayBleSendKey(byte key, double delay) => tasks.After(delay, () => bleSendKey(key));
}
