using System.Globalization;
using Oche.Core.Platform.Ui;

namespace Oche.Desktop.Tests.Window;

/// <summary>
/// Real input to the app's window through xdotool, aimed at controls by name: the test builds the
/// same layout the app draws and finds where the control lies on the reference canvas.
/// </summary>
public sealed class WindowDriver
{
    private readonly XDisplay display;
    private readonly string window;

    public WindowDriver(XDisplay display, AppProcess app)
    {
        this.display = display;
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

    /// <summary>Sets the window's size, as a user drags its corner, and waits until it has it.</summary>
    public void Resize(int width, int height)
    {
        var w = width.ToString(CultureInfo.InvariantCulture);
        var h = height.ToString(CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 40 && Size() != (width, height); attempt++)
        {
            Command.OnDisplay(display, "xdotool", "windowmove", window, "0", "0");
            Command.OnDisplay(display, "xdotool", "windowsize", window, w, h);
            Thread.Sleep(100);
        }
        Assert.Equal((width, height), Size());
    }

    /// <summary>
    /// Moves the window off the screen and back, as another window passing over it would: the X
    /// server forgets what it showed there, and the app must draw it again whole.
    /// </summary>
    public void Uncover()
    {
        Command.OnDisplay(display, "xdotool", "windowmove", "--sync", window, "-4000", "0");
        Thread.Sleep(300);
        Command.OnDisplay(display, "xdotool", "windowmove", "--sync", window, "0", "0");
        Thread.Sleep(700);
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
        // a plain click can fall within one frame; hold the button a little
        var (code, _) = Command.OnDisplay(display, "xdotool", "mousemove", "--window", window, px, py, "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Assert.Equal(0, code);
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

    /// <summary>A key press through the X test extension, to the window after giving it the focus.</summary>
    public void Key(string key)
    {
        Command.OnDisplay(display, "xdotool", "windowfocus", "--sync", window);
        var (code, _) = Command.OnDisplay(display, "xdotool", "key", "--delay", "80", key);
        Assert.Equal(0, code);
    }

    /// <summary>Saves the window as a PNG under TestResults/screenshots and gives its path.</summary>
    public string Screenshot(string name)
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
