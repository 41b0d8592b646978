/*
 * Drives another program's window through one private X connection: it finds the window by process
 * id, places and focuses it, injects pointer, wheel and key events, and reads back a rectangle of
 * its pixels. Input methods only flush, so Sync is the call that waits until the server has
 * handled them. Grab returns a reader that borrows the same connection and owns a shared memory
 * segment the server writes into, so dispose each reader before the X11 object. The structs and
 * offsets assume the 64-bit Linux layout of Xlib.
 */
using System.Runtime.InteropServices;

namespace Oche.Bench;

/// <summary>
/// Real X input through the XTest extension and reads of a window's pixels through the MIT shared
/// memory extension, on a connection of the benchmark's own.
/// </summary>
public sealed unsafe class X11 : IDisposable
{
    private readonly nint display;

    public X11(string name)
    {
        display = XOpenDisplay(name);
        if (display == 0)
            throw new InvalidOperationException("cannot open X display " + name);
        if (XShmQueryExtension(display) == 0)
            throw new InvalidOperationException("the X server has no shared memory extension");
        // a window that goes away while it is read must not end the benchmark
        XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
    }

    /// <summary>
    /// Xlib calls this through a raw function pointer, hence static and unmanaged, and ignores the
    /// value returned. With it installed, a failed request shows up only in the status a call
    /// returns. The handler is shared by the whole process, not just this connection.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int IgnoreError(nint display, nint error) => 0;

    public nint Root => XDefaultRootWindow(display);

