using System.Diagnostics;
using System.Runtime.InteropServices;
using Oche.Core.App;
using Oche.Core.Platform;
using Oche.Desktop.Media;
using Oche.Desktop.Pages;
using Oche.Desktop.Render;
using Oche.Desktop.Services;
using Raylib_cs;

namespace Oche.Desktop;

/// <summary>
/// The native window. Each pass of its loop reads the input, gathers the reasons to run the app's
/// frame (input, a posted action, a due task, the 60 Hz tick) and to draw (input, a changed control or
/// screen, a size change, an uncovered window, a clip's picture, a page, the caret's blink), runs the
/// frame and draws for them, or else waits for the window's X connection, the next tick or task; so a
/// dart shows as soon as it is scored and a waiting app costs next to nothing.
/// </summary>
public sealed class AppWindow(OcheApp app, RaylibAudio audio, GifVideo video, IClock clock, string assets, ILog log, PageViews pages) : IDisposable
{
    public const string Title = "Oche";

    /// <summary>When set to a file path, every drawn frame and its cause are written there (for the benchmark).</summary>
    public const string FrameTraceVariable = "OCHE_FRAME_TRACE";

    private const double FrameSeconds = 1.0 / 60;
    private const double PollSeconds = 0.003;
    private const double CaretBlinkSeconds = 0.5;

    /// <summary>Without word of exposure from the X server, the window is drawn again this often.</summary>
    private const double HeartbeatSeconds = 5;

    private volatile bool closeRequested;
    private bool open;
    private readonly ControlDump? controlDump = ControlDump.FromEnvironment(log);
    private FontBook? fonts;
    private Sprites? sprites;
    private X11Exposure? exposure;
    private InputWait? inputWait;
    private PartialPresent? partial;

