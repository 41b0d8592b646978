using Oche.Core.Board;
using Oche.Core.Platform;

namespace Oche.Testing;

/// <summary>One key byte written to the board, and when.</summary>
public sealed record WrittenKey(byte Value, double At);

/// <summary>
/// A board link that needs no radio: connected (or not) as the test says, recording the key bytes
/// written, and handing the board codes the test sends to the game screen as notifications.
/// </summary>
public sealed class RecordingBoardLink(IBoardLinkHost host, IClock clock, bool connected) : IBoardLink
{
    private readonly List<WrittenKey> written = [];

    public bool isBleConnected { get; private set; } = connected;

    public bool IsShutDown { get; private set; }

    public IReadOnlyList<WrittenKey> Written => written;

    public IEnumerable<byte> WrittenBytes => written.Select(w => w.Value);

    public void Start()
    {
        if (!isBleConnected)
        {
            host.ShowConnectionPanel("Finding the dartboard");
            return;
        }
        host.ShowConnectionPanel(null);
        host.ShowLinkIndicator(true, 1f, "connected");
        host.OnBoardSubscribing();
    }

    public void SendByte(byte value)
    {
        if (!IsShutDown)
            written.Add(new WrittenKey(value, clock.Now));
    }

    public void Shutdown()
    {
        IsShutDown = true;
        isBleConnected = false;
    }

    /// <summary>The board notifies one code per notification.</summary>
    public void Notify(params byte[] codes)
    {
        foreach (var code in codes)
            if (!IsShutDown)
                host.OnCharacteristicNotificationWithAddress("sim:board", BoardUuids.KeyNotification, [code]);
    }

    /// <summary>A notification with the exact bytes given (none, or several).</summary>
    public void NotifyRaw(byte[] bytes) => host.OnCharacteristicNotificationWithAddress("sim:board", BoardUuids.KeyNotification, bytes);

    public void ClearWritten() => written.Clear();
}
