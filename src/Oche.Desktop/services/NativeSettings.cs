using System.Globalization;
using System.Runtime.InteropServices;

namespace Oche.Desktop.Services;

/// <summary>
/// Settings of the native side of the process, made before the window opens: how many threads Mesa's
/// software renderer draws with, and handing the C heap's freed pages back to the system.
/// </summary>
public static partial class NativeSettings
{
    /// <summary>The variable Mesa's software renderer (llvmpipe) reads for its number of drawing threads.</summary>
    public const string RendererThreadsVariable = "LP_NUM_THREADS";

    /// <summary>
    /// The drawing threads the app asks llvmpipe for. A dart redraws a small part of the window, which a
    /// thread per core only splits into more hand-overs; llvmpipe's own default is one per core.
    /// </summary>
    public const int RendererThreads = 2;

    /// <summary>
    /// Sets the renderer's thread count for this process unless the user set one; true when it was set
    /// here. Mesa reads the C environment, which Environment.SetEnvironmentVariable does not change.
    /// </summary>
    public static bool ChooseRendererThreads(Func<string, string?>? environment = null, Func<string, string, bool>? set = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // the C environment is changed only here, before any other thread of the process reads it
        set ??= static (name, value) => setenv(name, value, 0) == 0;
        if (!OperatingSystem.IsLinux() || environment(RendererThreadsVariable) is { Length: > 0 })
            return false;
        return set(RendererThreadsVariable, RendererThreads.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Gives the pages the C heap holds free back to the system (glibc keeps them otherwise): after
    /// pictures were decoded and uploaded, a screen opened or the window changed size.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (EntryPointNotFoundException)
        {
            // a C library without it (not glibc)
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