    /// <summary>Asks the loop to end; safe from any thread.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>True when the window draws with 4× multisampling (a renderer with its own hardware).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>The size of the display the window is on, in pixels.</summary>
    public static (int Width, int Height) ScreenSize()
    {
        var monitor = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>
    /// Opens the window; the app's first screen needs it for its pictures. Multisampling makes every
    /// redraw of a software renderer twice as slow and costs tens of megabytes, so the window opens
    /// without it and opens again with it only when the renderer is a graphics card's.
    /// </summary>
    public void Open()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var sockets = InputWait.Sockets();
        // the glyphs are drawn on other threads while the window opens; only their textures need it
        var fontsLoading = FontBook.Begin(assets, log);
        Raylib.InitWindow(1280, 720, Title);
        var renderer = GlRenderer.Name();
        if (!GlRenderer.IsSoftware(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(1280, 720, Title);
            Multisampled = true;
        }
        open = true;
        if (MouseButtons.Hook(log))
            log.Info("Window: mouse buttons are read as events");
        SetIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        log.Info("Window open: " + Raylib.GetScreenWidth() + " X " + Raylib.GetScreenHeight() + " (" + (renderer ?? "unknown renderer") + (Multisampled ? ", 4x multisampling" : "") + ")");
        fonts = fontsLoading.Open();
        sprites = new Sprites(assets, log);
        exposure = X11Exposure.Watch(Title);
        inputWait = InputWait.Open(sockets, exposure, log);
        // a graphics card draws a whole frame in no time; a software renderer pays for every pixel
        partial = GlRenderer.IsSoftware(renderer) ? PartialPresent.Open() : null;
        if (partial is not null)
            log.Info("Window: frames draw only what changed");
        if (inputWait is null)
            log.Info("Window: input is polled every " + PollSeconds * 1000 + " ms");
    }

    /// <summary>The app's icon on the window, for the task bar and the window switcher.</summary>
    private void SetIcon()
    {
        var path = Path.Combine(assets, "images", IconFile);
        if (!File.Exists(path))
        {
            log.Error("Window: no icon (" + path + ")");
            return;
        }
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            log.Error("Window: the icon " + path + " cannot be read");
            return;
        }
        // the window takes 8-bit RGBA only
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The icon's file among the shipped pictures.</summary>
    public const string IconFile = "oche.png";

    public void Run()
    {
        if (!open)
            Open();
        using var renderer = new Renderer(fonts!, sprites!) { BoardSupersampling = Multisampled ? 2 : 1 };
        var input = new InputRouter(renderer);
        using var trace = FrameTrace.FromEnvironment();
        app.Start();
        var loop = new FrameLoopState(clock.Now, Raylib.IsWindowFocused());
        while (!closeRequested && !app.Screens.QuitRequested && !Raylib.WindowShouldClose())
        {
            var reasons = Pass(loop, renderer, input, trace);
            // a screen about to be replaced is not drawn: the next pass opens the other at once
            if ((reasons & DrawReason.Draws) != 0 && !app.Screens.HasPending && app.Screens.Root is { } root)
                Draw(loop, renderer, root, reasons, trace);
            else
                Wait(loop);
        }
        app.Stop();
    }

    /// <summary>
    /// One pass of the loop: reads the input, runs the app's frame when there is a reason to, and
    /// returns every reason found to run it and to draw.
    /// </summary>
    private DrawReason Pass(FrameLoopState loop, Renderer renderer, InputRouter input, FrameTrace? trace)
    {
        if (!loop.Polled)
            Raylib.PollInputEvents();
        loop.Polled = false;
        var now = clock.Now;
        var reasons = DrawReason.None;
        MouseButtons.NextPass();
        // a page shown over the screen scrolls and closes by itself before the screen hears the input
        var changed = pages.HandleInput(renderer, fonts!);
        changed |= input.Handle(app.Screens.Root, app.Screens.Controller);
        controlDump?.Frame(app.Screens, fonts);
        if (changed)
        {
            reasons |= DrawReason.Input;
            trace?.Write("input", Stopwatch.GetTimestamp());
        }
        var due = app.Scheduler.NextDue();
        if (due is { } d && d <= now)
            reasons |= DrawReason.TaskDue;
        if (now >= loop.NextFrame)
            reasons |= DrawReason.Tick;
        if (!app.MainThread.IsEmpty)
            reasons |= DrawReason.Posted;
        if (app.Screens.HasPending)
            reasons |= DrawReason.ScreenPending;
        if ((reasons & DrawReason.RunsAppFrame) != 0)
        {
            if ((reasons & DrawReason.TaskDue) != 0)
                trace?.Write("due", FrameTrace.TicksAt(clock, due!.Value));
            app.Frame();
            audio.Update();
            if (trace is not null && video.AnyPlaying != loop.ClipPlaying)
            {
                loop.ClipPlaying = video.AnyPlaying;
                trace.Write(loop.ClipPlaying ? "clip" : "clipend", Stopwatch.GetTimestamp());
            }
            if ((reasons & DrawReason.Tick) != 0)
            {
                loop.NextFrame += FrameSeconds;
                if (loop.NextFrame < now)
                    loop.NextFrame = now + FrameSeconds;
                var uncovered = exposure?.Exposed() ?? now - loop.LastDrawn >= HeartbeatSeconds;
                bool focused = Raylib.IsWindowFocused();
                if (uncovered || focused != loop.Focused)
                    reasons |= DrawReason.Uncovered;
                loop.Focused = focused;
            }
        }
        if (input.FullscreenRequested)
        {
            input.FullscreenRequested = false;
            Raylib.ToggleBorderlessWindowed();
        }
        if (renderer.Focused is null)
            loop.CaretSince = clock.Now;
        renderer.CaretOn = (int)((clock.Now - loop.CaretSince) / CaretBlinkSeconds) % 2 == 0;
        return reasons | loop.Changes(app.Screens.Root?.Revision, app.Screens.Generation, (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            video.FrameRevision, pages.Revision, renderer.Focused is not null, renderer.CaretOn);
    }

    /// <summary>
    /// Draws the frame: only what changed, copied to the window, where frames are drawn in parts and the
    /// window kept its size; otherwise whole.
    /// </summary>
    private void Draw(FrameLoopState loop, Renderer renderer, Oche.Core.Platform.Ui.Control root, DrawReason reasons, FrameTrace? trace)
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        loop.Drawing(root.Revision, app.Screens.Generation, size, video.FrameRevision, pages.Revision, renderer.CaretOn);
        var started = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        long drawnPixels;
        renderer.Fit(size.Item1, size.Item2);
        if (partial is not null && size == loop.BufferSize)
        {
            // the parts that changed are drawn into the kept back buffer and copied to the window;
            // a page over the screen or an uncovered window draw everything
            var paged = pages.AnyVisible;
            if ((reasons & (DrawReason.Uncovered | DrawReason.WholeFrameOwed)) != 0 || paged || loop.PagedBefore)
                renderer.Invalidate();
            loop.WholeFrameOwed = false;
            loop.PagedBefore = paged;
            renderer.Prepare(root);
            var areas = renderer.Damage(root, video.FrameRevision, size.Item1, size.Item2);
            if (areas.Count == 0)
                return;
            Raylib.BeginDrawing();
            renderer.Draw(root, areas);
            if (paged)
                pages.Draw(renderer, fonts!);
            partial.Show(areas, Raylib.GetRenderHeight());
            drawnPixels = areas.Sum(a => (long)a.Width * (long)a.Height);
        }
        else
        {
            if (partial is not null)
            {
                // the GL buffers take a new window size at a swap: this frame is swapped whole, and
                // the next one is drawn whole into the new buffers and copied
                loop.BufferSize = size;
                loop.WholeFrameOwed = true;
                renderer.Invalidate();
            }
            Raylib.BeginDrawing();
            renderer.Draw(root);
            pages.Draw(renderer, fonts!);
            Raylib.EndDrawing();
            loop.Polled = true;
            drawnPixels = (long)size.Item1 * size.Item2;
        }
        loop.LastDrawn = clock.Now;
        trace?.Write("drawn", started, Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread() - allocated, app.Screens.Current ?? -1, drawnPixels);
        if ((app.Screens.Generation, size) != loop.TrimmedAt)
        {
            // a new screen's pictures were decoded and uploaded, or the window's buffers changed size
            loop.TrimmedAt = (app.Screens.Generation, size);
            NativeSettings.ReturnFreedMemory();
        }
    }

    /// <summary>
    /// Waits for the next frame or task, or until the window's connection brings input; without the
    /// connection to watch, the input is polled every few milliseconds.
    /// </summary>
    private void Wait(FrameLoopState loop)
    {
        if (app.Screens.HasPending)
            return;
        var wait = loop.NextFrame - clock.Now;
        if (app.Scheduler.NextDue() is { } next)
            wait = Math.Min(wait, next - clock.Now);
        if (inputWait is null)
            wait = Math.Min(wait, PollSeconds);
        if (wait > 0.0002)
        {
            if (inputWait is not null)
                inputWait.Wait(wait);
            else
                Pause.For(wait);
        }
    }

    public void Dispose()
    {
        if (!open)
            return;
        open = false;
        exposure?.Dispose();
        sprites?.Dispose();
        fonts?.Dispose();
        video.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>A sleep to the tenth of a millisecond: Thread.Sleep rounds down to whole milliseconds, a short wait to none.</summary>
internal static partial class Pause
{
    public static void For(double seconds)
    {
        if (OperatingSystem.IsLinux())
            usleep((uint)(seconds * 1e6));
        else
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Max(1, Math.Round(seconds * 1000))));
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int usleep(uint microseconds);
}

/// <summary>
/// Waits until the window's X connection (or the exposure watch's) has something to read (input,
/// exposure) or a time has passed. raylib does not give its connection; its window library does, as the
/// display it opened. Where that library's function cannot be reached, the connection is taken to be
/// the sockets that opening the window opened.
/// </summary>
internal sealed unsafe partial class InputWait
{
    private readonly int[] fds;

    private InputWait(int[] fds) => this.fds = fds;

    /// <summary>The process's open sockets.</summary>
    public static HashSet<int> Sockets()
    {
        var found = new HashSet<int>();
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc/self/fd"))
            return found;
        foreach (var path in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(path).LinkTarget is { } target && target.StartsWith("socket:", StringComparison.Ordinal) && int.TryParse(Path.GetFileName(path), System.Globalization.CultureInfo.InvariantCulture, out var fd))
                    found.Add(fd);
            }
            catch (IOException)
            {
                // a descriptor closed while it was looked at
            }
        }
        return found;
    }

