/*
 * Opens instruction and rules pages in the running app, moves through them with wheel, drag and
 * keys, and closes them again. Start launches the normal build with a stored setup, while
 * StartWithPages launches a private copy whose pages can be replaced. Positions are given on the
 * layout's canvas and turned into window pixels by ToWindow, which the wheel, drag and crop
 * helpers share. Since ToWindow asks for the window's present size, a screenshot must be cropped
 * while the window still has the size it was taken at. Whether a page moved or came back is judged
 * by counting differing pixels.
 */
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Data;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;
using Oche.Desktop.Pages;
using Oche.Desktop.Tests.Pages;

namespace Oche.Desktop.Tests.Window;

/// <summary>The instruction and rules pages in the real window: opened, scrolled and closed by real input.</summary>
public sealed class PagesWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-pages-").FullName;

    /// <summary>
    /// The setup is stored first, because the app is launched with this folder as its data home;
    /// the method returns only when the main menu is logged.
    /// </summary>
    private AppProcess Start(string gameData)
    {
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), gameData);
        var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    [Fact]
    public void The_Halve_It_rules_open_in_German_from_the_X01_screen_scroll_and_close_with_Escape()
    {
        const uint halveIt = 18;
        // Type and option are looked up so that the stored setup agrees with the game's name; a
        // game without an entry in the catalogue fails here.
        var (type, option) = GameCatalogue.TypeAndOption(halveIt)!.Value;
        using var app = Start(string.Create(CultureInfo.InvariantCulture,
            $"{{\"enumGameType\":{type},\"enumGameOption\":{option},\"enumGameName\":{halveIt},\"gameName\":\"{GameCatalogue.DisplayName(halveIt)}\",\"numberOfPlayer\":2,\"idx_PlayerRegistry\":[3,4,-1,-1,-1,-1,-1,-1],\"playerName\":[\"PLAYER 1\",\"PLAYER 2\",\"\",\"\",\"\",\"\",\"\",\"\"],\"enumLanguage\":1,\"musicON\":false}}"));
        var window = new WindowDriver(display, app);
        window.Settle();
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        // The submenu's button for the previous game starts what the stored setup describes, so no
        // setup screen is needed.
        window.Click(menu, "btnPrevious");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        var game = X01GameLayout.Build();
        // Kept for the end of the test, where the scoreboard must look like this again.
        var before = window.Screenshot("pages-x01-before-rules");

        window.Click(game, "btnGameRule");
        app.WaitForLine("Page loaded: game_rules_halve_it_de.html", Patience);
        var top = window.Screenshot("pages-halve-it-de-1280");
        var page = game.Get<Control>("rectInstructionWebView").ScreenRect;

        // the wheel, then a drag upwards, then the keys
        Wheel(window, page, down: true, times: 4);
        var wheeled = window.Screenshot("pages-halve-it-de-wheeled");
        // The drag starts at 80 % of the page's height and moves up by 30 %, so it ends at the
        // middle, still inside the page.
        Drag(window, page, page.Height * 0.3f);
        var dragged = window.Screenshot("pages-halve-it-de-dragged");
        window.Key("End");
        var end = window.Screenshot("pages-halve-it-de-end");
        window.Key("Home");
        var home = window.Screenshot("pages-halve-it-de-home");

        // Each picture is compared with the one just before it, so every kind of input has to move
        // the page by itself.
        Assert.True(WindowDriver.DifferingPixels(top, wheeled) > 5000, "the wheel did not scroll the page");
        Assert.True(WindowDriver.DifferingPixels(wheeled, dragged) > 5000, "the drag did not scroll the page");
        Assert.True(WindowDriver.DifferingPixels(dragged, end) > 5000, "End did not scroll the page");
        // Compared over the page's rectangle only, so changes elsewhere in the window do not
        // count; the 200 pixels allow for small differences in drawing.
        Assert.True(WindowDriver.DifferingPixels(Crop(top, window, page), Crop(home, window, page)) < 200, "Home did not bring the page back to its top");

        // the same page at full HD
        Resize(window, 1920, 1080);
        window.Screenshot("pages-halve-it-de-1920");
        // Back to the earlier size before the crops below, which place their rectangle by the
        // window's present size and are compared with a picture taken before the resizing.
        Resize(window, 1280, 720);

        window.Key("Escape");
        // Escape is handled by the app in its own time, so the panel must be seen to be gone
        // before the picture is taken.
        window.WaitTree(t => !t.Shown("panelInstruction"), "the rules closed");
        var closed = window.Screenshot("pages-halve-it-de-closed");
        // the scoreboard again: the current player's card and darts (the link banner may have changed
        // meanwhile, and the keyboard's focus ring now shows on the rules button)
        var scoreboard = new RectF(0, 100, 880, 560);
        Assert.True(WindowDriver.DifferingPixels(Crop(before, window, scoreboard), Crop(closed, window, scoreboard)) < 2000, "Escape did not bring the scoreboard back");
        // Escape closed the page, not the game
        Assert.Equal(1, app.Lines.Count(l => l.Contains("Opening screen 1 (MainMenu)", StringComparison.Ordinal)));
        AssertClean(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void The_Korean_operating_page_opens_from_the_instruction_submenu_and_OK_closes_it()
    {
        using var app = Start("{\"enumLanguage\":6,\"musicON\":false}");
        var window = new WindowDriver(display, app);
        var menu = MainMenuLayout.Build();
        window.Settle();
        window.Click(menu, "btnInstruction");
        // The pointer is moved off the button before this picture and again before the one after
        // OK, so a hover effect cannot make the two differ.
        MoveAway(window);
        var submenu = window.Screenshot("pages-menu-kr-instructions");

        window.Click(menu, "btnInfo_Operating");
        app.WaitForLine("Page loaded: operating_instruction_kr.html", Patience);
        var top = window.Screenshot("pages-operating-kr-1280");
        // Next is the X key name for Page Down.
        window.Key("Next");
        var down = window.Screenshot("pages-operating-kr-pagedown");
        Assert.True(WindowDriver.DifferingPixels(top, down) > 5000, "Page Down did not scroll the page");
        Resize(window, 1920, 1080);
        window.Screenshot("pages-operating-kr-1920");
        // The submenu picture was taken before the resizing, so the window returns to this size
        // for the comparison after OK.
        Resize(window, 1280, 720);

        window.Click(menu, "btnInstructionOK");
        MoveAway(window);
        window.WaitTree(t => !t.Shown("panelInstruction"), "the page closed");
        var back = window.Screenshot("pages-menu-kr-after-ok");
        Assert.True(WindowDriver.DifferingPixels(submenu, back) < 5000, "OK did not bring the submenu back");
        AssertClean(app);
        Assert.Equal(0, app.Terminate(Patience));
    }

    [Fact]
    public void A_page_beyond_the_bounds_shows_a_short_message_and_a_page_at_the_bounds_shows_whole()
    {
        // The support page is nested far beyond the limit of 64 elements; the operating page lies
        // exactly on the limits for depth and size, which must still be accepted.
        var app = StartWithPages("{\"enumLanguage\":1,\"musicON\":false}", new Dictionary<string, string>
        {
            ["support_instruction_de.html"] = HostilePages.NestedItems(25_000),
            ["operating_instruction_de.html"] = HostilePages.AtDepth(PageLimits.MaxDepth, PageLimits.MaxBytes),
        });
        using (app)
        {
            var window = new WindowDriver(display, app);
            var menu = MainMenuLayout.Build();
            var page = menu.Get<Control>("rectInstructionWebView").ScreenRect;
            // One line of body text high, just inside the page's padding: both a refusal message
            // and a real page leave ink here.
            var firstLine = new RectF(page.X + PageView.Padding, page.Y + PageView.Padding, page.Width / 2, PageLayout.BodySize * PageLayout.LineSpacing);
            // Begins 240 below the page's top and ends 80 above its bottom (240 + height - 320),
            // so a short message leaves it empty and only a long page fills it.
            var below = new RectF(page.X + PageView.Padding, page.Y + 240, page.Width - 2 * PageView.Padding, page.Height - 320);
            window.Click(menu, "btnInstruction");
            MoveAway(window);
            window.Settle();

            window.Click(menu, "btnInfo_Supports");
            app.WaitForLine("Page support_instruction_de.html is not shown: it is nested deeper than 64 elements", Patience);
            // Keeps the pointer away from the areas whose ink is measured.
            MoveAway(window);
            // the page's text is drawn once the worker's answer has come back to the window
            var message = new ScreenReader(window.ScreenshotWhen("pages-beyond-bounds-de", s => new ScreenReader(s).InkShare(firstLine) > 0.02, "the message on the page's first line"));
            Assert.True(message.InkShare(firstLine) > 0.02, "no message on the page's first line");
            Assert.True(message.InkShare(below) < 0.001, "more than a short message");
            window.Click(menu, "btnInstructionOK");
            // Both conditions are needed: the page must be gone and the button clicked next must
            // be there.
            window.WaitTree(t => !t.Shown("btnInstructionOK") && t.Shown("btnInfo_Operating"), "the instruction submenu after OK");

            window.Click(menu, "btnInfo_Operating");
            app.WaitForLine("Page loaded: operating_instruction_de.html", Patience);
            MoveAway(window);
            // Waits for ink in the lower area, since ink on the first line alone could also be a
            // message.
            var whole = new ScreenReader(window.ScreenshotWhen("pages-at-bounds-de", s => new ScreenReader(s).InkShare(below) > 0.02, "the page at the bounds drawn below its first line"));
            Assert.True(whole.InkShare(firstLine) > 0.02, "the page at the bounds is not shown");
            Assert.True(whole.InkShare(below) > 0.02, "the page at the bounds shows no more than a line");
            // The support page's refusal is still in the log, so only lines that also name the
            // operating page count.
            Assert.DoesNotContain(app.Lines, l => l.Contains("is not shown", StringComparison.Ordinal) && l.Contains("operating", StringComparison.Ordinal));
            Assert.Equal(0, app.Terminate(Patience));
        }
    }

    /// <summary>
    /// The app run from a folder of its own whose shipped pages are replaced by the given ones; its other
    /// files are links to the build beside the tests.
    /// </summary>
    private AppProcess StartWithPages(string gameData, IReadOnlyDictionary<string, string> pages)
    {
        var built = AppContext.BaseDirectory;
        var copy = Directory.CreateDirectory(Path.Combine(dataHome, "app")).FullName;
        foreach (var file in Directory.EnumerateFiles(built))
        {
            // File.Copy and CreateSymbolicLink both fail on an existing target, so this method can
            // run only once per test folder.
            var target = Path.Combine(copy, Path.GetFileName(file));
            // the app's own files are copied, so the app takes this folder for its own
            if (Path.GetFileName(file).StartsWith("Oche.Desktop.", StringComparison.Ordinal))
                File.Copy(file, target);
            else
                File.CreateSymbolicLink(target, file);
        }
        foreach (var folder in Directory.EnumerateDirectories(built))
        {
            // The assets folder is left out here and built as a real folder below; a link would
            // lead straight to the build's own pages.
            if (Path.GetFileName(folder) != "assets")
                Directory.CreateSymbolicLink(Path.Combine(copy, Path.GetFileName(folder)), folder);
        }
        var assets = Directory.CreateDirectory(Path.Combine(copy, "assets")).FullName;
        foreach (var folder in Directory.EnumerateDirectories(Path.Combine(built, "assets")))
        {
            // The other asset folders can be links, as nothing is written into them.
            if (Path.GetFileName(folder) != InstructionPages.Folder)
                Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(folder)), folder);
        }
        var shipped = Directory.CreateDirectory(Path.Combine(assets, InstructionPages.Folder)).FullName;
        // The pages are copied, not linked, because writing to a link would change the build's
        // file and with it the other tests. The copies come before the replacements, since
        // File.Copy does not overwrite.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(built, "assets", InstructionPages.Folder)))
            File.Copy(file, Path.Combine(shipped, Path.GetFileName(file)));
        foreach (var (name, html) in pages)
            File.WriteAllText(Path.Combine(shipped, name), html);

        var data = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "gamedata.json"), gameData);
        // Launches the copied assembly, so the replaced pages are the ones found; the data home
        // stays the test's folder, beside the copy.
        var app = AppProcess.Start(display, dataHome, assembly: Path.Combine(copy, "Oche.Desktop.dll"));
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        return app;
    }

    /// <summary>
    /// No page refused, and nothing the libraries complained about once the page was there (a glyph not
    /// packed, a picture not loaded); the test display has no sound card.
    /// </summary>
    private static void AssertClean(AppProcess app)
    {
        // A snapshot, so that the index found next fits the list it is used on even if the app
        // logs more meanwhile.
        var lines = app.Lines.ToList();
        var since = lines.FindIndex(l => l.Contains("Page loaded:", StringComparison.Ordinal));
        Assert.True(since >= 0, "no page was loaded");
        // Warnings are checked only from the first loaded page on, so those of the start, such as
        // a missing sound card, are allowed; the checks below cover the whole log.
        Assert.DoesNotContain(lines.Skip(since), l => l.Contains("WARNING", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Fonts:", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Page path refused", StringComparison.Ordinal) || l.Contains("is not shipped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Fits the canvas into the window at one scale and centres it, so the spare space becomes
    /// equal margins. For a canvas of 1280 by 720 in a window of 1920 by 1200, the scale is 1.5 and
    /// the top margin 60, so the point (100, 100) becomes (150, 210). Fractions are cut off, and
    /// the result is text ready for a command line.
    /// </summary>
    private (string X, string Y) ToWindow(WindowDriver window, float x, float y)
    {
        var (width, height) = window.Size();
        var scale = Math.Min(width / Control.CanvasWidth, height / Control.CanvasHeight);
        var left = (width - Control.CanvasWidth * scale) / 2;
        var top = (height - Control.CanvasHeight * scale) / 2;
        return (((int)(left + x * scale)).ToString(CultureInfo.InvariantCulture), ((int)(top + y * scale)).ToString(CultureInfo.InvariantCulture));
    }

    private void Wheel(WindowDriver window, RectF rect, bool down, int times)
    {
        var (x, y) = ToWindow(window, rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        // X reports the wheel as mouse buttons, 5 for down and 4 for up; each repeated click is
        // one notch, 60 ms apart. The pointer goes to the middle of the rectangle first, so the
        // page receives them.
        var (code, _) = Command.OnDisplay(display, "xdotool", "mousemove", "--window", window.WindowId, x, y, "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "60", down ? "5" : "4");
        Assert.Equal(0, code);
    }

    /// <summary>Presses in the page, moves up by the given canvas distance in steps, and lets go.</summary>
    private void Drag(WindowDriver window, RectF rect, float up)
    {
        var cx = rect.X + rect.Width / 2;
        var from = rect.Y + rect.Height * 0.8f;
        var (x, y) = ToWindow(window, cx, from);
        // Press, moves and release are gathered into a single xdotool call, which keeps their
        // order and pauses independent of how long a process takes to start.
        var args = new List<string> { "mousemove", "--window", window.WindowId, x, y, "mousedown", "1" };
        // Six equal steps, so the app sees a movement and not one jump: a distance of 300 gives
        // steps of 50, and the sixth lands on the full distance.
        for (var i = 1; i <= 6; i++)
        {
            var (sx, sy) = ToWindow(window, cx, from - up * i / 6);
            args.AddRange(["sleep", "0.05", "mousemove", "--window", window.WindowId, sx, sy]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        var (code, _) = Command.OnDisplay(display, "xdotool", [.. args]);
        Assert.Equal(0, code);
    }

    /// <summary>The part of a screenshot over a rectangle of the canvas, as a picture of its own.</summary>
    private string Crop(string shot, WindowDriver window, RectF rect)
    {
        var (x, y) = ToWindow(window, rect.X, rect.Y);
        // The size is the difference of two converted corners, so it follows the same rounding as
        // the position.
        var (right, bottom) = ToWindow(window, rect.Right, rect.Bottom);
        var width = int.Parse(right, CultureInfo.InvariantCulture) - int.Parse(x, CultureInfo.InvariantCulture);
        var height = int.Parse(bottom, CultureInfo.InvariantCulture) - int.Parse(y, CultureInfo.InvariantCulture);
        // Named after the screenshot alone, so cropping the same one again with another rectangle
        // replaces the earlier crop. It lies in the test's folder and goes with it.
        var cropped = Path.Combine(dataHome, Path.GetFileNameWithoutExtension(shot) + "-crop.png");
        // Without +repage the picture would keep the offset and page size of the full screenshot.
        var (code, _) = Command.Run(null, "convert", shot, "-crop", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}+{x}+{y}"), "+repage", cropped);
        Assert.Equal(0, code);
        return cropped;
    }

    /// <summary>Moves the pointer to the window's corner once the app has taken the click before, so no button stays hovered.</summary>
    private void MoveAway(WindowDriver window)
    {
        window.Settle();
        var (code, _) = Command.OnDisplay(display, "xdotool", "mousemove", "--window", window.WindowId, "2", "2");
        Assert.Equal(0, code);
    }

    private void Resize(WindowDriver window, int width, int height)
    {
        // Taken before the request, so the wait below can tell what happened after it from what
        // came earlier.
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        // on the screen as a whole, so a full-HD window is seen whole
        Command.OnDisplay(display, "xdotool", "windowmove", window.WindowId, "0", "0");
        var (code, _) = Command.OnDisplay(display, "xdotool", "windowsize", window.WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(0, code);
        window.WaitSized(width, height, since);
    }

    /// <summary>
    /// Runs after each test, when the app has already been disposed. Deleting recursively removes
    /// the symbolic links themselves, not the build files they point to.
    /// </summary>
    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
