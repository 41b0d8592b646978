using System.Globalization;
using Oche.Core.Board;
using Oche.Core.Games.Cricket;
using Oche.Core.Games.X01;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// The app played as a player plays it: started on its own data folder, driven only by the mouse and the
/// keys through xdotool, darts thrown at the drawn board's beds; what the screen shows is read from the
/// control tree the app dumps on F12 and from screenshots.
/// </summary>
public sealed class Journey : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>With this set to 1, the screenshots the guide shows are also written to docs/images.</summary>
    public const string GuideVariable = "OCHE_GUIDE_SHOTS";

    private readonly XDisplay display;

    private Journey(XDisplay display, string dataHome, IReadOnlyDictionary<string, string>? environment)
    {
        this.display = display;
        DataFolder = Path.Combine(dataHome, "Oche");
        var variables = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["OCHE_CONTROL_DUMP"] = "1" };
        App = AppProcess.Start(display, dataHome, variables);
        App.WaitForLine("Window open", Patience);
        Window = new WindowDriver(display, App);
    }

    /// <summary>Starts the app (with the given variables set, if any); a given setup record is written first, otherwise the data folder is left empty.</summary>
    public static Journey Start(XDisplay display, string dataHome, string? gameData = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        if (gameData is not null)
        {
            Directory.CreateDirectory(Path.Combine(dataHome, "Oche"));
            File.WriteAllText(Path.Combine(dataHome, "Oche", "gamedata.json"), gameData);
        }
        return new Journey(display, dataHome, environment);
    }

    /// <summary>
    /// Starts the app on a setup record at the given window size and plays that game again from the main
    /// menu (QUICK PLAY, then the previous game), until its screen is open and the board subscribed.
    /// </summary>
    public static Journey PlayStored(XDisplay display, string dataHome, string gameData, int screen, int width, int height)
    {
        var j = Start(display, dataHome, gameData);
        j.Window.Resize(width, height);
        j.App.WaitForLine("Opening screen 1 (MainMenu)", Patience);
        j.Click("btnQuickPlay");
        j.Opening(screen, () => j.Click("btnPrevious"));
        j.App.WaitForLine("Subscribed to Service", TimeSpan.FromSeconds(15));
        return j;
    }

    public AppProcess App { get; }

    public WindowDriver Window { get; }

    public string DataFolder { get; }

    public string Stored(string file) => File.ReadAllText(Path.Combine(DataFolder, file));

    public int Count(string part) => App.Lines.Count(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>Waits until the app has opened the screen once more than it had before the action, and has drawn it.</summary>
    public void Opening(int screen, Action action)
    {
        var line = "Opening screen " + screen.ToString(CultureInfo.InvariantCulture) + " (";
        var before = Count(line);
        action();
        App.WaitFor(() => Count(line) > before, Patience, "screen " + screen);
        Window.Settle();
    }

    /// <summary>Presses F12 and reads the control tree the app writes for it, once it has drawn what the input before led to.</summary>
    public ControlTree Tree() => Window.Tree();

    /// <summary>A key held a while, so its press and its release never fall into one frame of a busy window.</summary>
    public void Press(string key) => Window.Press(key);

    /// <summary>Clicks the middle of a shown control.</summary>
    public void Click(string name, ControlTree? tree = null)
    {
        var control = (tree ?? Tree())[name];
        Assert.True(control.Shown, name + " is not shown, so it cannot be clicked");
        Window.ClickCanvas(control.Rect.X + control.Rect.Width / 2, control.Rect.Y + control.Rect.Height / 2);
    }

    /// <summary>Clicks the middle of the part of a control its scrolled views let show, turning the wheel over its view until the whole control is in it.</summary>
    public void ClickInView(string name, string scrollView)
    {
        var tree = Tree();
        for (var attempt = 0; attempt < 20 && tree[name].View.Height < tree[name].Drawn.Height - 0.5f; attempt++)
        {
            var view = tree[scrollView].View;
            Window.Wheel(view.X + view.Width / 2, view.Y + view.Height / 2, tree[name].Drawn.Y > view.Y ? 1 : -1);
            tree = Tree();
        }
        var control = tree[name];
        Assert.True(control.Shown && control.View.Height >= control.Drawn.Height - 0.5f, name + " is not in view, so it cannot be clicked");
        Window.ClickCanvas(control.View.X + control.View.Width / 2, control.View.Y + control.View.Height / 2);
    }

    /// <summary>Types the text from the keyboard into the window; letters beyond Xvfb's map must be put on it before the app starts (<see cref="XKeyboardMap"/>).</summary>
    public void Type(string text)
    {
        var (code, _) = Command.OnDisplay(display, "xdotool", "type", "--window", Window.WindowId, "--delay", "80", text);
        Assert.Equal(0, code);
    }

    /// <summary>Waits until the tree shows the control (a box opening after a pause).</summary>
    public ControlTree WaitShown(string name, TimeSpan? timeout = null) => Window.WaitShown(name, timeout);

    private int Darts => Count("Dart Handler :");

    /// <summary>A dart at the middle of a bed of the drawn board: multiplier 1 to 3, segment 1 to 20 or 25.</summary>
    public void Throw(int segment, int multiplier, bool cricketScreen)
    {
        var before = Darts;
        ClickBed(segment, multiplier, cricketScreen);
        var expected = "Dart Handler : segment=" + segment + " multiplier=" + multiplier;
        App.WaitFor(() => Darts > before, TimeSpan.FromSeconds(10), "the dart " + expected);
        Assert.EndsWith(expected, App.Lines.Last(l => l.Contains("Dart Handler :", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    /// <summary>A click on the middle of a bed of the drawn board, waiting for nothing (a bull-off's dart is scored apart from the leg's).</summary>
    public void ClickBed(int segment, int multiplier, bool cricketScreen)
    {
        var layout = cricketScreen ? CricketGameLayout.Build() : X01GameLayout.Build();
        layout.Get<Panel>("panelVirtualBoard").Active = true;
        var board = layout.Get<BoardView>("boardVirtual");
        var rect = board.ScreenRect;
        var (cx, cy) = (rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        float part;
        double angle = Array.IndexOf(DartboardGeometry.SegmentOrder, segment) * 18 * Math.PI / 180;
        if (segment == 25)
        {
            part = multiplier == 2 ? 0 : (DartboardGeometry.DoubleBull + DartboardGeometry.Bull) / 2;
            angle = 0;
        }
        else
        {
            part = multiplier switch
            {
                3 => (DartboardGeometry.TrebleInner + DartboardGeometry.TrebleOuter) / 2,
                2 => (DartboardGeometry.DoubleInner + 1) / 2,
                _ => (DartboardGeometry.TrebleOuter + DartboardGeometry.DoubleInner) / 2,
            };
        }
        var r = board.BoardRadius * part;
        Window.ClickCanvas(cx + (float)(Math.Sin(angle) * r), cy - (float)(Math.Cos(angle) * r));
    }

    /// <summary>A missed dart, from the keyboard: the window takes its keys and touches in the order they come, so what follows sees it.</summary>
    public void Miss() => Press("m");

    /// <summary>Closes the next-player box with its button once it shows, and waits until it has closed.</summary>
    public void NextPlayer()
    {
        var tree = WaitShown("btnNextPlayer");
        Click("btnNextPlayer", tree);
        Window.WaitTree(t => !t.Shown("btnNextPlayer"), "the next-player box closed");
    }

    /// <summary>
    /// Saves a screenshot under TestResults/screenshots; one the guide shows is also written to
    /// docs/images when OCHE_GUIDE_SHOTS=1, so a plain test run never rewrites tracked files.
    /// </summary>
    public string Shot(string name, bool forGuide = false, Func<string, bool>? until = null, string? what = null)
    {
        var path = until is null ? Window.Screenshot(name) : Window.ScreenshotWhen(name, until, what ?? "the picture awaited");
        if (forGuide && Environment.GetEnvironmentVariable(GuideVariable) == "1")
        {
            var folder = Path.Combine(WindowDriver.RepoRoot(), "docs", "images");
            Directory.CreateDirectory(folder);
            var (code, _) = Command.Run(null, "convert", path, "-strip", "-define", "png:exclude-chunks=date,time", Path.Combine(folder, name + ".png"));
            Assert.Equal(0, code);
        }
        return path;
    }

    /// <summary>
    /// Waits until the celebration clip has shown a good part of itself (its first second, at the clip's
    /// frame rate), for a picture of it playing.
    /// </summary>
    public void WaitCelebrationShown()
    {
        App.WaitFor(() =>
        {
            var trace = App.Trace();
            var began = trace.ToList().FindLastIndex(e => e.What == "clip");
            return began >= 0 && trace.Skip(began).Count(e => e.What == "drawn") >= CelebrationFrames;
        }, Patience, CelebrationFrames + " frames of the celebration drawn");
    }

    /// <summary>The frames a clip draws in about a second.</summary>
    private const int CelebrationFrames = 25;

    /// <summary>Ends the app as the system does, fails on any warning of the libraries, and checks it closed cleanly.</summary>
    public void Close()
    {
        Assert.Equal(0, App.Terminate(Patience));
        Assert.Contains(App.Lines, l => l.EndsWith("Oche closed", StringComparison.Ordinal));
    }

    public void Dispose() => App.Dispose();

    public XDisplay Display => display;
}