    /// <summary>
    /// A wait on the window's X connection and the exposure watch's, taken from the X library; failing
    /// that, on the sockets that opened since <paramref name="before"/>. None (logged) when neither works.
    /// </summary>
    public static InputWait? Open(HashSet<int> before, X11Exposure? exposure, ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        var why = FromXLibrary(exposure, out var wait);
        if (wait is not null)
        {
            log.Info("Window: input wakes the loop (the X connection from the X library)");
            return wait;
        }
        wait = Opened(before);
        log.Info(wait is null
            ? "Window: no X connection to wait on (" + why + "; the sockets the window opened cannot be told apart)"
            : "Window: input wakes the loop (the X connection among the sockets the window opened; " + why + ")");
        return wait;
    }

    /// <summary>The window library's display, the one raylib's window is on, and the exposure watch's; null, or why not.</summary>
    private static string? FromXLibrary(X11Exposure? exposure, out InputWait? wait)
    {
        wait = null;
        try
        {
            if (WindowLibrary.Find("glfwGetX11Display", out var getDisplay) is { } why)
                return why;
            var display = ((delegate* unmanaged<nint>)getDisplay)();
            if (display == 0)
                return "the window library has no X display";
            var fd = XConnectionNumber(display);
            if (fd < 0)
                return "the X display has no connection";
            var fds = new List<int> { fd };
            if (exposure?.Connection is { } watched && watched >= 0 && watched != fd)
                fds.Add(watched);
            wait = new InputWait([.. fds]);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or EntryPointNotFoundException or DllNotFoundException)
        {
            return e.Message;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XConnectionNumber(nint display);

    /// <summary>A wait on the sockets that opened since <paramref name="before"/>; none when they cannot be told apart.</summary>
    private static InputWait? Opened(HashSet<int> before)
    {
        var opened = Sockets();
        opened.ExceptWith(before);
        return opened.Count is >= 1 and <= 4 ? new InputWait([.. opened.Order()]) : null;
    }

    public void Wait(double seconds)
    {
        var polls = stackalloc PollFd[fds.Length];
        for (var i = 0; i < fds.Length; i++)
            polls[i] = new PollFd { Fd = fds[i], Events = 1, Revents = 0 };
        var time = new TimeSpec { Seconds = (long)seconds, Nanoseconds = (long)((seconds - Math.Floor(seconds)) * 1e9) };
        ppoll(polls, (nuint)fds.Length, &time, 0);
    }

    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int ppoll(PollFd* fds, nuint count, TimeSpec* timeout, nint sigmask);
}

/// <summary>The name the OpenGL driver gives its renderer, to tell a software one from a graphics card.</summary>
internal static class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    public static unsafe string? Name()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var function))
                continue;
            var text = ((delegate* unmanaged<uint, nint>)function)(GlRendererName);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    /// <summary>True for the rasterisers that draw on the processor (Mesa's llvmpipe, softpipe, swrast; Windows' GDI one).</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && new[] { "llvmpipe", "softpipe", "swrast", "software", "lavapipe", "GDI Generic" }
            .Any(s => renderer.Contains(s, StringComparison.OrdinalIgnoreCase));
}

