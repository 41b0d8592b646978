using Oche.Core.App;
using Oche.Core.Platform;

namespace Oche.Core.Board;

/// <summary>
/// A game screen's link to the virtual board. The virtual board is part of the app, so there is nothing
/// to find or pair: the link is connected when the screen opens, its panel is shown and wired, the board
/// gets the game-start and turn-start bytes, and its beds and buttons count from the screen's first frame.
/// A Medley's other screen opens its own link the same way.
/// </summary>
public sealed class VirtualBoardLink(ScreenContext context, IBoardLinkHost host, SimulatedBoard board) : IBoardLink
{
    private bool shutDown;

    public bool isBleConnected { get; private set; }

    public void Start()
    {
        if (isBleConnected || shutDown)
            return;
        VirtualBoard.Attach(context.Root, board);
        board.Subscriber = Deliver;
        isBleConnected = true;
        // the same line as a real board's subscription: from here on the board's codes count
        context.Log.Info("Subscribed to Service : " + BoardUuids.KeyService + " Characteristic : " + BoardUuids.KeyNotification + " at address : " + board.Address);
        host.ShowConnectionPanel(null);
        host.ShowLinkIndicator(true, 1f, context.Localization.GetLocalizedValue("BLE_Connected"));
        SendByte(KeyByte.GameStart);
        SendByte(KeyByte.TurnStart);
        host.OnBoardSubscribing();
    }

    /// <summary>A code of the board's beds or buttons, handed to the screen at once.</summary>
    private void Deliver(byte[] bytes)
    {
        if (isBleConnected)
            host.OnCharacteristicNotificationWithAddress(board.Address, BoardUuids.KeyNotification, bytes);
    }

    public void SendByte(byte value)
    {
        if (!isBleConnected)
            return;
        context.Log.Info("sending bytes : " + value + " to Device Name : " + board.Name + " Address : " + board.Address);
        board.Receive(value, context.Platform.Clock.Now);
    }

    public void Shutdown()
    {
        if (shutDown)
            return;
        shutDown = true;
        isBleConnected = false;
        // the next screen's link takes the board over; until then its codes go nowhere
        if (board.Subscriber == Deliver)
            board.Subscriber = null;
    }
}
