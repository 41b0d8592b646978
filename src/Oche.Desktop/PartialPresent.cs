using System.Runtime.InteropServices;
using Raylib_cs;

namespace Oche.Desktop;

/// <summary>
/// Shows a rectangle of the back buffer in the window without swapping, so the back buffer keeps
/// the whole picture and a frame needs to draw only what changed. On a renderer that paints on the
/// processor this turns a dart's frame from the whole window into the few places that changed.
/// Only where the X server's GL offers a sub-buffer copy; elsewhere the window swaps whole frames.
/// </summary>
internal sealed unsafe class PartialPresent
{
    /// <summary>Set to 1 to draw and swap whole frames even where a part could be shown (for comparison).</summary>
    public const string WholeFramesVariable = "OCHE_WHOLE_FRAMES";

    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;
    private readonly delegate* unmanaged<nint> currentDisplay;
    private readonly delegate* unmanaged<nint> currentDrawable;
    private readonly delegate* unmanaged<void> flush;

    private PartialPresent(nint copy, nint currentDisplay, nint currentDrawable, nint flush)
    {
        this.copy = (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy;
        this.currentDisplay = (delegate* unmanaged<nint>)currentDisplay;
        this.currentDrawable = (delegate* unmanaged<nint>)currentDrawable;
        this.flush = (delegate* unmanaged<void>)flush;
    }

    /// <summary>The copy of the window's current GL context, when its GLX has the sub-buffer copy.</summary>
    public static PartialPresent? Open()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(WholeFramesVariable) == "1")
            return null;
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
                return null;
            if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out var getDisplay)
                || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out var getDrawable)
                || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var query)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(gl, "glFlush", out var glFlush))
                return null;
            var display = ((delegate* unmanaged<nint>)getDisplay)();
            if (display == 0 || ((delegate* unmanaged<nint>)getDrawable)() == 0)
                return null;
            var extensions = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint, int, nint>)query)(display, XDefaultScreen(display)));
            if (extensions is null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
                return null;
            var name = Marshal.StringToCoTaskMemUTF8("glXCopySubBufferMESA");
            try
            {
                var copy = ((delegate* unmanaged<nint, nint>)getProc)(name);
                return copy == 0 ? null : new PartialPresent(copy, getDisplay, getDrawable, glFlush);
            }
            finally
            {
                Marshal.FreeCoTaskMem(name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the frame: what was drawn inside the areas (window pixels, top left origin) appears in the window.</summary>
    public void Show(IReadOnlyList<Rectangle> areas, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        flush();
        var display = currentDisplay();
        var drawable = currentDrawable();
        foreach (var area in areas)
        {
            var height = (int)area.Height;
            // GL counts rows from the bottom of the window
            copy(display, drawable, (int)area.X, windowHeight - (int)area.Y - height, (int)area.Width, height);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);
}