/// <summary>
/// Word from the X server that the window was uncovered: with no compositor, an uncovered window
/// shows the other program's picture until it is drawn again. A second connection of our own listens
/// for the window's Expose events, which any number of clients may select.
/// </summary>
internal sealed class X11Exposure : IDisposable
{
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;

    private nint display;

    private X11Exposure(nint display) => this.display = display;

    /// <summary>The socket of our own connection, which brings the window's exposure events.</summary>
    public int Connection => display == 0 ? -1 : XConnectionNumber(display);

    [DllImport("libX11.so.6")]
    private static extern int XConnectionNumber(nint display);

    public static X11Exposure? Watch(string title)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
                return null;
            Ignore(display);
            var window = Find(display, XDefaultRootWindow(display), title, 0);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            XSelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
            XFlush(display);
            return new X11Exposure(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static nint ourDisplay;
    private static unsafe delegate* unmanaged<nint, nint, int> previousHandler;

    /// <summary>An X error on our own connection (a window gone while we look at it) is ignored; any other goes to the handler before.</summary>
    private static unsafe void Ignore(nint display)
    {
        ourDisplay = display;
        previousHandler = (delegate* unmanaged<nint, nint, int>)XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnError);
    }

    [UnmanagedCallersOnly]
    private static unsafe int OnError(nint display, nint error) =>
        display == ourDisplay || previousHandler == null ? 0 : previousHandler(display, error);

