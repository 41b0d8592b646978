using System.Globalization;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Real input to the app's window through xdotool, aimed at controls by name: the test builds the
/// same layout the app draws and finds where the control lies on the reference canvas.
/// </summary>
public sealed class WindowDriver
{
    /// <summary>How long a test waits for what an action leads to: generous, for a slow machine running several windows at once.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly XDisplay display;
    private readonly AppProcess app;
    private readonly string window;
    private int lastDump;

    public WindowDriver(XDisplay display, AppProcess app)
    {
        this.display = display;
        this.app = app;
        var id = "";
        app.WaitFor(() =>
        {
            var (code, output) = Command.OnDisplay(display, "xdotool", "search", "--pid", app.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Oche$");
            id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "";
            return code == 0 && id.Length > 0;
        }, TimeSpan.FromSeconds(30), "the window titled Oche");
        window = id;
    }

    public string WindowId => window;

    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) Size()
    {
        var (_, output) = Command.OnDisplay(display, "xdotool", "getwindowgeometry", "--shell", window);
        int Read(string key) => int.Parse(output.Split('\n').First(l => l.StartsWith(key + "=", StringComparison.Ordinal))[(key.Length + 1)..], CultureInfo.InvariantCulture);
        return (Read("WIDTH"), Read("HEIGHT"));
    }

    /// <summary>Sets the window's size, as a user drags its corner, and waits until the app has drawn itself at that size.</summary>
    public void Resize(int width, int height)
    {
        if (Size() == (width, height))
        {
            Settle();
            return;
        }
        var since = System.Diagnostics.Stopwatch.GetTimestamp();
        var w = width.ToString(CultureInfo.InvariantCulture);
        var h = height.ToString(CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 40 && Size() != (width, height); attempt++)
        {
            Command.OnDisplay(display, "xdotool", "windowmove", window, "0", "0");
            Command.OnDisplay(display, "xdotool", "windowsize", window, w, h);
            // the window manager's answer, not a pause for the app: the size is asked again at once
            Thread.Sleep(100);
        }
        Assert.Equal((width, height), Size());
        WaitSized(width, height, since);
    }

    /// <summary>
    /// Waits until the window has the size and the app has drawn a whole frame at it after the moment
    /// given (a timestamp of <see cref="System.Diagnostics.Stopwatch"/>), then until it has drawn all that led to.
    /// </summary>
    public void WaitSized(int width, int height, long since)
    {
        app.WaitFor(() => Size() == (width, height), Patience, $"the window at {width}×{height}");
        WaitWholeFrame(since, $"a whole frame at {width}×{height}");
        Settle();
    }

    /// <summary>Waits until the app has drawn the whole window in one frame that began after the moment given.</summary>
    private void WaitWholeFrame(long since, string what)
    {
        var (width, height) = Size();
        app.WaitFor(() => app.Frames().Any(f => f.Start > since && f.Pixels >= (long)width * height), Patience, what);
    }

    /// <summary>
    /// Moves the window off the screen and back, as another window passing over it would: the X
    /// server forgets what it showed there, and the app must draw it again whole; waits until it has.
    /// </summary>
    public void Uncover()
    {
        // the move away is answered with a whole frame too (drawn where nobody sees it); once that is
        // drawn, a whole frame after the move back can only answer the move back
        var away = System.Diagnostics.Stopwatch.GetTimestamp();
        Command.OnDisplay(display, "xdotool", "windowmove", "--sync", window, "-4000", "0");
        WaitWholeFrame(away, "the window moved away drawn whole");
        Settle();
        var back = System.Diagnostics.Stopwatch.GetTimestamp();
        Command.OnDisplay(display, "xdotool", "windowmove", "--sync", window, "0", "0");
        WaitWholeFrame(back, "the uncovered window drawn whole again");
    }

    /// <summary>
    /// Presses F12 and reads the control tree the app writes for it. The app writes it once it has drawn
    /// what the input before F12 led to, so the tree is what the window shows.
    /// </summary>
    public ControlTree Tree() => Dump(orEnd: false)!;

