using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Games.X01;
using Oche.Desktop.Pages;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// On a software renderer the window draws only what changed since the frame before. Whatever the
/// player did, the picture built up that way must be the one a whole redraw gives: after hovering,
/// menus, darts, a box and a page scrolled in the screen, the window is uncovered (drawn whole again)
/// and must not change a pixel.
/// </summary>
public sealed class PartialFrameWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-partial-").FullName;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Frames_drawn_in_parts_show_what_a_whole_redraw_shows(int width, int height)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"musicON\":false}");
        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        window.Resize(width, height);
        Assert.Contains(app.Lines, l => l.Contains("Window: frames draw only what changed", StringComparison.Ordinal));
        var menu = MainMenuLayout.Build();
        var quick = menu.Get<Oche.Core.Platform.Ui.Control>("btnQuickPlay").ScreenRect;

        // the pointer passes over a button, opens its submenu and leaves for an empty corner
        window.PointAt(quick.X + quick.Width / 2, quick.Y + quick.Height / 2);
        window.Settle();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.PointAt(1900, 1070);
        Same(window, "partial-menu-" + width);

        window.Click(menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        var board = X01GameLayout.Build().Get<BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        var (cx, cy) = (rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // two darts change the big score, the slots and the hint; the pointer rests off every control
        window.ClickCanvas(cx, cy - board.BoardRadius * 0.6f);
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) == 1, TimeSpan.FromSeconds(10), "the first dart");
        window.ClickCanvas(cx + board.BoardRadius * 0.8f, cy);
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) == 2, TimeSpan.FromSeconds(10), "two darts");
        window.PointAt(1900, 1070);
        // the board lit for the turn (it is told so a little after the link stands)
        window.WaitTree(t => t["boardVirtual"].LastKey == KeyByte.TurnStart, "the board lit for the turn");
        Same(window, "partial-x01-two-darts-" + width);

        // the third dart from the keyboard ends the turn: the board lights, the next-player box opens
        window.Key("m");
        window.WaitTree(t => t.Shown("btnNextPlayer") && t["boardVirtual"].LastKey == KeyByte.TurnEnd, "the next-player box and the board lit for the turn's end");
        Same(window, "partial-x01-turn-over-" + width);

        // the next player, then the game's rules: a page in the screen, scrolled by the wheel and a key
        window.Key("n");
        window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
        window.Click(X01GameLayout.Build(), "btnGameRule");
        app.WaitForLine("Page loaded:", Patience);
        window.WaitTree(t => t.Shown(PageView.TreeName), "the page in the screen");
        Same(window, "partial-page-top-" + width);
        var page = X01GameLayout.Build().Get<Oche.Core.Platform.Ui.Control>("rectInstructionWebView").ScreenRect;
        window.Wheel(page.X + page.Width / 2, page.Y + page.Height / 2, 3);
        window.Key("Down");
        window.PointAt(1900, 1070);
        Same(window, "partial-page-scrolled-" + width);
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>The window as the frames built it, then as one whole redraw paints it: the same pixels.</summary>
    private static void Same(WindowDriver window, string name)
    {
        var parts = window.Screenshot(name);
        window.Uncover();
        var whole = window.Screenshot(name + "-whole");
        Assert.True(WindowDriver.Colours(whole) > 20, whole + " looks blank");
        Assert.Equal(0, WindowDriver.DifferingPixels(parts, whole));
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