    /// <summary>This process's window of that title, among the root's children and theirs (a window manager's frames).</summary>
    private static unsafe nint Find(nint display, nint parent, string title, int depth)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0 || children == 0)
            return 0;
        try
        {
            var list = (nint*)children;
            for (var i = 0; i < count; i++)
                if (PidOf(display, list[i]) == Environment.ProcessId && NameOf(display, list[i]) == title)
                    return list[i];
            if (depth < 2)
            {
                for (var i = 0; i < count; i++)
                {
                    var found = Find(display, list[i], title, depth + 1);
                    if (found != 0)
                        return found;
                }
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private static unsafe long PidOf(nint display, nint window)
    {
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0)
            return 0;
        const nint Cardinal = 6;
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return 0;
        var pid = format == 32 && items == 1 ? *(long*)data : 0;
        XFree(data);
        return pid;
    }

    private static string? NameOf(nint display, nint window)
    {
        if (XFetchName(display, window, out var name) == 0 || name == 0)
            return null;
        var text = Marshal.PtrToStringUTF8(name);
        XFree(name);
        return text;
    }

    /// <summary>True when the window was exposed (or mapped, or its visibility changed) since the last call.</summary>
    public unsafe bool Exposed()
    {
        if (display == 0)
            return false;
        var any = false;
        var buffer = stackalloc long[32];
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            any = true;
        }
        return any;
    }

    public void Dispose()
    {
        if (display != 0)
            XCloseDisplay(display);
        display = 0;
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(nint display, nint window, long mask);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint display);

    [DllImport("libX11.so.6")]
    private static extern unsafe int XNextEvent(nint display, long* evt);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out int count);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, int delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(nint display, nint window, out nint name);

    [DllImport("libX11.so.6")]
    private static extern int XFree(nint data);

    [DllImport("libX11.so.6")]
    private static extern nint XSetErrorHandler(nint handler);
}

/// <summary>The frames the window draws and what made it draw them, one line each, in monotonic timer ticks.</summary>
internal sealed class FrameTrace : IDisposable
{
    private readonly StreamWriter writer;

    private FrameTrace(string path) => writer = new StreamWriter(path, append: false) { AutoFlush = false };

    public static FrameTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(AppWindow.FrameTraceVariable) is { Length: > 0 } path ? new FrameTrace(path) : null;

    /// <summary>The timer ticks of a time on the app's clock.</summary>
    public static long TicksAt(IClock clock, double time) =>
        Stopwatch.GetTimestamp() - (long)((clock.Now - time) * Stopwatch.Frequency);

    public void Write(string what, long ticks, long end = 0, long allocated = 0, int screen = -1, long pixels = 0)
    {
        writer.Write(what);
        writer.Write(' ');
        writer.Write(ticks);
        if (end != 0)
        {
            writer.Write(' ');
            writer.Write(end);
            writer.Write(' ');
            writer.Write(allocated);
            writer.Write(' ');
            writer.Write(screen);
            writer.Write(' ');
            writer.Write(pixels);
        }
        writer.Write('\n');
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
