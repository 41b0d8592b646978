/*
 * Plays the opening turns of a 501 game against the computer by clicking in the real window, and
 * checks the computer's pace and the checkout hints shown to the human. The test never reaches
 * into the app: it finds click positions in layouts it builds itself, and learns of progress from
 * the app's output and dumped control tree. HumanTurn and ComputerTurn must alternate as the game
 * does, since each ends by closing the next-player box and so hands the turn on. Screenshots taken
 * on the way are cropped to the hints panel and compared.
 */
using System.Globalization;
using Oche.Core.App;
using Oche.Core.Board;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>A 501 double-out game against the pro computer opponent in the real window, darts from the virtual board.</summary>
public sealed class ComputerOpponentWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string dataHome = Directory.CreateTempSubdirectory("oche-bot-").FullName;

    /// <summary>
    /// The test's own copy of the game screen, used only to look up rectangles and names; the app
    /// has its own tree, so nothing done here changes the game.
    /// </summary>
    private static readonly Control Layout = X01GameLayout.Build();

    // PLAYER 1 against CYBER BOT - PRO, 501 double out, one leg: the main menu's previous game
    private const string Setup =
        "{\"enumGameType\":0,\"enumGameOption\":1,\"enumGameName\":2,\"gameName\":\"STANDARD 501\",\"numberOfPlayer\":2," +
        "\"numberOfLeg\":1,\"enumOptionIn\":0,\"enumOptionOut\":1,\"musicON\":false," +
        "\"idx_PlayerRegistry\":[3,2,-1,-1,-1,-1,-1,-1]," +
        "\"playerName\":[\"PLAYER 1\",\"CYBER BOT - PRO\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\",\"SELECT A PLAYER\"]}";

    [Fact]
    public void The_pro_throws_on_its_own_and_the_human_is_shown_checkouts_at_170_and_32()
    {
        // The saved game must lie in the data folder before the app starts, because the button for
        // the previous game, clicked below, is to offer this setup.
        var folder = Path.Combine(dataHome, "Oche");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "gamedata.json"), Setup);
        using var app = AppProcess.Start(display, dataHome);
        app.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        var window = new WindowDriver(display, app);
        window.Settle();
        var menu = MainMenuLayout.Build();
        window.Click(menu, "btnQuickPlay");
        window.Settle();
        window.Click(menu, "btnPrevious");
        app.WaitForLine("Opening screen 4 (X01Game)", Patience);
        // Darts are clicked only after the game has subscribed to the board.
        app.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));

        // 501 - 180 - 151 = 170 after two turns of the human
        HumanTurn(app, window, (20, 3), (20, 3), (20, 3));
        // Taken during the computer's turn, this shot is the picture without hints that both later
        // shots are compared with. A name is passed, so the result is not null.
        var botShot = ComputerTurn(app, window, "bot-pro-first-dart")!;
        // 60 + 57 + 34 = 151, which takes 321 down to 170.
        HumanTurn(app, window, (20, 3), (19, 3), (17, 2));
        ComputerTurn(app, window, null);

        // After the leading 3 come three pairs of multiplier and segment: 3 x 20, 3 x 20 and 2 x
        // 25, which is 60 + 60 + 50 = 170.
        Assert.Contains(app.Lines, l => l.Contains("Hint Index 0 : 3 : 3 : 20 : 3 : 20 : 2 : 25 : ", StringComparison.Ordinal));
        var at170 = window.Screenshot("x01-hint-170");
        Assert.True(HintPanelDiffers(window, botShot, at170), "the hints panel is not seen at 170");

        // 170 - 138 = 32 for the next turn
        HumanTurn(app, window, (20, 3), (20, 3), (18, 1));
        ComputerTurn(app, window, null);
        Assert.Contains(app.Lines, l => l.Contains("Cyber Player Dart to Throw : 2 x 16", StringComparison.Ordinal));
        var at32 = window.Screenshot("x01-hint-32");
        Assert.True(HintPanelDiffers(window, botShot, at32), "the hints panel is not seen at 32");
        // Both shots differ from the one without hints, which does not yet show that they differ
        // from each other.
        Assert.True(WindowDriver.DifferingPixels(at170, at32) > 1000, "the hints at 170 and at 32 look the same");

        // nothing the game screen drew or played made the libraries warn
        Assert.DoesNotContain(app.Lines.SkipWhile(l => !l.Contains("Opening screen 4", StringComparison.Ordinal)), l => l.Contains("WARNING", StringComparison.Ordinal));
        Assert.Equal(0, app.Terminate(Patience));
    }

    /// <summary>
    /// Counts over the whole output since the start. Lines are only ever added, so a caller can
    /// note the count before an action and wait for it to grow.
    /// </summary>
    private static int Count(AppProcess app, string part) => app.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>Three darts on the virtual board's beds, then the next-player box's button.</summary>
    private static void HumanTurn(AppProcess app, WindowDriver window, params (int Segment, int Multiplier)[] darts)
    {
        foreach (var (segment, multiplier) in darts)
        {
            // Counted before the click, so that a repeated bed waits for its own line: three
            // treble 20s in the first turn must take the count from 0 to 1, 2 and 3.
            var before = Count(app, "Dart Handler : segment=" + segment + " multiplier=" + multiplier);
            var (x, y) = Bed(segment, multiplier);
            window.ClickCanvas(x, y);
            app.WaitFor(() => Count(app, "Dart Handler : segment=" + segment + " multiplier=" + multiplier) > before, TimeSpan.FromSeconds(10), "the dart " + segment + " x " + multiplier);
        }
        window.WaitShown("btnNextPlayer");
        window.Click(Layout, "btnNextPlayer");
        // Waiting for the box to go keeps the next turn from taking this box for its own.
        window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
    }

    /// <summary>
    /// The computer's turn: nothing is touched until its three darts are in; a screenshot after its first
    /// dart when a name is given; then the next-player box's button.
    /// </summary>
    private static string? ComputerTurn(AppProcess app, WindowDriver window, string? shotName)
    {
        // Both marks are set on entry, before the first dart is due, since the counts and the
        // elapsed times below are measured from here.
        var aimed = Count(app, "Generating Aiming Scope:");
        var started = DateTime.UtcNow;
        string? shot = null;
        if (shotName is not null)
        {
            app.WaitFor(() => Count(app, "Generating Aiming Scope:") > aimed, TimeSpan.FromSeconds(10), "the computer's first dart");
            // its first pause lasts a second at least
            Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(0.9), "the first dart came without its pause");
            shot = window.Screenshot("x01-" + shotName);
        }
        // The target is counted from the turn's start, so the first dart is included whether or
        // not it was waited for above. The 2.7 s below is three times the 0.9 s allowed for one
        // pause of at least a second, which leaves room for the clock starting slightly late.
        app.WaitFor(() => Count(app, "Generating Aiming Scope:") >= aimed + 3, TimeSpan.FromSeconds(20), "the computer's three darts");
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(2.7), "three darts came without their pauses");
        window.WaitShown("btnNextPlayer");
        window.Click(Layout, "btnNextPlayer");
        window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
        return shot;
    }

    /// <summary>The middle of a bed on the drawn board, in canvas units.</summary>
    private static (float X, float Y) Bed(int segment, int multiplier)
    {
        var board = Layout.Get<BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        // Radii are fractions of the board's radius, with 1 at the outer edge of the doubles. A
        // single is aimed at the wide bed between the treble and double rings.
        var part = multiplier switch
        {
            3 => (DartboardGeometry.TrebleInner + DartboardGeometry.TrebleOuter) / 2,
            2 => (DartboardGeometry.DoubleInner + 1) / 2,
            _ => (DartboardGeometry.TrebleOuter + DartboardGeometry.DoubleInner) / 2,
        };
        // Each of the 20 segments spans 18 degrees, clockwise from the top: index 0 points
        // straight up, index 5 gives 90 degrees and points right. The segment must be in
        // SegmentOrder, as the ones thrown here are.
        var angle = Array.IndexOf(DartboardGeometry.SegmentOrder, segment) * 18 * Math.PI / 180;
        var r = board.BoardRadius * part;
        // The cosine is subtracted because y grows downwards on the canvas.
        return (rect.X + rect.Width / 2 + (float)(Math.Sin(angle) * r), rect.Y + rect.Height / 2 - (float)(Math.Cos(angle) * r));
    }

    /// <summary>Whether the hints panel's place differs between two shots by more than a tenth of its pixels.</summary>
    private static bool HintPanelDiffers(WindowDriver window, string a, string b)
    {
        var (width, height) = window.Size();
        // The canvas is scaled evenly to fit and centred, leaving equal margins on the longer
        // side. For example, a canvas of 1000 x 500 in a window of 1000 x 700 gives scale 1, ox 0
        // and oy 100.
        var scale = Math.Min(width / (float)Control.CanvasWidth, height / (float)Control.CanvasHeight);
        var (ox, oy) = ((width - Control.CanvasWidth * scale) / 2, (height - Control.CanvasHeight * scale) / 2);
        var panel = Layout.Get<Panel>("panelCheckoutHints").ScreenRect;
        var geometry = string.Create(CultureInfo.InvariantCulture,
            $"{(int)(panel.Width * scale)}x{(int)(panel.Height * scale)}+{(int)(ox + panel.X * scale)}+{(int)(oy + panel.Y * scale)}");
        // One geometry serves both shots, so the window must keep its size between them.
        var cropA = Crop(a, geometry);
        var cropB = Crop(b, geometry);
        // The limit is a tenth of the panel's area in window pixels: a 400 x 200 panel at scale
        // 0.5 covers 20000 pixels and needs more than 2000 to differ.
        return WindowDriver.DifferingPixels(cropA, cropB) > panel.Width * scale * panel.Height * scale / 10;
    }

    private static string Crop(string shot, string geometry)
    {
        // The crop lies beside its shot under a name of its own, as in a.png and a.hints.png, so
        // the full picture stays. Cropping the same shot again overwrites the earlier crop.
        var path = Path.ChangeExtension(shot, ".hints.png");
        // Without +repage the result could keep the offset and canvas size of the full shot.
        var (code, output) = Command.Run(null, "convert", shot, "-crop", geometry, "+repage", path);
        Assert.True(code == 0, output);
        return path;
    }

    public void Dispose() => Directory.Delete(dataHome, recursive: true);
}