    /// <summary>
    /// F12 held down until the app has written its tree for it (or, when asked, until the app has ended), then
    /// let go: so the press is never lost to a frame that takes in its press and its release at once.
    /// </summary>
    private ControlTree? Dump(bool orEnd)
    {
        var path = Path.Combine(app.DataFolder, "controls.json");
        ControlTree? tree = null;
        bool Written()
        {
            try
            {
                tree = File.Exists(path) ? ControlTree.Read(path) : null;
            }
            catch (Exception e) when (e is IOException or System.Text.Json.JsonException)
            {
                tree = null;
            }
            return tree is not null && tree.Sequence > lastDump;
        }
        // a press the app took before it had a screen to dump is pressed again
        for (var attempt = 0; ; attempt++)
        {
            if (orEnd && app.HasExited)
                return null;
            Focus();
            Xdotool("keydown", "F12");
            try
            {
                app.WaitFor(() => Written() || (orEnd && app.HasExited), TimeSpan.FromSeconds(10), "the control tree");
                break;
            }
            catch (TimeoutException) when (attempt < 4)
            {
            }
            finally
            {
                Command.OnDisplay(display, "xdotool", "keyup", "F12");
            }
        }
        if (tree is null || tree.Sequence <= lastDump)
            return null;
        lastDump = tree.Sequence;
        return tree;
    }

    private void Focus() => Command.OnDisplay(display, "xdotool", "windowfocus", "--sync", window);

    private void Xdotool(params string[] args)
    {
        var (code, _) = Command.OnDisplay(display, "xdotool", args);
        Assert.True(code == 0, "xdotool " + string.Join(" ", args) + " failed");
    }

    /// <summary>
    /// A key or a button pressed, held until the app has taken the press in (it has written its tree
    /// since), and let go: a busy window never sees a press and its release in one frame.
    /// </summary>
    private void Held(string[] down, string[] up)
    {
        Xdotool(down);
        try
        {
            Dump(orEnd: true);
        }
        finally
        {
            Command.OnDisplay(display, "xdotool", up);
        }
    }

    /// <summary>Waits until the window has handled the input sent so far and drawn what it led to.</summary>
    public void Settle() => Tree();

