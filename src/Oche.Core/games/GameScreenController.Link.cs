using Oche.Core.Board;
using Oche.Core.Platform;

namespace Oche.Core.Games;

// The board link: its notifications, the key bytes sent to it, and whether it has been told the turn is over.
public abstract partial class GameScreenController
{
    public void OnCharacteristicNotificationWithAddress(string deviceAddress, string characteristicUUID, byte[] bytes)
    {
        // while a dart is being corrected, the board's next dart (or its miss key) is the right one
        if (correctingDart is int slot && bytes is { Length: > 0 })
        {
            var reportedEvent = BoardCodes.Decode(bytes[0]);
            switch (reportedEvent.Kind)
            {
                case BoardEventKind.Hit:
                    Context.Log.Info("BLE received from Dartboard : " + bytes[0]);
                    CorrectDart(slot, new ReportedDart(DartKind.Hit, reportedEvent.Segment, reportedEvent.Multiplier));
                    return;
                case BoardEventKind.Missed:
                    Context.Log.Info("BLE received from Dartboard : " + bytes[0]);
                    CorrectDart(slot, new ReportedDart(DartKind.Miss));
                    return;
                case BoardEventKind.NextPlayer or BoardEventKind.Bounce:
                    CancelCorrection();
                    break;
            }
        }
        // the board's (or the drawn board's) next-player key lets a computer opponent's turn reopened by an undo throw on
        if (computerTurnHeld && bytes is { Length: > 0 } && BoardCodes.Decode(bytes[0]).Kind == BoardEventKind.NextPlayer)
        {
            nextPlayerHandler();
            return;
        }
        dispatcher.OnCharacteristicNotificationWithAddress(deviceAddress, characteristicUUID, bytes);
    }

    public abstract double FirstPollDelay { get; }

    public virtual bool LogsDisconnects => true;

    public void ShowConnectionPanel(string? text) => linkView.ShowConnectionPanel(text);

    public void ShowLinkIndicator(bool connected, float alpha, string text) => linkView.ShowLinkIndicator(connected, alpha, text);

    /// <summary>The board is being subscribed: a computer opponent to throw starts.</summary>
    public void OnBoardSubscribing()
    {
        if (IsComputer(currentPlayer) && !isWinningBoxActive && !computerTurnHeld && bullOff is null)
            isCyberPlayer = true;
    }

    public void bleSendKey(byte key)
    {
        // a turn scored again after a correction sends the board only what changed, once it is scored
        if (keysMuted)
        {
            replayToldTurnOver = TurnOverAfter(replayToldTurnOver, key);
            return;
        }
        boardToldTurnOver = TurnOverAfter(boardToldTurnOver, key);
        keys.bleSendKey(key);
    }

    // Whether the board has been told the turn is over (the turn-end byte since the last turn-start or
    // game-start byte): as the bytes went out, and as the corrected turn scored again would have sent them.
    private bool boardToldTurnOver;
    private bool replayToldTurnOver;

    private static bool TurnOverAfter(bool told, byte key) => key switch
    {
        KeyByte.TurnEnd => true,
        KeyByte.TurnStart or KeyByte.GameStart => false,
        _ => told,
    };

    public void delayBleSendKey(byte key, double delay) => keys.delayBleSendKey(key, delay);
}
