using Raylib_cs;

namespace Oche.Desktop.Tests.Window;

/// <summary>A hidden raylib window on the test display, in this process, for drawing with the window's own code.</summary>
public static class HiddenWindow
{
    /// <summary>Runs the work with the window open (software GL, as CI has it), closed afterwards.</summary>
    public static T Run<T>(XDisplay display, Func<T> work, int width = 400, int height = 400)
    {
        // the window library reads the process's own environment, not .NET's copy of it
        Assert.Equal(0, setenv("DISPLAY", display.Name, 1));
        Assert.Equal(0, setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "hidden");
        Assert.True(Raylib.IsWindowReady(), "no window on " + display.Name);
        try
        {
            return work();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