    /// <summary>Reads the control tree until the condition holds; fails naming what was awaited and the screen last seen.</summary>
    public ControlTree WaitTree(Func<ControlTree, bool> condition, string what, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? Patience);
        while (true)
        {
            var tree = Tree();
            if (condition(tree))
                return tree;
            if (DateTime.UtcNow > end)
                throw new TimeoutException($"no {what} within {(timeout ?? Patience).TotalSeconds} s (screen {tree.Screen}):\n{app.Output}");
        }
    }

    /// <summary>Waits until the tree shows the control (a box opening after a pause).</summary>
    public ControlTree WaitShown(string name, TimeSpan? timeout = null) => WaitTree(t => t.Shown(name), name + " shown", timeout);

    /// <summary>A key pressed with the window focused, held until the app has taken it in.</summary>
    public void Press(string key)
    {
        Focus();
        Held(["keydown", key], ["keyup", key]);
    }

    /// <summary>Moves the pointer to a point of the reference canvas without clicking.</summary>
    public void PointAt(float x, float y)
    {
        var (wx, wy) = ToWindow(x, y);
        Command.OnDisplay(display, "xdotool", "mousemove", "--window", window, wx.ToString(CultureInfo.InvariantCulture), wy.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Clicks the middle of a control of the given layout.</summary>
    public void Click(Control layout, string name)
    {
        var rect = layout.Get<Control>(name).ScreenRect;
        ClickCanvas(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>Clicks a point of the 1920×1080 reference canvas, as the window letterboxes it.</summary>
    public void ClickCanvas(float x, float y)
    {
        var (width, height) = Size();
        var scale = Math.Min(width / Control.CanvasWidth, height / Control.CanvasHeight);
        var left = (width - Control.CanvasWidth * scale) / 2;
        var top = (height - Control.CanvasHeight * scale) / 2;
        var px = ((int)(left + x * scale)).ToString(CultureInfo.InvariantCulture);
        var py = ((int)(top + y * scale)).ToString(CultureInfo.InvariantCulture);
        // a plain click can fall within one frame; the button is held until the app has seen it down
        Held(["mousemove", "--window", window, px, py, "mousedown", "1"], ["mouseup", "1"]);
    }

    /// <summary>Turns the mouse wheel a number of notches at a point of the reference canvas: down for a positive count.</summary>
    public void Wheel(float x, float y, int notches)
    {
        var (px, py) = ToWindow(x, y);
        var button = notches > 0 ? "5" : "4";
        var args = new List<string> { "mousemove", "--window", window, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture) };
        for (var i = 0; i < Math.Abs(notches); i++)
            args.AddRange(["click", button, "sleep", "0.05"]);
        var (code, _) = Command.OnDisplay(display, "xdotool", [.. args]);
        Assert.Equal(0, code);
    }

    /// <summary>Where a point of the reference canvas lies in the window, in pixels.</summary>
    public (int X, int Y) ToWindow(float x, float y)
    {
        var (width, height) = Size();
        var scale = Math.Min(width / Control.CanvasWidth, height / Control.CanvasHeight);
        var left = (width - Control.CanvasWidth * scale) / 2;
        var top = (height - Control.CanvasHeight * scale) / 2;
        return ((int)(left + x * scale), (int)(top + y * scale));
    }

    /// <summary>How many pixels of a rectangle of a picture lie within a tolerance of a colour.</summary>
    public static int CountColour(string path, int x, int y, int width, int height, (int R, int G, int B) colour, int tolerance = 40)
    {
        var (_, output) = Command.Run(null, "convert", path, "-crop", $"{width}x{height}+{x}+{y}", "+repage", "-depth", "8", "txt:-");
        var count = 0;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(output, @"^\d+,\d+: \((\d+),(\d+),(\d+)", System.Text.RegularExpressions.RegexOptions.Multiline))
        {
            int Part(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            if (Math.Abs(Part(1) - colour.R) <= tolerance && Math.Abs(Part(2) - colour.G) <= tolerance && Math.Abs(Part(3) - colour.B) <= tolerance)
                count++;
        }
        return count;
    }

    /// <summary>A key press through the X test extension, to the window after giving it the focus, held until the app has taken it in.</summary>
    public void Key(string key) => Press(key);

    /// <summary>Saves the window as a PNG under TestResults/screenshots, once it has drawn what the input so far led to, and gives its path.</summary>
    public string Screenshot(string name)
    {
        Settle();
        return ScreenshotNow(name);
    }

    /// <summary>Takes screenshots until one shows what the condition looks for, and gives it; fails naming what was awaited.</summary>
    public string ScreenshotWhen(string name, Func<string, bool> condition, string what, bool settle = true, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + (timeout ?? Patience);
        if (settle)
            Settle();
        while (true)
        {
            var shot = ScreenshotNow(name);
            if (condition(shot))
                return shot;
            if (app.HasExited || DateTime.UtcNow > end)
                throw new TimeoutException($"no {what} in {shot} within {(timeout ?? Patience).TotalSeconds} s:\n{app.Output}");
        }
    }

    /// <summary>Saves the window as it shows now, without waiting for the app: for a look that lasts only a moment.</summary>
    public string ScreenshotNow(string name)
    {
        var folder = Path.Combine(RepoRoot(), "TestResults", "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        // a grab of a window that goes away meanwhile can wait for ever: it is given half a minute
        var (code, _) = Command.OnDisplay(display, "timeout", "30", "import", "-window", window, path);
        Assert.True(code == 0 && File.Exists(path), "no screenshot " + path + (code == 124 ? " (the grab did not end)" : ""));
        return path;
    }

    /// <summary>How many pixels two pictures of the same size differ in.</summary>
    public static long DifferingPixels(string a, string b)
    {
        var start = new System.Diagnostics.ProcessStartInfo("compare") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { "-metric", "AE", a, b, "null:" })
            start.ArgumentList.Add(arg);
        using var process = System.Diagnostics.Process.Start(start)!;
        var metric = process.StandardError.ReadToEnd().Trim();
        process.WaitForExit();
        return (long)double.Parse(metric.Split(' ')[0], CultureInfo.InvariantCulture);
    }

    /// <summary>How many distinct colours a picture holds: a blank window has one or two.</summary>
    public static int Colours(string path)
    {
        var (_, output) = Command.Run(null, "identify", "-format", "%k", path);
        return int.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Oche.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no Oche.sln above " + AppContext.BaseDirectory);
    }
}
