using System.Globalization;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Input that falls early or fast in the real window: a dart clicked on the virtual board the moment the
/// game screen opens, a click whose press and release reach the window together; and the window's icon.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstFrameWindowTests(XDisplay display) : IDisposable
{
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-first-frame-").FullName;

    /// <summary>The app on the virtual board, at the main menu, in a window of the given size.</summary>
    private Journey AtMainMenu(int width, int height)
    {
        var j = Journey.Start(display, dataHome, "{\"musicON\":false}", new Dictionary<string, string> { ["OCHE_VIRTUAL_BOARD"] = "1" });
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Journey.Patience);
        j.Window.Resize(width, height);
        j.App.WaitFor(() => j.Tree().Screen == 1, Journey.Patience, "the main menu's control tree");
        return j;
    }

    private static string Size(int width, int height) => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_dart_clicked_on_the_virtual_board_the_moment_quick_301_opens_is_scored(int width, int height)
    {
        using var j = AtMainMenu(width, height);
        j.Click("btnQuickPlay");
        var quick = j.WaitShown("btnQuick301");
        var opened = j.Count("Opening screen 4 (");
        var button = quick["btnQuick301"].Rect;
        j.Window.ClickCanvas(button.X + button.Width / 2, button.Y + button.Height / 2);
        j.App.WaitFor(() => j.Count("Opening screen 4 (") > opened, Journey.Patience, "the X01 screen");

        // no pause: the board counts from the screen's first frame
        j.Throw(20, 3, cricketScreen: false);
        var shot = j.Shot("first-frame-quick301-" + Size(width, height));
        var tree = j.Tree();

        Assert.Equal(("241", "TRIPLE 20"), (tree.TextOf("textCurrentPlayerScore"), tree.TextOf("textDartScore_1")));
        Assert.False(tree.Shown("ConnectionStatusPanel"));
        Assert.Equal("Dartboard connected", tree.TextOf("text_BleConnection"));
        Assert.True(tree["boardVirtual"].Interactable);
        Assert.DoesNotContain(j.App.Lines, l => l.Contains("Looking up BLE Key Notification Service", StringComparison.Ordinal));
        Assert.True(WindowDriver.Colours(shot) > 50, shot + " looks blank");
        j.Close();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_press_and_release_within_one_frame_on_a_main_menu_button_is_acted_on_and_the_window_has_its_icon(int width, int height)
    {
        using var j = AtMainMenu(width, height);
        var menu = j.Tree();
        Assert.False(menu.Shown("panelQuickPlay"));

        // the press and the release sent one right after the other, as a tap on a touch screen comes: they reach the window together
        var rect = menu["btnQuickPlay"].Rect;
        var (x, y) = j.Window.ToWindow(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        var (code, _) = Command.OnDisplay(display, "xdotool", "mousemove", "--window", j.Window.WindowId,
            x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2", "mousedown", "1", "mouseup", "1");
        Assert.Equal(0, code);
        j.App.WaitFor(() => j.Tree().Shown("panelQuickPlay"), TimeSpan.FromSeconds(15), "the quick-play submenu");
        Assert.Contains(j.App.Lines, l => l.EndsWith("Window: mouse buttons are read as events", StringComparison.Ordinal));

        // the icon the desktop's menu shows, 256 pixels square, on the window for the task bar
        // read as numbers: its width and height come first
        var (iconCode, icon) = Command.OnDisplay(display, "xprop", "-id", j.Window.WindowId, "-f", "_NET_WM_ICON", "32c", "-len", "16", "_NET_WM_ICON");
        Assert.Equal(0, iconCode);
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256", icon.Trim(), StringComparison.Ordinal);
        j.Close();
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
