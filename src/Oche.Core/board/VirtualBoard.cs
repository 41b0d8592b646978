using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Core.Platform.Ui;

namespace Oche.Core.Board;

/// <summary>
/// The standard dartboard's geometry: the segment order clockwise from the top, the ring radii as
/// parts of the double ring's outer radius, and the board code of the bed under a point.
/// </summary>
public static class DartboardGeometry
{
    public static readonly int[] SegmentOrder = [20, 1, 18, 4, 13, 6, 10, 15, 2, 17, 3, 19, 7, 16, 8, 11, 14, 9, 12, 5];

    public const float DoubleBull = 6.35f / 170;
    public const float Bull = 15.9f / 170;
    public const float TrebleInner = 99f / 170;
    public const float TrebleOuter = 107f / 170;
    public const float DoubleInner = 162f / 170;

    /// <summary>The segment at an angle in degrees, clockwise from the top.</summary>
    public static int SegmentAt(double degreesFromTop)
    {
        var turned = ((degreesFromTop + 9) % 360 + 360) % 360;
        return SegmentOrder[(int)(turned / 18) % 20];
    }

    /// <summary>
    /// The board code of the bed at a point, relative to the centre (y pointing down), on a board whose
    /// double ring ends at <paramref name="radius"/>; 0 off the board.
    /// </summary>
    public static byte CodeAt(float dx, float dy, float radius)
    {
        if (radius <= 0)
            return 0;
        var r = MathF.Sqrt(dx * dx + dy * dy) / radius;
        if (r <= DoubleBull)
            return 82;
        if (r <= Bull)
            return 81;
        if (r > 1)
            return 0;
        var degrees = Math.Atan2(dx, -dy) * 180 / Math.PI;
        var segment = SegmentAt(degrees);
        return r switch
        {
            <= TrebleInner => (byte)(segment + 20),
            <= TrebleOuter => BoardCodes.Encode(segment, 3),
            <= DoubleInner => BoardCodes.Encode(segment, 1),
            _ => BoardCodes.Encode(segment, 2),
        };
    }
}

/// <summary>The drawn board of the virtual board; a touch on a bed raises its board code.</summary>
public class BoardView(string name) : Control(name)
{
    private byte lastKey;
    private bool interactable = true;

    /// <summary>While false the board takes no touch and is drawn dimmed (its link is not connected).</summary>
    public bool Interactable
    {
        get => interactable;
        set => Set(ref interactable, value);
    }

    /// <summary>The last key byte the board was sent; the window lights the board by it.</summary>
    public byte LastKey
    {
        get => lastKey;
        set => Set(ref lastKey, value);
    }

    /// <summary>The radius of the double ring, as a part of half the control's smaller side.</summary>
    public const float BoardPart = 0.82f;

    public float BoardRadius => Math.Min(Rect.Width, Rect.Height) / 2 * BoardPart;

    public event Action<byte>? onBed;

    /// <summary>A touch at a point of the control (its own coordinates); false off the board.</summary>
    public bool Touch(float x, float y)
    {
        if (!ActiveInHierarchy || !interactable)
            return false;
        var code = DartboardGeometry.CodeAt(x - Rect.Width / 2, y - Rect.Height / 2, BoardRadius);
        if (code == 0)
            return false;
        onBed?.Invoke(code);
        return true;
    }
}

/// <summary>
/// The virtual board: a simulated board that is part of the app, linked to a game screen from its first
/// frame (<see cref="VirtualBoardLink"/>), and its panel on the screen — a drawn board whose beds send
/// their codes, buttons for a miss, a bounce-out and the next player, and the key bytes it receives
/// shown as its lights.
/// </summary>
public static class VirtualBoard
{
    public const string Name = "Vantrel1 Virtual Board";
    public const string Address = "00:00:00:00:0B:0A";

    public static SimulatedBoard Create() => new(Name, Address, -40) { AdvertiseEvery = 0.2, ConnectDelay = 1.2, SubscribeDelay = 0.1 };

    /// <summary>The board's own controls on a game screen: the drawn board and the buttons that send its keys.</summary>
    public static readonly string[] ButtonNames = ["btnVirtualMiss", "btnVirtualBounce", "btnVirtualNext"];

    /// <summary>The panel the game layouts place; hidden until a virtual board is attached.</summary>
    public static Panel BuildPanel(RectF rect)
    {
        var panel = new Panel("panelVirtualBoard") { Rect = rect, Color = Theme.Card, CornerRadius = 32, Active = false };
        panel.Add(LayoutKit.Label("textVirtualBoardTitle", "Game_VirtualBoard", new RectF(30, 14, rect.Width - 60, 60), 40, TextAlign.Left));
        var side = Math.Min(rect.Width - 40, rect.Height - 260);
        panel.Add(new BoardView("boardVirtual") { Rect = new RectF((rect.Width - side) / 2, 80, side, side), Color = Rgba.White });
        var buttonWidth = (rect.Width - 80) / 3;
        var top = 80 + side + 20;
        panel.Add(LayoutKit.MenuButton("btnVirtualMiss", "textVirtualMiss", "Game_Miss", new RectF(20, top, buttonWidth, 100)));
        panel.Add(LayoutKit.MenuButton("btnVirtualBounce", "textVirtualBounce", "Game_Bounce", new RectF(40 + buttonWidth, top, buttonWidth, 100)));
        panel.Add(LayoutKit.MenuButton("btnVirtualNext", "textVirtualNext", "Game_NextPlayer", new RectF(60 + 2 * buttonWidth, top, buttonWidth, 100), primary: true));
        // narrow buttons: captions a size smaller, so two words fit on two lines
        foreach (var caption in new[] { "textVirtualMiss", "textVirtualBounce", "textVirtualNext" })
        {
            var text = panel.Get<Text>(caption);
            text.FontSize = 32;
            text.Rect = new RectF(10, 0, buttonWidth - 20, 100);
        }
        return panel;
    }

    /// <summary>Shows the panel and wires it to the board: beds and buttons notify, received key bytes light it.</summary>
    public static void Attach(Control root, SimulatedBoard board)
    {
        var panel = root.Get<Panel>("panelVirtualBoard");
        var view = root.Get<BoardView>("boardVirtual");
        view.onBed += board.Notify;
        root.Get<Button>("btnVirtualMiss").onClick += () => board.Notify((byte)specialKeyValue.KEY_MISSED);
        root.Get<Button>("btnVirtualBounce").onClick += () => board.Notify((byte)specialKeyValue.KEY_BOUNCE);
        root.Get<Button>("btnVirtualNext").onClick += () => board.Notify((byte)specialKeyValue.KEY_NEXT_PLAYER);
        board.KeyReceived = key => view.LastKey = key;
        panel.Active = true;
        if (root.Find("btnVirtualBoard") is Button toggle)
        {
            toggle.Active = true;
            toggle.onClick += () => panel.Active = !panel.Active;
        }
    }
}