    /// <summary>The top-level window of a process (by _NET_WM_PID), or 0 while it has none.</summary>
    public nint WindowOf(int pid)
    {
        // The final 1 means only if it exists: the result is 0 when no client has ever named this
        // property, so no window can carry it yet.
        var atom = XInternAtom(display, "_NET_WM_PID", 1);
        if (atom == 0 || XQueryTree(display, Root, out _, out _, out var children, out var count) == 0 || children == 0)
            return 0;
        try
        {
            // These are the direct children of the root only; deeper windows are not searched.
            var list = (nint*)children;
            for (var i = 0; i < count; i++)
            {
                // Asks for one 32-bit item of type 6, CARDINAL. A window that vanished gives a
                // nonzero status and one without the property gives null data; both are skipped.
                if (XGetWindowProperty(display, list[i], atom, 0, 1, 0, 6, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
                    continue;
                // Xlib hands back format 32 items as C longs, so each takes 8 bytes here although
                // the property itself holds 32 bits.
                var found = format == 32 && items == 1 && *(long*)data == pid;
                XFree(data);
                // Map state 2 is viewable. A process may own hidden helper windows with the same
                // id, so a match that is not on screen is passed over and the search goes on.
                if (found && XGetWindowAttributes(display, list[i], out var attributes) != 0 && attributes.MapState == 2)
                    return list[i];
            }
            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    public (int Width, int Height) SizeOf(nint window)
    {
        XGetWindowAttributes(display, window, out var a);
        return (a.Width, a.Height);
    }

    public void MoveResize(nint window, int x, int y, int width, int height)
    {
        XMoveResizeWindow(display, window, x, y, (uint)width, (uint)height);
        // Returns once the server has processed the request, which does not mean that the program
        // has redrawn at the new size.
        XSync(display, 0);
    }

    public void Focus(nint window)
    {
        XSetInputFocus(display, window, 1, 0);
        XSync(display, 0);
    }

    public void Move(int x, int y)
    {
        // Screen -1 is the one the pointer is on; x and y are root coordinates, not relative to a
        // window.
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XFlush(display);
    }

    public void Button(bool press)
    {
        XTestFakeButtonEvent(display, 1, press ? 1 : 0, 0);
        XFlush(display);
    }

    /// <summary>Turns the wheel a number of notches: down for a positive count.</summary>
    public void Wheel(int notches)
    {
        // X reports the wheel as buttons, 4 for up and 5 for down, with a press and release per
        // notch. Wheel(-3) sends three pairs of button 4; zero sends none.
        var button = notches > 0 ? 5u : 4u;
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            XTestFakeButtonEvent(display, button, 1, 0);
            XTestFakeButtonEvent(display, button, 0, 0);
        }
        XFlush(display);
    }

    /// <summary>A key by its X key symbol name ("m", "n", "Escape").</summary>
    public void Key(string symbol, bool press)
    {
        // A key code names a physical key, so "M" and "m" press the same key and Shift has to be
        // sent separately.
        var code = XKeysymToKeycode(display, XStringToKeysym(symbol));
        XTestFakeKeyEvent(display, code, press ? 1 : 0, 0);
        XFlush(display);
    }

    public void Sync() => XSync(display, 0);

    /// <summary>A rectangle of a window read through shared memory, as often as it is asked.</summary>
    public Grabber Grab(nint window, int x, int y, int width, int height) => new(this, window, x, y, width, height);

    public sealed class Grabber : IDisposable
    {
        private readonly X11 x11;
        private readonly nint window;
        private readonly int x;
        private readonly int y;
        private readonly nint image;
        /// <summary>
        /// Kept in native memory because Xlib holds this pointer from image creation to detach, and
        /// a managed object could move.
        /// </summary>
        private readonly SegmentInfo* info;
        private readonly int length;

        internal Grabber(X11 x11, nint window, int x, int y, int width, int height)
        {
            this.x11 = x11;
            this.window = window;
            this.x = x;
            this.y = y;
            var d = x11.display;
            info = (SegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(SegmentInfo));
            // Created without data, since the row size is known only afterwards. Format 2 is
            // ZPixmap. The window must have the default depth of screen 0, or reads fail.
            image = XShmCreateImage(d, XDefaultVisual(d, 0), (uint)XDefaultDepth(d, 0), 2, 0, info, (uint)width, (uint)height);
            if (image == 0)
                throw new InvalidOperationException("XShmCreateImage failed");
            // Offset 44 is bytes_per_line in XImage, and offset 16 below is its data pointer. At
            // 32 bits per pixel, 100 by 50 pixels give a stride of 400 and a length of 20000.
            var stride = *(int*)(image + 44);
            length = stride * height;
            // Key 0 makes a private segment; the flags are create, plus read and write for the
            // owner.
            info->ShmId = shmget(0, (nuint)length, 0x200 | 0x180);
            info->ShmAddr = shmat(info->ShmId, 0, 0);
            *(nint*)(image + 16) = info->ShmAddr;
            // The server writes the pixels, so it must attach with write access.
            info->ReadOnly = 0;
            if (XShmAttach(d, info) == 0)
                throw new InvalidOperationException("XShmAttach failed");
            // Makes the server attach before the segment is marked for removal on the next line.
            // Once marked, the memory lasts until the last detach, so even a crash leaves no
            // segment behind.
            XSync(d, 0);
            shmctl(info->ShmId, 0, 0);
        }

        /// <summary>
        /// A live view, not a copy: the next Read overwrites it, and it must not be touched after
        /// Dispose. Rows are a stride apart.
        /// </summary>
        public ReadOnlySpan<byte> Pixels => new((void*)info->ShmAddr, length);

        /// <summary>Reads the rectangle now; false when the window cannot be read.</summary>
        public bool Read() => XShmGetImage(x11.display, window, image, x, y, ulong.MaxValue) != 0;

        public byte[] Snapshot()
        {
            Read();
            return Pixels.ToArray();
        }

        /// <summary>
        /// The order matters: both detaches still use info, so it is freed last, and the connection
        /// must still be open.
        /// </summary>
        public void Dispose()
        {
            XShmDetach(x11.display, info);
            shmdt(info->ShmAddr);
            NativeMemory.Free(info);
        }
    }

    public void Dispose() => XCloseDisplay(display);

    /// <summary>
    /// Mirrors XShmSegmentInfo; Xlib reads and writes it in place, so field order and widths must
    /// stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SegmentInfo
    {
        public nint ShmSeg;
        public int ShmId;
        public nint ShmAddr;
        public int ReadOnly;
    }

    /// <summary>
    /// Mirrors XWindowAttributes in full, because Xlib fills the whole struct. Dropping a field
    /// would shift those after it, such as MapState at byte 92, and let Xlib write past the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct WindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public nint Visual, Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public nint BackingPlanes, BackingPixel;
        public int SaveUnder;
        public nint Colormap;
        public int MapInstalled, MapState;
        public long AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    private const string Lib = "libX11.so.6";
    private const string Ext = "libXext.so.6";
    private const string Tst = "libXtst.so.6";

    /// <summary>
    /// C unsigned long is 64 bits wide here, hence ulong for times, key symbols and plane masks.
    /// </summary>
    [DllImport(Lib)] private static extern nint XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(nint d);
    [DllImport(Lib)] private static extern nint XDefaultRootWindow(nint d);
    [DllImport(Lib)] private static extern nint XDefaultVisual(nint d, int screen);
    [DllImport(Lib)] private static extern int XDefaultDepth(nint d, int screen);
    [DllImport(Lib)] private static extern int XFlush(nint d);
    [DllImport(Lib)] private static extern int XSync(nint d, int discard);
    [DllImport(Lib)] private static extern int XFree(nint p);
    [DllImport(Lib)] private static extern nint XSetErrorHandler(nint handler);
    [DllImport(Lib)] private static extern nint XInternAtom(nint d, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XQueryTree(nint d, nint w, out nint root, out nint parent, out nint children, out int count);
    [DllImport(Lib)] private static extern int XGetWindowProperty(nint d, nint w, nint property, long offset, long length, int delete, nint type, out nint actualType, out int format, out ulong items, out ulong after, out nint data);
    [DllImport(Lib)] private static extern int XGetWindowAttributes(nint d, nint w, out WindowAttributes attributes);
    [DllImport(Lib)] private static extern int XMoveResizeWindow(nint d, nint w, int x, int y, uint width, uint height);
    [DllImport(Lib)] private static extern int XSetInputFocus(nint d, nint w, int revertTo, ulong time);
    [DllImport(Lib)] private static extern ulong XStringToKeysym(string name);
    [DllImport(Lib)] private static extern byte XKeysymToKeycode(nint d, ulong keysym);
    [DllImport(Tst)] private static extern int XTestFakeMotionEvent(nint d, int screen, int x, int y, ulong delay);
    [DllImport(Tst)] private static extern int XTestFakeButtonEvent(nint d, uint button, int press, ulong delay);
    [DllImport(Tst)] private static extern int XTestFakeKeyEvent(nint d, uint keycode, int press, ulong delay);
    [DllImport(Ext)] private static extern int XShmQueryExtension(nint d);
    [DllImport(Ext)] private static extern nint XShmCreateImage(nint d, nint visual, uint depth, int format, nint data, SegmentInfo* info, uint width, uint height);
    [DllImport(Ext)] private static extern int XShmAttach(nint d, SegmentInfo* info);
    [DllImport(Ext)] private static extern int XShmDetach(nint d, SegmentInfo* info);
    [DllImport(Ext)] private static extern int XShmGetImage(nint d, nint drawable, nint image, int x, int y, ulong planes);
    [DllImport("libc")] private static extern int shmget(int key, nuint size, int flags);
    [DllImport("libc")] private static extern nint shmat(int id, nint address, int flags);
    [DllImport("libc")] private static extern int shmdt(nint address);
    [DllImport("libc")] private static extern int shmctl(int id, int command, nint buffer);
}
