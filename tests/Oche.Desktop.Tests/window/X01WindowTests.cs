/*
 * Starts the desktop app as a process of its own on an X display and drives it by mouse and
 * keyboard from the main menu to the quick 301 scoreboard. Every test writes a gamedata.json into
 * a temporary data folder, starts the app on it, waits for the log line naming the opened screen,
 * and clicks controls through layouts built here in the test process. Results are read from the
 * app's log, from screenshots or from the tree of drawn controls. The tests of the class share the
 * display, while the data folder belongs to a single test case.
 */
using Oche.Core.App;
using Oche.Core.Games.X01;

namespace Oche.Desktop.Tests.Window;

/// <summary>The X01 scoreboard in the real window, opened from the main menu's quick 301.</summary>
public sealed class X01WindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// xUnit makes a new instance for each test case, so no stored record carries over from one
    /// case to the next.
    /// </summary>
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-x01-").FullName;

    /// <summary>The app started on the stored record given, once its main menu opens.</summary>
    private AppProcess StartAtMainMenu(string gamedata)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        // The record must be on disk before the process starts, since this is how a test hands the
        // app its language and music setting.
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), gamedata);
        var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    [Theory]
    [InlineData(0, "en")]
    [InlineData(6, "kr")]
    public void Quick_301_opens_the_scoreboard(int language, string name)
    {
        using var app = StartAtMainMenu("{\"enumLanguage\":" + language + ",\"musicON\":false}");
        var window = new WindowDriver(display, app);
        window.Settle();
        var menu = MainMenuLayout.Build();

        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        window.Settle();
        // a missed first dart, from the keyboard
        window.Key("m");
        var shot = window.Screenshot("x01-quick301-" + name);

        // A window that drew nothing has very few colours, so more than 50 shows that something
        // was rendered, though not what.
        Assert.True(WindowDriver.Colours(shot) > 50, shot + " looks blank");
        Assert.Contains(app.Lines, l => l.Contains("Loaded User Profile for Player : PLAYER 1", StringComparison.Ordinal));
        // The size comes from the layout built here, not from the screenshot, so this holds the
        // design to its minimum and not the drawn pixels.
        var big = X01GameLayout.Build().Get<Oche.Core.Platform.Ui.Text>("textCurrentPlayerScore");
        Assert.True(big.FontSize >= Oche.Core.Platform.Ui.Control.CanvasHeight / 8, "the big score is smaller than an eighth of the window");
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>The miss and bounce-out tiles' captions stand whole at their full size in every language (the longest is "ABPRALLER").</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void The_miss_and_bounce_out_tiles_read_at_full_size_in_every_language(int language)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), "{\"enumLanguage\":" + language + ",\"musicON\":false}");
        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        window.Resize(1280, 720);
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        // The checks below read this one tree, so it is taken once the bounce label is shown.
        var tree = window.WaitTree(t => t.Shown("labelbtnBounce"), "the tiles");
        var shot = window.Screenshot("x01-tiles-" + language);
        foreach (var name in new[] { "labelbtnMiss", "labelbtnBounce" })
        {
            var caption = tree[name];
            // Half a unit is allowed for rounding: at font size 40, ink 39.5 high passes and 39.4
            // fails. A caption without ink fails too.
            Assert.True(caption.Fits == true && caption.Ink is { } ink && ink.Height >= caption.FontSize - 0.5f,
                $"{name} (\"{caption.Text}\") is drawn at {caption.Ink?.Height:0.0} of {caption.FontSize} in {shot}");
        }
        if (language == 0)
            Assert.Empty(TextPlacement.Problems(tree));
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void With_no_adapter_the_virtual_board_connects_and_its_beds_score_darts()
    {
        using var app = StartAtMainMenu("{\"musicON\":false}");
        var window = new WindowDriver(display, app);
        window.Settle();
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnQuick301");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        // the virtual board is in the app: connected as the screen opens, with no finding or pairing
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(8));

        var board = X01GameLayout.Build().Get<Oche.Core.Board.BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        var (cx, cy) = (rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // On a standard board of radius 170 mm the treble ring spans about 99 to 107 mm, so 0.6
        // (102 mm) lands in it, and 0.8 (136 mm) lands in the outer single bed. Screen y grows
        // downwards, so cy - treble is straight up in the 20, and cx + single is to the right in
        // the 6.
        var treble = board.BoardRadius * 0.6f;
        var single = board.BoardRadius * 0.8f;
        window.ClickCanvas(cx, cy - treble);
        // Waiting for the exact count before the next click ties each click to one logged dart; a
        // click that is lost runs into the time limit here.
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) == 1, TimeSpan.FromSeconds(10), "the first dart");
        window.ClickCanvas(cx, cy - treble);
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) == 2, TimeSpan.FromSeconds(10), "two darts");
        window.Screenshot("x01-virtual-board-mid-leg");
        window.ClickCanvas(cx + single, cy);
        app.WaitFor(() => app.Lines.Count(l => l.Contains("Dart Handler :", StringComparison.Ordinal)) == 3, TimeSpan.FromSeconds(10), "three darts");
        window.Screenshot("x01-virtual-board-turn-over");

        Assert.Equal(2, app.Lines.Count(l => l.Contains("Dart Handler : segment=20 multiplier=3", StringComparison.Ordinal)));
        Assert.Contains(app.Lines, l => l.Contains("Dart Handler : segment=6 multiplier=1", StringComparison.Ordinal));
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// The test's own using has disposed of the app by now, so the folder is deleted after the
    /// process that used it.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
