using System.Diagnostics;
using System.Runtime.InteropServices;
using Oche.Core.Platform;
using Oche.Desktop.Render;

namespace Oche.Desktop;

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
